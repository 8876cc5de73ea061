using BenchmarkDotNet.Attributes;
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Bench;

/// <summary>
/// A squad of 1 000 runners meeting a group of 100 enemies: every enemy picks a runner, runs at it and both
/// die. One operation is one frame of the meeting, from the picking until the last pair has died; before each
/// meeting the squad is filled up to 1 000 again and a fresh group stands just ahead of it. The squad stands
/// clear of the road's start, which a squad of a thousand on the start line would hang over.
/// </summary>
[MemoryDiagnoser]
public class EnemyMeetingBench
{
    public const int MeetingFrames = 90;

    World world = null!;
    MainScene scene = null!;

    [Params(1000)]
    public int Runners;

    [Params(100)]
    public int Enemies;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSink((_, _) => { });
        world = new World(new FixedStepClock(1.0 / 60));
        GameScenes.Register(world, new MainSceneOptions { LevelIndex = 0, Seed = 1 });
        world.Scenes.LoadNow(GameScenes.MainSceneIndex);
        world.Step();
        scene = MainScene.Current!;
        scene.Squad.moveSpeed = 0;
        scene.Squad.currentMoveSpeed = 0;
        // Packed tighter than in play so a thousand fit on the road (with the game's spacing the outer ones
        // would stand past the rails and fall, and the meeting would change from one iteration to the next).
        scene.Formation.radiusFactor = 0.15f;
        scene.Squad.Transform.Position = new System.Numerics.Vector3(0, 0, 20);
        scene.Hud.StartButton.Press();
        world.Step();
    }

    [IterationSetup]
    public void PlaceGroup()
    {
        FillSquad();
        AddGroup();
    }

    /// <summary>Fills the squad up to its size again and lets it settle: the frames after it are a standing squad's.</summary>
    public void FillSquad()
    {
        var squad = scene.Squad.Transform;
        if (squad.ChildCount < Runners) scene.Formation.AddInitialRunners(Runners - squad.ChildCount);
        // Let the new runners settle and the last meeting's dead be cleared away.
        for (var i = 0; i < 240; i++) world.Step();
    }

    /// <summary>A fresh group just ahead of the squad.</summary>
    public void AddGroup()
    {
        var squad = scene.Squad.Transform;
        EnemyFactory.Group(scene.Road.Transform, scene.EnemyTemplate, Enemies, squad.Position + new System.Numerics.Vector3(0, 0, 3));
        // The group is created on its first frame (in a level that is when the road is laid): not measured.
        world.Step();
        if (squad.ChildCount != Runners || !UIManager.IsGame())
            throw new InvalidOperationException($"setup went wrong: {squad.ChildCount} runners, {UIManager.gameState}");
    }

    /// <summary>One frame of the meeting (the quick run times them one by one).</summary>
    public void Step() => world.Step();

    [Benchmark(OperationsPerInvoke = MeetingFrames)]
    public void MeetingFrame()
    {
        for (var i = 0; i < MeetingFrames; i++) world.Step();
    }

    [IterationCleanup]
    public void Check()
    {
        var left = world.FindComponents<Enemy>().Length;
        if (left != 0) throw new InvalidOperationException($"{left} enemies still alive after the meeting");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
    }
}
