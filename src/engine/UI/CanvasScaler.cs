using System.Numerics;

namespace Kiln;

/// <summary>
/// Sets the scale of the canvas on the same object. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/>
/// the factor blends, in log space, the width ratio (match 0) and the height ratio (match 1) of the
/// screen to the reference resolution, so a match of 0.5 keeps the area ratio; or, with
/// <see cref="ScreenMatchMode.Expand"/>, it is the larger factor at which the whole reference still fits.
/// </summary>
public sealed class CanvasScaler : Component
{
    float match;

    public CanvasScaleMode UiScaleMode { get; set; } = CanvasScaleMode.ConstantPixelSize;
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);
    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>Factor for <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1;

    /// <summary>
    /// The reference turns with the screen: its long side runs along the screen's width on a landscape screen
    /// (<see cref="ScreenShape"/>) and along its height otherwise, so a resizable window keeps its layouts whole.
    /// </summary>
    public bool TurnWithScreen { get; set; }

    /// <summary>When set, gives the match for each screen size (width, height) in place of <see cref="MatchWidthOrHeight"/>.</summary>
    public Func<float, float, float>? MatchRule { get; set; }

    /// <summary>0 fits the width, 1 fits the height; clamped to 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set => match = MathX.Clamp01(value);
    }

    /// <summary>The reference resolution used for a screen of this size (turned when <see cref="TurnWithScreen"/>).</summary>
    public Vector2 ReferenceFor(float screenWidth, float screenHeight)
    {
        return TurnWithScreen ? ScreenShape.Turn(ReferenceResolution, screenWidth, screenHeight) : ReferenceResolution;
    }

    /// <summary>The factor for a screen of the given size (pixels per canvas unit).</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (UiScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor > 0 ? ScaleFactor : 1;
        var reference = ReferenceFor(screenWidth, screenHeight);
        if (reference.X <= 0 || reference.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1;
        var sx = screenWidth / reference.X;
        var sy = screenHeight / reference.Y;
        if (ScreenMatchMode == ScreenMatchMode.Expand) return MathF.Min(sx, sy);
        var m = MatchRule is { } rule ? MathX.Clamp01(rule(screenWidth, screenHeight)) : match;
        var logW = MathF.Log2(sx);
        var logH = MathF.Log2(sy);
        return MathF.Pow(2, logW + (logH - logW) * m);
    }
}
