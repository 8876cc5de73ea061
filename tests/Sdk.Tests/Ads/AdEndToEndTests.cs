/*
 * Plays whole headless sessions against the local server and checks what the game does with the
 * simulated advertisements. The first two tests hand HeadlessAutoplay a Connect hook that attaches
 * the publisher side to the world and an AfterFrame hook that watches the pause state. The third
 * drives the world by hand from the loading scene to the shop. Preferences must be in place before
 * a scene loads, and static configuration is put back when a test ends.
 */
using Crowdrun.Cli;
using Crowdrun.Content;
using Ostrand;

namespace Sdk.Tests.Ads;

/// <summary>
/// The whole game headless against the local server with the desktop simulation: the advertisements the game asks
/// for show, pause the game, close after their wait, and pay what they should.
/// </summary>
public sealed class AdEndToEndTests : AdTest
{
    public AdEndToEndTests(ServerFixture fixture) : base(fixture)
    {
        // Consent and the real-name check were given on an earlier start: no panel waits for a click.
        Prefs.SetInt(StoragerManager.zv_isPrivacy, 1);
        Prefs.SetInt(StoragerManager.zv_isVerified, 1);
    }

    /// <summary>
    /// These flags are static and outlive the test object, so a value set during a run would carry
    /// into the next test unless it is cleared here.
    /// </summary>
    public override void Dispose()
    {
        AndroidConfig.IsPrivacy = false;
        AndroidConfig.IsRealName = false;
        base.Dispose();
    }

    static AppOptions Options(params string[] args) => AppOptions.Parse(args, out _)!;

    [Fact]
    public void The_bot_finishes_a_level_the_interstitial_shows_and_closes_and_the_next_run_goes_on()
    {
        DesktopNativeLibrary? library = null;
        // Counts only frames where the interstitial is up and the world is paused together, so an
        // advertisement over a running game does not count.
        var shownWhilePaused = 0;
        var closed = 0;
        var options = Options("--headless", "--autoplay", "--server", Server.BaseUrl);
        var reports = HeadlessAutoplay.Run(new HeadlessAutoplay.Settings
        {
            Runs = 2,
            Connect = world =>
            {
                // The library is created inside the run, once the world exists. Keeping it in the
                // outer variable lets AfterFrame and the later assertions reach it.
                library = (DesktopNativeLibrary)Publisher.Connect(options, Store, world)!;
                library.Ads.InterstitialClosed += () => closed++;
                return library;
            },
            AfterFrame = world =>
            {
                if (library!.Ads.Showing == DesktopAdScreen.Kind.Interstitial && world.IsPaused) shownWhilePaused++;
            },
        });

        Assert.Equal(2, reports.Count);
        Assert.Equal("won", reports[0].Outcome);
        Assert.True(closed >= 1, "no interstitial closed");
        // Shown for its whole wait with the game paused under it, then gone.
        Assert.True(shownWhilePaused >= DesktopAdScreen.InterstitialCloseSeconds * 60 - 2, $"shown for {shownWhilePaused} paused frames");
        Assert.Equal(DesktopAdScreen.Kind.None, library!.Ads.Showing);
        Assert.Contains("ZVSDK.ShowIntersByFinish.scene", Logs.Texts);
        // Two runs still make a single login request: the second run goes on with the session of
        // the first.
        Assert.Single(Server.Requests.Read("mini/login/login"));
        Assert.True(library.Ads.BannerShown, "the loading scene's banner");
    }

    [Fact]
    public void With_the_absent_bridge_the_bot_plays_on_with_the_fallback_lines_and_no_advertisement()
    {
        var options = Options("--headless", "--autoplay", "--bridge", "absent", "--server", Server.BaseUrl);
        var reports = HeadlessAutoplay.Run(new HeadlessAutoplay.Settings
        {
            Runs = 2,
            Connect = world => Publisher.Connect(options, Store, world),
            AfterFrame = world => Assert.False(world.IsPaused),
        });
        Assert.Equal(2, reports.Count);
        Assert.Contains(Logs.Texts, t => t.StartsWith("ZVSDK.AndroidUtil.CallAndroid.error = "));
        Assert.Contains(Logs.Texts, t => t.StartsWith("ZVSDK.ShowIntersByFinish.error"));
        // The missing bridge may be logged, but not at error level for interstitials.
        Assert.DoesNotContain(Logs.Lines, l => l.level == LogLevel.Error && l.text.Contains("ShowInters"));
    }

    [Fact]
    public void The_shop_s_free_coins_pay_100_once_for_a_watched_video()
    {
        var options = Options("--headless", "--server", Server.BaseUrl);
        using var library = (DesktopNativeLibrary)Publisher.Connect(options, Store, World)!;
        GameScenes.Register(World, new MainSceneOptions { LevelIndex = 0, Seed = 1 });
        var closes = WatchRewardClose();
        World.Device.ScreenWidth = 540;
        World.Device.ScreenHeight = 960;
        World.Scenes.LoadNow(GameScenes.LoadingSceneIndex);
        // Both conditions are needed: the scene provides the HUD to click, while the configuration
        // arrives from the server separately.
        StepUntil(() => MainScene.Current is not null && ZV.SDK?.GetGameConfig() is not null, "the game scene and the online configuration");
        ClaimDailyGift();
        World.Run(30);
        var hud = MainScene.Current!.Hud;
        // The balance is read after the daily gift has been claimed, so the later difference of
        // 100 comes from the video alone.
        var coins = UIManager.COINS;

        Test.Click(hud.ShopButton);
        World.Run(30);
        Test.Click(hud.Shop.FreeCoinsButton);
        Assert.Equal(DesktopAdScreen.Kind.Reward, library.Ads.Showing);
        // Runs the video's full length at 60 frames a second plus five frames of slack. Nobody
        // clicks, so the advertisement has to close by itself here.
        World.Run((int)(DesktopAdScreen.RewardSeconds * 60) + 5);
        Assert.Equal(DesktopAdScreen.Kind.None, library.Ads.Showing);
        World.Run(3);
        Assert.Equal(coins + 100, UIManager.COINS);
        Assert.Equal(coins + 100, Prefs.GetInt("COINS"));

        // A repeated or late "watched" message from the native side pays nothing more.
        NativeBridge.SendMessage(AndroidReceiver.ObjectName, nameof(AndroidReceiver.ReceiverResult), "{\"code\":2200,\"flag\":1}");
        World.Run(3);
        Assert.Equal(coins + 100, UIManager.COINS);
        // Two success messages were sent in all, yet there is one close and one counted reward:
        // the second found no request to settle.
        Assert.Equal([true], closes);
        Assert.Equal(1, Counter(StoragerManager.rewardTime));
    }
}
