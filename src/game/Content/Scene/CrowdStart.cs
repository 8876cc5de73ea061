using Kiln;

namespace Crowdrun.Content;

/// <summary>
/// Fills the squad up to a chosen size when the scene starts (the app's --crowd option), after the squad
/// upgrades have added theirs, so a person can see how a large crowd plays and draws.
/// </summary>
public sealed class CrowdStart : Component
{
    public const int MaxRunners = SquadFormation.MaxRunners;

    public SquadFormation? formation;
    public int runners;

    protected override void Start()
    {
        if (formation is null) return;
        var missing = Math.Min(runners, MaxRunners) - formation.Transform.ChildCount;
        if (missing > 0) formation.AddInitialRunners(missing);
    }
}
