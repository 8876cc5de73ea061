/*
 * Checks what SceneCollector gathers from a world and a camera into a DrawList: which renderers
 * are in view, which mesh each figure gets by distance, how instances fall into batches, and what
 * InstanceData packs for the shader. Small helpers place a camera and boxes, and Collect fills a
 * new list on each call. The camera carries state between calls, since its figure budgets act on
 * the gathering after the one that counted the crowd; tests of budgets therefore collect twice.
 */
using System.Numerics;
using Kiln.Tests.Core;

namespace Kiln.Tests.Rendering;

public class DrawListTests
{
    /// <summary>
    /// Stands 10 units back and is left unturned, so it looks along +Z: boxes at z = 0 are in front
    /// of it, one at z = -30 is behind.
    /// </summary>
    static Camera LevelCamera()
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    static MeshRenderer Box(Vector3 at, Color color)
    {
        var r = new SceneObject("Box").AddComponent<MeshRenderer>();
        r.Mesh = Meshes.Box;
        r.Material = new Material(color);
        r.Transform.Position = at;
        return r;
    }

    /// <summary>
    /// The list is new each time, so counts never add up over calls. The world is not stepped here,
    /// so two calls in a row see the same scene.
    /// </summary>
    static DrawList Collect(TestWorld t, Camera cam)
    {
        var list = new DrawList();
        SceneCollector.Collect(t.World, cam, list);
        return list;
    }

    [Fact]
    public void A_crowd_over_the_figure_budget_draws_its_nearest_in_full_and_eases_back_when_it_thins()
    {
        using var t = new TestWorld();
        var cam = LevelCamera();
        var figures = new List<CharacterModel>();
        // 2 000 figures in a 20 × 20 patch in front of the camera, all within its level-of-detail distance.
        for (var i = 0; i < 2_000; i++)
        {
            // 40 figures to a row and 50 rows: x runs from -10 to 9.5 and z from 0 to 19.6. The
            // farthest is about 31 units from the camera, inside the 40 set below, so without a
            // budget all are drawn in full.
            var f = new SceneObject("Figure").AddComponent<CharacterModel>();
            f.Transform.Position = new Vector3(i % 40 * 0.5f - 10, 0, i / 40 * 0.4f);
            figures.Add(f);
        }
        cam.LodDistance = 40;
        cam.FlatDistance = 80;
        cam.NearFigureBudget = 300;
        cam.FarFigureBudget = 600;
        cam.BlobDistance = 200;
        cam.FlatFigureBudget = 400;
        t.Run(1);

        var first = Collect(t, cam);
        var seen = first.InstanceCount;
        Assert.True(seen > 1_000, $"{seen} figures in view");
        Assert.Equal(seen, first.NearFigures); // the first frame is drawn as set
        DrawList list = first;
        // Same scene and same camera, but now the distances have been pulled in to fit the crowd
        // counted by the first gathering.
        list = Collect(t, cam);
        // The patch is symmetric: a few figures may stand at exactly the last one's distance and come along.
        Assert.InRange(list.NearFigures, 300, 304);
        // Ties at the near edge take figures out of this band and ties at its own edge add some,
        // so the count may miss 600 on either side.
        Assert.InRange(list.FarFigures, 596, 604);
        Assert.InRange(list.FlatFigures, 396, 404);
        // The three budgets cover 300 + 600 + 400 = 1300 figures; those seen beyond that fall to
        // the outline mesh.
        Assert.True(list.CountOf(PersonMesh.Blob) > 0, "the farthest are drawn as outlines");
        Assert.Equal(seen, list.InstanceCount); // every figure is still drawn, only cheaper
        // The nearest are the full ones.
        Assert.True(cam.EffectiveLodDistance < 40 && cam.EffectiveFlatDistance >= cam.EffectiveLodDistance);

        // The 100 left are fewer than the near budget of 300, and all stand in the first three
        // rows, so nothing needs to be held back any more.
        foreach (var f in figures.Skip(100)) SceneObject.Destroy(f.SceneObject);
        t.Run(1);
        // This gathering counts the thinned crowd; the next one is drawn with the distances eased
        // back to the set 40.
        Collect(t, cam);
        list = Collect(t, cam);
        Assert.Equal(40, cam.EffectiveLodDistance, 3);
        Assert.Equal(list.InstanceCount, list.NearFigures);
    }

