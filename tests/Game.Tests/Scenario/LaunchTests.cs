/*
 * Launches the game three times in one process through the loading scene and checks that the
 * framework's statics and kept objects belong to the current launch's world. The harness is
 * disposed at the end of each loop pass, so one launch is over before the next begins.
 */
using Crowdrun.Content;
using Kiln;
using ZelvoFramework;

namespace Game.Tests.Scenario;

[Collection("game")]
public sealed class LaunchTests
{
    [Fact]
    public void Each_launch_starts_a_clean_framework_on_its_own_world()
    {
        var worlds = new List<World>();
        for (var launch = 0; launch < 3; launch++)
        {
            using var game = new GameHarness(load: false);
            worlds.Add(game.World);
            game.World.Scenes.LoadNow(GameScenes.LoadingSceneIndex);
            // The loading scene shows its bar for at least 100 frames before "Main" takes over.
            Assert.True(game.RunUntil(() => GI.SceneManager.GetCurSceneName() == GameScenes.MainScene, 10));

            // A count of two would mean that the framework was started twice within this launch.
            Assert.Equal(1, game.LinesContaining("ZVFM.ZVFramework Init Start Version: "));
            Assert.Equal(1, game.LinesContaining("ZVFM.ZVFramework Init Completed"));
            Assert.Same(game.World, GI.BoundWorld);
            Assert.Same(game.World, GI.GRoutine.GetRunObject().World);
            Assert.Same(game.World, GI.Audio!.World);
            foreach (var name in new[] { "GameLoader", "GCoroutineMono" })
                Assert.Single(game.World.RootObjects, o => o.Name == name && !o.IsDestroyed);
            Assert.Single(game.World.FindComponents<AudioManager>());
            Assert.Single(game.World.FindComponents<PauseOverlay>(includeInactive: true)); // made once, kept across the load of "Main"
            Assert.Equal(GameScenes.MainScene, GI.SceneManager.GetCurSceneName());
        }
        // Disposing the last harness must also unbind the framework from its world.
        Assert.Null(GI.BoundWorld);
        Assert.Equal(3, worlds.Distinct().Count());
    }
}
