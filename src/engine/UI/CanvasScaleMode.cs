namespace Kiln;

/// <summary>How a canvas scaler turns screen pixels into canvas units.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed factor (<see cref="CanvasScaler.ScaleFactor"/>): one canvas unit is that many pixels.</summary>
    ConstantPixelSize = 0,
    /// <summary>Layouts made for <see cref="CanvasScaler.ReferenceResolution"/> grow and shrink with the screen.</summary>
    ScaleWithScreenSize = 1,
}
