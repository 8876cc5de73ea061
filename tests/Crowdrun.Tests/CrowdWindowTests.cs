using Crowdrun.Content;
using Kiln;

namespace Crowdrun.Tests;

/// <summary>A crowd of ten thousand in a real window (its own Xvfb when there is no display).</summary>
[Collection("Window")]
public sealed class CrowdWindowTests
{
    [WindowFact]
    public void Past_a_gate_the_far_figures_of_a_big_crowd_look_like_full_figures_from_afar()
    {
        using var display = VirtualDisplay.Ensure();
        using var folder = new TempFolder();
        using var prefs = Prefs.UseOnThisThread(PreferenceStore.InMemory());
        using var world = new World(new FixedStepClock(1.0 / 60));
        world.Device.ScreenWidth = 540;
        world.Device.ScreenHeight = 960;
        GameScenes.Register(world, new MainSceneOptions { LevelIndex = 0, Seed = 3, Crowd = 10_000, StartScreen = "run" });
        world.Scenes.LoadNow(GameScenes.MainSceneIndex);
        var scene = MainScene.Current!;
        // Headless up to a little past the first gate: the squad grew there.
        var frames = 0;
        for (var grownAt = -1; frames < 1200 && (grownAt < 0 || frames < grownAt + 40); frames++)
        {
            world.Step();
            if (grownAt < 0 && scene.Squad.Transform.ChildCount > 10_000) grownAt = frames;
        }
        Assert.True(scene.Squad.Transform.ChildCount > 10_000, $"the squad never passed a gate ({scene.Squad.Transform.ChildCount} runners after {frames} frames)");
        world.SetPaused(true);

        var camera = scene.Camera;
        using var host = new WindowHost(new WindowOptions { Title = "crowd", TargetFps = 0 });
        Assert.True(host.Open(), host.Error);
        host.Attach(world);
        string Draw(string name)
        {
            var shot = folder.File(name);
            // The figure budgets lag a frame behind.
            for (var i = 0; i < 3; i++)
            {
                if (i == 2) host.Renderer!.RequestScreenshot(shot);
                world.Step();
            }
            return shot;
        }

        var far = Draw("far.png");
        camera.NearFigureBudget = 0;
        camera.LodDistance = camera.FlatDistance = camera.BlobDistance = float.MaxValue;
        var full = Draw("full.png");
        // Seen from afar (24-pixel blocks) the two crowds are one colour: the far figures wear their hats and caps too.
        var differing = DifferingBlocks(far, full, side: 24, tolerance: 90);
        Assert.True(differing < 0.1, $"{differing:P1} of the picture differs from the crowd of full figures");
    }

    /// <summary>
    /// The share of <paramref name="side"/>-pixel blocks whose mean colours differ by more than
    /// <paramref name="tolerance"/> (the sum of the three channels' differences, 0 to 765): the pictures as seen from afar.
    /// </summary>
    static double DifferingBlocks(string a, string b, int side, int tolerance)
    {
        Assert.True(Picture.TryDecode(File.ReadAllBytes(a), out var pa));
        Assert.True(Picture.TryDecode(File.ReadAllBytes(b), out var pb));
        Assert.Equal((pa!.Width, pa.Height), (pb!.Width, pb.Height));
        int blocks = 0, differing = 0;
        for (var by = 0; by + side <= pa.Height; by += side)
            for (var bx = 0; bx + side <= pa.Width; bx += side)
            {
                long dr = 0, dg = 0, db = 0;
                for (var y = by; y < by + side; y++)
                    for (var x = bx; x < bx + side; x++)
                    {
                        var (ar, ag, ab, _) = pa.GetPixelBytes(x, y);
                        var (br, bg, bb, _) = pb.GetPixelBytes(x, y);
                        dr += ar - br;
                        dg += ag - bg;
                        db += ab - bb;
                    }
                var n = side * side;
                blocks++;
                if ((Math.Abs(dr) + Math.Abs(dg) + Math.Abs(db)) / n > tolerance) differing++;
            }
        return (double)differing / blocks;
    }
}
