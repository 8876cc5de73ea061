/*
 * Checks the income upgrade against an in-memory preference store: what a purchase costs, how the
 * level raises a reward, and how a bad stored level is read. Levels live in Prefs and coins in the
 * static UIManager.COINS, so both are set before use.
 */
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Tests.Rewards;

[Collection("game")]
public sealed class IncomeUpgradeTests
{
    [Fact]
    public void Each_level_bought_adds_a_tenth_of_the_reward_up_to_max()
    {
        using var prefs = Prefs.UseOnThisThread(PreferenceStore.InMemory());
        UIManager.COINS = IncomeUpgrade.Prices[0] - 1;
        Assert.False(IncomeUpgrade.TryBuy());
        Assert.Equal(IncomeUpgrade.Prices[0] - 1, UIManager.COINS);
        Assert.Equal(140, IncomeUpgrade.Apply(140));

        // Enough for the whole ladder and 5 over, so the 5 left at the end proves that the refused
        // purchase at MAX took nothing.
        UIManager.COINS = IncomeUpgrade.Prices.Sum() + 5;
        for (var i = 0; i < IncomeUpgrade.Prices.Length; i++) Assert.True(IncomeUpgrade.TryBuy());
        Assert.True(IncomeUpgrade.IsMax);
        Assert.Null(IncomeUpgrade.NextPrice);
        Assert.False(IncomeUpgrade.TryBuy());
        Assert.Equal(5, UIManager.COINS);
        Assert.Equal(100, IncomeUpgrade.BonusPercent);
        Assert.Equal(280, IncomeUpgrade.Apply(140));
        // Doubling this reward would overflow an int; the result stops at int.MaxValue instead of
        // turning negative.
        Assert.Equal(int.MaxValue, IncomeUpgrade.Apply(int.MaxValue));
        Assert.Equal(10, Prefs.GetInt(IncomeUpgrade.LevelKey));
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(3, 3)]
    [InlineData(999, 10)]
    public void A_stored_level_out_of_range_reads_as_the_nearest_sound_one(int stored, int level)
    {
        using var prefs = Prefs.UseOnThisThread(PreferenceStore.InMemory());
        Prefs.SetInt(IncomeUpgrade.LevelKey, stored);
        Assert.Equal(level, IncomeUpgrade.Level);
    }
}
