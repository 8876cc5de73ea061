namespace Ostrand;

/// <summary>One level: its road chunk templates in road order.</summary>
public sealed class LevelSequence
{
    public RoadChunk[] chunks = [];

    public LevelSequence() { }
    public LevelSequence(RoadChunk[] chunks) => this.chunks = chunks;
}