    [Fact]
    public void A_crowd_gathered_on_several_cores_is_the_list_gathered_one_by_one()
    {
        using var t = new TestWorld(0.05);
        var cam = LevelCamera();
        cam.Transform.Position = new Vector3(0, 8, -14);
        cam.Transform.LookAt(new Vector3(0, 0, 20));
        cam.NearFigureBudget = 0; // the same distances for every gathering
        var squads = new[] { new SceneObject("Squad"), new SceneObject("Other") };
        var skin = new Material(Color.Blue);
        var glass = new Material(new Color(1, 0, 0, 0.5f));
        var runners = new List<SceneObject>();
        var idleBursts = new List<ParticleEffect>();
        for (var i = 0; i < 1500; i++)
        {
            // A runner's figure sits two levels below it, as the game's skins do.
            var runner = new SceneObject("Runner", squads[0].Transform);
            runner.Transform.LocalPosition = new Vector3((i % 30 - 15) * 0.5f, 0, i / 30 * 0.8f);
            runners.Add(runner);
            var figure = new SceneObject("Skin", new SceneObject("Skins", runner.Transform).Transform);
            var animator = figure.AddComponent<Animator>();
            // Phases differ from runner to runner, so two instances swapped in the list would show
            // up in the comparison below.
            animator.Phase = i * 0.01f;
            animator.RunBlend = i % 2;
            var model = figure.AddComponent<CharacterModel>();
            // Mixed materials and the switched-off models below make both gatherings fill an
            // opaque and a see-through batch and skip some figures on the way.
            model.Material = i % 7 == 0 ? glass : skin;
            if (i % 13 == 0) model.Enabled = false;
            if (i % 50 == 0)
            {
                var box = new SceneObject("Box", runner.Transform).AddComponent<MeshRenderer>();
                box.Mesh = Meshes.Box;
                box.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
            }
            if (i % 100 == 0)
            {
                var burst = new SceneObject("Burst", runner.Transform).AddComponent<ParticleEffect>();
                burst.Seed = i;
                burst.Bursts = [new(0, 5)];
                // Of the 15 bursts, the 8 at multiples of 200 simulate in world space and the
                // other 7 do not, so both kinds are gathered.
                burst.SimulateInWorldSpace = i % 200 == 0;
                burst.Play();
            }
            else if (i % 100 == 50)
            {
                // An idle burst waits as a live runner's does: not gathered until it plays.
                var idle = new SceneObject("Idle burst", runner.Transform).AddComponent<ParticleEffect>();
                idle.Seed = i;
                idle.Bursts = [new(0, 5)];
                idle.PlayOnAwake = false;
                idleBursts.Add(idle);
            }
        }
        t.Run(2);
        var spread = RenderRegistry.Of(t.World).Spread;
        // Only the bursts at i = 0, 100, ... 1400 are counted; the 15 idle ones at 50, 150, ...
        // 1450 are not, as they have not played.
        Assert.Equal(15, RenderRegistry.Of(t.World).Particles.Count);
        for (var frame = 0; frame < 4; frame++)
        {
            // Every cached matrix below the squads goes stale; the third frame moves runners to the other squad.
            squads[0].Transform.Position = new Vector3(frame * 0.3f, 0, frame * 2f);
            squads[1].Transform.Position = new Vector3(-frame * 0.5f, 0.1f, 3f);
            if (frame == 2)
                for (var i = 0; i < runners.Count; i += 3) runners[i].Transform.SetParent(squads[1].Transform, false);
            // The second frame plays the idle bursts, the fourth takes some runners out to the root, as deaths do.
            if (frame == 1)
                foreach (var idle in idleBursts) idle.Play();
            // Some of these, such as runner 21, went to the other squad a frame earlier, so
            // runners leave both squads for the root.
            if (frame == 3)
                for (var i = 1; i < runners.Count; i += 10) runners[i].Transform.SetParent(null, true);
            // A threshold of 1 makes the gathering spread, int.MaxValue keeps it on one core. The
            // spread one goes first so that it is the one to meet the stale matrices; the other
            // way round, they would already be refreshed.
            spread.Threshold = 1;
            var onCores = Collect(t, cam);
            spread.Threshold = int.MaxValue;
            var oneByOne = Collect(t, cam);

            Assert.True(oneByOne.InstanceCount > 1000, $"{oneByOne.InstanceCount} drawn");
            // Batches must match in order, mesh, pass and size. This has to come before the Zip
            // below, which stops at the shorter sequence and would not notice a missing batch.
            Assert.Equal(
                oneByOne.Batches.Select(b => (b.Mesh, b.Transparent, b.Count)),
                onCores.Batches.Select(b => (b.Mesh, b.Transparent, b.Count)));
            foreach (var (a, b) in oneByOne.Batches.Zip(onCores.Batches))
                Assert.True(a.Instances.AsSpan(0, a.Count).SequenceEqual(b.Instances.AsSpan(0, b.Count)), $"{a.Mesh} instances differ in frame {frame}");
            Assert.Equal((oneByOne.InstanceCount, oneByOne.TriangleCount, oneByOne.NearFigures, oneByOne.FarFigures, oneByOne.FlatFigures),
                (onCores.InstanceCount, onCores.TriangleCount, onCores.NearFigures, onCores.FarFigures, onCores.FlatFigures));
            Assert.True(oneByOne.FigureDistances.SequenceEqual(onCores.FigureDistances));
        }
    }

