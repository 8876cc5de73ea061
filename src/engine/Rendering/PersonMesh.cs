using System.Numerics;

namespace Kiln;

/// <summary>
/// The runner and enemy figure: head, torso, two arms and two legs, 1 unit tall with the feet on
/// y = 0, facing +Z. Limbs carry their limb tag and pivot height so the character shader can swing them.
/// <see cref="Near"/> is the full figure (78 triangles); <see cref="Far"/> drops the arms and rounds (36);
/// <see cref="Flat"/> is a cut-out silhouette (10) that is turned to face the camera, for crowds seen from afar;
/// <see cref="Blob"/> the plainest outline of it (4), for the back of a crowd of thousands.
/// </summary>
public static class PersonMesh
{
    public const float HipHeight = 0.42f;
    public const float ShoulderHeight = 0.68f;

    static readonly Lazy<Mesh> near = new(() => Build(farDetail: false));
    static readonly Lazy<Mesh> far = new(() => Build(farDetail: true));
    static readonly Lazy<Mesh> flat = new(() => BuildFlat("PersonFlat", null));
    static readonly Lazy<Mesh> blob = new(() => BuildBlob("PersonBlob", null));

    public static Mesh Near => near.Value;
    public static Mesh Far => far.Value;
    public static Mesh Flat => flat.Value;
    public static Mesh Blob => blob.Value;

    /// <summary>
    /// The cut-out and the outline with a rectangle of <paramref name="band"/>'s colour in front (what a figure wears,
    /// seen from afar): far crowds then keep the colours their near figures show.
    /// </summary>
    public static Mesh FlatWith(string name, FigureBand band) => BuildFlat(name, band);

    /// <inheritdoc cref="FlatWith"/>
    public static Mesh BlobWith(string name, FigureBand band) => BuildBlob(name, band);

    static readonly Color Body = new(1, 1, 1, 0);
    // The band's lean: the cut-outs' normals lean up, so they take the light like the top of a solid figure would.
    static readonly Vector3 FlatNormal = Vector3.Normalize(new Vector3(0, 0.8f, -1f));
    // Just in front of the cut-out: drawn over it, and never through another figure.
    const float BandDepth = -0.004f;

    static void AddBand(MeshBuilder b, FigureBand band)
    {
        b.Tint = band.Color with { A = 1 };
        b.Limb = Limb.None;
        b.Pivot = 0;
        // Clockwise as the camera sees them, as the cut-out's corners go.
        var i = b.Vertex(new Vector3(band.HalfWidth, band.Bottom, BandDepth), FlatNormal);
        b.Vertex(new Vector3(-band.HalfWidth, band.Bottom, BandDepth), FlatNormal);
        b.Vertex(new Vector3(-band.HalfWidth, band.Top, BandDepth), FlatNormal);
        b.Vertex(new Vector3(band.HalfWidth, band.Top, BandDepth), FlatNormal);
        b.Triangle(i, i + 1, i + 2);
        b.Triangle(i, i + 2, i + 3);
    }
    static readonly Color Sleeves = new(0.9f, 0.9f, 0.9f, 0);
    static readonly Color Trousers = new(0.62f, 0.62f, 0.68f, 0);

    static Mesh Build(bool farDetail)
    {
        var b = new MeshBuilder();

        // Legs: no top face, it is inside the torso.
        b.Tint = Trousers;
        b.Pivot = HipHeight;
        var legFaces = farDetail ? BoxFaces.Sides : BoxFaces.Sides | BoxFaces.Bottom;
        b.Limb = Limb.LeftLeg;
        b.Box(new Vector3(-0.145f, 0, -0.075f), new Vector3(-0.015f, HipHeight + 0.02f, 0.075f), legFaces);
        b.Limb = Limb.RightLeg;
        b.Box(new Vector3(0.015f, 0, -0.075f), new Vector3(0.145f, HipHeight + 0.02f, 0.075f), legFaces);

        // Torso, a little wider at the shoulders; its bottom is hidden between the legs.
        b.Limb = Limb.None;
        b.Pivot = 0;
        b.Tint = Body;
        var torsoHalfTop = farDetail ? new Vector2(0.23f, 0.1f) : new Vector2(0.17f, 0.095f);
        b.Hexahedron(HipHeight - 0.02f, 0.72f, 0, 0, new Vector2(0.15f, 0.09f), torsoHalfTop, BoxFaces.Sides | BoxFaces.Top);

        if (farDetail)
        {
            b.Box(new Vector3(-0.12f, 0.72f, -0.12f), new Vector3(0.12f, 0.98f, 0.12f), BoxFaces.Sides | BoxFaces.Top);
            return b.Build("PersonFar");
        }

        b.Tint = Sleeves;
        b.Pivot = ShoulderHeight;
        b.Limb = Limb.LeftArm;
        b.Box(new Vector3(-0.27f, 0.40f, -0.05f), new Vector3(-0.18f, 0.72f, 0.05f));
        b.Limb = Limb.RightArm;
        b.Box(new Vector3(0.18f, 0.40f, -0.05f), new Vector3(0.27f, 0.72f, 0.05f));

        b.Limb = Limb.None;
        b.Pivot = 0;
        b.Tint = Body;
        b.Sphere(new Vector3(0, 0.855f, 0), 0.145f, 6, 3);
        return b.Build("PersonNear");
    }

