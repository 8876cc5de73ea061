/*
 * Checks what the player sees, without a window: gate feedback, camera shake, scenery and the look
 * of the skins. The run tests start level 0 through GameHarness, put the squad or its runners into
 * the wanted state, step frames and then read the scene's components. The skin tests need no game
 * and read the meshes and colours directly. Times come from the RunFeedback constants plus a small
 * margin, so retuning an effect should not break them.
 */
using System.Numerics;
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Tests.Content;

[Collection("game")]
public sealed class LookTests
{
    [Fact]
    public void Passing_a_gate_flashes_in_its_colour_and_floats_its_bonus_up_for_a_moment()
    {
        using var game = new GameHarness(levelIndex: 0);
        // Sorting by Z makes this the first door along the road, whatever order the search
        // returns.
        var door = game.World.FindComponents<Door>().OrderBy(d => d.Transform.Position.Z).First();
        var gate = door.doorsColliders.First(c => c.Transform.Position.X < 0);
        game.PressStart();
        // The squad is put on the gate instead of running there, and two frames let the pass
        // register. The gate has negative X, which is why leftBonus is expected.
        game.Squad.Transform.Position = gate.Transform.Position with { Y = 0 };
        game.Run(2);
        var label = Assert.Single(game.World.FindComponents<TextLabel3D>(), l => l.Name == "GateText");
        Assert.Equal(BonusUtils.GetBonusString(door.leftBonus), label.Text);
        var flash = game.World.FindComponent<RunFeedback>()!.flash!;
        Assert.True(flash.Color.A > 0.2f);
        var startY = label.Transform.Position.Y;
        // The margin lets the flash end completely. The label must still exist here and is gone
        // only after the next wait, so the float has to outlast the flash.
        game.RunSeconds(RunFeedback.FlashSeconds + 0.05);
        Assert.Equal(0f, flash.Color.A);
        Assert.True(label.Transform.Position.Y > startY);
        game.RunSeconds(RunFeedback.FloatSeconds);
        Assert.True(label.IsDestroyed);
    }

