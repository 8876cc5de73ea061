namespace Kiln;

/// <summary>
/// Opacity and input switches for a whole UI subtree. Nested groups multiply their opacity and combine
/// their flags with "and", unless <see cref="IgnoreParentGroups"/> starts afresh here. Elements under a
/// group that is not interactable or does not block raycasts take no pointer input: it passes through
/// to whatever lies behind.
/// </summary>
public sealed class PanelGroup : Component
{
    float alpha = 1;

    /// <summary>0..1, clamped.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = MathX.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }
}
