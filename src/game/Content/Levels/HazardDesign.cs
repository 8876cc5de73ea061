namespace Crowdrun.Content;

/// <summary>
/// A hazard of a chunk: its centre across the road (where a patrol starts), its width and its place along the
/// chunk; a patrolling hazard sweeps the band between its patrol's ends.
/// </summary>
public sealed record HazardDesign(HazardKind Kind, float X, float Width, float LocalZ, PatrolDesign? Patrol = null)
{
    public const float Depth = 0.8f;
    /// <summary>Left edge of everything the hazard can cover.</summary>
    public float MinX => (Patrol?.MinX ?? X) - Width / 2;
    /// <summary>Right edge of everything the hazard can cover.</summary>
    public float MaxX => (Patrol?.MaxX ?? X) + Width / 2;
}
