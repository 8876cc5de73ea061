/*
 * Tests two helpers of the platform base: CheckCanShowSpot, which decides whether an interstitial
 * may show now, and GetIntersType, which picks the next advertisement type. Paced builds a
 * platform whose configuration holds a minimum interval and a list of rates, and ties SdkClock to
 * the now field so that a test moves time by assigning it. Without rates the interval decides;
 * with them, requests are counted per type.
 */
namespace Sdk.Tests.Ads;

/// <summary>The interstitial pacing check and the type rotation that the base offers to platforms.</summary>
public sealed class PacingTests(ServerFixture fixture) : AdTest(fixture)
{
    DateTime now = new(2026, 12, 24, 12, 0, 0, DateTimeKind.Local);

    RecordingPlatform Paced(int interval, params (int rate, int index)[] rates)
    {
        // The lambda reads the field at each call, so a later assignment to now is seen by a
        // platform that already exists.
        SdkClock.Use(() => now);
        var config = new GameConfig
        {
            ad_interval = new SpotOnlineData { interval = interval, rates = [.. rates.Select(r => new SpotOnlineDetail { rate = r.rate, index = r.index })] },
        };
        return Platform<RecordingPlatform>(config);
    }

    [Fact]
    public void By_time_the_first_passes_one_within_the_interval_is_refused_and_one_after_it_passes()
    {
        var sdk = Paced(15);
        var answers = new List<bool>();
        foreach (var seconds in new[] { 0, 10, 15, 29, 30 })
        {
            now = new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Local).AddSeconds(seconds);
            answers.Add(sdk.CheckCanShowSpot("finish", 1));
        }
        // Time is measured from the last request that passed. The one at 10 is refused and does
        // not restart the wait, so 15 passes; 29 is then 14 seconds after it and refused, and 30
        // passes because the interval itself is enough.
        Assert.Equal([true, false, true, false, true], answers);
        Assert.Contains("ZVSDK.插屏限制：没到最小间隔时间15", Logs.Texts);
        Assert.Contains("ZVSDK.spot level:1", Logs.Texts);
    }

    /// <summary>
    /// Rate 3 lets requests 0, 3 and 6 through. The index is the lowest level the rule allows, so
    /// level 1 under index 2 gets nothing, while level -1 skips that test. Rate 0 passes the first
    /// request alone, and -1 passes all of them.
    /// </summary>
    [Theory]
    // rate, index, level, which of the requests 0..7 pass
    [InlineData(3, 2, 2, "10010010")]
    [InlineData(3, 2, 5, "10010010")]
    [InlineData(3, 2, 1, "00000000")]
    [InlineData(3, 2, -1, "10010010")]
    [InlineData(0, 1, 1, "10000000")]
    [InlineData(-1, 1, 1, "11111111")]
    [InlineData(1, 1, 1, "11111111")]
    public void By_count_a_request_passes_on_multiples_of_the_rate_from_the_rule_s_level(int rate, int index, int level, string expected)
    {
        foreach (var type in new[] { "pause", "finish" })
        {
            var rule = (rate, index);
            // The first rate belongs to "pause" and the second to "finish"; the unused one is set
            // to 99 so that reading the wrong entry would change the pattern.
            var sdk = Paced(0, type == "pause" ? rule : (99, 99), type == "finish" ? rule : (99, 99));
            var got = string.Concat(Enumerable.Range(0, 8).Select(_ => sdk.CheckCanShowSpot(type, level) ? '1' : '0'));
            Assert.Equal(expected, got);
            // The platform is removed before the next type gets its own, so the two do not stand
            // in the scene together.
            SceneObject.Destroy(sdk);
        }
        if (rate == 3 && level == 2)
        {
            Assert.Contains("ZVSDK.插屏限制：没到暂停间隔次数3", Logs.Texts);
            Assert.Contains("ZVSDK.插屏限制：没到结束间隔次数3", Logs.Texts);
        }
        Assert.DoesNotContain("ZVSDK.插屏check：err", Logs.Texts);
    }

    [Fact]
    public void The_two_counts_are_kept_apart_and_another_type_always_passes()
    {
        var sdk = Paced(5, (2, 1), (3, 1));
        var got = string.Concat(new[] { "pause", "finish", "pause", "finish", "other", "pause", "finish" }
            .Select(t => sdk.CheckCanShowSpot(t, 1) ? '1' : '0'));
        // Pause with rate 2 gives 1, 0, 1 and finish with rate 3 gives 1, 0, 0; "other" passes.
        // The clock stands still throughout, so the interval of 5 is not applied once rates are
        // given.
        Assert.Equal("1100110", got);
    }

    [Fact]
    public void A_check_that_cannot_be_made_lets_the_interstitial_through()
    {
        var none = Platform<RecordingPlatform>();
        Assert.True(none.CheckCanShowSpot("finish", 1));
        none.With(new GameConfig { ad_interval = null });
        Assert.True(none.CheckCanShowSpot("finish", 1));
        // One rate where two are expected also counts as a failed check: the second pause request
        // would otherwise be refused under rate 5.
        var oneRate = Paced(0, (5, 1));
        Assert.True(oneRate.CheckCanShowSpot("pause", 1));
        Assert.True(oneRate.CheckCanShowSpot("pause", 1));
        // One error line for each of the four checks above, so letting a request through is still
        // visible in the log.
        Assert.Equal(4, Logs.Texts.Count(t => t == "ZVSDK.插屏check：err"));
    }

    /// <summary>
    /// The expected digits map "wx" to 0, "wxv" to 1 and "wxicon" to 2, starting over after the
    /// last entry. An empty entry keeps its place and gives 0, as in 2, 0, 1; names of another
    /// channel also give 0.
    /// </summary>
    [Theory]
    [InlineData("wxv,wx,wxicon", "wx", "102102")]
    [InlineData("", "wx", "000")]
    [InlineData(null, "wx", "000")]
    [InlineData("wxv", "tt", "000")]
    [InlineData("wxicon,,wxv", "wx", "201201")]
    public void The_type_rotation_walks_the_spots_one_step_a_call(string? spots, string channel, string expected)
    {
        var sdk = new SceneObject(ZVSDKManager.SdkObjectName).AddComponent<ChannelPlatform>();
        sdk.Channel = channel;
        sdk.SetLoginData(new LoginData { gameConfig = new GameConfig { spots = spots } });
        var got = string.Concat(expected.Select(_ => (char)('0' + sdk.GetIntersType())));
        Assert.Equal(expected, got);
        sdk.SetLoginData(null);
        Assert.Equal(0, sdk.GetIntersType());
    }

    /// <summary>
    /// Makes the channel settable, because the rotation compares the spot names with the channel
    /// its platform reports.
    /// </summary>
    sealed class ChannelPlatform : ZVSDKBase
    {
        public string Channel = "wx";
        public override string GetIntersTypeChannel() => Channel;
    }
}
