using BenchmarkDotNet.Attributes;
using Kiln;

namespace Game.Bench;

/// <summary>One frame of the game scene with a squad of the given size on the road (see <see cref="GameSceneFixture"/>).</summary>
[MemoryDiagnoser]
public class SquadFrameBench
{
    World world = null!;

    [Params(1_000, 3_000, 10_000)]
    public int Runners;

    [GlobalSetup]
    public void Setup() => world = GameSceneFixture.Build(Runners);

    [Benchmark]
    public void FrameStep() => world.Step();

    [GlobalCleanup]
    public void Cleanup() => GameSceneFixture.Release(world);
}
