using System.Numerics;
using Kiln;

namespace Crowdrun.Content;

/// <summary>
/// A value without a branch in AccessoryParts or SkinIcons.Paint raises no error; the skin just
/// appears there without its accessory.
/// </summary>
public enum Accessory { Cap, TopHat, PartyHat, Crown, WizardHat, Backpack, BunnyEars, Halo, Horns }

/// <summary>One runner skin: the body colour and an accessory in a fixed colour of its own.</summary>
public sealed record SkinLook(string Name, Color Body, Accessory Accessory, Color Trim);

/// <summary>
/// The shop's runner skins. Each accessory is baked into the skin's figure meshes, so a skinned runner is
/// still one instanced figure per runner (the crowd costs no more draws than before).
/// </summary>
public static class SkinLooks
{
    public static readonly SkinLook[] All =
    [
        new("Sprinter", Color.FromBytes(38, 132, 255), Accessory.Cap, Color.FromBytes(255, 200, 40)),
        new("Gentleman", Color.FromBytes(255, 196, 0), Accessory.TopHat, Color.FromBytes(35, 35, 45)),
        new("Party", Color.FromBytes(46, 204, 113), Accessory.PartyHat, Color.FromBytes(255, 120, 30)),
        new("King", Color.FromBytes(248, 244, 232), Accessory.Crown, Color.FromBytes(255, 205, 40)),
        new("Wizard", Color.FromBytes(155, 89, 182), Accessory.WizardHat, Color.FromBytes(40, 50, 140)),
        new("Hiker", Color.FromBytes(255, 140, 40), Accessory.Backpack, Color.FromBytes(120, 75, 40)),
        new("Bunny", Color.FromBytes(255, 130, 190), Accessory.BunnyEars, Color.FromBytes(255, 250, 250)),
        new("Angel", Color.FromBytes(80, 220, 235), Accessory.Halo, Color.FromBytes(255, 225, 80)),
        new("Viking", Color.FromBytes(90, 96, 110), Accessory.Horns, Color.FromBytes(245, 235, 205)),
    ];

    public static int Count => All.Length;

    static readonly Lazy<Mesh>[] near = [.. All.Select(s => new Lazy<Mesh>(() => Combine(s.Name + "Near", PersonMesh.Near, [.. AccessoryParts(s), .. ShadowParts()])))];
    static readonly Lazy<Mesh>[] far = [.. All.Select(s => new Lazy<Mesh>(() => Combine(s.Name + "Far", PersonMesh.Far, [.. AccessoryParts(s), FarShadowPart()])))];

    /// <summary>
    /// A soft shadow on the ground under the feet, part of the figure: on the light road a darker disc with a
    /// lighter rim reads as a shadow, and costs the crowd no draw of its own.
    /// </summary>
    static (Mesh mesh, Matrix4x4 place)[] ShadowParts()
    {
        var rim = new MeshBuilder { Tint = Palette.ShadowRim with { A = 1 } };
        rim.Disc(0.012f, 0.36f, 12, up: true);
        // The core lies 0.008 above the rim so the two discs do not share a plane, and its smaller
        // radius leaves the rim visible from 0.26 to 0.36.
        var core = new MeshBuilder { Tint = Palette.Shadow with { A = 1 } };
        core.Disc(0.02f, 0.26f, 12, up: true);
        return [(rim.Build("ShadowRim"), Matrix4x4.Identity), (core.Build("Shadow"), Matrix4x4.Identity)];
    }

    /// <summary>The far figures' shadow: one plain disc of eight sides, a third of the near one's triangles.</summary>
    static (Mesh mesh, Matrix4x4 place) FarShadowPart()
    {
        var core = new MeshBuilder { Tint = Palette.Shadow with { A = 1 } };
        core.Disc(0.02f, 0.3f, 8, up: true);
        return (core.Build("FarShadow"), Matrix4x4.Identity);
    }

    const float ViewDown = 0.5f, RoundShade = 0.8f;
    static readonly Lazy<FigureBand>[] bands = [.. All.Select(s => new Lazy<FigureBand>(() => Band(s)))];
    static readonly Lazy<Mesh>[] flat = [.. All.Select((s, i) => new Lazy<Mesh>(() => PersonMesh.FlatWith(s.Name + "Flat", bands[i].Value)))];
    static readonly Lazy<Mesh>[] blob = [.. All.Select((s, i) => new Lazy<Mesh>(() => PersonMesh.BlobWith(s.Name + "Blob", bands[i].Value)))];

