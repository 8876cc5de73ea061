/*
 * Checks the stock meshes, the person figure's levels of detail and the rules a Mesh applies to
 * its arrays and its outline. The tests read finished meshes and work out winding, bounds and limb
 * tags from the raw vertex and index data. Theory rows come from static properties: one names
 * meshes that ByName looks up, the other carries ready meshes with the corner count expected of
 * their outline. Fan builds small test shapes for the latter, and Banded is shared so that it can
 * be recognised by reference.
 */
using System.Numerics;

namespace Kiln.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> ConvexMeshes => ["Box", "Plane", "Cylinder", "Sphere", "LowSphere", "Cone", "Wedge"];

    static Mesh ByName(string name) => name switch
    {
        "Box" => Meshes.Box,
        "Plane" => Meshes.Plane,
        "Cylinder" => Meshes.Cylinder,
        "Sphere" => Meshes.Sphere,
        "LowSphere" => Meshes.LowSphere,
        "Cone" => Meshes.Cone,
        "Wedge" => Meshes.Wedge,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(ConvexMeshes))]
    public void Convex_meshes_wind_every_triangle_outwards_with_matching_normals(string name)
    {
        var mesh = ByName(name);
        // The vertex average lies inside a convex solid, so every face must look away from it. The
        // plane's average lies in its own surface, where the dot product would be 0, so the point
        // is moved one unit down to give the plane an outer side.
        var inside = mesh.Positions.Aggregate(Vector3.Zero, (sum, p) => sum + p) / mesh.VertexCount - new Vector3(0, name == "Plane" ? 1 : 0, 0);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[i]], b = mesh.Positions[mesh.Indices[i + 1]], c = mesh.Positions[mesh.Indices[i + 2]];
            // The cross product's length is twice the triangle's area and its direction follows
            // the index order, so one vector serves both the degeneracy and the winding check.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 1e-12f, $"{name}: degenerate triangle {i / 3}");
            var outward = (a + b + c) / 3 - inside;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{name}: triangle {i / 3} faces inwards");
            var n = mesh.Normals[mesh.Indices[i]];
            Assert.Equal(1f, n.Length(), 3);
            Assert.True(Vector3.Dot(n, face) > 0, $"{name}: normal of triangle {i / 3} points against its face");
        }
    }

    [Fact]
    public void Person_levels_of_detail_stay_within_their_triangle_budgets()
    {
        Assert.InRange(PersonMesh.Near.TriangleCount, 60, 80);
        // The division is on integers: with 70 near triangles the bound is 36, so the far mesh may
        // have at most 35.
        Assert.True(PersonMesh.Far.TriangleCount < PersonMesh.Near.TriangleCount / 2 + 1);
        Assert.True(PersonMesh.Flat.TriangleCount <= 12);
        foreach (var m in new[] { PersonMesh.Near, PersonMesh.Far, PersonMesh.Flat })
        {
            // Fewer vertices than indices means that triangles share vertices.
            Assert.True(m.VertexCount < m.Indices.Length, $"{m.Name} is not indexed");
            Assert.InRange(m.BoundsMax.Y, 0.95f, 1.01f);
            Assert.Equal(0f, m.BoundsMin.Y, 3);
        }
    }

    [Theory]
    [InlineData(Limb.LeftArm, -1, PersonMesh.ShoulderHeight)]
    [InlineData(Limb.RightArm, 1, PersonMesh.ShoulderHeight)]
    [InlineData(Limb.LeftLeg, -1, PersonMesh.HipHeight)]
    [InlineData(Limb.RightLeg, 1, PersonMesh.HipHeight)]
    public void Person_limbs_sit_on_their_side_and_swing_about_their_joint(Limb limb, int side, float pivot)
    {
        var mesh = PersonMesh.Near;
        // LimbData.X holds the limb's number as a float and LimbData.Y the height of the joint it
        // swings about.
        var tagged = Enumerable.Range(0, mesh.VertexCount).Where(i => (int)mesh.LimbData[i].X == (int)limb).ToList();
        Assert.NotEmpty(tagged);
        Assert.All(tagged, i =>
        {
            Assert.Equal(side, Math.Sign(mesh.Positions[i].X));
            Assert.Equal(pivot, mesh.LimbData[i].Y);
            Assert.True(mesh.Positions[i].Y <= pivot + 0.05f);
        });
    }

    [Fact]
    public void Saw_and_spikes_are_built_and_shared()
    {
        Assert.Same(Meshes.SawDisc, Meshes.SawDisc);
        Assert.True(Meshes.SawDisc.TriangleCount > 50);
        Assert.InRange(Meshes.SawDisc.BoundsRadius, 0.45f, 0.55f);
        Assert.Equal(1f, Meshes.Spikes.BoundsMax.Y, 3);
    }

    [Fact]
    public void Mesh_rejects_indices_past_its_vertices()
    {
        Vector3[] p = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Vector3[] n = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        Color[] c = [Color.White, Color.White, Color.White];
        Vector2[] l = [default, default, default];
        // Three indices but the highest valid one is 2; then two indices, which make no whole
        // triangle; then two colours for three positions.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", p, n, c, l, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", p, n, c, l, [0, 1]));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", p, n, c[..2], l, [0, 1, 2]));
    }

    /// <summary>
    /// Builds a triangle fan around the first corner: four corners give (0, 1, 2) and (0, 2, 3).
    /// Vertices are added in corner order, which the outline check relies on when it compares
    /// positions by index.
    /// </summary>
    static Mesh Fan(Vector2[] corners, bool limb = false, float z = 0)
    {
        var b = new MeshBuilder { Tint = Color.White };
        if (limb) b.Limb = Limb.LeftLeg;
        var first = b.Vertex(new Vector3(corners[0], z), -Vector3.UnitZ);
        for (var k = 1; k < corners.Length; k++) b.Vertex(new Vector3(corners[k], z), -Vector3.UnitZ);
        for (var k = 1; k < corners.Length - 1; k++) b.Triangle(first, first + k, first + k + 1);
        return b.Build("fan");
    }

    static readonly Mesh Banded = PersonMesh.BlobWith("banded", new FigureBand(0.85f, 1.1f, 0.16f, Color.Red));

    /// <summary>
    /// Each row holds a label, a mesh and its expected corner count, 0 meaning no outline. The
    /// notched fan fails because it turns the other way at (0.5, 0.2). The nine corners end at 5.6
    /// radians, short of a full turn, so that shape is convex and its count is what rules it out.
    /// </summary>
    public static TheoryData<string, Mesh, int> Outlines => new()
    {
        { "the far figures' outline", PersonMesh.Blob, 6 },
        { "the outline with a hat's band", Banded, 6 },
        { "the cut-out with a hat's band", PersonMesh.FlatWith("banded cut-out", new FigureBand(0.85f, 1.1f, 0.16f, Color.Red)), 0 },
        { "a square", Fan([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]), 4 },
        { "a notched fan", Fan([new(0, 0), new(1, 0), new(0.5f, 0.2f), new(1, 1), new(0, 1)]), 0 },
        { "a fan off its plane", Fan([new(0, 0), new(1, 0), new(1, 1)], z: 0.1f), 0 },
        { "a swinging fan", Fan([new(0, 0), new(1, 0), new(1, 1)], limb: true), 0 },
        { "nine corners", Fan([.. Enumerable.Range(0, 9).Select(k => new Vector2(MathF.Cos(k * 0.7f), MathF.Sin(k * 0.7f)))]), 0 },
        { "the cut-out with its legs", PersonMesh.Flat, 0 },
        { "a box", Meshes.Box, 0 },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Only_flat_convex_fans_of_few_corners_are_drawn_as_outlines(string what, Mesh mesh, int corners)
    {
        var outline = mesh.Outline;
        Assert.True(corners == (outline?.Length ?? 0), $"{what}: {outline?.Length} corners");
        if (outline is not null)
            for (var i = 0; i < outline.Length; i++) Assert.Equal(new Vector2(mesh.Positions[i].X, mesh.Positions[i].Y), outline[i]);
        // Banded is the one row expected to carry a band, so the static instance is compared by
        // reference; the banded cut-out must have none.
        Assert.Equal(ReferenceEquals(mesh, Banded), mesh.OutlineBand is not null);
    }

    [Fact]
    public void A_band_is_its_rectangle_in_its_own_colour_in_front_of_the_outline()
    {
        var band = Banded.OutlineBand!;
        // The band spans heights 0.85 to 1.1 and reaches 0.16 to either side of the middle. The
        // order of the corners is part of the check.
        Assert.Equal([new(0.16f, 0.85f), new(-0.16f, 0.85f), new(-0.16f, 1.1f), new(0.16f, 1.1f)], band);
        Assert.Equal(Color.Red with { A = 1 }, Banded.Colors[^1]);
        // In front: the outline faces −Z, towards the camera.
        Assert.True(Banded.Positions[^1].Z < 0);
    }
}
