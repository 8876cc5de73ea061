/*
 * Runs ZVSDKManager.Init as a game would and checks the state it leaves: the SDK component, the
 * launch times, the login counters, the order of the log and the start interstitial. Start
 * subscribes to InitComplete and calls Init, after which a test steps the world until the counter
 * rises. Server configuration, faults and clocks must be set before Start, since Init begins to
 * use them at once. Restart stands for a new launch on the same device: the counters in Prefs
 * carry on, while completes has to be reset by hand.
 */
using System.Text.Json.Nodes;
using Crowdrun.DevServer;
using ZelvoFramework;

namespace Sdk.Tests;

/// <summary>The start-up sequence from the loader to the launch counters, against the local server.</summary>
public sealed class StartupTests(ServerFixture fixture) : SdkTest(fixture)
{
    int completes;

    /// <summary>
    /// The handler is attached before Init because the sequence can finish inside that call, as it
    /// does when no online data is needed.
    /// </summary>
    void Start(bool editor = true)
    {
        SDKConfig.AddEditorComponent = editor;
        SDKEvent.InitComplete += () => completes++;
        ZVSDKManager.Instance.Init();
    }

    /// <summary>
    /// With these two values the sequence reaches its end without a click, so tests can wait for
    /// InitComplete by stepping alone.
    /// </summary>
    void NoPanels()
    {
        Server.Config.SetField("isprotocol", 1);
        Server.Config.SetField("isVerified", false);
    }

    // The day of a start is counted once the server clock has answered, which may come after the sign-in.
    void StepUntilStarted() => StepUntil(() => completes > 0 && ServerTime.Instance.IsAnswered, "the end of start-up and the server's time");

    // The device agrees with the server, so a time reply that timed out on a stalled machine gives the same day.
    void ClocksAt(DateTimeOffset now)
    {
        Server.Clock = () => now;
        SdkClock.Use(() => now.LocalDateTime);
    }

    [Fact]
    public void A_fresh_install_runs_to_the_end_in_order_and_counts_its_first_start()
    {
        NoPanels();
        Start();
        StepUntilStarted();
        var sdk = Assert.IsType<ZVEditor>(ZV.SDK);
        Assert.NotNull(sdk.GetGameConfig());
        Assert.NotNull(World.Find(ZVSDKManager.GameLoaderName));
        // On a first start both keys receive the same time; they differ once a later Init has
        // refreshed the last launch.
        Assert.Equal(Prefs.GetString(ZVSDKManager.FirstLaunchKey), Prefs.GetString(ZVSDKManager.LastLaunchKey));
        Assert.Equal(1, Prefs.GetInt(StoragerManager.zv_login_times));
        Assert.Equal(1, Prefs.GetInt(StoragerManager.zv_login_days));
        Assert.Equal(ZVSDKManager.Instance.Now().ToString("yyyy-MM-dd"), Prefs.GetString(StoragerManager.zv_cur_login_date));

        var lines = Logs.Texts.Where(t => t.StartsWith("ZVSDK.")).ToList();
        // Gives the position of the first SDK line with this beginning, so comparing two positions
        // compares the order of the steps.
        int At(string text) => lines.FindIndex(t => t.StartsWith(text));
        Assert.True(At("ZVSDK.ServerTime.Init") < At("ZVSDK.ZVSDKManager.Init version = 1.0.9 GameName:"));
        Assert.True(At("ZVSDK.ZVSDKManager.Init version") < At("ZVSDK.ArchivesManager.Init"));
        Assert.True(At("ZVSDK.ArchivesManager.Init") < At("ZVSDK.SDK.GetOnLineDataComplete"));
        // The line shows the count before this start was added, so it says 0 while the stored
        // value is already 1.
        Assert.Equal("ZVSDK.ZVSDKManager.InitEnd.times 0", lines.Single(t => t.StartsWith("ZVSDK.ZVSDKManager.InitEnd")));
        Assert.Equal(1, completes);
        Assert.Equal(1, ZV.Archives.PendingPool[StoragerManager.zv_login_times]);
    }

    [Fact]
    public void Starts_on_one_day_count_once_and_the_next_day_counts_again()
    {
        NoPanels();
        var day1 = new DateTimeOffset(2026, 3, 9, 10, 0, 0, TimeSpan.Zero);
        ClocksAt(day1);
        Start();
        StepUntilStarted();

        // The second start comes five hours after the first and the third a full day after it. The
        // start count therefore goes 1, 2, 3 while the day count ends at 2.
        for (var (n, day) = (2, day1.AddHours(5)); n <= 3; n++, day = day1.AddDays(1))
        {
            ClocksAt(day);
            Restart();
            // Otherwise the count from the previous start would satisfy the wait before the new
            // one had finished.
            completes = 0;
            Start();
            StepUntilStarted();
            Assert.Equal(n, Prefs.GetInt(StoragerManager.zv_login_times));
            Assert.Contains("ZVSDK.ZVSDKManager.InitEnd.times " + (n - 1), Logs.Texts);
        }
        Assert.Equal(2, Prefs.GetInt(StoragerManager.zv_login_days));
        Assert.Equal(day1.AddDays(1).ToLocalTime().ToString("yyyy-MM-dd"), Prefs.GetString(StoragerManager.zv_cur_login_date));
    }

