using System.Numerics;

namespace Kiln;

/// <summary>
/// Builds a <see cref="Mesh"/> from boxes, quads, fans and round shapes. Faces are flat shaded unless
/// a shape says otherwise. <see cref="Tint"/>, <see cref="Limb"/> and <see cref="Pivot"/> apply to
/// the vertices added after they are set.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = [];
    readonly List<Vector3> normals = [];
    readonly List<Color> colors = [];
    readonly List<Vector2> limbs = [];
    readonly List<ushort> indices = [];

    /// <summary>Vertex colour: alpha 0 tints the instance colour, alpha 1 replaces it.</summary>
    public Color Tint { get; set; } = new(1, 1, 1, 0);
    public Limb Limb { get; set; }
    /// <summary>Height of the swing pivot of the current limb.</summary>
    public float Pivot { get; set; }

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;

    public int Vertex(Vector3 position, Vector3 normal)
    {
        if (positions.Count >= ushort.MaxValue) throw new InvalidOperationException("A mesh holds at most 65535 vertices");
        positions.Add(position);
        normals.Add(normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY);
        colors.Add(Tint);
        limbs.Add(new Vector2((int)Limb, Pivot));
        return positions.Count - 1;
    }

    /// <summary>A triangle of existing vertices, wound so that Cross(b − a, c − a) points outwards.</summary>
    public void Triangle(int a, int b, int c)
    {
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>A flat triangle with its own three vertices.</summary>
    public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        var i = Vertex(a, n);
        Vertex(b, n);
        Vertex(c, n);
        Triangle(i, i + 1, i + 2);
    }

    /// <summary>A flat quad; corners go round so that Cross(p1 − p0, p2 − p0) points outwards.</summary>
    public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var n = Vector3.Cross(p2 - p0, p3 - p1);
        var i = Vertex(p0, n);
        Vertex(p1, n);
        Vertex(p2, n);
        Vertex(p3, n);
        Triangle(i, i + 1, i + 2);
        Triangle(i, i + 2, i + 3);
    }

    /// <summary>An axis-aligned box.</summary>
    public void Box(Vector3 min, Vector3 max, BoxFaces faces = BoxFaces.All) =>
        Hexahedron(min.Y, max.Y, (min.X + max.X) * 0.5f, (min.Z + max.Z) * 0.5f,
            new Vector2((max.X - min.X) * 0.5f, (max.Z - min.Z) * 0.5f), new Vector2((max.X - min.X) * 0.5f, (max.Z - min.Z) * 0.5f), faces);

    /// <summary>A box whose bottom and top rectangles (half sizes in X and Z) differ, both centred on (x, z).</summary>
    public void Hexahedron(float bottomY, float topY, float x, float z, Vector2 bottomHalf, Vector2 topHalf, BoxFaces faces = BoxFaces.All)
    {
        Span<Vector3> c =
        [
            new(x - bottomHalf.X, bottomY, z - bottomHalf.Y), new(x + bottomHalf.X, bottomY, z - bottomHalf.Y),
            new(x + bottomHalf.X, bottomY, z + bottomHalf.Y), new(x - bottomHalf.X, bottomY, z + bottomHalf.Y),
            new(x - topHalf.X, topY, z - topHalf.Y), new(x + topHalf.X, topY, z - topHalf.Y),
            new(x + topHalf.X, topY, z + topHalf.Y), new(x - topHalf.X, topY, z + topHalf.Y),
        ];
        if (faces.HasFlag(BoxFaces.Bottom)) Quad(c[0], c[1], c[2], c[3]);
        if (faces.HasFlag(BoxFaces.Top)) Quad(c[4], c[7], c[6], c[5]);
        if (faces.HasFlag(BoxFaces.Front)) Quad(c[0], c[4], c[5], c[1]);
        if (faces.HasFlag(BoxFaces.Back)) Quad(c[3], c[2], c[6], c[7]);
        if (faces.HasFlag(BoxFaces.Left)) Quad(c[0], c[3], c[7], c[4]);
        if (faces.HasFlag(BoxFaces.Right)) Quad(c[1], c[5], c[6], c[2]);
    }

    /// <summary>A smooth sphere of <paramref name="segments"/> around and <paramref name="rings"/> bands from pole to pole.</summary>
    public void Sphere(Vector3 center, float radius, int segments, int rings, bool closedBottom = true)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var top = Vertex(center + new Vector3(0, radius, 0), Vector3.UnitY);
        var first = positions.Count;
        for (var r = 1; r < rings; r++)
        {
            var lat = MathF.PI * 0.5f - MathF.PI * r / rings;
            for (var s = 0; s < segments; s++)
            {
                var lon = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                Vertex(center + n * radius, n);
            }
        }
        int At(int ring, int s) => first + ring * segments + (s % segments);
        for (var s = 0; s < segments; s++) Triangle(top, At(0, s + 1), At(0, s));
        for (var r = 0; r < rings - 2; r++)
            for (var s = 0; s < segments; s++)
            {
                Triangle(At(r, s), At(r, s + 1), At(r + 1, s + 1));
                Triangle(At(r, s), At(r + 1, s + 1), At(r + 1, s));
            }
        if (!closedBottom) return;
        var bottom = Vertex(center - new Vector3(0, radius, 0), -Vector3.UnitY);
        for (var s = 0; s < segments; s++) Triangle(bottom, At(rings - 2, s), At(rings - 2, s + 1));
    }

    /// <summary>An upright cylinder (axis Y) from <paramref name="bottomY"/> to <paramref name="topY"/>, smooth sides, flat caps.</summary>
    public void Cylinder(float bottomY, float topY, float radius, int segments, bool caps = true)
    {
        segments = Math.Max(3, segments);
        var first = positions.Count;
        for (var s = 0; s < segments; s++)
        {
            var a = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            Vertex(new Vector3(n.X * radius, topY, n.Z * radius), n);
            Vertex(new Vector3(n.X * radius, bottomY, n.Z * radius), n);
        }
        int T(int s) => first + (s % segments) * 2;
        int B(int s) => first + (s % segments) * 2 + 1;
        for (var s = 0; s < segments; s++)
        {
            Triangle(T(s), T(s + 1), B(s + 1));
            Triangle(T(s), B(s + 1), B(s));
        }
        if (!caps) return;
        Disc(topY, radius, segments, up: true);
        Disc(bottomY, radius, segments, up: false);
    }

    /// <summary>A flat horizontal disc facing up or down.</summary>
    public void Disc(float y, float radius, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var center = Vertex(new Vector3(0, y, 0), n);
        var first = positions.Count;
        for (var s = 0; s < segments; s++)
        {
            var a = 2 * MathF.PI * s / segments;
            Vertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), n);
        }
        for (var s = 0; s < segments; s++)
        {
            int a = first + s, b = first + (s + 1) % segments;
            if (up) Triangle(center, b, a);
            else Triangle(center, a, b);
        }
    }

    /// <summary>An upright cone with flat faces: base at <paramref name="baseY"/>, tip at <paramref name="tipY"/>.</summary>
    public void Cone(float baseY, float tipY, float radius, int segments, bool baseCap = true)
    {
        segments = Math.Max(3, segments);
        var tip = new Vector3(0, tipY, 0);
        for (var s = 0; s < segments; s++)
        {
            float a0 = 2 * MathF.PI * s / segments, a1 = 2 * MathF.PI * (s + 1) / segments;
            FlatTriangle(tip, new Vector3(MathF.Cos(a1) * radius, baseY, MathF.Sin(a1) * radius),
                new Vector3(MathF.Cos(a0) * radius, baseY, MathF.Sin(a0) * radius));
        }
        if (baseCap) Disc(baseY, radius, segments, up: false);
    }

    public Mesh Build(string name) => new(name, [.. positions], [.. normals], [.. colors], [.. limbs], [.. indices]);
}
