namespace Crowdrun.Content;

/// <summary>One road chunk as data: its length and what stands on it.</summary>
public sealed record ChunkDesign(string Name, float Length, GateDesign? Gate, HazardDesign[] Hazards, EnemyGroupDesign[]? Enemies = null)
{
    public EnemyGroupDesign[] EnemyGroups => Enemies ?? [];
}
