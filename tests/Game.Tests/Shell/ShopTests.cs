/*
 * Checks the skin shop: odds line, paid random unlock, choosing a skin, free coins and the range
 * of the stored skin. Most tests seed coins and unlocked skins through Game, open the shop through
 * the Shop helper, then press buttons or keys and run frames. An unlock takes its price at once,
 * turns a roulette for about three seconds and only then stores the won skin and puts it on. The
 * store, the static coin count and the shop's own fields are compared, as they must agree after
 * each step.
 */
using Crowdrun.Content;
using Kiln;
using Ostrand;
using ZelvoSDK;

namespace Game.Tests.Shell;

[Collection("game")]
public sealed class ShopTests
{
    const int Price = ShopWindow.ItemPrice;
    /// <summary>
    /// Three seconds at 60 frames each make 180, and two more carry a run past the end of the
    /// roulette.
    /// </summary>
    const int RouletteFrames = 3 * 60 + 2;

    /// <summary>
    /// Looks the window up through the scene on each access instead of holding on to it.
    /// </summary>
    sealed class Shop(GameHarness game)
    {
        public ShopWindow Window => game.Scene.Hud.Shop;
        public ShopManager Manager => Window.Shop;
        public void Open() { game.Scene.Hud.ShopButton.Press(); game.Run(1); }
        public void Close() { Window.CloseButton.Press(); game.Run(1); }
        /// <summary>
        /// Reads the store rather than the shop, so a skin counts as unlocked only once that has
        /// been saved.
        /// </summary>
        public int[] Unlocked() => [.. Enumerable.Range(0, SkinLooks.Count).Where(i => game.Store.GetInt("ITEMUNLOCKED" + i) == 1)];
        public string Odds => Manager.probabilityTipsText!.Value;
        /// <summary>
        /// Single throws unless exactly one preview is active, so each call also checks that no two
        /// show together.
        /// </summary>
        public int ActivePreview() => Enumerable.Range(0, Manager.rotatingItemParent!.ChildCount)
            .Single(i => Manager.rotatingItemParent.GetChild(i).SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Values are stored before the main scene loads, because the game reads them at start. The
    /// caller disposes the returned game.
    /// </summary>
    static GameHarness Game(int coins, params int[] unlocked)
    {
        var game = new GameHarness(load: false);
        game.Store.SetInt("COINS", coins);
        foreach (var i in unlocked) game.Store.SetInt("ITEMUNLOCKED" + i, 1);
        game.LoadMain();
        return game;
    }

    [Fact]
    public void A_fresh_install_has_nine_skins_with_only_the_first_unlocked()
    {
        using var game = Game(0);
        var shop = new Shop(game);
        shop.Open();
        Assert.Equal(9, shop.Manager.ItemCount);
        // Nothing was seeded, so the first skin's unlock has been stored by the game itself.
        Assert.Equal([0], shop.Unlocked());
        // lockIndex holds the number of locked skins, here 9 - 1 = 8, which gives odds of 100 / 8
        // = 12.5%.
        Assert.Equal(8, shop.Manager.lockIndex);
        Assert.Equal("温馨提示：随机皮肤的解锁概率为12.5%", shop.Odds);
        Assert.Equal([true, false, false, false, false, false, false, false, false], shop.Window.ItemButtons.Select(b => b.Interactable));
        Assert.False(shop.Window.UnlockRandomButton.Interactable);
        Assert.Equal(0, shop.ActivePreview());
        // every skin looks different: its own colour and its own figure
        Assert.Equal(SkinLooks.Count, SkinLooks.All.Select(s => s.Body).Distinct().Count());
        Assert.Equal(SkinLooks.Count, SkinLooks.All.Select(s => s.Accessory).Distinct().Count());
    }

    /// <summary>
    /// The share is 100 / locked with at most two decimals and no trailing zeros: 100 / 7 = 14.2857
    /// becomes 14.29, and 100 / 4 stays 25. Zero locked skins have a line of their own, as there is
    /// nothing to divide by.
    /// </summary>
    [Theory]
    [InlineData(8, "温馨提示：随机皮肤的解锁概率为12.5%")]
    [InlineData(4, "温馨提示：随机皮肤的解锁概率为25%")]
    [InlineData(2, "温馨提示：随机皮肤的解锁概率为50%")]
    [InlineData(1, "温馨提示：随机皮肤的解锁概率为100%")]
    [InlineData(3, "温馨提示：随机皮肤的解锁概率为33.33%")]
    [InlineData(7, "温馨提示：随机皮肤的解锁概率为14.29%")]
    [InlineData(0, "已全部解锁")]
    public void The_odds_line_gives_the_share_of_one_locked_item(int locked, string line)
    {
        using var game = new GameHarness(load: false); // the texts come from the Chinese table
        Assert.Equal(line, ShopManager.OddsLine(locked));
    }

    [Fact]
    public void A_random_unlock_charges_once_turns_for_three_seconds_and_puts_the_new_skin_on()
    {
        using var game = Game(Price);
        var shop = new Shop(game);
        shop.Open();
        Assert.True(shop.Window.UnlockRandomButton.Interactable);
        var selected = new List<int>();
        ShopManager.onItemSelected += selected.Add;

        shop.Window.UnlockRandomButton.Press();
        // The price is gone as soon as the button is pressed, long before a skin is won.
        Assert.Equal(0, UIManager.COINS);
        Assert.Equal(0, game.Store.GetInt("COINS"));
        Assert.False(shop.Window.UnlockRandomButton.Interactable);
        // Calls the method directly, past the disabled button. Neither this call nor the one
        // halfway through may charge again or unlock anything early.
        shop.Manager.UnlockItem();
        game.Run(RouletteFrames / 2);
        shop.Manager.UnlockItem();
        Assert.Equal(0, UIManager.COINS);
        Assert.Equal([0], shop.Unlocked());
        Assert.True(shop.Manager.unlocking);

        // 91 frames have run and 93 follow, 184 in all, which is past the 182 of a full turn.
        game.Run(RouletteFrames / 2 + 2);
        Assert.False(shop.Manager.unlocking);
        // Skips skin 0, which was unlocked from the start; exactly one other must remain, and
        // Single returns it.
        var won = Assert.Single(shop.Unlocked().Skip(1));
        Assert.Equal([won], selected);
        Assert.Equal(won, game.Store.GetInt("LastSkin"));
        Assert.True(shop.Window.ItemButtons[won].Interactable);
        Assert.Equal(won, shop.ActivePreview());
        Assert.Equal(7, shop.Manager.lockIndex);
        // Seven skins are still locked, so the odds rise to 100 / 7.
        Assert.Equal("温馨提示：随机皮肤的解锁概率为14.29%", shop.Odds);
        Assert.Equal(0, UIManager.COINS);
        Assert.Equal(1, game.Played(GameSounds.Unlocked));
        Assert.True(game.Played(GameSounds.Random) > 10);
    }

    [Fact]
    public void With_one_skin_left_the_roulette_stays_on_it_and_then_the_button_goes()
    {
        // Skin 7 is the only one left out, so the roulette has a single candidate.
        using var game = Game(Price * 2, 0, 1, 2, 3, 4, 5, 6, 8);
        var shop = new Shop(game);
        shop.Open();
        Assert.Equal("温馨提示：随机皮肤的解锁概率为100%", shop.Odds);
        shop.Window.UnlockRandomButton.Press();
        // Six steps of 30 frames sample the candidate up to frame 180; the eight frames after the
        // loop carry the unlock to its end.
        for (var f = 0; f < RouletteFrames - 4; f += 30)
        {
            game.Run(30);
            Assert.Equal(7, shop.Manager.candidate);
        }
        game.Run(8);
        Assert.Equal(Enumerable.Range(0, 9), shop.Unlocked());
        Assert.Equal("已全部解锁", shop.Odds);
        shop.Close();
        shop.Open();
        // One price is still in hand, so the button is gone for want of locked skins, not of
        // coins.
        Assert.False(shop.Window.UnlockRandomButton.SceneObject.ActiveSelf);
        Assert.Equal(Price, UIManager.COINS);
    }

    /// <summary>
    /// The first row is one coin short with skins still locked; the second has coins enough but
    /// nothing left to unlock.
    /// </summary>
    [Theory]
    [InlineData(Price - 1, false)]
    [InlineData(Price * 3, true)]
    public void The_key_A_unlocks_like_the_button_and_never_without_coins_or_a_locked_skin(int coins, bool allUnlocked)
    {
        using var game = allUnlocked ? Game(coins, Enumerable.Range(0, 9).ToArray()) : Game(coins);
        var shop = new Shop(game);
        shop.Open();
        var locked = shop.Manager.lockIndex;
        game.Input.Next().KeyDown(Key.A);
        // Runs a full roulette length, so an unlock that started by mistake would have finished
        // and shown up below.
        game.Run(RouletteFrames + 4);
        Assert.Equal(coins, UIManager.COINS);
        Assert.False(shop.Manager.unlocking);
        Assert.Equal(locked, shop.Manager.lockIndex);
        Assert.Equal(allUnlocked ? "已全部解锁" : "温馨提示：随机皮肤的解锁概率为12.5%", shop.Odds);
    }

    [Fact]
    public void The_key_A_starts_a_paid_unlock_like_the_button()
    {
        using var game = Game(Price);
        var shop = new Shop(game);
        shop.Open();
        game.Input.Next().KeyDown(Key.A);
        game.Run(2);
        Assert.True(shop.Manager.unlocking);
        Assert.Equal(0, UIManager.COINS);
        game.Run(RouletteFrames);
        // Skin 0 and the one just won.
        Assert.Equal(2, shop.Unlocked().Length);
    }

    [Fact]
    public void Closing_the_shop_during_the_roulette_finishes_the_unlock_that_was_paid_for()
    {
        using var game = Game(Price * 2);
        var shop = new Shop(game);
        shop.Open();
        shop.Window.UnlockRandomButton.Press();
        game.Run(60);
        // Closing must award the candidate showing at this moment, a third of the way through,
        // without drawing another.
        var standing = shop.Manager.candidate;
        shop.Close();
        Assert.Equal(GameState.MENU, UIManager.gameState);
        Assert.False(shop.Manager.unlocking);
        Assert.Equal([0, standing], shop.Unlocked());
        Assert.Equal(standing, game.Store.GetInt("LastSkin"));
        Assert.Equal(7, shop.Manager.lockIndex);
        // Two prices were seeded and one was spent, which leaves enough for the second unlock
        // below.
        Assert.Equal(Price, UIManager.COINS);

        // the shop works again when it opens next
        shop.Open();
        Assert.True(shop.Window.UnlockRandomButton.Interactable);
        shop.Window.UnlockRandomButton.Press();
        game.Run(RouletteFrames);
        Assert.Equal(3, shop.Unlocked().Length);
        Assert.Equal(0, UIManager.COINS);
    }

    [Fact]
    public void A_locked_item_cannot_be_chosen_and_an_unlocked_one_reskins_the_runners()
    {
        using var game = Game(0, 4);
        var shop = new Shop(game);
        shop.Open();
        shop.Window.ItemButtons[2].Press();
        // Pressing a locked skin leaves the stored choice at 0.
        Assert.Equal(0, game.Store.GetInt("LastSkin"));
        shop.Window.ItemButtons[4].Press();
        Assert.Equal(4, game.Store.GetInt("LastSkin"));
        Assert.Equal(4, shop.ActivePreview());
        var skins = game.Scene.FirstRunner.skinManager!.skinsParent!;
        Assert.True(skins.GetChild(4).SceneObject.ActiveSelf);
        Assert.False(skins.GetChild(0).SceneObject.ActiveSelf);
        // Two items were pressed, yet this sound has played only once in the whole test.
        Assert.Equal(1, game.Played(GameSounds.Random));
    }

    sealed class RewardingSdk(bool watched) : ZVSDKManager
    {
        /// <summary>
        /// Answers within the call, so the coins can be checked right after the press without
        /// running a frame.
        /// </summary>
        public override void ShowReward(string scene, Action? success, Action<string>? failure)
        {
            if (watched) success?.Invoke();
            else failure?.Invoke("skipped");
        }
    }

    /// <summary>
    /// With null the game's own SDK stays in place, and here it pays nothing, just like a skipped
    /// video.
    /// </summary>
    [Theory]
    [InlineData(null, 400)]
    [InlineData(false, 400)]
    [InlineData(true, 500)]
    public void Free_coins_come_only_from_a_watched_video_and_always_100(bool? watched, int coins)
    {
        using var game = Game(400);
        var shop = new Shop(game);
        shop.Open();
        if (watched is { } w) shop.Manager.sdk = () => new RewardingSdk(w);
        Assert.Equal("+100", shop.Manager.rewardVideoAmountText!.Value);
        // The payout must not follow this field: 400 + 100 = 500, not 650.
        shop.Manager.rewardAmount = 250;
        shop.Window.FreeCoinsButton.Press();
        Assert.Equal(coins, UIManager.COINS);
        Assert.Equal(coins, game.Store.GetInt("COINS"));
        // The unlock button must follow the new balance at once, with no reopening of the shop.
        Assert.Equal(coins >= Price, shop.Window.UnlockRandomButton.Interactable);
    }

    /// <summary>
    /// Skins run from 0 to 8, so 42 is worn as 8 and -3 as 0. The corrected number also replaces
    /// the stored one.
    /// </summary>
    [Theory]
    [InlineData(42, 8)]
    [InlineData(-3, 0)]
    [InlineData(5, 5)]
    public void A_stored_skin_out_of_range_is_worn_as_the_nearest_and_never_stored(int stored, int worn)
    {
        using var game = new GameHarness(load: false);
        game.Store.SetInt("LastSkin", stored);
        game.LoadMain();
        game.Run(1);
        var skins = game.Scene.FirstRunner.skinManager!;
        Assert.Equal(worn, skins.currentSkinIndex);
        Assert.True(skins.skinsParent!.GetChild(worn).SceneObject.ActiveSelf);
        Assert.Equal(worn, game.Store.GetInt("LastSkin"));
        // Gives 142, 97 or 105, each above the last skin, so 8 must be stored for all rows.
        ShopManager.RaiseItemSelected(stored + 100);
        Assert.Equal(8, game.Store.GetInt("LastSkin"));
    }

    [Fact]
    public void Too_few_pictures_leave_the_grid_unconfigured_with_one_error()
    {
        using var game = Game(0);
        var shop = new Shop(game);
        // Three pictures cannot fill nine items. This must be set before the shop opens, since the
        // check is made on opening.
        shop.Manager.itemsSprites = [.. shop.Manager.itemsSprites.Take(3)];
        shop.Open();
        Assert.Equal(1, game.LinesContaining("Not enough Sprites added to the itemsSprites Array, configuration Impossible"));
        // The 0 here means that the locked skins were not counted, not that all are unlocked.
        Assert.Equal(0, shop.Manager.lockIndex);
    }
}
