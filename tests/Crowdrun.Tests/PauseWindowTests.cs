/*
 * Plays the game in a real window for 90 frames and pauses it on the way, once by a direct call
 * and once by taking the focus away. A FrameEnded handler acts as the script: it counts frames,
 * presses start at frame 5, triggers the pause and notes the squad's position. The checks follow
 * after AppWindow.Run returns, using the values the handler left in the locals.
 */
using Crowdrun.Cli;
using Crowdrun.Content;
using Crowdrun.Window;
using Kiln;

namespace Crowdrun.Tests;

/// <summary>The game in a real window (its own Xvfb when there is no display), paused in the middle of a run.</summary>
[Collection("Window")]
public sealed class PauseWindowTests
{
    [WindowFact]
    public void A_pause_mid_run_freezes_the_squad_and_the_window_keeps_drawing_the_overlay()
    {
        using var display = VirtualDisplay.Ensure();
        using var folder = new TempFolder();
        using var prefs = Prefs.UseOnThisThread(PreferenceStore.InMemory());
        var shot = folder.File("paused.png");
        using var world = new World(new FixedStepClock(1.0 / 60));
        GameScenes.Register(world, new MainSceneOptions { LevelIndex = 0, Seed = 3 });
        var frame = 0;
        float pausedAt = 0, lastZ = 0;
        var drawnWhilePaused = 0;
        world.FrameEnded += () =>
        {
            frame++;
            var scene = MainScene.Current;
            if (frame == 5) scene!.Hud.StartButton.Press();
            // This stands before the pause is set below, so frame 40 itself is not counted and the
            // count begins with frame 41.
            if (world.IsPaused)
            {
                drawnWhilePaused++;
                lastZ = scene!.Squad.Transform.Position.Z;
            }
            if (frame == 40)
            {
                world.SetPaused(true);
                pausedAt = scene!.Squad.Transform.Position.Z;
            }
        };

        var code = AppWindow.Run(new AppOptions { Frames = 90, ScreenshotPath = shot }, world,
            host =>
            {
                host.FocusSource = WindowFocus.Held;
                // The scene must be loaded before the first frame ends, because the handler reads
                // MainScene.Current.
                world.Scenes.LoadNow(GameScenes.MainSceneIndex);
            });

        Assert.Equal(0, code);
        Assert.True(pausedAt > 4.5f, $"the squad did not run before the pause (z {pausedAt})");
        // Frames 41 to 90 make 50, which shows that frames kept ending while the game stood still.
        Assert.Equal(50, drawnWhilePaused);
        // Exact equality is meant: the last paused frame must find the squad just where the pause
        // caught it.
        Assert.Equal(pausedAt, lastZ);
        Assert.True(world.FindComponent<PauseOverlay>()!.IsShown);
        Assert.True(Picture.TryDecode(File.ReadAllBytes(shot), out var picture));
        var title = 0;
        // Only the middle third of the rows is searched, for example 320 to 639 in a picture 960
        // high, so similar colours near the top or bottom do not count.
        for (var y = picture!.Height / 3; y < picture.Height * 2 / 3; y++)
            for (var x = 0; x < picture.Width; x++)
            {
                var c = picture.GetPixel(x, y);
                // A strong red, a fairly high green and little blue: the yellow of the title, with
                // some room for shading.
                if (c.R > 0.9f && c.G is > 0.76f and < 0.9f && c.B < 0.25f) title++;
            }
        Assert.True(title > 2000, $"only {title} pixels of the overlay's title colour in the middle of the paused frame");
    }

    [WindowFact]
    public void The_window_losing_focus_mid_run_pauses_the_game_and_getting_it_back_resumes_it()
    {
        using var display = VirtualDisplay.Ensure();
        using var prefs = Prefs.UseOnThisThread(PreferenceStore.InMemory());
        using var world = new World(new FixedStepClock(1.0 / 60));
        GameScenes.Register(world, new MainSceneOptions { LevelIndex = 0, Seed = 3 });
        var frame = 0;
        var focused = true;
        float lostAt = 0, backAt = 0;
        var pausedFrames = 0;
        world.FrameEnded += () =>
        {
            frame++;
            var squad = MainScene.Current!.Squad.Transform;
            if (frame == 5) MainScene.Current.Hud.StartButton.Press();
            // Counted before the focus changes below. The loss at the end of frame 30 shows from
            // frame 31, and frame 60 still counts although the focus returns in it, which gives 30
            // paused frames.
            if (world.IsPaused) pausedFrames++;
            if (frame == 30) { focused = false; lostAt = squad.Position.Z; }
            if (frame == 60) { focused = true; backAt = squad.Position.Z; }
        };

        var code = AppWindow.Run(new AppOptions { Frames = 90 }, world, host =>
        {
            host.FocusSource = () => focused; // the test decides the focus, not the shared display
            world.Scenes.LoadNow(GameScenes.MainSceneIndex);
        });

        Assert.Equal(0, code);
        Assert.True(lostAt > 2f, $"the squad did not run before the focus went (z {lostAt})");
        Assert.Equal(30, pausedFrames);
        // Both positions were taken at the edges of the pause, so equality means that the squad
        // did not move in between.
        Assert.Equal(lostAt, backAt);
        Assert.False(world.IsPaused);
        // Frames 61 to 90 are left for the squad to move on, half a second at 60 steps a second.
        Assert.True(MainScene.Current!.Squad.Transform.Position.Z > backAt + 1f, "the run did not go on after the focus came back");
    }
}
