/*
 * Checks the squad upgrade from the saved level through to the runners on the road. Menu seeds an
 * in-memory store, loads the main scene and steps it once; the tests then read or press the HUD
 * button and compare coins, store and runners. Coins and game state are static on UIManager, so
 * the class sits in the "game" collection, whose tests xUnit does not run in parallel with one
 * another.
 */
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Tests.Gameplay;

[Collection("game")]
public sealed class UpgradeTests
{
    /// <summary>
    /// Builds the harness with load: false so that prices can be replaced between loading the scene
    /// and its first step; after that step the button would already show the scene's own.
    /// </summary>
    static GameHarness Menu(int bought, int coins, int[]? prices = null)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(SquadUpgrader.SquadLevelKey, bought);
        store.SetInt(PlayerPrefsManager.COINSKEY, coins);
        var game = new GameHarness(store: store, load: false);
        game.World.Scenes.LoadNow(GameScenes.MainSceneIndex);
        if (prices is not null)
        {
            // A scene value: set before the upgrader's first refresh.
            game.Scene.Upgrader.squadPrices = prices;
            game.Scene.Upgrader.squadLevel = Math.Min(bought, int.MaxValue);
        }
        game.World.Step();
        return game;
    }

    [Theory]
    [InlineData(0, 49, "等级 1", "50", false, "+1 跑者")]
    [InlineData(0, 50, "等级 1", "50", true, "+1 跑者")]
    [InlineData(2, 120, "等级 3", "200", false, "+1 跑者")]
    [InlineData(3, 100000, "MAX", "", false, "")]
    public void The_button_shows_what_it_gives_the_next_level_and_price_and_is_live_only_when_affordable(
        int bought, int coins, string caption, string price, bool live, string gain)
    {
        // The number bought is the index of the next price: with 2 bought it is 200, and the
        // caption, counted from one, names level 3. With 3 bought no price is left, so even 100000
        // coins leave the button dead.
        using var game = Menu(bought, coins, [50, 100, 200]);
        Assert.Equal(gain, game.Scene.Hud.UpgradeGainText.Value);
        Assert.Equal(caption, game.Scene.Hud.UpgradeLevelText.Value);
        Assert.Equal(price, game.Scene.Hud.UpgradePriceText.Value);
        Assert.Equal(live, game.Scene.Hud.UpgradeButton.Interactable);
        Assert.Equal(1 + bought, game.Runners);
    }

    [Fact]
    public void Buying_spends_stores_and_adds_a_runner_to_the_waiting_squad_at_once()
    {
        using var game = Menu(0, 175, [50, 100, 200]);
        var raised = new List<int>();
        SquadUpgrader.OnSquadUpgradePurchased += raised.Add;

        game.Scene.Hud.UpgradeButton.Press();
        Assert.Equal(125, UIManager.COINS);
        Assert.Equal(125, game.Store.GetInt(PlayerPrefsManager.COINSKEY));
        Assert.Equal(1, game.Store.GetInt(SquadUpgrader.SquadLevelKey));
        Assert.Equal(2, game.Runners);
        Assert.Equal([1], raised);
        Assert.Equal("等级 2", game.Scene.Hud.UpgradeLevelText.Value);

        game.Scene.Hud.UpgradeButton.Press();
        Assert.Equal(25, UIManager.COINS);
        Assert.Equal(3, game.Runners);
        // 175 - 50 - 100 leaves 25, short of the 200 that the third level costs.
        Assert.False(game.Scene.Hud.UpgradeButton.Interactable);

        // Out of coins, a stray call buys nothing.
        game.Scene.Upgrader.PurchaseSquadUpgrade();
        Assert.Equal(25, UIManager.COINS);
        Assert.Equal(2, game.Store.GetInt(SquadUpgrader.SquadLevelKey));
        Assert.Equal([1, 2], raised);

        // Coins won later show in the button at the next refresh (the next menu), not before.
        UIManager.AddCoins(500);
        // 25 + 500 = 525 covers the price of 200, yet adding coins does not refresh the button;
        // SetMenu below does.
        Assert.False(game.Scene.Hud.UpgradeButton.Interactable);
        game.Scene.Hud.Manager.SetMenu();
        Assert.True(game.Scene.Hud.UpgradeButton.Interactable);
        game.Scene.Hud.UpgradeButton.Press();
        Assert.Equal("MAX", game.Scene.Hud.UpgradeLevelText.Value);
        Assert.Equal("", game.Scene.Hud.UpgradePriceText.Value);
        game.Scene.Upgrader.PurchaseSquadUpgrade();
        Assert.Equal(3, game.Store.GetInt(SquadUpgrader.SquadLevelKey));
        Assert.Equal(4, game.Runners);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 5)]
    [InlineData(-3, 1)]
    public void Bought_runners_stand_on_the_road_before_the_start(int bought, int runners)
    {
        // With no price list given, the scene's own prices stay. A stored -3 counts as no levels
        // bought, which leaves the one runner a squad starts with.
        using var game = Menu(bought, 0);
        game.RunSeconds(2);
        Assert.Equal(GameState.MENU, UIManager.gameState);
        Assert.Equal(runners, game.Runners);
        for (var i = 0; i < game.Runners; i++)
        {
            var r = game.Squad.Transform.GetChild(i);
            Assert.InRange(r.Position.Y, -0.05f, 0.05f);
            Assert.False(r.GetComponent<Runner>()!.IsDead);
        }
        Assert.Equal(SceneSettings.SquadStartZ, game.Squad.Transform.Position.Z);
    }
}
