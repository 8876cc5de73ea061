namespace Crowdrun.Content;

/// <summary>How the app wants the game scene built.</summary>
public sealed record MainSceneOptions
{
    /// <summary>Play this designed level (0-based) every run instead of the stored one.</summary>
    public int? LevelIndex { get; init; }
    /// <summary>Play this level (from a level file) every run instead of the designed ones.</summary>
    public LevelDesign? Level { get; init; }
    /// <summary>
    /// The day the daily gift takes as today (a recorded session pins it, so its replay meets the same gift); negative:
    /// no gift in this session; null: the SDK's day.
    /// </summary>
    public int? GiftDay { get; init; }
    /// <summary>Seed of the gate draws and random levels; null draws from the clock.</summary>
    public int? Seed { get; init; }
    /// <summary>Every random gate pair shows the worst draw for the squad that meets it.</summary>
    public bool WorstDraws { get; init; }
    /// <summary>A screen to open from the menu at the start ("shop", "settings" or "run": a run that starts by itself), for a look at it.</summary>
    public string? StartScreen { get; init; }
    /// <summary>Runners the squad starts every run with (upgrades included), up to <see cref="CrowdStart.MaxRunners"/>.</summary>
    public int? Crowd { get; init; }

    public static readonly string[] StartScreens = ["menu", "shop", "settings", "run", "complete", "gameover"];
}