    /// <summary>
    /// k counts from 1, so 1 gives the smallest value and the array's length the largest. Equal
    /// values each take a place: 2, 2, 2, 1, 2 sorts to 1, 2, 2, 2, 2, so k = 2 gives 2. Select
    /// gets a copy, so it may reorder its input without touching the test data.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5f, 1f, 4f, 2f, 3f }, 1, 1f)]
    [InlineData(new[] { 5f, 1f, 4f, 2f, 3f }, 3, 3f)]
    [InlineData(new[] { 5f, 1f, 4f, 2f, 3f }, 5, 5f)]
    [InlineData(new[] { 2f, 2f, 2f, 1f, 2f }, 2, 2f)]
    [InlineData(new[] { 7f }, 1, 7f)]
    public void The_budget_selects_the_kth_nearest_distance(float[] values, int k, float expected) =>
        Assert.Equal(expected, Camera.Select(values.ToArray(), k));

    [Fact]
    public void Only_enabled_renderers_on_active_objects_inside_the_view_are_drawn()
    {
        using var t = new TestWorld();
        var cam = LevelCamera();
        var seen = Box(Vector3.Zero, Color.Red);
        Box(new Vector3(0, 0, -30), Color.Red);          // behind the camera
        Box(new Vector3(500, 0, 10), Color.Red);         // far to the side
        Box(new Vector3(0, 0, 900), Color.Red);          // past the far plane
        var disabled = Box(Vector3.Zero, Color.Red);
        disabled.Enabled = false;
        var inactive = Box(Vector3.Zero, Color.Red);
        inactive.SceneObject.SetActive(false);
        var destroyed = Box(Vector3.Zero, Color.Red);
        SceneObject.Destroy(destroyed.SceneObject);
        t.Run(1);

        // Seven boxes were made: three lie outside the view and three are disabled, inactive or
        // destroyed, which leaves one.
        Assert.Equal(1, Collect(t, cam).CountOf(Meshes.Box));
        seen.Enabled = false;
        // The count stays 1 but a different box makes it up. No step runs in between, so both
        // switches must take effect by the next gathering.
        inactive.SceneObject.SetActive(true);
        Assert.Equal(1, Collect(t, cam).CountOf(Meshes.Box));
    }

    [Fact]
    public void A_large_box_just_off_screen_still_counts_as_visible()
    {
        using var t = new TestWorld();
        var cam = LevelCamera();
        var big = Box(new Vector3(12, 0, 0), Color.Red);  // centre outside the view, bulk inside
        // Culling has to take the scaled size into account; a test of the centre point alone would
        // drop this box.
        big.Transform.LocalScale = new Vector3(10, 10, 10);
        Assert.Equal(1, Collect(t, cam).CountOf(Meshes.Box));
    }

