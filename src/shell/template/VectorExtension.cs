/*
 * Copies a vector with chosen components replaced; null keeps the old value, so (1, 2, 3).With(y:
 * 0) gives (1, 0, 3).
 */
using System.Numerics;

namespace Ostrand;

public static class VectorExtension
{
    /// <summary>The vector with each given component replaced.</summary>
    public static Vector3 With(this Vector3 vector, float? x = null, float? y = null, float? z = null) =>
        new(x ?? vector.X, y ?? vector.Y, z ?? vector.Z);

    public static Vector2 With(this Vector2 vector, float? x = null, float? y = null) =>
        new(x ?? vector.X, y ?? vector.Y);
}
