namespace Crowdrun.Content;

/// <summary>What a designed level allows: the squad on the worst draws, the largest squad, the rewards.</summary>
public sealed record LevelReport(
    string Name,
    int WorstFinish,
    int WorstLowest,
    int LargestSquad,
    int LargestRows,
    int LargestReward,
    float ClosestHazardToStart,
    float ClosestEventSpacing,
    bool HazardsInsideChunks);
