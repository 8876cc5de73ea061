using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Tests.Shell;

[Collection("game")]
public sealed class SavesTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "crowdrun-saves-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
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
        using (var store = PreferenceStore.Open(dir))
        using (var game = new GameHarness(store: store))
        {
            UIManager.AddCoins(250);
            game.Scene.Road.IncreaseLevelIndex(3);
            ShopManager.SelectItem(2);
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
        Assert.Equal(-3, game.Store.GetInt("COINS"));
    }
}
