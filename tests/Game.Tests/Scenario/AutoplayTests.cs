/*
 * Plays whole levels without a display to check their balance and that a run is reproducible.
 * HeadlessAutoplay.Run takes a level, a seed and switches for the bot, and returns one report per
 * run, which the tests inspect. Preferences are in memory and the log is silenced for the length
 * of a test. The last test uses the harness instead, to look closely at how worst draws fill a
 * pair of gates.
 */
using Crowdrun.Content;
using Kiln;
using Game.Tests;

namespace Game.Tests.Scenario;

[Collection("game")]
public sealed class AutoplayTests
{
    /// <summary>
    /// Takes its cases from the catalogue, so a level added there is tested without a change here.
    /// </summary>
    public static TheoryData<int> DesignedLevels()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < LevelCatalog.Levels.Length; i++) data.Add(i);
        return data;
    }

    public static TheoryData<int> LevelsFromTheThird()
    {
        var data = new TheoryData<int>();
        // Indexes count from zero, so 2 is the third level.
        for (var i = 2; i < LevelCatalog.Levels.Length; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(DesignedLevels))]
    public void The_bot_wins_every_designed_level_on_its_worst_draws(int level)
    {
        using var prefs = Prefs.UseOnThisThread(PreferenceStore.InMemory());
        using var quiet = LogCapture.Silence();
        var reports = HeadlessAutoplay.Run(new HeadlessAutoplay.Settings { LevelIndex = level, Seed = 11 + level, WorstDraws = true });
        var report = Assert.Single(reports);
        Assert.True(report.IsWon, report.ToString());
        Assert.Equal(level + 1, report.Level);
        Assert.True(report.RunnersAtFinish > 0, report.ToString());
        Assert.True(report.StairsReached >= 1, report.ToString());
        Assert.True(report.Coins > 0, report.ToString());
    }

    [Fact]
    public void A_large_crowd_plays_the_same_run_with_physics_spread_over_cores_as_on_one_core()
    {
        (RunReport report, long spread) Play(bool cores)
        {
            using var prefs = Prefs.UseOnThisThread(PreferenceStore.InMemory());
            using var quiet = LogCapture.Silence();
            long spread = 0;
            // AfterFrame overwrites the captured counter after each frame, so the value returned
            // is the one from the last frame.
            var reports = HeadlessAutoplay.Run(new HeadlessAutoplay.Settings
            {
                LevelIndex = 0, Seed = 5, Crowd = 700, SpreadOverCores = cores, AfterFrame = w => spread = w.Physics.SpreadSteps,
            });
            return (Assert.Single(reports), spread);
        }

        var one = Play(cores: false);
        var spread = Play(cores: true);
        Assert.Equal(0, one.spread);
        // With a single processor there is nothing to spread over, so the counter may rightly stay
        // at 0; the reports must still agree.
        if (Environment.ProcessorCount > 1) Assert.True(spread.spread > 0, "the crowd's bodies were never solved on several cores");
        Assert.True(one.report.IsWon, one.report.ToString());
        Assert.Equal(one.report, spread.report);
    }

    [Theory]
    [MemberData(nameof(LevelsFromTheThird))]
    public void A_squad_that_is_never_steered_loses_from_the_third_level_on(int level)
    {
        using var prefs = Prefs.UseOnThisThread(PreferenceStore.InMemory());
        using var quiet = LogCapture.Silence();
        var report = Assert.Single(HeadlessAutoplay.Run(new HeadlessAutoplay.Settings { LevelIndex = level, Seed = 11 + level, Steer = false }));
        Assert.Equal(RunReport.Lost, report.Outcome);
        Assert.Equal(0, report.Coins);
    }

    [Theory]
    [InlineData(25, "+10")]
    [InlineData(4, "x2")]
    public void Worst_draws_show_the_poorest_bonus_for_the_squad_on_both_gates_of_a_random_pair(int runners, string shown)
    {
        using var game = new GameHarness(levelIndex: 1);
        new SceneObject("Rig").AddComponent<WorstDrawRig>();
        var door = game.World.FindComponents<Door>().Single(d => d.randomBonuses);
        // Puts the squad one unit inside the rig's distance from the door, so the rig acts on the
        // first frame.
        game.Squad.Transform.Position = door.Transform.Position - new System.Numerics.Vector3(0, 0, WorstDrawRig.RigDistance - 1);
        // The squad already has one runner, hence one fewer is added. With 25 runners +10 gives 35
        // against 50 for x2, so +10 is the poorer; with 4, x2 gives 8 against 14.
        game.Scene.Formation.AddInitialRunners(runners - 1);
        game.Run(1);
        Assert.Equal(door.leftBonus, door.rightBonus);
        Assert.Equal(shown, door.leftDoorText!.Text);
        Assert.Equal(shown, door.rightDoorText!.Text);
    }
}