    [Fact]
    public void A_crowd_is_one_batch_per_level_of_detail()
    {
        using var t = new TestWorld();
        var cam = LevelCamera();
        cam.Transform.Position = new Vector3(0, 3, -12);
        var skin = new Material(Color.Blue);
        for (var i = 0; i < 1000; i++)
        {
            var o = new SceneObject("Runner");
            // Ten abreast and 100 rows deep, z from 0 to 59.4, so distances run from about 12 to
            // 72 units and cross all three levels at the camera's default settings.
            o.Transform.Position = new Vector3((i % 10 - 4.5f) * 0.5f, 0, i / 10 * 0.6f);
            o.AddComponent<CharacterModel>().Material = skin;
        }
        var list = Collect(t, cam);
        int near = list.CountOf(PersonMesh.Near), far = list.CountOf(PersonMesh.Far), flat = list.CountOf(PersonMesh.Flat);
        Assert.Equal(1000, near + far + flat);
        Assert.True(near > 0 && far > 0 && flat > 0, $"{near} near, {far} far, {flat} flat");
        // All figures share one opaque material, so only the mesh splits them: one batch each for
        // near, far and flat.
        Assert.Equal(3, list.Batches.Count());
        Assert.Equal(near * PersonMesh.Near.TriangleCount + far * PersonMesh.Far.TriangleCount + flat * PersonMesh.Flat.TriangleCount, list.TriangleCount);
    }

