using System.Numerics;

/// <summary>One runner's place in the pyramid, local to the squad root, and its row (0 = bottom).</summary>
public readonly record struct RunnerData(Runner runner, Vector3 position, int line);
