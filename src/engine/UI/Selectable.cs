namespace Kiln;

/// <summary>
/// Base of the controls (buttons, sliders, toggles, input fields): an interactable flag combined with the
/// panel groups above, and a colour tint of the target graphic for normal, pressed and disabled states.
/// </summary>
public abstract class Selectable : Component
{
    bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            RefreshLook();
        }
    }

    /// <summary>The graphic that shows the state; by default the image on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }
    /// <summary>Whether the target graphic's colour is multiplied by the state colours.</summary>
    public bool TintColors { get; set; } = true;
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.85f, 0.85f, 0.85f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.6f);

    protected bool IsPressed { get; set; }
    protected bool IsHovered { get; set; }
    Color? baseColor;

    /// <summary>Interactable here and in every panel group above.</summary>
    public bool IsInteractable() => IsActiveAndEnabled && AllowedByGroups();

    bool AllowedByGroups()
    {
        if (!interactable) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is not PanelGroup g || !g.Enabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Image>();
    }

    protected internal override void OnEnable() => RefreshLook();

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        RefreshLook();
    }

    protected internal override void LateUpdate() => RefreshLook();

    /// <summary>Applies the state colour; the graphic's own colour set by code is kept as the base.</summary>
    protected virtual void RefreshLook()
    {
        if (!TintColors || TargetGraphic is not { } g || g.IsDestroyed) return;
        if (baseColor is null || g.Color != lastApplied) baseColor = g.Color;
        var state = !AllowedByGroups() ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;
        lastApplied = baseColor.Value * state;
        g.Color = lastApplied;
    }

    Color lastApplied;
}
