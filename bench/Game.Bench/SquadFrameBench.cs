using BenchmarkDotNet.Attributes;
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Bench;

/// <summary>
/// One frame of the game scene with a squad of 1 000 runners on the road: placement, every runner's obstacle
/// query, the squad's detection queries, physics of the bodies, animators and the rest of the scene.
/// The squad stands still (speed 0) so every measured frame does the same work.
/// </summary>
[MemoryDiagnoser]
public class SquadFrameBench
{
    World world = null!;

    [Params(1000)]
    public int Runners;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSink((_, _) => { });
        GameStatics.Reset();
        world = new World(new FixedStepClock(1.0 / 60));
        GameScenes.Register(world, new MainSceneOptions { LevelIndex = 0, Seed = 1 });
        world.Scenes.LoadNow(GameScenes.MainSceneIndex);
        world.Step();
        var scene = MainScene.Current!;
        scene.Squad.moveSpeed = 0;
        scene.Formation.AddInitialRunners(Runners - 1);
        scene.Hud.StartButton.Press();
        for (var i = 0; i < 120; i++) world.Step();
        if (scene.Squad.Transform.ChildCount != Runners || !UIManager.IsGame())
            throw new InvalidOperationException($"setup went wrong: {scene.Squad.Transform.ChildCount} runners, {UIManager.gameState}");
    }

    [Benchmark]
    public void FrameStep() => world.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        GameStatics.Reset();
    }
}
