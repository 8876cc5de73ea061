using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Tests.Rewards;

[Collection("game")]
public sealed class DailyGiftTests
{
    /// <summary>Each step: the day the game starts on (days from the first), and the coins its gift pays.</summary>
    [Theory]
    // A week in a row climbs the ladder; the eighth day starts it again.
    [InlineData("0:20 1:30 2:40 3:60 4:80 5:100 6:200 7:20")]
    // A second start on the same day pays nothing; a missed day starts the ladder again.
    [InlineData("0:20 0:0 1:30 1:0 3:20 4:30")]
    // The clock set back (a day, a year) pays nothing, nor does the paid day come again; the day after it goes on.
    [InlineData("10:20 11:30 9:0 -365:0 11:0 12:40")]
    // The clock set forward pays that day once; coming back to the true day then pays nothing until past it.
    [InlineData("0:20 30:20 1:0 29:0 31:30")]
    public void The_ladder_pays_once_a_day_and_never_twice_for_a_clock_moved_back(string steps)
    {
        using var prefs = Prefs.UseOnThisThread(PreferenceStore.InMemory());
        UIManager.COINS = 0;
        var first = DailyGift.DayNumber(new DateTime(2027, 1, 4, 23, 59, 59));
        var paid = 0;
        foreach (var step in steps.Split(' '))
        {
            var (day, coins) = (int.Parse(step.Split(':')[0]), int.Parse(step.Split(':')[1]));
            var offered = DailyGift.Offer(first + day);
            Assert.Equal(coins == 0, offered is null);
            Assert.Equal(coins, DailyGift.Claim(first + day));
            paid += coins;
            Assert.Equal(paid, UIManager.COINS);
        }
    }

    [Fact]
    public void Days_turn_at_midnight_and_read_from_the_launch_counter_text()
    {
        var evening = new DateTime(2027, 1, 4, 23, 59, 59);
        Assert.Equal(DailyGift.DayNumber(evening) + 1, DailyGift.DayNumber(evening.AddSeconds(1)));
        Assert.Equal(DailyGift.DayNumber(evening), DailyGift.DayNumber("2027-01-04"));
        Assert.Null(DailyGift.DayNumber("04/01/2027"));
        Assert.Null(DailyGift.DayNumber((string?)null));
    }

    [Fact]
    public void A_damaged_rung_reads_as_the_nearest_sound_one()
    {
        using var prefs = Prefs.UseOnThisThread(PreferenceStore.InMemory());
        Prefs.SetInt(DailyGift.DayKey, 100);
        Prefs.SetInt(DailyGift.RungKey, 99);
        Assert.Equal(1, DailyGift.Offer(101));
        Prefs.SetInt(DailyGift.RungKey, -5);
        Assert.Equal(1, DailyGift.Offer(101));
    }
}
