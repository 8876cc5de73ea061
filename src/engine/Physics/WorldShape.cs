using System.Numerics;

namespace Kiln;

internal enum ShapeKind : byte { Round, Box }

/// <summary>
/// A collider's shape placed in the world. Spheres and capsules are both "round": a segment (P0..P1,
/// a point for a sphere) swept by a radius. Boxes are oriented: centre, unit axes and half size.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 HalfSize;
    public Vector3 P0, P1;
    public float Radius;
    public Bounds Bounds;

    public static WorldShape Round(Vector3 p0, Vector3 p1, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Round,
            Center = (p0 + p1) * 0.5f,
            P0 = p0,
            P1 = p1,
            Radius = radius,
            AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ,
            Bounds = Bounds.FromMinMax(Vector3.Min(p0, p1) - r, Vector3.Max(p0, p1) + r),
        };
    }

    public static WorldShape Box(Vector3 center, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half)
    {
        var extents = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            P0 = center,
            P1 = center,
            AxisX = ax, AxisY = ay, AxisZ = az,
            HalfSize = half,
            Bounds = new Bounds(center, extents),
        };
    }

    public readonly WorldShape Translated(Vector3 d)
    {
        var s = this;
        s.Center += d;
        s.P0 += d;
        s.P1 += d;
        s.Bounds = new Bounds(Bounds.Center + d, Bounds.Extents);
        return s;
    }

    /// <summary>Half the thinnest dimension: how far the shape may move in one go without skipping a thin floor.</summary>
    public readonly float Thickness => Kind == ShapeKind.Box
        ? MathF.Min(HalfSize.X, MathF.Min(HalfSize.Y, HalfSize.Z))
        : Radius;

    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorldDirection(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;
    public readonly Vector3 ToWorld(Vector3 local) => Center + ToWorldDirection(local);
}
