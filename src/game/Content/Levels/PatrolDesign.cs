namespace Crowdrun.Content;

/// <summary>A hazard's patrol: the two X positions of its centre and the seconds of one leg.</summary>
public sealed record PatrolDesign(float FromX, float ToX, float Seconds)
{
    public float MinX => MathF.Min(FromX, ToX);
    public float MaxX => MathF.Max(FromX, ToX);
}
