/*
 * Presses a control the player can't afford or hasn't unlocked, and checks the refusal: nothing is
 * bought, the control shakes and a note says what is missing. Coins and upgrades are stored before
 * the scene loads, then the shop is opened if the control lives there. The case with a null note
 * is the opposite path, a press that succeeds and must stay silent.
 */
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Tests.Shell;

[Collection("game")]
public sealed class RefusalTests
{
    public enum Control { RandomSkin, RandomSkinKey, Upgrade, LockedSkin }

    /// <summary>
    /// The shortfall is the price less the coins: 500 - 190 = 310 for a skin, 100 - 90 = 10 for the
    /// second upgrade. With 600 coins a locked skin has no shortfall, so its note points to the
    /// random unlock instead.
    /// </summary>
    [Theory]
    [InlineData(Control.RandomSkin, 190, 0, "ChineseSimplified", "还差 310 金币")]
    [InlineData(Control.RandomSkin, 190, 0, "English", "Need 310 more coins")]
    [InlineData(Control.RandomSkinKey, 190, 0, "English", "Need 310 more coins")]
    [InlineData(Control.Upgrade, 90, 1, "ChineseSimplified", "还差 10 金币")]
    [InlineData(Control.Upgrade, 90, 1, "English", "Need 10 more coins")]
    [InlineData(Control.LockedSkin, 190, 0, "ChineseSimplified", "未解锁：还差 310 金币")]
    [InlineData(Control.LockedSkin, 600, 0, "English", "Locked: try RANDOM SKIN")]
    // a press that buys says nothing
    [InlineData(Control.Upgrade, 150, 1, "English", null)]
    public void A_refused_press_shakes_the_control_and_says_what_is_missing(Control which, int coins, int bought, string language, string? note)
    {
        using var game = new GameHarness(load: false, language: language);
        game.Store.SetInt("COINS", coins);
        game.Store.SetInt(SquadUpgrader.SquadLevelKey, bought);
        game.LoadMain();
        var hud = game.Scene.Hud;
        if (which != Control.Upgrade)
        {
            hud.ShopButton.Press();
            game.Run(2);
        }
        Button control = which switch
        {
            Control.RandomSkin or Control.RandomSkinKey => hud.Shop.UnlockRandomButton,
            Control.Upgrade => hud.UpgradeButton,
            _ => hud.Shop.ItemButtons[3],
        };
        // The resting place is read before the press; later it tells a shaken control from a
        // settled one.
        var rect = (RectTransform)control.Transform;
        var rest = rect.AnchoredPosition;
        var feedback = control.SceneObject.GetComponent<RefusalFeedback>()!;

        if (which == Control.RandomSkinKey)
        {
            // Key down and key up each get a step of their own, so the game sees a full press.
            game.Input.Next().KeyDown(Key.A);
            game.World.Step();
            game.Input.Next().KeyUp(Key.A);
            game.World.Step();
        }
        else game.Click(control);
        var shown = game.World.FindComponent<RefusalNote>();
        if (note is null)
        {
            Assert.False(feedback.IsShaking);
            // The pattern holds both when no note exists and when one exists but is hidden.
            Assert.False(shown is { IsShown: true });
            Assert.Equal(coins - SceneSettings.SquadPrices[bought], UIManager.COINS);
            return;
        }
        // Nothing was bought or unlocked.
        Assert.Equal(coins, UIManager.COINS);
        Assert.False(hud.Shop.Shop.unlocking);
        Assert.Equal(bought, game.Scene.Upgrader.squadLevel);
        Assert.Equal(0, game.Store.GetInt("ITEMUNLOCKED3"));

        Assert.True(feedback.IsShaking);
        // A few frames in, the shake has moved the control off its resting place.
        game.Run(6);
        Assert.NotEqual(rest, rect.AnchoredPosition);
        Assert.NotNull(shown);
        Assert.True(shown!.IsShown);
        Assert.Equal(note, shown.Value);
        // Over the control, wholly inside the window.
        var box = ((RectTransform)shown.Transform).GetScreenRect();
        // Y grows downwards, so the note's bottom edge must lie at or above the control's top
        // edge, give or take a pixel.
        Assert.True(box.YMax <= rect.GetScreenRect().YMin + 1, $"{box} over {rect.GetScreenRect()}");
        Assert.True(box.XMin >= 0 && box.YMin >= 0 && box.XMax <= game.World.Device.ScreenWidth, box.ToString());

        game.RunSeconds(RefusalFeedback.ShakeSeconds);
        Assert.Equal(rest, rect.AnchoredPosition);
        game.RunSeconds(RefusalNote.Seconds);
        Assert.False(shown.IsShown);
    }
}
