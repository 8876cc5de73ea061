
/*
 * Checks the countdown formatters and the Unix time stamp conversions of
 * ZelvoFramework.Utility.DateTime. The formatters split a number of seconds and pass the parts to
 * a caller's format string. The stamps are tested in milliseconds and in seconds, with fixed UTC
 * instants so that the results don't hang on the machine's time zone.
 */
namespace Framework.Tests.Utilities;

public sealed class DateTimeTests
{
    /// <summary>
    /// Minutes don't roll over into hours, so 3600 seconds give 60:0.
    /// </summary>
    [Theory]
    [InlineData(125, "{0}:{1}", "2:5")]
    [InlineData(125, "{0:00}:{1:00}", "02:05")]
    [InlineData(0, "{0}:{1}", "0:0")]
    [InlineData(3600, "{0}:{1}", "60:0")]
    public void Minutes_countdown(int left, string format, string expected) =>
        Assert.Equal(expected, ZelvoFramework.Utility.DateTime.FormatLeftTimeToMinutes(left, format));

    /// <summary>
    /// 3725 is 1 × 3600 + 2 × 60 + 5, hence 1:2:5.
    /// </summary>
    [Theory]
    [InlineData(3725, "{0}:{1}:{2}", "1:2:5")]
    [InlineData(86399, "{0:00}:{1:00}:{2:00}", "23:59:59")]
    [InlineData(59, "{0}h{1}m{2}s", "0h0m59s")]
    public void Hours_countdown(int left, string format, string expected) =>
        Assert.Equal(expected, ZelvoFramework.Utility.DateTime.FormatLeftTimeToHoure(left, format));

    [Fact]
    public void A_broken_format_comes_back_unchanged_instead_of_throwing()
    {
        // Three values fill places 0 to 2, so {3} is out of range and string formatting would
        // throw.
        Assert.Equal("{3}", ZelvoFramework.Utility.DateTime.FormatLeftTimeToHoure(5, "{3}"));
    }

    [Fact]
    public void Time_stamps_count_from_the_epoch_and_round_to_the_nearest()
    {
        var t = new System.DateTime(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        Assert.Equal(1709294400000L, ZelvoFramework.Utility.DateTime.GetTimeStamp(t));
        Assert.Equal(1709294400L, ZelvoFramework.Utility.DateTime.GetTimeStampSecond(t));
        // 600 ms is past the half second, so the stamp rounds up.
        Assert.Equal(1709294401L, ZelvoFramework.Utility.DateTime.GetTimeStampSecond(t.AddMilliseconds(600)));
        Assert.Equal(1709294400L, ZelvoFramework.Utility.DateTime.GetTimeStampSecond(t.AddMilliseconds(500))); // midpoint to even
        // 1.5 seconds on an even stamp lies between ...401 and ...402 and goes to the even one.
        Assert.Equal(1709294402L, ZelvoFramework.Utility.DateTime.GetTimeStampSecond(t.AddMilliseconds(1500)));
        // A tick is 100 ns, so 5001 ticks are 0.5001 ms, just enough to round up.
        Assert.Equal(1709294400001L, ZelvoFramework.Utility.DateTime.GetTimeStamp(t.AddTicks(5001)));
    }

    [Fact]
    public void Time_stamps_go_back_to_the_same_instant_in_local_time()
    {
        var ms = 1709294400123L;
        var local = ZelvoFramework.Utility.DateTime.TimeStampToTime(ms);
        Assert.Equal(DateTimeKind.Local, local.Kind);
        // Converted back to UTC first, so the round trip holds in whatever zone the test runs.
        Assert.Equal(ms, ZelvoFramework.Utility.DateTime.GetTimeStamp(local.ToUniversalTime()));
        Assert.Equal(1709294400L, ZelvoFramework.Utility.DateTime.GetTimeStampSecond(ZelvoFramework.Utility.DateTime.TimeStampToTimeSecond(1709294400).ToUniversalTime()));
    }

    [Fact]
    public void Now_is_now()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var stamp = ZelvoFramework.Utility.DateTime.GetTimeStamp();
        var after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Stamps round to the nearest while ToUnixTimeMilliseconds cuts off the fraction, so the
        // two can differ by one.
        Assert.InRange(stamp, before - 1, after + 1);
        Assert.InRange(ZelvoFramework.Utility.DateTime.GetTimeStampSecond(), before / 1000 - 1, after / 1000 + 1);
    }
}