    /// <summary>The silhouette in the XY plane, facing −Z (towards a camera behind it).</summary>
    static Mesh BuildFlat(string name, FigureBand? band)
    {
        var b = new MeshBuilder();
        var n = FlatNormal;
        void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
        {
            // Corners go clockwise as the camera sees them (x to the right), which is outwards along −Z.
            var i = b.Vertex(new Vector3(p0, 0), n);
            b.Vertex(new Vector3(p1, 0), n);
            b.Vertex(new Vector3(p2, 0), n);
            b.Vertex(new Vector3(p3, 0), n);
            b.Triangle(i, i + 1, i + 2);
            b.Triangle(i, i + 2, i + 3);
        }
        b.Tint = Trousers;
        b.Pivot = HipHeight;
        b.Limb = Limb.RightLeg;
        Quad(new(0.145f, 0), new(0.015f, 0), new(0.015f, HipHeight + 0.02f), new(0.145f, HipHeight + 0.02f));
        b.Limb = Limb.LeftLeg;
        Quad(new(-0.015f, 0), new(-0.145f, 0), new(-0.145f, HipHeight + 0.02f), new(-0.015f, HipHeight + 0.02f));
        b.Limb = Limb.None;
        b.Pivot = 0;
        b.Tint = Body;
        Quad(new(0.17f, HipHeight - 0.02f), new(-0.17f, HipHeight - 0.02f), new(-0.25f, 0.72f), new(0.25f, 0.72f));
        // Head: an octagon cut to six corners.
        var c = new Vector2(0, 0.855f);
        const float r = 0.145f;
        var ring = new Vector2[6];
        for (var k = 0; k < 6; k++)
        {
            var a = MathF.PI / 2 + k * MathF.PI / 3;
            ring[k] = c + new Vector2(-MathF.Cos(a), MathF.Sin(a)) * r;
        }
        Quad(ring[0], ring[1], ring[2], ring[3]);
        Quad(ring[0], ring[3], ring[4], ring[5]);
        if (band is { } worn) AddBand(b, worn);
        return b.Build(name);
    }

    /// <summary>Feet, shoulders and head as one six-cornered outline in the XY plane, facing −Z; it does not move.</summary>
    static Mesh BuildBlob(string name, FigureBand? band)
    {
        var b = new MeshBuilder { Tint = Body };
        var n = FlatNormal;
        // Clockwise as the camera sees them (x to the right), as the cut-out's corners go.
        Vector2[] corners = [new(0.145f, 0), new(-0.145f, 0), new(-0.25f, 0.72f), new(-0.1f, 1f), new(0.1f, 1f), new(0.25f, 0.72f)];
        var first = b.Vertex(new Vector3(corners[0], 0), n);
        for (var k = 1; k < corners.Length; k++) b.Vertex(new Vector3(corners[k], 0), n);
        for (var k = 1; k < corners.Length - 1; k++) b.Triangle(first, first + k, first + k + 1);
        if (band is { } worn) AddBand(b, worn);
        return b.Build(name);
    }
}

/// <summary>
/// A rectangle across a far figure from <see cref="Bottom"/> to <see cref="Top"/> (heights on the 1-unit figure),
/// <see cref="HalfWidth"/> either side of its middle, in a colour of its own.
/// </summary>
public readonly record struct FigureBand(float Bottom, float Top, float HalfWidth, Color Color);
