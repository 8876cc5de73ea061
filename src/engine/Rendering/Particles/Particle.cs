using System.Numerics;

namespace Kiln;

/// <summary>One live particle. Positions are world space when the effect simulates in world space, else the emitter's local space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>The particle's own colour (its start colour unless changed).</summary>
    public Color Color;
    public float Size;
    public Vector3 RotationAxis;
    /// <summary>Current spin in degrees about <see cref="RotationAxis"/>.</summary>
    public float Rotation;
    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;
    public float Age;
    public float Lifetime;

    public readonly float RemainingLifetime => Lifetime - Age;
    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime <= 0 ? 1 : Math.Clamp(Age / Lifetime, 0, 1);
}
