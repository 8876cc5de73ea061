using System.Numerics;

namespace Kiln;

/// <summary>Where a UI element goes in its parent: anchors, pivot, anchored position, size delta and a uniform scale.</summary>
public readonly record struct UiPlacement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size, float Scale = 1)
{
    /// <summary>Anchored at one point of the parent (pivot there too unless given), like <see cref="RectTransform.Place"/>.</summary>
    public static UiPlacement At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null, float scale = 1) =>
        new(anchor, anchor, pivot ?? anchor, position, size, scale);

    /// <summary>Filling the parent, inset by the same amount on every side.</summary>
    public static UiPlacement Stretched(float inset = 0, float scale = 1) =>
        new(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2 * inset), scale);
}
