namespace Kiln;

/// <summary>Where new particles start and which way they fly, in the emitter's local space.</summary>
public enum ParticleShape
{
    /// <summary>From the emitter's origin, in random directions.</summary>
    Point,
    /// <summary>From inside a sphere of the shape radius, flying outwards from its centre.</summary>
    Sphere,
    /// <summary>From a disc of the shape radius, flying up (+Y) within the cone angle.</summary>
    Cone,
    /// <summary>From inside a box of the box size, flying up (+Y).</summary>
    Box,
}
