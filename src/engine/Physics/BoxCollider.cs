/*
 * Builds a world-space oriented box from a local size, the centre and the object's matrix.
 */
using System.Numerics;

namespace Kiln;

/// <summary>An oriented box of <see cref="Size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    /// <summary>
    /// Signs are dropped: (-2, 1, 1) is stored as (2, 1, 1).
    /// </summary>
    public Vector3 Size { get => size; set { size = Vector3.Abs(value); ShapeChanged(); } }

    internal override WorldShape BuildShape(in Matrix4x4 m)
    {
        var ax = Axis(m, 0, out var sx);
        var ay = Axis(m, 1, out var sy);
        var az = Axis(m, 2, out var sz);
        // Half extents in world units: size 2 under scale 3 gives 3.
        var half = size * 0.5f * new Vector3(sx, sy, sz);
        return WorldShape.Box(Vector3.Transform(Center, m), ax, ay, az, half);
    }
}
