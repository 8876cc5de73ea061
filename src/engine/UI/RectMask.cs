namespace Kiln;

/// <summary>Clips the drawing and the pointer input of everything below this element to its rectangle (scroll viewports).</summary>
public sealed class RectMask : Component
{
    /// <summary>Extra canvas units kept around the rectangle on each side.</summary>
    public float Padding { get; set; }
}
