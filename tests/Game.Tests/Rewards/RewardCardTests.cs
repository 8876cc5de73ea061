/*
 * Checks the cards that pay coins outside the run: the level-complete card with its video offer,
 * the coin flight that delivers the extra coins, and the daily gift card. WonLevel swaps the
 * card's availability check and SDK for test ones, then raises level completion, and the tests
 * press the button and run frames until the coins have landed. Payment is read as the change in
 * UIManager.COINS, since the total is static and its starting value is not what matters.
 */
using Crowdrun.Content;
using Kiln;
using Ostrand;
using ZelvoSDK;

namespace Game.Tests.Rewards;

[Collection("game")]
public sealed class RewardCardTests
{
    /// <summary>A facade whose videos end as told: watched (once or twice, as a faulty native side might), skipped, or not yet.</summary>
    sealed class VideoSdk(string outcome) : ZVSDKManager
    {
        /// <summary>
        /// Holds the success callback for an outcome not listed in the switch, such as "pending",
        /// so that a test can end the video at a moment of its choosing.
        /// </summary>
        public Action? Pending;
        public override void ShowReward(string scene, Action? success, Action<string>? failure)
        {
            switch (outcome)
            {
                case "watched": success?.Invoke(); break;
                case "twice": success?.Invoke(); success?.Invoke(); break;
                case "skipped": failure?.Invoke("skipped"); break;
                default: Pending = success; break;
            }
        }
    }

    /// <summary>
    /// The overrides and the reward must be in place before the delegate is invoked, because that
    /// call brings up the card, which then decides whether to offer the video. The caller disposes
    /// the returned game.
    /// </summary>
    static (GameHarness game, TripleReward triple) WonLevel(bool available, ZVSDKManager? sdk = null)
    {
        var game = new GameHarness(levelIndex: 0);
        var triple = game.Scene.Hud.LevelCompleteCard.Panel.GetComponent<TripleReward>()!;
        triple.available = () => available;
        if (sdk is not null) triple.sdk = () => sdk;
        game.Scene.Pyramid.rewardCoins = 70;
        UIManager.setLevelCompleteDelegate?.Invoke(3);
        game.Run(2);
        return (game, triple);
    }

    [Theory]
    [InlineData("watched", 140, TripleState.Paid)]
    [InlineData("twice", 140, TripleState.Paid)]
    [InlineData("skipped", 0, TripleState.Refused)]
    public void The_video_pays_the_reward_twice_more_once_and_a_skipped_one_keeps_the_base(string outcome, int extra, TripleState state)
    {
        var (game, triple) = WonLevel(available: true, new VideoSdk(outcome));
        using var _ = game;
        var card = game.Scene.Hud.LevelCompleteCard;
        Assert.True(card.Triple.SceneObject.ActiveSelf);
        // Taken once the card is up, so the difference holds only what the video adds: 2 x 70 =
        // 140. A success callback that comes twice must still give 140, not 280.
        var before = UIManager.COINS;
        card.Triple.Press();
        // The extra coins fly in: a second and a half of float and flight.
        game.RunSeconds(4);
        Assert.Equal(state, triple.State);
        Assert.Equal(before + extra, UIManager.COINS);
        Assert.Equal(before + extra, game.Store.GetInt("COINS"));
        Assert.False(card.Triple.SceneObject.ActiveSelf);
        Assert.Equal(state == TripleState.Paid ? GameTexts.TriplePaid : GameTexts.TripleRefused, card.Note.Value);
        // The offer is settled by now, so a further press must neither play a video nor pay.
        triple.Press();
        Assert.Equal(before + extra, UIManager.COINS);
    }

    [Fact]
    public void A_second_flight_on_the_same_card_pays_its_own_coins_and_no_leftovers_of_the_first()
    {
        using var game = new GameHarness(levelIndex: 0);
        var flight = game.Scene.Hud.CoinFlight;
        var before = UIManager.COINS;
        flight.PlayControlledParticles(game.ScreenCentre, null, 140);
        game.RunSeconds(4);
        Assert.Equal(before + 140, UIManager.COINS);
        flight.PlayControlledParticles(game.ScreenCentre, null, 280);
        game.RunSeconds(0.5);
        // Cut short by a new flight: the coins it showed are still paid.
        flight.PlayControlledParticles(game.ScreenCentre, null, 10);
        game.RunSeconds(4);
        // All three flights count in full, the interrupted one included: 140 + 280 + 10 = 430.
        Assert.Equal(before + 430, UIManager.COINS);
    }

    [Fact]
    public void Without_a_video_to_offer_the_button_is_not_shown_and_next_stands_alone()
    {
        var (game, triple) = WonLevel(available: false);
        using var _ = game;
        var card = game.Scene.Hud.LevelCompleteCard;
        Assert.False(card.Triple.SceneObject.ActiveSelf);
        Assert.Equal(ResultScreens.NextAlone, card.Next.RectTransform().AnchoredPosition);
        // Pressed directly on the component, since the hidden button cannot be clicked; the state
        // must stay Hidden.
        triple.Press();
        Assert.Equal(TripleState.Hidden, triple.State);
    }

    [Fact]
    public void A_video_that_ends_after_the_card_has_gone_pays_nothing()
    {
        var sdk = new VideoSdk("pending");
        var (game, triple) = WonLevel(available: true, sdk);
        using var _ = game;
        triple.Press();
        Assert.Equal(TripleState.Waiting, triple.State);
        var coins = UIManager.COINS;
        // A second completion replaces the card while the first video is still open, so the
        // success callback that follows belongs to a card already gone.
        UIManager.setLevelCompleteDelegate?.Invoke(3);
        sdk.Pending!();
        game.Run(2);
        Assert.Equal(coins, UIManager.COINS);
    }

    [Fact]
    public void The_gift_card_waits_for_the_day_then_pays_once_and_stays_shut_that_day()
    {
        using var game = new GameHarness(levelIndex: 0);
        var gift = game.World.FindComponent<GiftCard>()!;
        // The lambda captures this variable, so assigning it later changes the day the card sees.
        // Null means the day is not known yet, and no gift is offered.
        int? today = null;
        gift.today = () => today;
        game.Run(3);
        Assert.Null(gift.Offered);
        today = DailyGift.DayNumber(new DateTime(2027, 1, 4));
        // Makes the card look at the day again now that it is known.
        gift.ResetDay();
        game.Run(2);
        Assert.Equal(1, gift.Offered);
        Assert.Equal(1, gift.panel!.Alpha);
        Assert.Equal(0, game.Scene.Hud.Manager.MENU!.Alpha);
        var coins = UIManager.COINS;
        game.Test.Click(gift.claim!);
        game.Run(2);
        Assert.Null(gift.Offered);
        Assert.Equal(coins + DailyGift.Ladder[0], UIManager.COINS);
        Assert.Equal(1, game.Scene.Hud.Manager.MENU!.Alpha);
        // Even when the card looks again, the day already paid offers nothing.
        gift.ResetDay();
        game.Run(3);
        Assert.Null(gift.Offered);
    }
}
