using System.Numerics;

namespace Kiln;

/// <summary>What renderers need to know about the camera of a frame: where it is and what it sees.</summary>
internal readonly struct ViewInfo
{
    readonly Vector4 p0, p1, p2, p3, p4, p5;
    public Vector3 CameraPosition { get; }
    /// <summary>Distance beyond which characters use their far mesh.</summary>
    public float LodDistance { get; }
    /// <summary>Distance beyond which characters are drawn as flat cut-outs.</summary>
    public float FlatDistance { get; }
    /// <summary>Distance beyond which characters are drawn as the plainest outline.</summary>
    public float BlobDistance { get; }

    public ViewInfo(Matrix4x4 viewProjection, Vector3 cameraPosition, float lodDistance, float flatDistance = float.PositiveInfinity,
        float blobDistance = float.PositiveInfinity)
    {
        CameraPosition = cameraPosition;
        LodDistance = lodDistance;
        FlatDistance = flatDistance;
        BlobDistance = blobDistance;
        // Row-vector clip = v × M, so the planes come from the matrix columns.
        var m = viewProjection;
        Vector4 c0 = new(m.M11, m.M21, m.M31, m.M41), c1 = new(m.M12, m.M22, m.M32, m.M42);
        Vector4 c2 = new(m.M13, m.M23, m.M33, m.M43), c3 = new(m.M14, m.M24, m.M34, m.M44);
        p0 = Norm(c3 + c0); p1 = Norm(c3 - c0);
        p2 = Norm(c3 + c1); p3 = Norm(c3 - c1);
        p4 = Norm(c3 + c2); p5 = Norm(c3 - c2);
    }

    static Vector4 Norm(Vector4 p)
    {
        var len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    public bool SphereVisible(Vector3 c, float r)
    {
        var v = new Vector4(c, 1);
        return Vector4.Dot(p0, v) >= -r && Vector4.Dot(p1, v) >= -r && Vector4.Dot(p2, v) >= -r
            && Vector4.Dot(p3, v) >= -r && Vector4.Dot(p4, v) >= -r && Vector4.Dot(p5, v) >= -r;
    }

    /// <summary>True when the whole sphere lies inside the view.</summary>
    public bool SphereInside(Vector3 c, float r)
    {
        var v = new Vector4(c, 1);
        return Vector4.Dot(p0, v) >= r && Vector4.Dot(p1, v) >= r && Vector4.Dot(p2, v) >= r
            && Vector4.Dot(p3, v) >= r && Vector4.Dot(p4, v) >= r && Vector4.Dot(p5, v) >= r;
    }

    public bool IsVisible(Mesh mesh, in Matrix4x4 world) =>
        SphereVisible(Vector3.Transform(mesh.BoundsCenter, world), mesh.BoundsRadius * MaxScale(world));

    public static float MaxScale(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
