using System.Numerics;

namespace Kiln;

/// <summary>
/// The shared geometry of the game's props, built once on first use. Unit sized: scale them with the
/// transform. Boxes are centred; upright shapes (cylinder, cone) stand on y = 0 unless noted.
/// </summary>
public static class Meshes
{
    static readonly Lazy<Mesh> box = new(() => Make("Box", b => b.Box(new Vector3(-0.5f), new Vector3(0.5f))));
    static readonly Lazy<Mesh> plane = new(() => Make("Plane", b =>
        b.Quad(new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f))));
    static readonly Lazy<Mesh> cylinder = new(() => Make("Cylinder", b => b.Cylinder(-0.5f, 0.5f, 0.5f, 16)));
    static readonly Lazy<Mesh> sphere = new(() => Make("Sphere", b => b.Sphere(Vector3.Zero, 0.5f, 12, 8)));
    static readonly Lazy<Mesh> lowSphere = new(() => Make("LowSphere", b => b.Sphere(Vector3.Zero, 0.5f, 6, 4)));
    static readonly Lazy<Mesh> cone = new(() => Make("Cone", b => b.Cone(0, 1, 0.5f, 8)));
    static readonly Lazy<Mesh> wedge = new(() => Make("Wedge", BuildWedge));
    static readonly Lazy<Mesh> saw = new(() => Make("SawDisc", b => BuildSawDisc(b, 14)));
    static readonly Lazy<Mesh> spikes = new(() => Make("Spikes", BuildSpikes));

    /// <summary>Unit cube centred on the origin (12 triangles).</summary>
    public static Mesh Box => box.Value;
    /// <summary>1 × 1 square in the XZ plane facing up (2 triangles).</summary>
    public static Mesh Plane => plane.Value;
    /// <summary>Upright cylinder of diameter 1 and height 1, centred.</summary>
    public static Mesh Cylinder => cylinder.Value;
    /// <summary>Smooth sphere of diameter 1, centred.</summary>
    public static Mesh Sphere => sphere.Value;
    /// <summary>Cheap sphere of diameter 1 for particles (36 triangles).</summary>
    public static Mesh LowSphere => lowSphere.Value;
    /// <summary>Upright cone, base diameter 1 on y = 0, tip at y = 1.</summary>
    public static Mesh Cone => cone.Value;
    /// <summary>Ramp filling the unit cube, rising from its −Z bottom edge to its +Z top edge.</summary>
    public static Mesh Wedge => wedge.Value;
    /// <summary>Toothed disc of diameter 1 in the XY plane (faces ±Z), for saws that spin about Z.</summary>
    public static Mesh SawDisc => saw.Value;
    /// <summary>A 1 × 1 plate with a 3 × 3 bed of spikes on top, 1 high overall, standing on y = 0.</summary>
    public static Mesh Spikes => spikes.Value;

    static Mesh Make(string name, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b.Build(name);
    }

    static void BuildWedge(MeshBuilder b)
    {
        Vector3 c0 = new(-0.5f, -0.5f, -0.5f), c1 = new(0.5f, -0.5f, -0.5f), c2 = new(0.5f, -0.5f, 0.5f), c3 = new(-0.5f, -0.5f, 0.5f);
        Vector3 c6 = new(0.5f, 0.5f, 0.5f), c7 = new(-0.5f, 0.5f, 0.5f);
        b.Quad(c0, c1, c2, c3);
        b.Quad(c3, c2, c6, c7);
        b.Quad(c0, c7, c6, c1);
        b.FlatTriangle(c0, c3, c7);
        b.FlatTriangle(c1, c6, c2);
    }

    static void BuildSawDisc(MeshBuilder b, int teeth)
    {
        const float outer = 0.5f, inner = 0.4f, half = 0.04f;
        var n = teeth * 2;
        var rim = new Vector2[n];
        for (var k = 0; k < n; k++)
        {
            // Each tooth leans forward: its tip sits a little past the middle of the gap.
            var a = 2 * MathF.PI * (k + (k % 2 == 0 ? 0.35f : 0f)) / n;
            var r = k % 2 == 0 ? outer : inner;
            rim[k] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        foreach (var (z, sign) in new[] { (-half, -1f), (half, 1f) })
        {
            var normal = new Vector3(0, 0, sign);
            var center = b.Vertex(new Vector3(0, 0, z), normal);
            var first = b.VertexCount;
            foreach (var p in rim) b.Vertex(new Vector3(p, z), normal);
            for (var k = 0; k < n; k++)
            {
                int a = first + k, c = first + (k + 1) % n;
                if (sign < 0) b.Triangle(center, c, a);
                else b.Triangle(center, a, c);
            }
        }
        for (var k = 0; k < n; k++)
        {
            var p = rim[k];
            var q = rim[(k + 1) % n];
            b.Quad(new Vector3(p, -half), new Vector3(q, -half), new Vector3(q, half), new Vector3(p, half));
        }
        // A darker hub so the spin reads.
        b.Tint = new Color(0.45f, 0.45f, 0.5f, 1);
        b.Box(new Vector3(-0.09f, -0.09f, -half - 0.03f), new Vector3(0.09f, 0.09f, half + 0.03f));
    }

    static void BuildSpikes(MeshBuilder b)
    {
        b.Tint = new Color(0.35f, 0.35f, 0.4f, 1);
        b.Box(new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0.12f, 0.5f), BoxFaces.Top | BoxFaces.Sides);
        b.Tint = new Color(1, 1, 1, 0);
        for (var ix = -1; ix <= 1; ix++)
            for (var iz = -1; iz <= 1; iz++)
            {
                var c = new Vector3(ix * 0.32f, 0.12f, iz * 0.32f);
                const float r = 0.14f;
                Vector3 tip = c + new Vector3(0, 0.88f, 0);
                Vector3 p0 = c + new Vector3(-r, 0, -r), p1 = c + new Vector3(r, 0, -r), p2 = c + new Vector3(r, 0, r), p3 = c + new Vector3(-r, 0, r);
                b.FlatTriangle(tip, p1, p0);
                b.FlatTriangle(tip, p2, p1);
                b.FlatTriangle(tip, p3, p2);
                b.FlatTriangle(tip, p0, p3);
            }
    }
}
