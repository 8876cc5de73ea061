namespace Crowdrun.Content;

/// <summary>The chunk vocabulary the designed levels are written in.</summary>
public static class Chunks
{
    public const float GateChunkLength = 24f;
    public const float HazardChunkLength = 18f;
    public const float EnemyChunkLength = 26f;

    public static Bonus Add(int value) => new(BonusUtils.BonusType.Add, value);
    public static Bonus Mul(int value) => new(BonusUtils.BonusType.Multiply, value);

    public static readonly ChunkDesign Start = new("Start", 24f, null, []);

    public static ChunkDesign Run(float length) => new("Run", length, null, []);

    public static ChunkDesign Gates(Bonus left, Bonus right) =>
        new("Gates", GateChunkLength, GateDesign.Fixed(left, right, GateChunkLength / 2), []);

    public static ChunkDesign DrawnGates() =>
        new("Random gates", GateChunkLength, GateDesign.Drawn(GateChunkLength / 2), []);

    /// <summary>One row of spikes strips, each given as (centre X, width).</summary>
    public static ChunkDesign Spikes(params (float x, float width)[] strips) =>
        new("Spikes", HazardChunkLength, null, [.. strips.Select(s => new HazardDesign(HazardKind.Spikes, s.x, s.width, HazardChunkLength / 2))]);

    public static ChunkDesign Saw(float x, float diameter) =>
        new("Saw", HazardChunkLength, null, [new HazardDesign(HazardKind.Saw, x, diameter, HazardChunkLength / 2)]);

    /// <summary>Two rows of hazards on alternate sides: a spike strip, then a saw on the other side.</summary>
    public static ChunkDesign Slalom(float firstX, float width) =>
        new("Slalom", 30f, null,
        [
            new HazardDesign(HazardKind.Spikes, firstX, width, 7f),
            new HazardDesign(HazardKind.Saw, -firstX, width, 21f),
        ]);

    /// <summary>An enemy group of <paramref name="amount"/> in the middle of a chunk.</summary>
    public static ChunkDesign Enemies(int amount, float x = 0f) =>
        new("Enemies", EnemyChunkLength, null, [], [new EnemyGroupDesign(amount, x, EnemyChunkLength / 2)]);

    /// <summary>A saw whose centre swings between two X positions, one leg taking <paramref name="seconds"/>.</summary>
    public static ChunkDesign PatrolSaw(float fromX, float toX, float width, float seconds) =>
        new("Patrolling saw", HazardChunkLength, null,
            [new HazardDesign(HazardKind.Saw, fromX, width, HazardChunkLength / 2, new PatrolDesign(fromX, toX, seconds))]);

    /// <summary>A spike strip whose centre swings between two X positions.</summary>
    public static ChunkDesign PatrolSpikes(float fromX, float toX, float width, float seconds) =>
        new("Patrolling spikes", HazardChunkLength, null,
            [new HazardDesign(HazardKind.Spikes, fromX, width, HazardChunkLength / 2, new PatrolDesign(fromX, toX, seconds))]);
}
