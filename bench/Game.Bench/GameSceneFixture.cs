using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Bench;

/// <summary>
/// The game scene of level 1 in a headless world with a squad of a given size in a run, standing still
/// (speed 0) with its gates and hazards switched off, so every measured frame does the same work: placement, every runner's
/// obstacle query, the squad's detection queries, physics of the bodies, animators and the rest of the scene.
/// </summary>
public static class GameSceneFixture
{
    /// <summary>How long the last <see cref="Build"/> took to add its runners to the squad.</summary>
    public static double LastSquadSetupMs { get; private set; }
    /// <summary>What that set-up allocated and how often it collected.</summary>
    public static string LastSquadSetup { get; private set; } = "";

    public static World Build(int runners)
    {
        Log.SetSink((_, _) => { });
        var world = new World(new FixedStepClock(1.0 / 60));
        GameScenes.Register(world, new MainSceneOptions { LevelIndex = 0, Seed = 1 });
        world.Scenes.LoadNow(GameScenes.MainSceneIndex);
        world.Step();
        var scene = MainScene.Current!;
        // Start has already copied the speed: both must be 0 for the squad to stand still.
        scene.Squad.moveSpeed = scene.Squad.currentMoveSpeed = 0;
        // A wide squad reaches the first gates and hazards at once; with them closed its size stays fixed.
        foreach (var door in world.FindComponents<Door>()) door.DisableDoors();
        foreach (var c in world.FindComponents<Collider>())
            if (c.Layer == SceneSettings.ObstacleLayer) c.Enabled = false;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
        var setup = System.Diagnostics.Stopwatch.StartNew();
        scene.Formation.AddInitialRunners(runners - 1);
        LastSquadSetupMs = setup.Elapsed.TotalMilliseconds;
        LastSquadSetup = $"{(GC.GetAllocatedBytesForCurrentThread() - bytes) / (runners - 1.0):0} B a runner, collections {GC.CollectionCount(0) - gen0} ({GC.CollectionCount(2) - gen2} full)";
        scene.Hud.StartButton.Press();
        for (var i = 0; i < 120; i++) world.Step();
        Check(runners);
        return world;
    }

    /// <summary>Throws unless the squad is still in its run with its size: otherwise the figures measure something else.</summary>
    public static void Check(int runners)
    {
        var scene = MainScene.Current!;
        if (scene.Squad.Transform.ChildCount != runners || !UIManager.IsGame())
            throw new InvalidOperationException($"the scene changed: {scene.Squad.Transform.ChildCount} runners of {runners}, state {UIManager.gameState}");
    }

    public static void Release(World world)
    {
        world.Dispose();
    }
}
