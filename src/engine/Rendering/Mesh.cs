using System.Numerics;

namespace Kiln;

/// <summary>
/// Shared indexed triangle geometry kept as plain data. Triangles are wound so that
/// Cross(b − a, c − a) points out of the surface. The renderer uploads a copy to the GPU the
/// first time it draws the mesh; headless worlds only ever see the data.
/// </summary>
public sealed class Mesh
{
    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    /// <summary>Per vertex: alpha 0 = tint of the instance colour by RGB, alpha 1 = this RGB as it is.</summary>
    public Color[] Colors { get; }
    /// <summary>Per vertex: X = limb (<see cref="Limb"/>), Y = height of the limb's swing pivot.</summary>
    public Vector2[] LimbData { get; }
    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
    /// <summary>Centre and radius of a sphere around every vertex, in the mesh's own space.</summary>
    public Vector3 BoundsCenter { get; }
    public float BoundsRadius { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color[] colors, Vector2[] limbData, ushort[] indices)
    {
        if (normals.Length != positions.Length || colors.Length != positions.Length || limbData.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}': every vertex needs a position, normal, colour and limb entry");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': index count {indices.Length} is not a multiple of 3");
        foreach (var i in indices)
            if (i >= positions.Length) throw new ArgumentException($"Mesh '{name}': index {i} is past the last vertex");
        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        LimbData = limbData;
        Indices = indices;
        outline = new Lazy<(Vector2[]?, Vector2[]?)>(() => FindOutline(this));

        if (positions.Length == 0) return;
        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = min;
        BoundsMax = max;
        BoundsCenter = (min + max) * 0.5f;
        var r2 = 0f;
        foreach (var p in positions) r2 = MathF.Max(r2, Vector3.DistanceSquared(p, BoundsCenter));
        BoundsRadius = MathF.Sqrt(r2);
    }

    /// <summary>
    /// The corners, in order, when the mesh is one flat convex fan in its XY plane of at most
    /// <see cref="MaxOutlineCorners"/> corners with one normal, one colour and no limbs (a figure's outline),
    /// optionally followed by a <see cref="OutlineBand"/>: such a mesh can be drawn as a single point sprite. Null otherwise.
    /// </summary>
    internal Vector2[]? Outline => outline.Value.Corners;
    /// <summary>
    /// The four corners of a rectangle of another colour laid just in front of the <see cref="Outline"/> (a figure's
    /// hat or backpack seen from afar), or null. Its last four vertices, with the outline's normal and no limbs.
    /// </summary>
    internal Vector2[]? OutlineBand => outline.Value.Band;
    internal const int MaxOutlineCorners = 8;
    readonly Lazy<(Vector2[]? Corners, Vector2[]? Band)> outline;

    static (Vector2[]?, Vector2[]?) FindOutline(Mesh m)
    {
        var n = m.VertexCount;
        if (m.TriangleCount == n - 2 && IsFan(m, 0, n, 0)) return (Corners(m, 0, n), null);
        // A band: one quad of its own colour after the fan, in front of it.
        var fan = n - 4;
        if (m.TriangleCount != fan || !IsFan(m, 0, fan, 0) || !IsFan(m, fan, 4, fan - 2, inPlane: false)) return (null, null);
        var z = m.Positions[fan].Z;
        if (!(z < 0) || m.Normals[fan] != m.Normals[0]) return (null, null);
        for (var i = fan; i < m.VertexCount; i++)
            if (m.Positions[i].Z != z) return (null, null);
        return (Corners(m, 0, fan), Corners(m, fan, 4));
    }

    static Vector2[] Corners(Mesh m, int first, int count) =>
        [.. m.Positions.Skip(first).Take(count).Select(p => new Vector2(p.X, p.Y))];

    /// <summary>
    /// Whether vertices first to first + n, drawn by the n − 2 triangles from <paramref name="triangle"/>, are a convex
    /// fan of one normal and colour and no limb (in the plane z = 0 unless <paramref name="inPlane"/> is false).
    /// </summary>
    static bool IsFan(Mesh m, int first, int n, int triangle, bool inPlane = true)
    {
        if (n < 3 || n > MaxOutlineCorners) return false;
        for (var k = 0; k < n - 2; k++)
        {
            var t = 3 * (triangle + k);
            if (m.Indices[t] != first || m.Indices[t + 1] != first + k + 1 || m.Indices[t + 2] != first + k + 2) return false;
        }
        for (var i = first; i < first + n; i++)
            if ((inPlane && m.Positions[i].Z != 0) || m.Normals[i] != m.Normals[first] || m.Colors[i] != m.Colors[first] || m.LimbData[i] != Vector2.Zero)
                return false;
        // Convex, every turn the same way.
        var sign = 0f;
        for (var i = 0; i < n; i++)
        {
            Vector3 pa = m.Positions[first + i], pb = m.Positions[first + (i + 1) % n], pc = m.Positions[first + (i + 2) % n];
            var cross = (pb.X - pa.X) * (pc.Y - pb.Y) - (pb.Y - pa.Y) * (pc.X - pb.X);
            if (cross == 0) continue;
            if (sign == 0) sign = MathF.Sign(cross);
            else if (MathF.Sign(cross) != sign) return false;
        }
        return true;
    }

    public override string ToString() => $"{Name} ({TriangleCount} triangles)";
}
