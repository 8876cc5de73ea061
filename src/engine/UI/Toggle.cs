/*
 * Keeps a bool and its check mark in step: clicks and both setters end in Set, which ignores a
 * repeated value and updates the graphic before calling listeners.
 */
namespace Kiln;

/// <summary>An on/off control: a click flips <see cref="IsOn"/>, which shows or hides <see cref="Graphic"/> (the check mark).</summary>
public class Toggle : Selectable, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    bool isOn;
    UIEvent<bool>? onValueChanged;

    public UIEvent<bool> OnValueChanged => UIEvent<bool>.Own(ref onValueChanged, this);
    /// <summary>Shown while on.</summary>
    public Graphic? Graphic
    {
        get;
        // Applies the current state at once, so a mark assigned while off is hidden without
        // waiting for a change.
        set { field = value; Show(); }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) IsOn = !isOn;
    }

    public void OnPointerDown(PointerEventData e) { if (IsInteractable()) IsPressed = true; }
    /// <summary>
    /// Skips the interactable check, so a toggle disabled mid-press still loses its pressed state.
    /// </summary>
    public void OnPointerUp(PointerEventData e) => IsPressed = false;

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        Show();
        if (notify) OnValueChanged.Invoke(value);
    }

    void Show()
    {
        if (Graphic is { } g && !g.IsDestroyed) g.Enabled = isOn;
    }
}
