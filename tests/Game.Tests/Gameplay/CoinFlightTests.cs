/*
 * Checks that coins flying to the counter credit the player exactly once each.
 * PlayControlledParticles starts a burst, every landing raises onCoinAdded, and
 * onControlledParticlesEnded closes it; the tests compare these events with UIManager.COINS, the
 * preference store and the shown text. One test covers the movement step alone, another leaves the
 * level in mid-flight.
 */
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Tests.Gameplay;

[Collection("game")]
public sealed class CoinFlightTests
{
    /// <summary>
    /// The credit is the smaller of reward and capacity, so 70 coins with room for 50 credit 50. A
    /// reward of zero must still raise the end event.
    /// </summary>
    [Theory]
    [InlineData(40, 400, 40)]
    [InlineData(70, 50, 50)]
    [InlineData(0, 400, 0)]
    public void Each_arriving_coin_adds_one_and_the_capacity_caps_the_burst(int reward, int capacity, int credited)
    {
        using var game = new GameHarness();
        var flight = game.Scene.Hud.CoinFlight;
        flight.particles!.MaxParticles = capacity;
        var perCoin = 0;
        var ended = 0;
        flight.onCoinAdded += () => perCoin++;
        flight.onControlledParticlesEnded += () => ended++;
        flight.PlayControlledParticles(Utils.GetScreenCenter(), game.Scene.Hud.LevelCompleteCoinImage, reward);
        Assert.True(game.RunUntil(() => ended > 0, 10));
        // Runs on after the end, so that a late coin or a second end event would show up in the
        // counts below.
        game.RunSeconds(1);
        Assert.Equal(credited, UIManager.COINS);
        Assert.Equal(credited, perCoin);
        Assert.Equal(credited, game.Store.GetInt("COINS"));
        Assert.Equal(Utils.FormatAmountString(credited), game.Scene.Hud.Manager.levelCompleteCoinsText!.Value);
        Assert.Equal(1, ended);
        Assert.False(flight.IsPlaying());
    }

    [Fact]
    public void A_coin_steps_straight_at_the_target_and_lands_on_it_instead_of_passing()
    {
        var start = new System.Numerics.Vector3(0, 0, 5);
        var target = new System.Numerics.Vector2(100, 0);
        // One step covers a quarter of the 100 between start and target, so X becomes 25. The
        // depth of 5 is gone after the step, as the target is a flat point.
        var p = ParticleControl.Step(start, start, target, 1f, 0.25f);
        Assert.Equal(new System.Numerics.Vector3(25, 0, 0), p);
        // Another 25 from 90 would reach 115, beyond the target, so the result is held at 100.
        p = ParticleControl.Step(new System.Numerics.Vector3(90, 0, 0), start, target, 1f, 0.25f);
        Assert.Equal(new System.Numerics.Vector3(100, 0, 0), p);
    }

    [Theory]
    [InlineData(0.2)]
    [InlineData(0.8)]
    [InlineData(1.3)]
    public void Next_pressed_while_the_coins_fly_still_credits_every_coin_shown(double pressAfter)
    {
        using var game = new GameHarness();
        game.PressStart();
        // Level complete with no stair reached: 0.6 × 50 = 30 coins.
        game.Scene.Pyramid.SetLevelComplete();
        game.RunSeconds(pressAfter);
        // Makes sure the press really happens in mid-flight; with the coins already landed, the
        // case would prove nothing.
        Assert.True(game.Scene.Hud.CoinFlight.IsPlaying());
        game.Scene.Hud.NextLevelButton.Press();
        game.Run(3);
        Assert.Equal(30, UIManager.COINS);
        Assert.Equal(30, game.Store.GetInt(PlayerPrefsManager.COINSKEY));
        Assert.Equal("30", game.Scene.Hud.Manager.menuCoinsText!.Value);
        // Gives any coin left over from the old burst time to land; it must not be credited again.
        game.RunSeconds(3);
        Assert.Equal(30, UIManager.COINS);
    }
}
