using Kiln;
using Ostrand;

namespace Crowdrun.Content;

/// <summary>
/// A designer's and a test's tool: every random gate pair, as the squad comes near, shows on both sides the
/// draw that gives the squad the fewest runners, so a run plays the level on its worst luck.
/// </summary>
public sealed class WorstDrawRig : Component
{
    /// <summary>How far ahead of the squad a pair is rigged: before the bot or a player can weigh it.</summary>
    public const float RigDistance = SquadBot.Lookahead + 4f;

    readonly HashSet<Door> rigged = [];
    readonly List<Door> doors = [];
    int roadChildren = -1;
    SquadController? squad;

    protected override void Update()
    {
        if (!squad.Exists()) squad = World.FindComponent<SquadController>();
        if (squad is null) return;
        var road = RoadManager.instance;
        var children = road.Exists() ? road!.Transform.ChildCount : 0;
        if (children != roadChildren)
        {
            roadChildren = children;
            doors.Clear();
            foreach (var d in World.FindComponents<Door>()) if (d.randomBonuses) doors.Add(d);
        }
        var z = squad.Transform.Position.Z;
        foreach (var door in doors)
        {
            if (!door.Exists() || rigged.Contains(door)) continue;
            if (door.Transform.Position.Z - z > RigDistance) continue;
            var worst = LevelAnalysis.WorstBonus(squad.Transform.ChildCount);
            door.leftBonus = worst;
            door.rightBonus = worst;
            door.ConfigureBonusTexts();
            rigged.Add(door);
        }
    }
}
