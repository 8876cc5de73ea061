/*
 * Checks how a level chosen for one game relates to the progress kept in the preference store.
 * Each test seeds an in-memory store before the harness starts, presses start and reads the
 * caption, then fires the static win delegate and reads the store back.
 */
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Tests.Shell;

[Collection("game")]
public sealed class ChosenLevelTests
{
    /// <summary>
    /// Levels count from 0 here. Winning level 4 moves the store to 5 only when 4 was stored; with
    /// 0 stored it would skip ahead, and winning 2 with 6 stored would rewind.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 0)]
    [InlineData(4, 4, 5)]
    [InlineData(6, 2, 6)]
    public void A_chosen_level_shows_its_number_and_its_win_never_rewinds_or_skips_progress(int stored, int chosen, int storedAfterWin)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(PlayerPrefsManager.LEVELKEY, stored);
        using var game = new GameHarness(levelIndex: chosen, store: store);
        game.PressStart();
        Assert.Equal("关卡 " + (chosen + 1), game.Scene.Hud.Manager.levelText!.Value);
        UIManager.setLevelCompleteDelegate!(3);
        Assert.Equal(storedAfterWin, game.Store.GetInt(PlayerPrefsManager.LEVELKEY));
    }

    [Fact]
    public void Without_a_chosen_level_the_caption_follows_the_stored_progress()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(PlayerPrefsManager.LEVELKEY, 6);
        using var game = new GameHarness(store: store);
        game.PressStart();
        Assert.Equal("关卡 7", game.Scene.Hud.Manager.levelText!.Value);
        UIManager.setLevelCompleteDelegate!(3);
        Assert.Equal(7, game.Store.GetInt(PlayerPrefsManager.LEVELKEY));
    }
}
