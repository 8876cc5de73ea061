/*
 * Checks which banner and interstitial requests ZVSDKManager passes on to a RecordingPlatform. Two
 * switches guard such a request: a static flag in SDKConfig and a field of the online
 * configuration, where 0 closes and 1 opens. The tests set the switches, call through Api, and
 * compare the recorded calls with the log lines, stored counters and callback answers. The last
 * test asks the platform directly how it reads a missing or empty configuration.
 */
namespace Sdk.Tests.Ads;

/// <summary>The facade's advertising gates, counters and callbacks before anything reaches a platform.</summary>
public sealed class AdPolicyTests(ServerFixture fixture) : AdTest(fixture)
{
    /// <summary>
    /// A null adOffer stands for no online configuration at all, which counts as open. In the last
    /// row both switches are closed and the log names SDKConfig.EnableBanner, which shows that the
    /// static flag is tested first.
    /// </summary>
    [Theory]
    [InlineData(true, null, true, null)]
    [InlineData(true, 1, true, null)]
    [InlineData(true, 0, false, "ZVSDK.ShowBanner fail, IsOpenBanner = false")]
    [InlineData(false, 1, false, "ZVSDK.ShowBanner fail, SDKConfig.EnableBanner = false")]
    [InlineData(false, 0, false, "ZVSDK.ShowBanner fail, SDKConfig.EnableBanner = false")]
    public void A_banner_passes_both_switches_or_stops_at_the_first_closed_one(bool enabled, int? adOffer, bool reaches, string? log)
    {
        SDKConfig.EnableBanner = enabled;
        var sdk = Platform<RecordingPlatform>(adOffer is { } o ? Config(adOffer: o) : null);
        Api.ShowBanner(new Rect(0, 0, 0, 0));
        Assert.Equal(reaches, sdk.Calls.Contains("ShowBanner"));
        Assert.Equal(reaches, Api.IsShowBanner());
        // A refused banner must not be counted, so the counter follows the outcome and not the
        // request.
        Assert.Equal(reaches ? 1 : 0, Counter(StoragerManager.bannerTime));
        if (log is not null) Assert.Contains(log, Logs.Texts);
    }

    [Fact]
    public void Two_banners_and_one_hide_count_two_and_leave_none_shown()
    {
        var sdk = Platform<RecordingPlatform>(Config());
        var shown = new List<bool>();
        Api.ShowBanner(default);
        shown.Add(Api.IsShowBanner());
        Api.ShowBanner(default);
        shown.Add(Api.IsShowBanner());
        // Being shown is a flag and not a depth: one hide undoes two shows, while the counter
        // keeps both.
        Api.HideBanner();
        shown.Add(Api.IsShowBanner());
        Assert.Equal([true, true, false], shown);
        Assert.Equal(2, Counter(StoragerManager.bannerTime));
        Assert.Equal(["ShowBanner", "ShowBanner", "HideBanner"], sdk.Calls);
    }

    /// <summary>
    /// The hide has to get through after a switch closes, otherwise a banner already on screen
    /// could not be removed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shown_banner_is_hidden_even_when_a_switch_closed_since(bool byStaticSwitch)
    {
        var sdk = Platform<RecordingPlatform>(Config());
        Api.ShowBanner(default);
        if (byStaticSwitch) SDKConfig.EnableBanner = false;
        else sdk.With(Config(adOffer: 0));
        Api.HideBanner();
        Assert.Equal("HideBanner", sdk.Calls[^1]);
        Assert.False(Api.IsShowBanner());
        // With nothing shown, a closed switch still ends the hide.
        Api.HideBanner();
        // Still one recorded hide: the second call found no banner shown and stopped at the closed
        // switch.
        Assert.Single(sdk.Calls, "HideBanner");
    }

    public static TheoryData<string> IntersOperations => ["ShowInters", "ShowIntersByPause", "ShowIntersByFinish", "ShowInsterByOther"];

    /// <summary>
    /// Maps an operation name to its facade call, so that one theory covers the four entry points.
    /// The level is fixed at 1 and the scene at "s".
    /// </summary>
    static void Ask(string operation, Action<bool> callback)
    {
        switch (operation)
        {
            case "ShowInters": Api.ShowInters(callback, "s"); break;
            case "ShowIntersByPause": Api.ShowIntersByPause(1, callback, "s"); break;
            case "ShowIntersByFinish": Api.ShowIntersByFinish(1, callback, "s"); break;
            default: Api.ShowInsterByOther(1, callback, "s"); break;
        }
    }

    [Theory]
    [MemberData(nameof(IntersOperations))]
    public void A_closed_interstitial_switch_ends_the_request_without_its_callback(string operation)
    {
        // The online switch is closed first while the static one is open; then the roles are
        // swapped, so each log line has a single possible cause.
        var sdk = Platform<RecordingPlatform>(Config(adIcon: 0));
        var answers = new List<bool>();
        Ask(operation, answers.Add);
        Assert.Contains($"ZVSDK.{operation} fail, IsOpneInters = false", Logs.Texts);

        sdk.With(Config());
        SDKConfig.EnableInterAd = false;
        Ask(operation, answers.Add);
        Assert.Contains($"ZVSDK.{operation} fail, SDKConfig.EnableInterAd = false", Logs.Texts);
        // A request stopped by these two switches gives no answer at all, not even false, so a
        // caller cannot count on its callback here.
        Assert.Empty(answers);
        Assert.Empty(sdk.Calls);
        Assert.Equal(0, Counter(StoragerManager.intersTime));

        SDKConfig.EnableInterAd = true;
        Ask(operation, answers.Add);
        Assert.Equal([operation], sdk.Calls);
        // The scene name is appended directly to the prefix, so the final "s" is the argument
        // passed by Ask.
        Assert.Contains($"ZVSDK.{operation}.scenes", Logs.Texts);
        Assert.NotNull(sdk.InterstitialCallback);
        // Only the plain interstitial is counted.
        Assert.Equal(operation == "ShowInters" ? 1 : 0, Counter(StoragerManager.intersTime));
    }

    [Fact]
    public void The_other_interstitial_with_its_switch_off_answers_false()
    {
        var sdk = Platform<RecordingPlatform>(Config(otherspot: 0));
        var answers = new List<bool>();
        Api.ShowInsterByOther(2, answers.Add, "");
        // Unlike the general interstitial switches, this one does answer the caller, with false.
        Assert.Equal([false], answers);
        Assert.Contains("ZVSDK.ShowInsterByOther fail, IsOpneOtherInters = false", Logs.Texts);
        Assert.Empty(sdk.Calls);
    }

    [Fact]
    public void Without_an_online_configuration_every_switch_is_open()
    {
        var sdk = Platform<RecordingPlatform>();
        Assert.True(sdk.IsOpenBanner());
        Assert.True(sdk.IsOpneInters());
        Assert.True(sdk.IsOpneOtherInters());
        // A configuration that is present but has its fields unset closes all three switches, the
        // opposite of having none.
        sdk.With(new GameConfig());
        Assert.False(sdk.IsOpenBanner());
        Assert.False(sdk.IsOpneInters());
        Assert.False(sdk.IsOpneOtherInters());
    }
}
