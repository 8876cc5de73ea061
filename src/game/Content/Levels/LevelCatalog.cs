using static Crowdrun.Content.Chunks;

namespace Crowdrun.Content;

/// <summary>The designed levels, easiest first. Past the last one the road draws one of them at random.</summary>
public static class LevelCatalog
{
    public static readonly LevelDesign[] Levels =
    [
        new("First steps",
        [
            Start, Gates(Add(10), Mul(2)), Run(8), Gates(Mul(3), Add(20)), Spikes((-3f, 4f)), Gates(Add(30), Mul(2)),
        ]),
        new("Saw in the middle",
        [
            Start, Gates(Mul(2), Add(15)), Saw(0f, 2.4f), DrawnGates(), Enemies(5), Spikes((3f, 4f)), Gates(Add(25), Mul(2)),
        ]),
        new("Narrow middle",
        [
            Start, Gates(Add(15), Mul(3)), Spikes((-3.5f, 3f), (3.5f, 3f)), DrawnGates(), Saw(-2.5f, 3f), Gates(Mul(2), Add(40)),
            Spikes((0f, 3f)),
        ]),
        new("Slalom",
        [
            Start, Gates(Add(20), Mul(2)), Saw(2.5f, 3.5f), Gates(Mul(3), Add(30)), Enemies(12), Slalom(-3f, 4f), Gates(Add(40), Mul(2)),
        ]),
        new("Choices",
        [
            Start, DrawnGates(), Gates(Add(25), Mul(3)), Spikes((-3.5f, 3f)), Gates(Add(40), Add(20)), Saw(3f, 4f),
            Spikes((-3f, 4f)), Gates(Add(50), Add(30)),
        ]),
        new("Double draw",
        [
            Start, Gates(Mul(2), Add(20)), DrawnGates(), PatrolSaw(-3f, 0f, 2.4f, 1.6f), Slalom(3f, 4f), Gates(Add(30), Mul(2)), Enemies(20), Spikes((0f, 4f)),
            Saw(-3f, 4f),
        ]),
        new("Spike field",
        [
            Start, Gates(Add(30), Mul(3)), Spikes((-3f, 4f)), Spikes((3f, 4f)), Gates(Mul(2), Add(25)),
            Spikes((-3.75f, 2.5f), (3.75f, 2.5f)), Saw(0f, 3f), Gates(Add(40), Mul(2)),
        ]),
        new("Long road",
        [
            Start, Gates(Add(15), Mul(2)), Run(10), Saw(-2f, 4f), DrawnGates(), Slalom(-2.75f, 4.5f), Gates(Mul(2), Add(30)),
            Spikes((2.75f, 4.5f)), Saw(-2.75f, 4.5f), Gates(Add(60), Add(40)),
        ]),
        new("Tight gaps",
        [
            Start, DrawnGates(), Gates(Mul(3), Add(30)), Spikes((-3.25f, 3.5f), (3.25f, 3.5f)), Gates(Add(20), Add(40)),
            Saw(0f, 4f), Slalom(2.5f, 5f), Spikes((0f, 5f)), Gates(Add(50), Add(70)),
        ]),
        new("Gauntlet",
        [
            Start, Gates(Add(20), Mul(2)), Saw(3f, 4f), Spikes((-3f, 4f)), DrawnGates(), Gates(Add(40), Mul(2)),
            Spikes((-3.5f, 3f), (3.5f, 3f)), Slalom(-2.5f, 5f), Saw(0f, 5f), Spikes((3.25f, 3.5f)),
            Gates(Add(60), Add(30)), Slalom(2.5f, 5f),
        ]),
    ];
}