    [Fact]
    public void A_sign_in_that_answers_before_the_clock_still_counts_the_server_s_day()
    {
        NoPanels();
        var day = new DateTimeOffset(2026, 3, 9, 10, 0, 0, TimeSpan.Zero);
        Server.Clock = () => day;
        SdkClock.Use(() => new DateTime(2026, 5, 1, 10, 0, 0)); // the device's calendar is weeks off
        // The slow time reply lets the sign-in finish first, so the day can be right only if
        // counting waits for the server's clock. Using the device would store a day in May instead
        // of 9 March.
        Server.Faults.Set("tool/time", FaultMode.Slow);
        Start();
        StepUntilStarted();
        Assert.Equal(day.LocalDateTime.ToString("yyyy-MM-dd"), Prefs.GetString(StoragerManager.zv_cur_login_date));

        // A second start on the same server day, the clock answering at once: still one day.
        Server.Faults.Clear();
        Restart();
        completes = 0;
        Start();
        StepUntilStarted();
        Assert.Equal(2, Prefs.GetInt(StoragerManager.zv_login_times));
        // A day taken from the device in either start would differ from the server's and raise
        // this to 2.
        Assert.Equal(1, Prefs.GetInt(StoragerManager.zv_login_days));
    }

    [Fact]
    public void A_second_Init_only_refreshes_the_launch_times()
    {
        NoPanels();
        var clock = new DateTime(2026, 1, 1, 8, 0, 0);
        // The lambda captures the variable, so moving it on by five minutes below also moves the
        // device clock.
        SdkClock.Use(() => clock);
        Start();
        StepUntil(() => completes > 0);
        var sdk = ZV.SDK;
        clock = clock.AddMinutes(5);
        ZVSDKManager.Instance.Init();
        World.Step();
        Assert.Same(sdk, ZV.SDK);
        Assert.Single(World.FindComponents<ZVSDKBase>());
        // The second call records 8:05 as the launch time but adds no component and does not raise
        // InitComplete again.
        Assert.Equal(clock, ZVSDKManager.Instance.LaunchGameTime);
        Assert.NotEqual(Prefs.GetString(ZVSDKManager.FirstLaunchKey), Prefs.GetString(ZVSDKManager.LastLaunchKey));
        Assert.Equal(1, completes);
    }

    [Fact]
    public void The_editor_setting_leaves_no_Android_component_behind()
    {
        NoPanels();
        Start(editor: true);
        World.Step();
        var go = World.Find(ZVSDKManager.SdkObjectName)!;
        Assert.Null(go.GetComponent<ZVAndroid>());
        Assert.NotNull(go.GetComponent<ZVEditor>());
    }

    [Fact]
    public void Without_online_data_the_sequence_goes_straight_on_and_schedules_nothing()
    {
        ZVEditorConfig.NeedOnlineData = false;
        Start();
        // Nothing is stepped between Start and this check, so the sequence must have ended inside
        // Init.
        Assert.Equal(1, completes);
        Assert.Null(ZV.SDK!.GetGameConfig());
        Assert.False(ZVSDKManager.Instance.IsNewUser());
        Assert.Empty(Server.Requests.Read("mini/login/login"));
    }

    [Fact]
    public void A_failed_sign_in_ends_the_sequence_when_the_platform_needs_the_data()
    {
        ZVEditorConfig.IsEnterGameNoData = false;
        Server.Faults.Set("mini/login/login", FaultMode.Code500);
        string? failed = null;
        SDKEvent.GetOnlineDataFail += m => failed = m;
        Start();
        StepUntil(() => failed is not null);
        // Steps on after the failure, so that a completion arriving late would still be seen by
        // the check below.
        Settle();
        Assert.Equal(0, completes);
        Assert.Contains("ZVSDK.InitOnlineData.fail " + failed, Logs.Texts);
        // The launch counters belong to the end of the sequence, so a start that stops at the
        // sign-in is not counted.
        Assert.Equal(0, Prefs.GetInt(StoragerManager.zv_login_times));
    }

