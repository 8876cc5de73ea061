using System.Numerics;

namespace Kiln;

/// <summary>
/// A UI element that draws (an image, a text, particles). It sits on an object made with a
/// <see cref="RectTransform"/> below a <see cref="Canvas"/>. A raycast target takes the pointer when it
/// is the topmost element under it; the events then go to the first object from here upwards that
/// handles them (a button under its label, a scroll view under its rows).
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
    /// <summary>
    /// World labels (<see cref="TextLabel3D"/>) that would overlap this element on screen are not drawn while it shows:
    /// for a bar over the 3D view, so a passing label is hidden whole rather than cut by its edges.
    /// </summary>
    public bool HidesWorldLabels { get; set; }

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"'{Name}' has no RectTransform; create it with UI.CreateRect");

    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Whether a window point (pixels, origin top left) hits this element.</summary>
    public virtual bool Raycast(Vector2 windowPoint) => Transform is RectTransform rt && rt.ContainsScreenPoint(windowPoint);

    /// <summary>Draws the element; runs only with a window, in the UI pass.</summary>
    protected internal abstract void Draw(UiDrawContext ctx);
}
