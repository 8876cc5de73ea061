namespace Crowdrun.Content;

/// <summary>A static hazard of a chunk: its centre across the road, its width and its place along the chunk.</summary>
public sealed record HazardDesign(HazardKind Kind, float X, float Width, float LocalZ)
{
    public const float Depth = 0.8f;
    public float MinX => X - Width / 2;
    public float MaxX => X + Width / 2;
}
