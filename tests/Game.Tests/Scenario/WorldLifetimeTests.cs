using System.Runtime.CompilerServices;
using Crowdrun.Content;
using Kiln;
using Ostrand;
using ZelvoFramework;
using ZelvoSDK;

namespace Game.Tests.Scenario;

[Collection("game")]
public sealed class WorldLifetimeTests
{
    // Through the loading scene (the framework and SDK started as the app does), or "Main" opened at once as
    // tests and benches do, the run played to its end and its interstitial asked for.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_disposed_world_is_collected_with_its_physics_scene_game_state_and_managers(bool throughLoadingScene)
    {
        var worlds = new List<Dictionary<string, WeakReference>>();
        for (var i = 0; i < 3; i++) worlds.Add(PlayAndDispose(seed: 1 + i, throughLoadingScene));

        // Finalisers may hold objects one collection longer.
        for (var pass = 0; pass < 3; pass++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        // The last world may stay reachable from the caches of this thread until another replaces it.
        var alive = worlds.Take(2)
            .SelectMany((refs, n) => refs.Where(r => r.Value.IsAlive).Select(r => $"world {n + 1}: {r.Key}"))
            .ToList();
        Assert.Empty(alive);
    }

    [Fact]
    public void The_game_state_lives_through_a_reload_of_its_world_and_stays_with_it()
    {
        var menus = 0;
        using (var game = new GameHarness(levelIndex: 0))
        {
            UIManager.onMenuSet += () => menus++;
            var before = game.Scene;
            UIManager.instance!.RetryButtonCallback();
            game.Run(2);
            Assert.NotSame(before, game.Scene);
            Assert.Equal(2, menus); // the retry's menu, then the menu of the reloaded scene's start
        }
        using (new GameHarness(levelIndex: 0))
            Assert.Equal(2, menus); // a new world's menu is not heard by the old world's listener
    }

    // Not inlined, and every object of the world only reached from here: nothing on the caller's stack keeps it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static Dictionary<string, WeakReference> PlayAndDispose(int seed, bool throughLoadingScene)
    {
        using var prefs = Prefs.UseOnThisThread(PreferenceStore.InMemory());
        var world = new World(new FixedStepClock(1.0 / 60));
        GameScenes.Register(world, new MainSceneOptions { LevelIndex = 0, Seed = seed });
        world.InputSource = new SquadBot(world);
        world.Scenes.LoadNow(throughLoadingScene ? GameScenes.LoadingSceneIndex : GameScenes.MainSceneIndex);
        Assert.True(world.RunUntil(() => MainScene.Current is not null, 600), "the game scene did not open");
        if (throughLoadingScene)
        {
            world.Run(4 * 60); // the bot starts the run and steers a few seconds into it
            Assert.Equal(GameState.GAME, UIManager.gameState);
        }
        else
        {
            Assert.True(world.RunUntil(() => UIManager.gameState == GameState.LEVELCOMPLETE, 120 * 60), "the run did not end");
            world.Run(60); // past the interstitial's half second
        }

        var scene = MainScene.Current!;
        var refs = new Dictionary<string, WeakReference>
        {
            ["World"] = new(world),
            ["PhysicsWorld"] = new(world.Physics),
            ["game state"] = new(GameWorldState.Of(world)),
            ["squad"] = new(scene.Squad),
            ["UIManager"] = new(UIManager.instance),
            ["LanguageManager"] = new(LanguageManager.Instance),
            ["ZVSDKManager"] = new(ZVSDKManager.Instance),
        };
        if (throughLoadingScene)
        {
            refs["RoutineManager"] = new(GI.GRoutine);
            refs["DialogManager"] = new(GI.DialogMgr);
            refs["AlertManager"] = new(GI.Alert);
        }
        foreach (var root in world.RootObjects) refs.TryAdd("root " + root.Name, new WeakReference(root));
        world.Dispose();
        return refs;
    }
}
