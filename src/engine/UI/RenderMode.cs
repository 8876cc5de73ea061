namespace Kiln;

/// <summary>Where a canvas draws. Both screen-space modes draw over the whole window; world-space canvases are not drawn.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay = 0,
    ScreenSpaceCamera = 1,
    WorldSpace = 2,
}
