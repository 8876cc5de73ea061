/*
 * Checks how runners die, when a death ends the run, and how skins reach the squad. Runners are
 * killed either by a trigger box from the Obstacle helper or by calling Explode directly. Explode
 * detaches the runner at once, while its object lives on for a while, so several tests look both
 * right after the death and again some seconds later. The game state and the death event are
 * static, and handlers are attached before the deaths they count.
 */
using System.Numerics;
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Tests.Gameplay;

[Collection("game")]
public sealed class RunnerTests
{
    /// <summary>
    /// Builds a stand-alone hazard. It sits on ObstacleLayer with a trigger collider 0.5 wide and
    /// deep, so it reaches 0.25 from its centre.
    /// </summary>
    static SceneObject Obstacle(Vector3 at)
    {
        var o = new SceneObject("Saw") { Layer = SceneSettings.ObstacleLayer };
        o.Transform.Position = at;
        var c = o.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = new Vector3(0.5f, 1f, 0.5f);
        return o;
    }

    [Fact]
    public void The_last_runner_touching_a_saw_ends_the_run()
    {
        using var game = new GameHarness(levelIndex: 0);
        game.PressStart();
        // The box is put 0.3 ahead, so its near face is 0.05 from the runner's position, and the
        // run carries the runner into it within three frames.
        Obstacle(game.Scene.FirstRunner.Transform.Position + new Vector3(0, 0, 0.3f));
        game.Run(3);
        Assert.Equal(GameState.GAMEOVER, UIManager.gameState);
        Assert.Equal(0, game.Runners);
        Assert.Equal(1, game.Played("Game_Over"));
    }

    [Fact]
    public void A_runner_dying_while_others_remain_does_not_end_the_run_and_dies_only_once()
    {
        using var game = new GameHarness(levelIndex: 0);
        game.Scene.Formation.AddInitialRunners(2);
        game.PressStart();
        var died = new List<Runner>();
        Runner.OnRunnerDied += died.Add;
        var runner = game.Scene.FirstRunner;
        runner.Explode();
        // A second call on a dying runner must raise no second event and take nothing more from
        // the count.
        runner.Explode();
        Assert.Single(died);
        Assert.Equal(2, game.Runners);
        Assert.Equal(GameState.GAME, UIManager.gameState);
        // Collider and parent are gone without a frame having run, so the dead runner can neither
        // be hit again nor count as a squad child.
        Assert.False(runner.collider!.Enabled);
        Assert.Null(runner.Transform.Parent);
        game.RunSeconds(3.2);
        Assert.True(runner.IsDestroyed);
        // Even after the object is destroyed the reference can still be called, and the call has
        // to stay without effect.
        runner.Explode();
        Assert.Single(died);
    }

    [Fact]
    public void Two_runners_dying_in_one_frame_end_the_run_once_with_the_second()
    {
        using var game = new GameHarness(levelIndex: 0);
        game.Scene.Formation.AddInitialRunners(1);
        game.PressStart();
        var gameovers = 0;
        UIManager.onGameoverSet += () => gameovers++;
        // Both runners are fetched before either dies, because a death detaches its runner and
        // shifts the child indices.
        var a = game.Squad.Transform.GetChild(0).SceneObject.GetComponent<Runner>()!;
        var b = game.Squad.Transform.GetChild(1).SceneObject.GetComponent<Runner>()!;
        a.Explode();
        Assert.Equal(0, gameovers);
        b.Explode();
        // The game over comes from the second death itself, with no frame in between.
        Assert.Equal(1, gameovers);
    }

    [Fact]
    public void A_runner_left_on_a_stair_never_ends_the_run_by_dying()
    {
        using var game = new GameHarness(levelIndex: 0);
        game.Scene.Formation.AddInitialRunners(1);
        game.PressStart();
        var stopped = game.Scene.FirstRunner;
        stopped.Stop();
        Assert.True(stopped.IsStopped());
        stopped.Explode();
        Assert.Equal(GameState.GAME, UIManager.gameState);
    }

    [Fact]
    public void The_squad_centre_check_leaves_a_dead_or_destroyed_runner_alone()
    {
        using var game = new GameHarness(levelIndex: 0);
        game.Scene.Formation.AddInitialRunners(3);
        game.PressStart();
        var died = 0;
        Runner.OnRunnerDied += _ => died++;
        game.Scene.FirstRunner.Explode();
        Assert.Equal(1, died);
        // Only the centre check runs here; the live runners' own checks run in the frame step.
        var obstacle = Obstacle(game.Squad.Transform.Position);
        game.Scene.Detection.DetectionObstacles();
        Assert.Equal(1, died);
        // The first obstacle is switched off so that it cannot kill live runners during the wait
        // for the dead one to be destroyed.
        obstacle.GetComponent<BoxCollider>()!.Enabled = false;
        game.RunSeconds(3.5);
        Assert.True(game.Scene.FirstRunner.IsDestroyed);
        // A fresh obstacle repeats the check, this time with the scene's first runner destroyed
        // and not merely dead.
        Obstacle(game.Squad.Transform.Position);
        game.Scene.Detection.DetectionObstacles();
        Assert.Equal(1, died);
    }

    [Fact]
    public void Choosing_a_skin_in_the_shop_reskins_every_runner_and_later_runners_copy_child_zero()
    {
        using var game = new GameHarness(levelIndex: 0);
        var f = game.Scene.Formation;
        f.AddInitialRunners(3);
        game.Run(1);
        ShopManager.RaiseItemSelected(3);
        Assert.Equal(3, game.Store.GetInt("LastSkin"));
        for (var i = 0; i < game.Runners; i++)
        {
            var skins = game.Squad.Transform.GetChild(i).SceneObject.GetComponent<RunnerSkinManager>()!;
            Assert.Equal(3, skins.GetSkinIndex());
            // Exactly one skin child may be active; two would show one model inside the other.
            for (var j = 0; j < skins.skinsParent!.ChildCount; j++)
                Assert.Equal(j == 3, skins.skinsParent.GetChild(j).SceneObject.ActiveSelf);
        }
        // Storage now says 0 while the squad wears 3, so a new runner with skin 3 can only have
        // got it from the squad.
        game.Store.SetInt("LastSkin", 0);
        f.AddRunners(1);
        game.Run(1);
        Assert.Equal(3, game.Squad.Transform.GetChild(4).SceneObject.GetComponent<Runner>()!.GetSkinIndex());
    }
}
