using System.Numerics;

namespace Kiln;

/// <summary>
/// Sets the scale of the canvas on the same object. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/>
/// the factor blends, in log space, the width ratio (match 0) and the height ratio (match 1) of the
/// screen to the reference resolution, so a match of 0.5 keeps the area ratio.
/// </summary>
public sealed class CanvasScaler : Component
{
    float match;

    public CanvasScaleMode UiScaleMode { get; set; } = CanvasScaleMode.ConstantPixelSize;
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);
    /// <summary>Factor for <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1;

    /// <summary>0 fits the width, 1 fits the height; clamped to 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set => match = MathX.Clamp01(value);
    }

    /// <summary>The factor for a screen of the given size (pixels per canvas unit).</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (UiScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor > 0 ? ScaleFactor : 1;
        var rx = ReferenceResolution.X;
        var ry = ReferenceResolution.Y;
        if (rx <= 0 || ry <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1;
        var logW = MathF.Log2(screenWidth / rx);
        var logH = MathF.Log2(screenHeight / ry);
        return MathF.Pow(2, logW + (logH - logW) * match);
    }
}
