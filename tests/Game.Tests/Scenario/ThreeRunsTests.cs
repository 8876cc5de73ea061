/*
 * Plays three runs back to back in one harness with a bot at the controls. After each run the
 * stored level and coins, the static state of UIManager and the menu labels must agree. The
 * recorder supplies each run's report, and the test adds up the coins itself, so the game's total
 * is checked against an independent sum.
 */
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Tests.Scenario;

[Collection("game")]
public sealed class ThreeRunsTests
{
    [Fact]
    public void Three_runs_in_one_process_keep_storing_and_showing_level_and_coins()
    {
        using var game = new GameHarness();
        // A bot that spends nothing: the coins of each run add up.
        game.World.InputSource = new SquadBot(game.World) { Shops = false };
        using var recorder = new RunRecorder(game.World);
        var total = 0;
        for (var run = 1; run <= 3; run++)
        {
            Assert.True(game.RunUntil(() => recorder.Reports.Count == run, 200), $"run {run} did not end");
            var report = recorder.Reports[^1];
            Assert.True(report.IsWon, report.ToString());
            Assert.Equal(run, report.Level);
            total += report.Coins;
            game.Run(2); // the reload of "Main"

            var m = game.Scene.Hud.Manager;
            Assert.False(m.IsDestroyed);
            // The scene has just been reloaded, so the static instance must be the manager of the
            // new HUD.
            Assert.Same(m, UIManager.instance);
            Assert.Equal(run, game.Store.GetInt("LEVEL"));
            Assert.Equal(run, game.Scene.Road.level);
            Assert.Equal(total, game.Store.GetInt("COINS"));
            Assert.Equal(total, UIManager.COINS);
            Assert.Equal(Utils.FormatAmountString(total), m.menuCoinsText!.Value);
            Assert.Equal(m.menuCoinsText.Value, m.levelCompleteCoinsText!.Value);
            Assert.Equal(1, game.Runners);
        }
        Assert.Equal(3, game.LinesContaining("ZVSDK.ShowIntersByFinish.scene"));
    }
}
