/*
 * Drives a whole game run in a headless world against the local server and then checks what that
 * server received. The first test plays one lost and one won level through the UI delegates and
 * reads back the level, tracker, ranking and ad records. The second plays under one profile, quits
 * so that its archive is uploaded, then starts again on an empty store and expects the values
 * back. Both subscribe to InitComplete before loading the scene and step the world until the
 * requests have landed. The server, world and preference store come from the base class and its
 * fixture.
 */
using Crowdrun.Cli;
using Crowdrun.Content;
using Crowdrun.DevServer;
using Ostrand;

namespace Sdk.Tests;

/// <summary>The running game (headless, desktop simulation of the Android library) reporting to the local server.</summary>
public sealed class GameOnlineTests : SdkTest
{
    public GameOnlineTests(ServerFixture fixture) : base(fixture)
    {
        // With isprotocol 1 and isVerified false, the SDK asks for neither consent nor a real
        // name, so no panel waits for a click and the start-up can complete.
        Server.Config.SetField("isprotocol", 1);
        Server.Config.SetField("isVerified", false);
    }

    public override void Dispose()
    {
        // These switches are static and outlive the test object, so they go back to off for
        // whichever test runs next.
        AndroidConfig.IsPrivacy = false;
        AndroidConfig.IsRealName = false;
        base.Dispose();
    }

    [Fact]
    public void A_run_reports_its_start_fail_and_win_sends_the_trackers_batches_and_ranks_the_level()
    {
        var options = AppOptions.Parse(["--server", Server.BaseUrl], out var error)!;
        Assert.Null(error);
        using var publisher = Publisher.Connect(options, Store, World);
        GameScenes.Register(World, new MainSceneOptions { LevelIndex = 0, Seed = 1 });
        var completes = 0;
        // Subscribed before the scene loads, since a completion raised earlier would be missed and
        // the wait below would run out.
        SDKEvent.InitComplete += () => completes++;
        World.Scenes.LoadNow(GameScenes.LoadingSceneIndex);
        // The game scene of this world, its manager listening (a previous run's statics must not count).
        StepUntil(() => completes == 1 && UIManager.instance is { } m && m.World == World && UIManager.setGameoverDelegate is not null
            && UIManager.setLevelCompleteDelegate is not null, "the game scene");
        for (var i = 0; i < 10; i++) World.Step();

        var ui = UIManager.instance!;
        // Two starts, one fail and one win make the four level records awaited below. The progress
        // is set before the fail because it travels with a record: 0.42 arrives as the whole
        // number 42.
        ui.SetGame();
        UIManager.updateProgressBarDelegate?.Invoke(0.42f);
        UIManager.setGameoverDelegate!();
        ui.SetGame();
        UIManager.setLevelCompleteDelegate!(3);
        StepUntil(() => AnalyticsRoutes.Read(Server, DataAnalytics.LevelRecordPath).Count == 4, "four level records");
        // Events are summed over the batches because one batch may carry several.
        StepUntil(() => TrackerRoutes.Read(Server).Sum(b => b.Body["$events"]!.AsArray().Count) >= 2, "the tracker's install and login");
        StepUntil(() => RankRoutes.Keys(Server).Count == 1, "the level's score");

        // Sorted by type, so the check does not depend on arrival order; index 3 is then the
        // single record of type "2".
        var records = AnalyticsRoutes.Read(Server, DataAnalytics.LevelRecordPath).Select(r => r.Body).OrderBy(r => r["type"]!.GetValue<string>()).ToList();
        Assert.Equal(["0", "0", "1", "2"], records.Select(r => r["type"]!.GetValue<string>()));
        Assert.All(records, r => Assert.Equal("1", r["level"]!.GetValue<string>()));
        Assert.Equal("{\"progress\":42}", records[3]["$device"]!.GetValue<string>());
        var ranking = RankRoutes.Ranking(Server, AndroidConfig.UMID, OnlineReports.LevelRankKey);
        Assert.Equal("1", Assert.Single(ranking).Value);

        // An interstitial closed and a rewarded video watched to its end.
        SDKEvent.Raise(SDKEvent.IntersClose, "test");
        SDKEvent.Raise(SDKEvent.RewardClose, true, "test");
        StepUntil(() => AnalyticsRoutes.Read(Server, DataAnalytics.AdRecordPath).Count(r => r.Body["action"]!.GetValue<string>() == "playEnd") == 1, "the rewarded video's record");
        StepUntil(() => AnalyticsRoutes.Read(Server, DataAnalytics.AdRecordPath).Any(r => r.Body["action"]!.GetValue<string>() == "show"), "an interstitial's record");
        var shown = AnalyticsRoutes.Read(Server, DataAnalytics.AdRecordPath).First(r => r.Body["action"]!.GetValue<string>() == "show").Body;
        Assert.Equal(("spot", Server.Config.AdConfig["spoid"]![0]!.GetValue<string>()), (shown["type"]!.GetValue<string>(), shown["advertId"]!.GetValue<string>()));
    }

