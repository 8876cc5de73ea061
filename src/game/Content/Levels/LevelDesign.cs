namespace Crowdrun.Content;

/// <summary>One designed level: its chunks in road order.</summary>
public sealed record LevelDesign(string Name, ChunkDesign[] Chunks)
{
    public float Length => Chunks.Sum(c => c.Length);
}
