using System.Numerics;

namespace Kiln;

/// <summary>
/// A control that calls <see cref="OnClick"/> when a press that started on it is released over it.
/// While pressed it tints its target graphic and shrinks slightly (<see cref="PressedScale"/>).
/// </summary>
public class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    UIEvent? onClick;
    Vector3? restScale;

    public UIEvent OnClick => UIEvent.Own(ref onClick, this);
    /// <summary>Scale while pressed, relative to the scale at the press; 1 = none.</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>Runs the click as if the button had been pressed and released (when interactable).</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        if (PressedScale != 1)
        {
            restScale = Transform.LocalScale;
            Transform.LocalScale = restScale.Value * PressedScale;
        }
        RefreshLook();
    }

    public void OnPointerUp(PointerEventData e)
    {
        IsPressed = false;
        RestoreScale();
        RefreshLook();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    public void OnPointerEnter(PointerEventData e) => IsHovered = true;
    public void OnPointerExit(PointerEventData e) => IsHovered = false;

    protected internal override void OnDisable()
    {
        RestoreScale();
        base.OnDisable();
    }

    void RestoreScale()
    {
        if (restScale is { } s && !IsDestroyed) Transform.LocalScale = s;
        restScale = null;
    }
}