    [Fact]
    public void Flat_figures_turn_their_front_to_the_camera()
    {
        using var t = new TestWorld();
        var cam = LevelCamera();
        // About 73 units from the runner, far enough for the flat mesh at the default distances.
        cam.Transform.Position = new Vector3(-40, 10, -60);
        cam.Transform.LookAt(Vector3.Zero);
        var runner = new SceneObject("Runner");
        runner.Transform.LocalScale = new Vector3(1.5f);
        runner.AddComponent<CharacterModel>();
        var batch = Collect(t, cam).Find(PersonMesh.Flat)!;
        var world = InstanceData.World(batch.Instances[0]);
        // The mesh's front is its local -Z. TransformNormal leaves out the translation, and
        // normalizing takes out the 1.5 scale.
        var front = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, world));
        // Height is left at 0 because a flat figure turns only about its upright axis. One that
        // also tilted up to the camera, 10 units higher, would give a dot product of about 0.99
        // and fail.
        var toCamera = Vector3.Normalize(new Vector3(-40, 0, -60));
        Assert.True(Vector3.Dot(front, toCamera) > 0.999f);
        Assert.Equal(1.5f, ViewInfo.MaxScale(world), 3);
    }

    [Fact]
    public void Characters_carry_their_colour_and_animation_to_the_shader()
    {
        using var t = new TestWorld();
        var cam = LevelCamera();
        var o = new SceneObject("Runner");
        o.Transform.Position = new Vector3(1, 0, 0);
        var animator = o.AddComponent<Animator>();
        // The world is not stepped before gathering, so these values reach the instance as set
        // here.
        animator.Phase = 0.25f;
        animator.RunBlend = 0.5f;
        o.AddComponent<CharacterModel>().Material = new Material(Color.FromBytes(10, 200, 30));
        var batch = Collect(t, cam).Find(PersonMesh.Near)!;
        var (color, phase, blend, unlit) = InstanceData.Unpack(batch.Instances[0]);
        Assert.Equal(Color.FromBytes(10, 200, 30), color);
        Assert.Equal(0.25f, phase, 5);
        Assert.Equal(0.5f, blend, 5);
        Assert.False(unlit);
        Assert.Equal(new Vector3(1, 0, 0), InstanceData.World(batch.Instances[0]).Translation);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, false)]
    [InlineData(1f, 1f, 1f, 1f, true)]
    [InlineData(0.2f, 0.4f, 0.6f, 0.5f, false)]
    [InlineData(1f, 0f, 0.5f, 0f, true)]
    public void Packing_keeps_colour_flags_and_transform(float r, float g, float b, float a, bool unlit)
    {
        // With System.Numerics the left factor applies first: scale, then turn, then move. That
        // order lets Decompose give back the plain scale 2, 3, 4 and leaves the translation
        // untouched by the rotation.
        var world = Matrix4x4.CreateScale(2, 3, 4) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5, -6, 7);
        var packed = InstanceData.Pack(world, new Color(r, g, b, a), 1.75f, 2f, unlit);
        var (color, phase, blend, flag) = InstanceData.Unpack(packed);
        Assert.Equal(new Color(r, g, b, a), color, new ColorComparer());
        // Packing wraps the phase to its fraction, 1.75 to 0.75, and clamps the blend, 2 to 1.
        Assert.Equal(0.75f, phase, 5);
        Assert.Equal(1f, blend);
        Assert.Equal(unlit, flag);
        var back = InstanceData.World(packed);
        Assert.True(Matrix4x4.Decompose(back, out var s, out _, out var tr));
        Assert.Equal(new Vector3(2, 3, 4), s, new VectorComparer());
        Assert.Equal(new Vector3(5, -6, 7), tr);
    }

    [Fact]
    public void See_through_colours_go_to_the_blended_pass_after_the_opaque_one()
    {
        using var t = new TestWorld();
        var cam = LevelCamera();
        Box(Vector3.Zero, Color.Red);
        Box(Vector3.One, new Color(1, 1, 1, 0.5f));
        var batches = Collect(t, cam).Batches.ToList();
        // Both boxes use the same mesh, so it is the alpha of 0.5 alone that puts the second in a
        // batch of its own.
        Assert.Equal(2, batches.Count);
        Assert.False(batches[0].Transparent);
        Assert.True(batches[1].Transparent);
    }

    [Fact]
    public void Opaque_instances_are_ordered_nearest_first()
    {
        using var t = new TestWorld();
        var cam = LevelCamera();
        foreach (var z in new[] { 30f, 5f, 60f, 12f }) Box(new Vector3(0, 0, z), Color.Red);
        var list = Collect(t, cam);
        // Sorting is a separate step after gathering and needs the viewpoint. From z = -10 the
        // distances are 40, 15, 70 and 22, so the boxes come out as 5, 12, 30, 60. Instances must
        // be read after this call.
        list.SortOpaque(cam.Transform.Position);
        var batch = list.Find(Meshes.Box)!;
        var zs = Enumerable.Range(0, batch.Count).Select(i => InstanceData.World(batch.Instances[i]).Translation.Z);
        Assert.Equal([5f, 12f, 30f, 60f], zs);
    }

    [Fact]
    public void A_shared_material_recolours_every_renderer_and_a_clone_does_not()
    {
        using var t = new TestWorld();
        var cam = LevelCamera();
        var shared = new Material(Color.Blue);
        var a = Box(Vector3.Zero, Color.Red);
        var b = Box(Vector3.One, Color.Red);
        a.Material = b.Material = shared;
        var c = Box(-Vector3.One, Color.Red);
        // Cloned while the shared material is still blue; taken after the change below, the clone
        // would be green too.
        c.Material = shared.Clone();
        shared.SetColor("_BaseColor", Color.Green);
        var batch = Collect(t, cam).Find(Meshes.Box)!;
        var colors = Enumerable.Range(0, batch.Count).Select(i => InstanceData.Unpack(batch.Instances[i]).color).ToList();
        Assert.Equal(2, colors.Count(x => x == Color.Green));
        Assert.Equal(1, colors.Count(x => x == Color.Blue));
        // Both property names lead to the same colour: it was written as _BaseColor and is read
        // back as _Color.
        Assert.Equal(Color.Green, shared.GetColor("_Color"));
    }

    sealed class ColorComparer : IEqualityComparer<Color>
    {
        /// <summary>
        /// 0.003 a channel is enough for rounding to 255 levels, which is off by at most half a
        /// level, about 0.002; 0.5 falls exactly between two levels.
        /// </summary>
        public bool Equals(Color x, Color y) => MathF.Abs(x.R - y.R) < 0.003f && MathF.Abs(x.G - y.G) < 0.003f && MathF.Abs(x.B - y.B) < 0.003f && MathF.Abs(x.A - y.A) < 0.003f;
        /// <summary>
        /// Colours that count as equal must share a hash, and with a tolerance no hash of the
        /// channels can promise that, so one constant serves for all.
        /// </summary>
        public int GetHashCode(Color c) => 0;
    }

    sealed class VectorComparer : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Allows for the rounding when Decompose works the scale back out of a turned matrix.
        /// </summary>
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
