namespace Crowdrun.Content;

/// <summary>An enemy group of a chunk: how many, the centre of its disc across the road and along the chunk.</summary>
public sealed record EnemyGroupDesign(int Amount, float X, float LocalZ);