    /// <summary>The game on the desktop development platform: its SDK started before the loading scene asks for one.</summary>
    void LaunchGameOnEditorPlatform()
    {
        var options = AppOptions.Parse(["--server", Server.BaseUrl, "--bridge", "absent"], out var error)!;
        Assert.Null(error);
        // Prefs.Store is read at the call, so the second launch, made inside UseOnThisThread,
        // connects with the second profile's store.
        Publisher.Connect(options, Prefs.Store, World)?.Dispose();
        GameScenes.Register(World, new MainSceneOptions { LevelIndex = 0, Seed = 1 });
        SDKConfig.AddEditorComponent = true;
        ZVSDKManager.Instance.Init();
        World.Scenes.LoadNow(GameScenes.LoadingSceneIndex);
    }

    [Fact]
    public void The_archive_goes_up_at_quit_and_comes_back_on_a_second_profile()
    {
        // The desktop development platform, whose archive switch is a setting (Android's is off).
        ZVEditorConfig.IsArchive = true;
        var completes = 0;
        SDKEvent.InitComplete += () => completes++;
        LaunchGameOnEditorPlatform();
        StepUntil(() => completes == 1 && MainScene.Current is not null, "the first profile's game");
        // Written before Quit, which is what triggers the upload; the 4 must be in the document
        // the server keeps.
        StoragerManager.Instance.SetInt("zv_best_level", 4);
        World.Quit();
        // The upload is still running when Quit returns, so the world is stepped until it ends.
        StepUntil(() => !ZV.Archives.Uploading, "the upload at quit");
        Assert.Contains("zv_best_level", ArchiveRoutes.Read(Server, ZVEditorConfig.UMID, ZVEditorConfig.OpenId)!.Value.Document.Select(p => p.Key));

        // An empty store stands for a second device: a 4 found in it can only have come from the
        // server.
        using var second = PreferenceStore.InMemory();
        Restart();
        ZVSDKManager.ResetForTests();
        StoragerManager.ResetForTests();
        using (Prefs.UseOnThisThread(second))
        {
            ZVEditorConfig.IsArchive = true;
            // The handler is attached again after the restart. If the first one were still
            // attached, one completion would count 2 and the wait for exactly 1 would fail.
            completes = 0;
            SDKEvent.InitComplete += () => completes++;
            LaunchGameOnEditorPlatform();
            StepUntil(() => completes == 1 && MainScene.Current is not null, "the second profile's game");
            Assert.Equal(4, Prefs.GetInt("zv_best_level"));
            // This profile has started only once itself; 2 is the first profile's login, restored
            // from the archive, plus this one.
            Assert.Equal(2, Prefs.GetInt(StoragerManager.zv_login_times));
            // Disposed inside the using block, while the second store is still the one in use on
            // this thread.
            World.Dispose();
        }
    }
}
