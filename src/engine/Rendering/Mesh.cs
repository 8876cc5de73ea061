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
        outline = new Lazy<Vector2[]?>(() => FindOutline(this));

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
    /// <see cref="MaxOutlineCorners"/> corners with one normal, one colour and no limbs (a figure's outline):
    /// such a mesh can be drawn as a single point sprite. Null otherwise.
    /// </summary>
    internal Vector2[]? Outline => outline.Value;
    internal const int MaxOutlineCorners = 8;
    readonly Lazy<Vector2[]?> outline;

    static Vector2[]? FindOutline(Mesh m)
    {
        var n = m.VertexCount;
        if (n < 3 || n > MaxOutlineCorners || m.TriangleCount != n - 2) return null;
        for (var k = 0; k < n - 2; k++)
            if (m.Indices[3 * k] != 0 || m.Indices[3 * k + 1] != k + 1 || m.Indices[3 * k + 2] != k + 2) return null;
        for (var i = 0; i < n; i++)
            if (m.Positions[i].Z != 0 || m.Normals[i] != m.Normals[0] || m.Colors[i] != m.Colors[0] || m.LimbData[i] != Vector2.Zero) return null;
        // Convex, every turn the same way.
        var sign = 0f;
        for (var i = 0; i < n; i++)
        {
            Vector2 a = new(m.Positions[i].X, m.Positions[i].Y), b = new(m.Positions[(i + 1) % n].X, m.Positions[(i + 1) % n].Y);
            Vector2 c = new(m.Positions[(i + 2) % n].X, m.Positions[(i + 2) % n].Y);
            var cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            if (cross == 0) continue;
            if (sign == 0) sign = MathF.Sign(cross);
            else if (MathF.Sign(cross) != sign) return null;
        }
        return [.. m.Positions.Select(p => new Vector2(p.X, p.Y))];
    }

    public override string ToString() => $"{Name} ({TriangleCount} triangles)";
}
