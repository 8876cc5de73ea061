using System.Numerics;

namespace Kiln;

/// <summary>
/// One particle of a <see cref="UIParticleLayer"/>. Positions and speeds are canvas world space
/// (window pixels, y up), the space of a screen-space element's world position.
/// </summary>
public sealed class UIParticle
{
    public int Index { get; internal set; }
    public Vector2 Position { get; set; }
    public Vector2 Velocity { get; set; }
    /// <summary>Size multiplier of the layer's particle size.</summary>
    public float Size { get; set; } = 1;
    /// <summary>Degrees, clockwise on screen.</summary>
    public float Rotation { get; set; }
    public float Spin { get; set; }
    public Color Color { get; set; } = Color.White;
    public float Age { get; internal set; }
    /// <summary>True once it began its flight to the target.</summary>
    public bool Flying { get; internal set; }
    internal float FlyAt { get; set; }
    internal float FlightStart { get; set; }
    internal Vector2 From { get; set; }
    internal Vector2 Bend { get; set; }
}
