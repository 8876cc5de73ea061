namespace Crowdrun.Content;

/// <summary>
/// One designed level: its chunks in road order. A tutorial level may be won by a squad that is never steered;
/// every other level must not be.
/// </summary>
public sealed record LevelDesign(string Name, ChunkDesign[] Chunks, bool Tutorial = false)
{
    public float Length => Chunks.Sum(c => c.Length);
}
