/*
 * Checks what the game keeps between starts, under which keys, and how it treats values outside
 * their range. The restart test uses a store in a temporary folder, opened twice; the others use
 * the harness's own store and seed it before the main scene loads where a value must be there at
 * start. Level and coins must stay within the range of an int however they are changed.
 */
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Tests.Shell;

[Collection("game")]
public sealed class SavesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so no two tests share a folder.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "crowdrun-saves-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that opens no store here has no folder to delete. The resulting
        // DirectoryNotFoundException is an IOException and is ignored.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_first_start_has_nothing_stored_and_shows_level_one()
    {
        using var game = new GameHarness();
        Assert.Equal(0, PlayerPrefsManager.GetCoins());
        Assert.Equal(0, PlayerPrefsManager.GetLevel());
        Assert.Equal(0, game.Scene.FirstRunner.GetSkinIndex());
        Assert.True(VibrationManager.canVibrate);
        Assert.Equal("0", game.Scene.Hud.Manager.menuCoinsText!.Value);
        Assert.Equal(1, game.Runners);
    }

    [Fact]
    public void Coins_level_and_skin_survive_a_restart()
    {
        // The game is disposed before its store, and both are gone before the second block opens
        // the folder, so the values there must come from disk.
        using (var store = PreferenceStore.Open(dir))
        using (var game = new GameHarness(store: store))
        {
            UIManager.AddCoins(250);
            game.Scene.Road.IncreaseLevelIndex(3);
            ShopManager.RaiseItemSelected(2);
        }
        using (var store = PreferenceStore.Open(dir))
        using (var game = new GameHarness(store: store))
        {
            Assert.Equal(250, UIManager.COINS);
            Assert.Equal("250", game.Scene.Hud.Manager.gameCoinsText!.Value);
            Assert.Equal(1, game.Scene.Road.level);
            Assert.Equal(2, game.Scene.FirstRunner.GetSkinIndex());
            game.PressStart();
            Assert.Equal("关卡 2", game.Scene.Hud.Manager.levelText!.Value);
        }
    }

    /// <summary>
    /// Negative values read as 0. The largest int as a level is shown as 2147483647, not one more,
    /// so the level in use stops one below it to leave room for the caption's + 1.
    /// </summary>
    [Theory]
    [InlineData(-4, -100, "关卡 1", 0)]
    [InlineData(int.MinValue, int.MinValue, "关卡 1", 0)]
    [InlineData(int.MaxValue, int.MaxValue, "关卡 2147483647", int.MaxValue)]
    [InlineData(int.MaxValue - 1, 2_000_000_000, "关卡 2147483647", 2_000_000_000)]
    public void Stored_level_and_coins_are_read_back_in_their_sound_range(int level, int coins, string caption, int coinsShown)
    {
        using var game = new GameHarness(load: false);
        game.Store.SetInt("LEVEL", level);
        game.Store.SetInt("COINS", coins);
        game.LoadMain();
        Assert.Equal(coinsShown, UIManager.COINS);
        game.PressStart();
        Assert.Equal(caption, game.Scene.Hud.Manager.levelText!.Value);

        // one more level and a large reward never wrap around
        game.Scene.Road.IncreaseLevelIndex(3);
        // A level of int.MaxValue would turn negative in this sum and fall out of the range.
        Assert.InRange(PlayerPrefsManager.GetLevel() + 1, 1, int.MaxValue);
        Assert.True(game.Scene.Road.level >= 0);
        UIManager.AddCoins(int.MaxValue);
        Assert.Equal(int.MaxValue, game.Store.GetInt("COINS"));
        // The sum is 2147483647 - 2147483648 = -1, which must be stored as 0.
        UIManager.AddCoins(int.MinValue);
        Assert.Equal(0, game.Store.GetInt("COINS"));
    }

    [Fact]
    public void The_key_names_are_the_stored_ones()
    {
        using var game = new GameHarness(load: false);
        PlayerPrefsManager.SetItemUnlockedState(0, 1);
        PlayerPrefsManager.SetSoundState(1);
        PlayerPrefsManager.SetMusicState(1);
        PlayerPrefsManager.SetShakeState(1);
        PlayerPrefsManager.SaveLevel(4);
        PlayerPrefsManager.SaveCoins(-3);
        Assert.Equal(1, game.Store.GetInt("ITEMUNLOCKED0"));
        Assert.Equal(1, game.Store.GetInt("SOUNDS"));
        Assert.Equal(1, game.Store.GetInt("MUSIC"));
        Assert.Equal(1, game.Store.GetInt("SHAKE"));
        Assert.Equal(4, game.Store.GetInt("LEVEL"));
        // Saving takes the number as given; the lower limit of 0 is not applied at this point.
        Assert.Equal(-3, game.Store.GetInt("COINS"));
    }
}
