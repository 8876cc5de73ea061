namespace Kiln;

/// <summary>
/// The pointer switch of a canvas. A canvas takes the pointer unless it carries a raycaster that is
/// disabled; layouts that come with one (dialog and alert canvases) can turn their input off with it.
/// </summary>
public sealed class CanvasRaycaster : Component
{
    /// <summary>Whether the canvas below <paramref name="canvas"/>'s tree takes pointer input.</summary>
    internal static bool Allows(Canvas canvas) => canvas.GetComponent<CanvasRaycaster>() is not { Enabled: false };
}