    [Theory]
    [InlineData(0, -1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    public void A_floating_bonus_never_covers_its_gates_number_or_the_count_bubble(int doorIndex, int side)
    {
        using var game = new GameHarness(levelIndex: 0);
        var door = game.World.FindComponents<Door>().OrderBy(d => d.Transform.Position.Z).ElementAt(doorIndex);
        var gate = door.doorsColliders.First(c => MathF.Sign(c.Transform.Position.X) == side);
        game.PressStart();
        // Just short of the gate, so the camera and the bubble have settled on the running squad when it passes.
        game.Squad.Transform.Position = gate.Transform.Position with { Y = 0, Z = gate.Transform.Position.Z - 2 };
        // The squad has just been moved in one jump; without the snap the camera would still be
        // catching up when the label appears.
        game.Scene.Cameras.followCam!.Snap();
        TextLabel3D? label = null;
        // The condition also stores the label it finds, and SingleOrDefault throws if two are
        // floating at once.
        Assert.True(game.RunUntil(() => (label = game.World.FindComponents<TextLabel3D>().SingleOrDefault(l => l.Name == "GateText")) is not null, 3));
        TextLabel3D[] others = [door.leftDoorText!, door.rightDoorText!, game.Scene.Formation.squadAmountText!];
        var camera = Camera.Main!;
        var frames = 0;
        // The cap ends the loop if the label is never destroyed; the check after it demands more
        // than ten frames, so a label that vanishes at once cannot pass untested.
        while (!label!.IsDestroyed && frames++ < 120)
        {
            Assert.True(label.TryGetScreenRect(camera, out var r));
            foreach (var other in others)
                if (other.IsActiveAndEnabled && other.TryGetScreenRect(camera, out var q))
                    Assert.False(q.Overlaps(r), $"frame {frames}: \"{label.Text}\" {r} covers \"{other.Text}\" {q}");
            game.Run(1);
        }
        Assert.True(frames > 10);
    }

    [Fact]
    public void A_death_in_a_run_shakes_the_picture_and_puts_it_back()
    {
        using var game = new GameHarness(levelIndex: 0);
        var camera = game.Scene.Camera;
        game.Scene.Formation.AddInitialRunners(5);
        game.PressStart();
        var squad = game.Squad.Transform;
        // The first child is looked up anew on each turn, not held from before the previous
        // explosion.
        for (var i = 0; i < 3; i++) squad.GetChild(0).GetComponent<Runner>()!.Explode();
        game.Run(1);
        Assert.NotEqual(Vector3.Zero, camera.ShakeOffset);
        // Full magnitude on both X and Y gives a length of about 1.41 times it, which fits under
        // 1.5.
        Assert.InRange(camera.ShakeOffset.Length(), 0f, RunFeedback.ShakeMagnitude * 1.5f);
        Assert.Equal(0f, camera.ShakeOffset.Z);
        game.RunSeconds(RunFeedback.ShakeSeconds + 0.05);
        // Exactly zero, not merely small: a leftover offset would leave the picture displaced.
        Assert.Equal(Vector3.Zero, camera.ShakeOffset);
    }

    [Fact]
    public void Scenery_lies_beside_and_below_the_road_never_on_it()
    {
        using var game = new GameHarness(levelIndex: 0);
        game.Run(2);
        var scenery = game.World.FindComponent<Scenery>()!.Transform;
        Assert.True(scenery.ChildCount > 20);
        var half = SceneSettings.PlatformWidth / 2 + 0.5f;
        for (var i = 0; i < scenery.ChildCount; i++)
        {
            var piece = scenery.GetChild(i);
            // These pieces may reach under the road, so they are held to height instead of side
            // distance: centre plus half the height must be below 0. A centre at -2 with height 3
            // tops out at -0.5 and passes.
            if (piece.Name is "Water" or "Bank" or "Shore")
            {
                // Top of the piece below the road's top.
                Assert.True(piece.Position.Y + piece.LocalScale.Y / 2 < 0, piece.Name);
                continue;
            }
            Assert.True(MathF.Abs(piece.Position.X) > half, $"{piece.Name} at {piece.Position}");
        }
        // Makes sure that upright scenery exists, since water and banks alone could satisfy the
        // loop.
        Assert.Contains(Enumerable.Range(0, scenery.ChildCount), i => scenery.GetChild(i).Name == "Trunk");
    }

    [Fact]
    public void Every_skin_figure_has_its_own_accessory_and_a_shadow_at_its_feet()
    {
        var baseTriangles = PersonMesh.Near.TriangleCount;
        var shapes = new HashSet<int>();
        for (var i = 0; i < SkinLooks.Count; i++)
        {
            var mesh = SkinLooks.NearMesh(i);
            Assert.True(mesh.TriangleCount > baseTriangles + 20, SkinLooks.All[i].Name);
            // Vertex counts serve as a cheap fingerprint of shape; at least six different ones are
            // required below.
            shapes.Add(mesh.VertexCount);
            // Looks for the shadow as a vertex barely above the ground and more than 0.3 out to
            // the side.
            Assert.Contains(mesh.Positions, p => p.Y is > 0f and < 0.03f && MathF.Abs(p.X) > 0.3f);
            Assert.True(SkinLooks.FarMesh(i).TriangleCount < mesh.TriangleCount);
        }
        Assert.True(shapes.Count >= 6);
        Assert.All(SkinIcons.Sprites, s => Assert.Equal((SkinIcons.Width, SkinIcons.Height), (s.Width, s.Height)));
    }

    [Fact]
    public void No_runner_wears_the_enemies_red()
    {
        // Straight-line distance over the three channels. A difference of 0.2 in each gives about
        // 0.346, just too close for the 0.35 limit.
        static float Distance(Color a, Color b) => new Vector3(a.R - b.R, a.G - b.G, a.B - b.B).Length();
        // The old red king (235, 87, 87) lay 0.22 from it: a crowd of kings read as an enemy group.
        foreach (var skin in SkinLooks.All)
            Assert.True(Distance(skin.Body, Palette.Enemy) > 0.35f, $"{skin.Name} {skin.Body}");
        Assert.All(Palette.Skins, c => Assert.True(Distance(c, Palette.Enemy) > 0.35f, c.ToString()));
    }
}