    [Fact]
    public void With_no_server_at_all_the_Android_start_goes_on_without_configuration()
    {
        FrameworkConfig.BaseUrl = "http://127.0.0.1:" + LoopbackServer.FreePort() + "/";
        Start(editor: false);
        // The Android path also ends inside Init: the failed getLoginData call is logged and
        // start-up continues with no configuration.
        Assert.Equal(1, completes);
        Assert.IsType<ZVAndroid>(ZV.SDK);
        Assert.Null(ZV.SDK!.GetGameConfig());
        Assert.NotNull(World.Find(AndroidReceiver.ObjectName));
        Assert.Contains(Logs.Texts, t => t.StartsWith("ZVFM.AndroidUtil.GetLoginData.method = getLoginData error = "));
    }

    [Fact]
    public void A_returning_player_gets_the_start_interstitial_after_its_delay_even_with_interstitials_off()
    {
        NoPanels();
        var spot = new JsonObject { ["newOpen"] = 0, ["oldOpen"] = 1, ["newTime"] = 0, ["oldTime"] = 3 };
        Server.Config.SetField("gameStartSpot", spot);
        // A stored uuid marks the player as returning, so oldOpen and oldTime apply in place of
        // the values for new players.
        Prefs.SetString(ZVSDKBase.UuidKey, "returningplayer00000000000000000");
        SDKConfig.EnableInterAd = false;
        Start();
        StepUntil(() => completes > 0);
        Logs.Clear();
        // The delay is 3 s, or 180 frames at 1/60 s. After 170 frames nothing may have been shown,
        // and 20 more bring the total to 190, just past it.
        for (var i = 0; i < 170; i++) World.Step();
        Assert.DoesNotContain("ZVSDK.ShowInters.scene", Logs.Texts);
        for (var i = 0; i < 20; i++) World.Step();
        Assert.Contains("ZVSDK.ShowInters.scene", Logs.Texts);
    }

    [Fact]
    public void A_new_player_with_only_the_returning_switch_gets_no_start_interstitial()
    {
        NoPanels();
        // oldTime is 0, so if the returning player's switch were applied by mistake, the
        // interstitial would fall within the 30 frames stepped below.
        Server.Config.SetField("gameStartSpot", new JsonObject { ["newOpen"] = 0, ["oldOpen"] = 1, ["newTime"] = 0, ["oldTime"] = 0 });
        Start();
        StepUntil(() => completes > 0);
        for (var i = 0; i < 30; i++) World.Step();
        Assert.DoesNotContain("ZVSDK.ShowInters.scene", Logs.Texts);
    }

    [Fact]
    public void The_level_and_first_launch_helpers_have_their_defaults()
    {
        Assert.Equal(1, ZVSDKManager.Instance.GetCurLevel());
        Assert.Equal("", ZVSDKManager.Instance.GetLevelModel());
        Assert.Equal(TimeSpan.Zero, ZVSDKManager.Instance.GetTimeFromFirstLaunchToNow());
        ZVSDKManager.Instance.SetLevel(4, "hard");
        Assert.Equal(4, ZVSDKManager.Instance.GetCurLevel());
        Assert.Equal("hard", ZVSDKManager.Instance.GetLevelModel());
        // An unreadable date gives zero, like a missing one, instead of an exception.
        Prefs.SetString(ZVSDKManager.FirstLaunchKey, "not a date");
        Assert.Equal(TimeSpan.Zero, ZVSDKManager.Instance.GetTimeFromFirstLaunchToNow());
    }

    /// <summary>
    /// The first case shows the file's isLog of 0 winning over the setting, which is true here. For
    /// text that does not parse, or a value of the wrong kind, the setting decides and abroad is
    /// false.
    /// </summary>
    [Theory]
    [InlineData("{\"isLog\":0,\"abroad\":1,\"versionName\":\"2.0\"}", false, true)]
    [InlineData("{\"isLog\":1}", true, false)]
    [InlineData("{ not json", true, false)]
    [InlineData("{\"isLog\":\"yes\"}", true, false)]
    public void Build_parameters_set_logging_and_abroad_and_a_bad_file_counts_as_none(string text, bool isLog, bool abroad)
    {
        World.Resources.Register(ZVSDKManager.BuildParameterResource, new TextAsset("BuildParameter", text));
        SDKConfig.IsLog = true;
        Assert.Equal(isLog, ZVSDKManager.Instance.IsLog());
        Assert.Equal(abroad, ZVSDKManager.Instance.IsAbroad());
        if (text.Contains("not json") || text.Contains("yes")) Assert.Contains(Logs.Texts, t => t.StartsWith("ZVSDK.GetBuildParameter.error "));
    }

    [Fact]
    public void Saving_no_picture_fails_with_its_text()
    {
        string? failure = null;
        ZVSDKManager.Instance.SaveImageToAlbum(null, () => { }, f => failure = f);
        // The callback runs before SaveImageToAlbum returns, so no stepping is needed.
        Assert.Equal("texture is null", failure);
    }
}
