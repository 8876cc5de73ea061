namespace Kiln;

/// <summary>How a canvas scaler that scales with the screen fits the reference resolution to it.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blends the width and height ratios by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight = 0,
    /// <summary>The whole reference rectangle fits the screen; the canvas grows along the other side.</summary>
    Expand = 1,
}
