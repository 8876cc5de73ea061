/*
 * Checks what the player sees of the runners: the running animation and the splash at a death. The
 * helper reads the animator state of every squad child, and the tests change the game state
 * through PressStart and the static UIManager delegate.
 */
using System.Numerics;
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Tests.Gameplay;

[Collection("game")]
public sealed class PresentationTests
{
    /// <summary>
    /// An animator State of 1 is counted as running. The children are looked up afresh on each
    /// call, so runners added later are included.
    /// </summary>
    static int Running(GameHarness game) => Enumerable.Range(0, game.Runners)
        .Select(i => game.Squad.Transform.GetChild(i).SceneObject.GetComponentInChildren<Animator>()!)
        .Count(a => a.GetInteger("State") == 1);

    [Fact]
    public void Runners_run_only_during_a_run_and_gate_runners_start_running_at_once()
    {
        using var game = new GameHarness(levelIndex: 0);
        game.Scene.Formation.AddInitialRunners(4);
        game.Run(1);
        Assert.Equal(0, Running(game));
        game.PressStart();
        // No frame runs between the start and this count, so the 1 + 4 runners switch within
        // PressStart itself.
        Assert.Equal(5, Running(game));
        game.Scene.Formation.AddRunners(3);
        game.Run(1);
        Assert.Equal(8, Running(game));
        UIManager.setGameoverDelegate!();
        Assert.Equal(0, Running(game));
    }

    [Fact]
    public void A_dying_runner_splashes_where_it_died_in_its_green()
    {
        using var game = new GameHarness(levelIndex: 0);
        game.Scene.Formation.AddInitialRunners(1);
        game.Run(1);
        var runner = game.Scene.FirstRunner;
        // Place and colour are noted before the death, so the splash is compared with the living
        // runner.
        var at = runner.Transform.Position;
        var green = runner.GetColor().G;
        runner.Explode();
        var splash = game.World.FindComponent<EffectsManager>()!.runnerSplashParticles!;
        Assert.Equal(at + new Vector3(0, 0.01f, 0), splash.Transform.Position);
        Assert.Equal(new Color(0, green, 0, 1), splash.StartColor.Colors[0]);
        Assert.True(splash.IsPlaying);
    }
}