    public static Mesh NearMesh(int skin) => near[skin].Value;
    public static Mesh FarMesh(int skin) => far[skin].Value;
    /// <summary>The cut-out and the outline of the skin: the accessory's box in its colour, so a far crowd keeps it.</summary>
    public static Mesh FlatMesh(int skin) => flat[skin].Value;
    /// <inheritdoc cref="FlatMesh"/>
    public static Mesh BlobMesh(int skin) => blob[skin].Value;

    /// <summary>
    /// The accessory as a band of its colour across the cut-out: as the camera sees it from behind and above, it covers
    /// as much as the band does, seen as the upright cut-out is (so a cap's top or a halo counts, and two thin ears less
    /// than their box); darker, as its round sides average out.
    /// </summary>
    static FigureBand Band(SkinLook skin)
    {
        // Seen from behind and ViewDown radians above: a point's height on the screen.
        float cos = MathF.Cos(ViewDown), sin = MathF.Sin(ViewDown);
        var triangles = new List<(Vector2 A, Vector2 B, Vector2 C)>();
        float bottom = float.MaxValue, half = 0;
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var (mesh, place) in AccessoryParts(skin))
        {
            var at = mesh.Positions.Select(p => Vector3.Transform(p, place)).Select(q =>
            {
                bottom = MathF.Min(bottom, q.Y);
                half = MathF.Max(half, MathF.Abs(q.X));
                return new Vector2(q.X, q.Y * cos + q.Z * sin);
            }).ToArray();
            foreach (var v in at)
            {
                lo = Vector2.Min(lo, v);
                hi = Vector2.Max(hi, v);
            }
            for (var i = 0; i < mesh.Indices.Length; i += 3) triangles.Add((at[mesh.Indices[i]], at[mesh.Indices[i + 1]], at[mesh.Indices[i + 2]]));
        }
        var seen = Coverage(triangles, lo, hi) * (hi.X - lo.X) * (hi.Y - lo.Y);
        var height = seen / (2 * half * cos);
        var shade = skin.Trim;
        return new FigureBand(bottom, bottom + height, half, new Color(shade.R * RoundShade, shade.G * RoundShade, shade.B * RoundShade));
    }

    /// <summary>The share of the box from <paramref name="min"/> to <paramref name="max"/> that the triangles cover (sampled).</summary>
    static float Coverage(List<(Vector2 A, Vector2 B, Vector2 C)> triangles, Vector2 min, Vector2 max)
    {
        const int Samples = 24;
        var inside = 0;
        for (var y = 0; y < Samples; y++)
            for (var x = 0; x < Samples; x++)
            {
                var p = min + (max - min) * new Vector2((x + 0.5f) / Samples, (y + 0.5f) / Samples);
                if (triangles.Any(t => Inside(p, t.A, t.B, t.C))) inside++;
            }
        return Math.Max(1, inside) / (float)(Samples * Samples);
    }

    static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

    /// <summary>The accessory as parts placed on the 1-unit figure (head centre at y 0.855, radius 0.145, facing +Z).</summary>
    static (Mesh mesh, Matrix4x4 place)[] AccessoryParts(SkinLook skin)
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        // Each part gets its own builder, tinted with the trim colour at full alpha. Without a
        // placement, the part's coordinates are already those of the figure.
        void Add(Action<MeshBuilder> build, Matrix4x4? place = null)
        {
            var b = new MeshBuilder { Tint = skin.Trim with { A = 1 } };
            build(b);
            parts.Add((b.Build(skin.Name), place ?? Matrix4x4.Identity));
        }
        switch (skin.Accessory)
        {
            case Accessory.Cap:
                // The left matrix applies first: the squash to 0.6 moves the centre from 0.93 down
                // to 0.558, and the shift of 0.38 lifts it back to 0.938, near its old height.
                Add(b => b.Sphere(new Vector3(0, 0.93f, 0), 0.152f, 8, 3, closedBottom: true), Matrix4x4.CreateScale(1, 0.6f, 1) * Matrix4x4.CreateTranslation(0, 0.38f, 0));
                Add(b => b.Box(new Vector3(-0.11f, 0.93f, 0.04f), new Vector3(0.11f, 0.955f, 0.27f)));
                break;
            case Accessory.TopHat:
                Add(b => b.Cylinder(0.965f, 0.985f, 0.21f, 10));
                Add(b => b.Cylinder(0.985f, 1.24f, 0.125f, 10));
                break;
            case Accessory.PartyHat:
                Add(b => b.Cone(0.96f, 1.3f, 0.115f, 8));
                Add(b => b.Sphere(new Vector3(0, 1.3f, 0), 0.035f, 5, 2));
                break;
            case Accessory.Crown:
                Add(b => b.Cylinder(0.95f, 1.04f, 0.125f, 10, caps: false));
                for (var i = 0; i < 5; i++)
                {
                    var a = i * MathF.Tau / 5;
                    // The five points stand 72 degrees apart on a circle of 0.11, each starting at
                    // 1.04, the top edge of the band.
                    Add(b => b.Cone(0, 0.08f, 0.035f, 4), Matrix4x4.CreateTranslation(MathF.Sin(a) * 0.11f, 1.04f, MathF.Cos(a) * 0.11f));
                }
                break;
            case Accessory.WizardHat:
                Add(b => b.Cylinder(0.95f, 0.97f, 0.25f, 10));
                // Rotation turns about the origin, so the cone is lowered until its base is at 0,
                // tilted and raised again. Without the two shifts it would swing about the feet.
                // The negative angle leans the tip back, away from +Z.
                Add(b => b.Cone(0.97f, 1.48f, 0.15f, 8), Matrix4x4.CreateTranslation(0, -0.97f, 0) * Matrix4x4.CreateRotationX(-0.25f) * Matrix4x4.CreateTranslation(0, 0.97f, 0));
                break;
            case Accessory.Backpack:
                Add(b => b.Box(new Vector3(-0.14f, 0.42f, -0.22f), new Vector3(0.14f, 0.7f, -0.08f)));
                Add(b => b.Box(new Vector3(-0.1f, 0.45f, -0.25f), new Vector3(0.1f, 0.58f, -0.21f)));
                break;
            case Accessory.BunnyEars:
                // An ear is modelled with its base at the origin, so it tilts about that base
                // before being moved to the head. The sign of side makes both lean outwards.
                foreach (var side in new[] { -1f, 1f })
                    Add(b => b.Box(new Vector3(-0.028f, 0, -0.018f), new Vector3(0.028f, 0.26f, 0.018f)),
                        Matrix4x4.CreateRotationZ(-side * 0.18f) * Matrix4x4.CreateTranslation(side * 0.065f, 0.95f, 0));
                break;
            case Accessory.Halo:
                Add(b => b.Cylinder(1.1f, 1.125f, 0.15f, 12));
                break;
            case Accessory.Horns:
                Add(b => b.Cylinder(0.93f, 0.98f, 0.155f, 10));
                // As with the ears, the base is the pivot. The tilt of 1.05 radians, about 60
                // degrees, points the horns mostly sideways.
                foreach (var side in new[] { -1f, 1f })
                    Add(b => b.Cone(0, 0.19f, 0.045f, 6),
                        Matrix4x4.CreateRotationZ(-side * 1.05f) * Matrix4x4.CreateTranslation(side * 0.13f, 0.95f, 0));
                break;
        }
        return [.. parts];
    }

    /// <summary>The figure and its parts as one mesh.</summary>
    public static Mesh Combine(string name, Mesh body, IReadOnlyList<(Mesh mesh, Matrix4x4 place)> parts)
    {
        // The lists are copies, so the shared person mesh stays unchanged. Positions, normals,
        // colours and limb data run in parallel, one entry per vertex, and have to grow together.
        var positions = new List<Vector3>(body.Positions);
        var normals = new List<Vector3>(body.Normals);
        var colors = new List<Color>(body.Colors);
        var limbs = new List<Vector2>(body.LimbData);
        var indices = new List<ushort>(body.Indices);
        foreach (var (mesh, place) in parts)
        {
            // Must be read before the part's vertices are added, as it is the number that the
            // part's own indices are shifted by.
            var offset = positions.Count;
            // Indices are 16 bit, so a larger total would wrap round in the cast below and join
            // the wrong vertices without an error.
            if (offset + mesh.VertexCount > ushort.MaxValue) throw new InvalidOperationException($"{name}: too many vertices");
            foreach (var p in mesh.Positions) positions.Add(Vector3.Transform(p, place));
            // TransformNormal leaves out the translation, and a placement with a scale changes the
            // length, hence the normalising.
            foreach (var n in mesh.Normals) normals.Add(Vector3.Normalize(Vector3.TransformNormal(n, place)));
            colors.AddRange(mesh.Colors);
            limbs.AddRange(mesh.LimbData);
            // With 500 vertices already present, a part's index 3 becomes 503.
            foreach (var i in mesh.Indices) indices.Add((ushort)(i + offset));
        }
        return new Mesh(name, [.. positions], [.. normals], [.. colors], [.. limbs], [.. indices]);
    }
}
