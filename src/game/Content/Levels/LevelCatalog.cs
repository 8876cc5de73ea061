/*
 * Holds the designed levels as plain data: each entry pairs a name with an ordered row of chunk
 * designs, and no scene object is made here. The entries come from the static members of Chunks,
 * brought in by the static using, so a level reads like a list of road pieces. LevelDesign.Length
 * adds up the lengths of that row, so an added chunk also makes the level longer.
 * ChunkFactory.Build turns a single design from the row into a template, and RunRecording.Validate
 * uses the size of the table to refuse a level index outside it.
 */
using static Crowdrun.Content.Chunks;

namespace Crowdrun.Content;

/// <summary>
/// The designed levels, easiest first. From the third on, a hazard stands in the middle of the road early, so a
/// squad that is never steered does not get far. Past the last one the road draws one of them at random.
/// </summary>
public static class LevelCatalog
{
    /// <summary>
    /// The position in the array is the level's 0-based number: index 2 is "Centre wall", and with
    /// 20 entries Validate refuses index 20 as level 21. Inserting or moving an entry changes which
    /// level a saved index plays, so an older recording could run on another road and fail its
    /// frame checks; adding at the end keeps the existing numbers. Every row opens with Start,
    /// which ChunkFactory recognises by reference to lay road behind it for the camera. Gate values
    /// pull against each other: Add(10) and Mul(2) both turn 10 runners into 20, and only a larger
    /// squad gains more from Mul(2).
    /// </summary>
    public static readonly LevelDesign[] Levels =
    [
        new("First steps",
        [
            Start, Gates(Add(10), Mul(2)), Run(8), Gates(Mul(3), Add(20)), Spikes((-3f, 4f)), Gates(Add(30), Mul(2)),
        ]),
        new("First enemies",
        [
            Start, Gates(Mul(2), Add(15)), Saw(0f, 2.4f), DrawnGates(), Enemies(5), Spikes((3f, 4f)), Gates(Add(25), Add(40)),
        ]),
        new("Centre wall",
        [
            Start, Gates(Add(10), Add(20)), Spikes((0f, 3f)), Gates(Mul(2), Add(20)), Enemies(8), PatrolSaw(-3.5f, -1f, 2.4f, 2f),
            Gates(Add(30), Mul(2)), Saw(3f, 3f),
        ]),
        new("Slalom",
        [
            Start, Gates(Add(20), Mul(2)), Saw(0f, 3f), Gates(Mul(3), Add(30)), Enemies(12), Slalom(-3f, 4f), Gates(Add(40), Mul(2)),
            PatrolSpikes(1f, 3.5f, 3f, 2f),
        ]),
        new("Moving spikes",
        [
            Start, Gates(Add(15), Mul(3)), Saw(0f, 3.2f), DrawnGates(), PatrolSpikes(-3.5f, 0f, 3f, 1.8f), Gates(Add(25), Add(40)),
            Enemies(15), Spikes((-3.5f, 3f)), Gates(Add(40), Add(20)),
        ]),
        new("Side pack",
        [
            Start, Gates(Add(10), Add(20)), Spikes((0f, 3.2f)), DrawnGates(), Slalom(3f, 4f), Enemies(10, -2f),
            Gates(Add(30), Add(20)), PatrolSaw(-3f, 0f, 2.6f, 1.6f), Spikes((3f, 4f)), Gates(Add(20), Add(40)),
        ]),
        new("Spike field",
        [
            Start, Gates(Add(20), Mul(3)), Spikes((-3.75f, 2.5f), (0f, 3f)), Gates(Mul(2), Add(25)), Spikes((-3f, 4f)),
            Enemies(20), Spikes((3f, 4f)), Gates(Add(40), Mul(2)), Spikes((-3.75f, 2.5f), (3.75f, 2.5f)), Saw(0f, 3f),
        ]),
        new("Saw patrol",
        [
            Start, Gates(Add(15), Mul(2)), Saw(0f, 3.4f), DrawnGates(), Gates(Add(20), Add(35)), PatrolSaw(-3.5f, 3.5f, 2.4f, 2.4f),
            Enemies(15), Slalom(-2.75f, 4.5f), Gates(Add(40), Add(30)), PatrolSaw(3.5f, 0.5f, 3f, 1.5f),
        ]),
        new("Tight gaps",
        [
            Start, Gates(Add(20), Add(10)), Spikes((0f, 3.4f)), DrawnGates(), Gates(Add(30), Add(50)),
            Spikes((-3.25f, 3.5f), (3.25f, 3.5f)), Enemies(25), Gates(Add(20), Add(40)), Saw(0f, 4f), Slalom(2.5f, 5f),
            Gates(Add(50), Add(70)),
        ]),
        new("Crowd control",
        [
            Start, Gates(Add(25), Mul(2)), Saw(0f, 3f), Gates(Mul(2), Add(30)), Enemies(30), Gates(Add(40), Mul(3)),
            PatrolSpikes(-3.5f, 1f, 2.5f, 2f), Enemies(20), Spikes((-3f, 4f)), Gates(Add(60), Add(30)),
        ]),
        new("Gauntlet",
        [
            Start, Gates(Add(20), Mul(2)), Spikes((0f, 3f)), Saw(3f, 4f), DrawnGates(), Gates(Add(40), Add(25)),
            Spikes((-3.5f, 3f), (3.5f, 3f)), Enemies(20), Slalom(-2.5f, 5f), Saw(0f, 5f), Spikes((3.25f, 3.5f)),
            Gates(Add(60), Add(30)), Slalom(2.5f, 5f),
        ]),
        new("Two packs",
        [
            Start, Gates(Add(15), Mul(3)), Saw(0f, 3.4f), DrawnGates(), Gates(Add(40), Add(30)), Enemies(20, -2.5f), Enemies(20, 2.5f),
            PatrolSaw(-3.5f, 0f, 3f, 1.4f), Gates(Add(50), Add(30)), Enemies(35), Spikes((2.75f, 4.5f)), Gates(Add(30), Add(60)),
        ]),
        new("Pendulums",
        [
            Start, Gates(Add(20), Add(30)), Spikes((-3.5f, 3f), (0f, 3f)), Gates(Mul(3), Add(30)), PatrolSaw(-3.5f, 3.5f, 2.6f, 2.2f),
            PatrolSaw(3.5f, -3.5f, 2.6f, 2f), Enemies(12), Gates(Add(40), Mul(2)), PatrolSpikes(-3f, 3f, 3f, 1.5f),
            Gates(Add(50), Add(30)),
        ]),
        new("Narrow road",
        [
            Start, Gates(Mul(2), Add(25)), Saw(0f, 3.6f), DrawnGates(), Spikes((-3.5f, 3f)), Spikes((3.5f, 3f)),
            Gates(Add(40), Add(60)), Spikes((-3.75f, 2.5f), (3.75f, 2.5f)), Enemies(40), Saw(-2.5f, 5f), Saw(2.5f, 5f),
            Gates(Add(60), Add(40)), Slalom(-2.5f, 5f),
        ]),
        new("Swarm",
        [
            Start, Gates(Add(30), Add(15)), Spikes((0f, 3.4f)), DrawnGates(), Gates(Add(40), Add(30)), Enemies(30),
            Gates(Add(50), Add(30)), Enemies(60), PatrolSpikes(3.5f, -1f, 3f, 1.6f), Gates(Add(60), Add(40)), Enemies(50),
            Gates(Add(40), Add(70)),
        ]),
        new("Sawmill",
        [
            Start, Gates(Add(20), Mul(3)), Saw(0f, 3.2f), Saw(-3f, 4f), Gates(Mul(3), Add(40)), PatrolSaw(-3.5f, 1f, 3f, 1.8f),
            Saw(3f, 4f), Enemies(20), Gates(Add(50), Mul(2)), PatrolSaw(3.5f, -0.5f, 3f, 1.5f), Slalom(2.75f, 4.5f),
            Gates(Add(70), Add(40)),
        ]),
        new("Ambush",
        [
            Start, Gates(Add(15), Add(25)), Spikes((-3.75f, 2.5f), (0f, 3.2f)), DrawnGates(), Gates(Add(30), Add(50)),
            Enemies(25, 3f), PatrolSpikes(-3.5f, 0f, 3f, 1.3f), Enemies(25, -3f), Gates(Add(60), Add(40)), Enemies(45),
            Spikes((0f, 4f)), Gates(Add(40), Add(80)),
        ]),
        new("Long haul",
        [
            Start, Gates(Add(20), Mul(2)), Saw(0f, 3.4f), DrawnGates(), Slalom(-3f, 4f), Gates(Add(25), Add(40)), Enemies(20),
            Gates(Add(30), Add(50)), PatrolSaw(-3.5f, 0.5f, 2.8f, 1.6f), Spikes((-3.25f, 3.5f), (3.25f, 3.5f)), Enemies(25),
            Gates(Add(60), Add(30)), Slalom(3f, 4f), Enemies(40), Gates(Add(50), Add(30)),
        ]),
        new("Storm",
        [
            Start, Gates(Add(25), Mul(2)), Spikes((0f, 3.4f)), Gates(Add(30), Add(40)), PatrolSpikes(-3.5f, 0f, 3f, 1.4f),
            Enemies(40), DrawnGates(), Saw(0f, 5f), PatrolSaw(3.5f, 0f, 3f, 1.3f), Gates(Add(60), Add(40)), Enemies(60),
            Slalom(-2.5f, 5f), Gates(Add(40), Add(70)), Enemies(50),
        ]),
        new("Final stand",
        [
            Start, Gates(Add(20), Add(30)), Spikes((-3.75f, 2.5f), (0f, 3.2f)), DrawnGates(), Gates(Add(40), Add(60)),
            Enemies(30, -2.5f), PatrolSaw(-3.5f, 0.5f, 3f, 1.4f), Enemies(25), Spikes((-3.25f, 3.5f), (3.25f, 3.5f)),
            Gates(Add(70), Add(40)), PatrolSpikes(3.5f, -0.5f, 3f, 1.3f), Enemies(50), Saw(0f, 5f), Gates(Add(50), Add(90)),
            Enemies(60),
        ]),
    ];
}
