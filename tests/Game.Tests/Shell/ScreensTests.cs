/*
 * Checks the screen flow: which panel shows in which state, what the level and coin labels say,
 * when an interstitial is requested, and what a reload replaces. Tests press the HUD's buttons or
 * call the static delegates, then compare the static game state with the panels, labels, store and
 * log lines. Much of this state is static and shared by all games in the process, so the class
 * sits in the "game" collection, whose tests do not run in parallel.
 */
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Tests.Shell;

[Collection("game")]
public sealed class ScreensTests
{
    /// <summary>
    /// The order fixes the meaning of the expected alpha lists below: menu first, settings last.
    /// The shop has its own object and is not among them.
    /// </summary>
    static PanelGroup[] Panels(UIManager m) => [m.MENU!, m.GAME!, m.LEVELCOMPLETE!, m.GAMEOVER!, m.SETTINGS!];

    [Fact]
    public void Exactly_one_panel_shows_at_a_time_and_the_shop_hides_them_all()
    {
        using var game = new GameHarness();
        var m = game.Scene.Hud.Manager;
        Assert.Equal(GameState.MENU, UIManager.gameState);
        Assert.Equal([1f, 0f, 0f, 0f, 0f], Panels(m).Select(p => p.Alpha));

        game.Scene.Hud.SettingsButton.Press();
        Assert.Equal(GameState.SETTINGS, UIManager.gameState);
        Assert.Equal([0f, 0f, 0f, 0f, 1f], Panels(m).Select(p => p.Alpha));
        game.Scene.Hud.CloseSettingsButton.Press();
        Assert.Equal(GameState.MENU, UIManager.gameState);

        game.Scene.Hud.ShopButton.Press();
        Assert.Equal(GameState.SHOP, UIManager.gameState);
        // Alpha alone would not do: a transparent panel could still take presses meant for the
        // shop.
        Assert.All(Panels(m), p => Assert.True(p.Alpha == 0 && !p.Interactable && !p.BlocksRaycasts));
        Assert.True(m.shopManager!.SceneObject.ActiveSelf);
        game.Scene.Hud.CloseShopButton.Press();
        Assert.False(m.shopManager.SceneObject.ActiveSelf);
        Assert.Equal(GameState.MENU, UIManager.gameState);
    }

    /// <summary>
    /// The stored level is an index from 0, so 37 is shown as 38.
    /// </summary>
    [Theory]
    [InlineData(0, "关卡 1")]
    [InlineData(37, "关卡 38")]
    public void The_level_caption_counts_from_one(int stored, string caption)
    {
        using var game = new GameHarness(load: false);
        game.Store.SetInt("LEVEL", stored);
        game.LoadMain();
        game.PressStart();
        Assert.Equal(caption, game.Scene.Hud.Manager.levelText!.Value);
        Assert.Equal(GameState.GAME, UIManager.gameState);
        Assert.Equal(1, game.Played("Play"));
    }

    [Fact]
    public void Coins_are_stored_and_shown_in_all_four_labels_at_once()
    {
        using var game = new GameHarness(load: false);
        game.Store.SetInt("COINS", 1500);
        game.LoadMain();
        var m = game.Scene.Hud.Manager;
        Text[] labels = [m.menuCoinsText!, m.gameCoinsText!, m.shopCoinsText!, m.levelCompleteCoinsText!];
        // Thousands are set apart by a space. After the change below, 1500 - 600 = 900 must appear
        // without a frame being run.
        Assert.All(labels, l => Assert.Equal("1 500", l.Value));
        UIManager.AddCoins(-600);
        Assert.Equal(900, game.Store.GetInt("COINS"));
        Assert.All(labels, l => Assert.Equal("900", l.Value));
    }

    [Fact]
    public void Each_finished_run_asks_for_one_interstitial_half_a_second_later()
    {
        using var game = new GameHarness();
        var stars = new List<int>();
        UIManager.onLevelCompleteSet += stars.Add;
        game.PressStart();
        UIManager.setLevelCompleteDelegate!(3);
        Assert.Equal([3], stars);
        Assert.Equal(GameState.LEVELCOMPLETE, UIManager.gameState);
        // The request is due at 0.5 s, so the log is read at 0.45 s and again at 0.55 s. Two more
        // seconds then show that it does not repeat.
        game.RunSeconds(0.45);
        Assert.Equal(0, game.LinesContaining("ZVSDK.ShowIntersByFinish.scene"));
        game.RunSeconds(0.1);
        Assert.Equal(1, game.LinesContaining("ZVSDK.ShowIntersByFinish.scene"));
        game.RunSeconds(2);
        Assert.Equal(1, game.LinesContaining("ZVSDK.ShowIntersByFinish.scene"));

        UIManager.setGameoverDelegate!();
        Assert.Equal(GameState.GAMEOVER, UIManager.gameState);
        game.RunSeconds(0.6);
        // The log is not cleared in between, so 2 means one request for each of the two results.
        Assert.Equal(2, game.LinesContaining("ZVSDK.ShowIntersByFinish.scene"));
    }

    [Fact]
    public void A_reload_before_the_half_second_cancels_the_interstitial()
    {
        using var game = new GameHarness();
        game.PressStart();
        UIManager.setGameoverDelegate!();
        // Five frames are far less than half a second, so the request is still waiting when the
        // reload comes.
        game.Run(5);
        game.Scene.Hud.RetryButton.Press();
        game.RunSeconds(1);
        Assert.Equal(0, game.LinesContaining("ZVSDK.ShowIntersByFinish"));
        Assert.Equal(GameState.MENU, UIManager.gameState);
    }

    [Fact]
    public void After_a_reload_the_singletons_are_the_new_scene_objects()
    {
        using var game = new GameHarness();
        var first = game.Scene.Hud.Manager;
        Assert.Same(first, UIManager.instance);
        first.RetryButtonCallback();
        game.Run(2);
        // Fetched again after the reload, since the first manager is destroyed with its scene.
        var second = game.Scene.Hud.Manager;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Same(second, UIManager.instance);
        Assert.NotNull(Audio_Manager.instance);
        Assert.False(Audio_Manager.instance!.IsDestroyed);
        UIManager.AddCoins(5);
        // The static call must reach the new manager; one still bound to the old labels would
        // leave this text unchanged.
        Assert.Equal("5", second.menuCoinsText!.Value);
        Assert.Equal(5, game.Store.GetInt("COINS"));
    }
}
