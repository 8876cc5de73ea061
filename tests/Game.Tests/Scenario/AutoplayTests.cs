using Crowdrun.Content;
using Kiln;

namespace Game.Tests.Scenario;

[Collection("game")]
public sealed class AutoplayTests
{
    public static TheoryData<int> DesignedLevels()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < LevelCatalog.Levels.Length; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(DesignedLevels))]
    public void The_bot_wins_every_designed_level(int level)
    {
        using var prefs = Prefs.UseOnThisThread(PreferenceStore.InMemory());
        var previous = Log.SetSink((_, _) => { });
        try
        {
            var reports = HeadlessAutoplay.Run(new HeadlessAutoplay.Settings { LevelIndex = level, Seed = 11 + level });
            var report = Assert.Single(reports);
            Assert.True(report.IsWon, report.ToString());
            Assert.Equal(level + 1, report.Level);
            Assert.True(report.RunnersAtFinish > 0, report.ToString());
            Assert.True(report.StairsReached >= 1, report.ToString());
            Assert.True(report.Coins > 0, report.ToString());
        }
        finally { Log.SetSink(previous); }
    }
}
