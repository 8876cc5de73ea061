using System.Numerics;

namespace Kiln;

/// <summary>What a UI element learns about the pointer with each event. Positions are window pixels, origin top left.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public int Button { get; internal set; }
    public float ScrollDelta { get; internal set; }
    /// <summary>The object under the pointer (the topmost element that takes input), or null.</summary>
    public SceneObject? Hovered { get; internal set; }
    /// <summary>The object that took the press, or null once a drag elsewhere took it over.</summary>
    public SceneObject? Pressed { get; internal set; }
    /// <summary>The object receiving drag events, if a drag is running.</summary>
    public SceneObject? Dragged { get; internal set; }
    public bool IsDragging { get; internal set; }
}
