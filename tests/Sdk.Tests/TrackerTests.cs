/*
 * Drives the SDK's event tracker, ZV.BI, through a real start-up and checks both ends of the wire:
 * the queue and stored preferences on one side, the server's stored batches and request log on the
 * other. The constructor points the tracker at the local server before any test calls StartSdk. A
 * typical test then queues events, calls Flash or lets the tracker send by itself, and steps
 * frames with UntilIdle before it asserts. Faults set on the track path make batches fail or go
 * unanswered, and clearing them lets the same queue be delivered. Restart and Kill keep the
 * preference store, which is how one run's install flag and unsent events reach the next.
 */
using System.Text.Json.Nodes;
using Crowdrun.DevServer;

namespace Sdk.Tests;

/// <summary>The BI tracker against the local server, which checks each batch's signature.</summary>
public sealed class TrackerTests : OnlineTest
{
    public TrackerTests(ServerFixture fixture) : base(fixture)
    {
        // Runs after the base constructor, which has just switched the archive on, so this is the
        // value that holds.
        ZVEditorConfig.IsArchive = false;
        SDKConfig.BIApiUrl = Server.BaseUrl.TrimEnd('/');
        SDKConfig.BIAppId = TrackerRoutes.DefaultAppId;
        SDKConfig.BIAppKey = TrackerRoutes.DefaultKey;
    }

    /// <summary>
    /// Serves both to set faults and to read the request log, so it has to match the path the
    /// tracker really requests; otherwise faults would miss and log checks would read nothing.
    /// </summary>
    const string TrackPath = "v1/track/" + TrackerRoutes.DefaultAppId;

    /// <summary>
    /// Flattens the stored batches into one event list without removing repeats, so an event
    /// delivered twice shows up twice.
    /// </summary>
    List<JsonObject> Delivered() =>
        [.. TrackerRoutes.Read(Server).SelectMany(b => b.Body["$events"]!.AsArray().Select(e => e!.AsObject()))];

    /// <summary>
    /// Idle means only that no batch is in flight. After a failed send the events are still queued,
    /// so tests check the queue or the server separately.
    /// </summary>
    void UntilIdle() => StepUntil(() => !ZV.BI.InFlight, "the batch in flight");

    [Fact]
    public void Start_up_sends_install_and_login_signed_and_the_install_flag_is_kept_only_after_delivery()
    {
        StartSdk();
        UntilIdle();
        Assert.Equal(1, Prefs.GetInt(TidewellBI.InstallKey));
        var actions = Delivered().Select(e => e["$action"]!.GetValue<string>()).ToList();
        Assert.Equal(["$install", "$login"], actions.Order());
        var batch = TrackerRoutes.Read(Server)[0].Body;
        Assert.Equal(["$uid", "$client", "$timezone", "$events"], batch.Select(p => p.Key));
        Assert.Equal(ZVEditorConfig.OpenId, batch["$uid"]!.GetValue<string>());
        // Its server shares the API server's address here: still exactly its own two headers, no Accept-Language.
        Assert.All(Server.Requests.Read(TrackPath), r => Assert.Null(r.Header("Accept-Language")));

        // The store outlives the restart, so the install flag is still set and the second run adds
        // only a login. The server keeps the first run's batches, hence three events in total.
        Restart();
        ZVSDKManager.ResetForTests();
        StartSdk();
        UntilIdle();
        Assert.Equal(["$install", "$login", "$login"], Delivered().Select(e => e["$action"]!.GetValue<string>()).Order());
    }

    [Fact]
    public void A_refused_first_batch_keeps_the_install_event_and_the_flag_unset()
    {
        // The server now checks against a different key than the one the tracker signs with, so
        // the batch is refused. The server is shared by the whole collection, so the finally block
        // must put the default key back for later tests.
        Server.TrackerApps[TrackerRoutes.DefaultAppId] = "the server's other key";
        try
        {
            StartSdk();
            UntilIdle();
            Assert.False(Prefs.HasKey(TidewellBI.InstallKey));
            Assert.Contains(ZV.BI.QueuedEvents(), e => e["$action"]!.GetValue<string>() == "$install");
            Assert.All(Server.Requests.Read(TrackPath), r => Assert.Equal(32, r.Header("sign")!.Length));
        }
        finally { Server.TrackerApps[TrackerRoutes.DefaultAppId] = TrackerRoutes.DefaultKey; }
    }

    [Fact]
    public void The_thirtieth_event_sends_a_batch_and_levels_of_minus_one_are_left_out()
    {
        StartSdk();
        UntilIdle();
        var before = TrackerRoutes.Read(Server).Count;
        // With null properties and a first level of -1, only the 4 leaves a trace: it is the
        // "episode" key that closes the expected key list below.
        ZV.BI.SendEvent("$damnit", null, -1, 4);
        // Adds 28 events (1 to 28) to the one above, making 29: one short of the count that
        // triggers a send.
        for (var i = 1; i < 29; i++) ZV.BI.SendEvent("$damnit", new Dictionary<string, string> { ["i"] = i.ToString() }, i, -1);
        Assert.False(ZV.BI.InFlight);
        ZV.BI.SendEvent("$damnit", null, 30, 30);
        Assert.True(ZV.BI.InFlight);
        UntilIdle();
        var batches = TrackerRoutes.Read(Server);
        Assert.Equal(before + 1, batches.Count);
        var events = batches[^1].Body["$events"]!.AsArray();
        Assert.Equal(30, events.Count);
        var first = events[0]!.AsObject();
        Assert.Equal(["$action", "$time", "$seq", "$network_type", "$app_version", "$conf_version", "episode"], first.Select(p => p.Key));
        Assert.Equal("Wi-Fi", first["$network_type"]!.GetValue<string>());
        Assert.True(events[1]!["$props"] is JsonObject);
    }

    [Fact]
    public void Under_a_failing_server_only_the_timer_sends_the_queue_stays_bounded_and_recovery_delivers_everything()
    {
        StartSdk();
        UntilIdle();
        Server.Faults.Set(TrackPath, FaultMode.Status500);
        // Forgets the start-up requests, so the counts below cover only sends made while the
        // server fails.
        Server.Requests.Clear();
        ZV.BI.SendEvent("$damnit", null, 1, 1);
        ZV.BI.Flash();
        UntilIdle();
        var firstFailure = Server.Requests.Read(TrackPath).Count;
        // One Flash against a failing server makes five requests before the tracker goes idle.
        Assert.Equal(5, firstFailure);

        // One minute of frames with a hundred events: the queue's own sends stay quiet while the server fails.
        for (var i = 0; i < 3600; i++)
        {
            // 3600 frames of 1/60 s make 60 s. A burst on every 36th frame gives 100 bursts of 31
            // events, 3100 in all, and each burst alone exceeds the 30 that would normally trigger
            // a send.
            if (i % 36 == 0) for (var j = 0; j < 31; j++) ZV.BI.SendEvent("$damnit", null, i, j);
            Test.Settle(1); // a batch in flight comes back before the next frame's clock runs on
        }
        UntilIdle();
        // Exactly five more requests, the same number as the single Flash above, despite 100 full
        // bursts.
        Assert.InRange(Server.Requests.Read(TrackPath).Count - firstFailure, 5, 5);
        Assert.Equal(TidewellBI.MaxQueue, ZV.BI.QueuedCount);
        Assert.True(ZV.BI.DroppedCount > 0);
        Assert.Contains(Logs.Texts, t => t.StartsWith("ZVSDK.TidewellBI.queue.full dropped "));

        Server.Faults.Clear();
        // Must be read before Flash, because delivery empties the queue.
        var kept = ZV.BI.QueuedEvents().Select(e => e["$seq"]!.GetValue<int>()).ToList();
        ZV.BI.Flash();
        UntilIdle();
        Assert.Equal(0, ZV.BI.QueuedCount);
        var delivered = Delivered().Select(e => e["$seq"]!.GetValue<int>()).ToHashSet();
        Assert.All(kept, s => Assert.Contains(s, delivered));
    }

    [Theory]
    [InlineData(FaultMode.Status500)]
    [InlineData(FaultMode.Silent)]
    [InlineData(FaultMode.Drop)]
    [InlineData(FaultMode.LostReply)]
    [InlineData(FaultMode.Code500)]
    [InlineData(FaultMode.Garbage)]
    public void After_any_fault_and_recovery_every_tracked_event_is_delivered(FaultMode mode)
    {
        // Keeps the modes that never answer from holding the test up; the base class restores the
        // saved value on Dispose.
        ZelvoFramework.FrameworkConfig.HttpTimeout = 1;
        StartSdk();
        UntilIdle();
        Server.Faults.Set(TrackPath, mode);
        // Twelve events stay below the thirty that send by themselves, so all of them are still
        // queued when the wanted numbers are read.
        for (var i = 0; i < 12; i++) ZV.BI.SendEvent("$damnit", null, i, -1);
        var wanted = ZV.BI.QueuedEvents().Select(e => e["$seq"]!.GetValue<int>()).ToList();
        ZV.BI.Flash();
        UntilIdle();
        Server.Faults.Clear();
        ZV.BI.Flash();
        UntilIdle();

        var delivered = Delivered().Where(e => e["$action"]!.GetValue<string>() == "$damnit").Select(e => e["$seq"]!.GetValue<int>()).ToList();
        // Compares in order, so it also requires the queue to have held its sequence numbers
        // ascending.
        Assert.Equal(wanted, delivered.Distinct().Order());
        // The reply is not read: a 200 of any body counts as delivered. Only a lost reply may deliver twice.
        if (mode is not FaultMode.LostReply) Assert.Equal(wanted.Count, delivered.Count);
        Assert.Equal(0, ZV.BI.QueuedCount);
    }

    [Fact]
    public void A_kill_before_the_install_batch_was_answered_sends_the_install_again_at_the_next_start()
    {
        Server.Faults.Set(TrackPath, FaultMode.Silent);
        StartSdk();
        // Waits for the request to be logged, so that the kill falls between sending and
        // answering.
        StepUntil(() => Server.Requests.Read(TrackPath).Count > 0, "the install batch");
        Kill();
        Server.Faults.Clear();
        Assert.False(Prefs.HasKey(TidewellBI.InstallKey));

        StartSdk();
        UntilIdle();
        Assert.Equal(1, Prefs.GetInt(TidewellBI.InstallKey));
        Assert.Single(Delivered(), e => e["$action"]!.GetValue<string>() == "$install");
    }

    /// <summary>
    /// Tuples compare by value, so these can be looked up in a set. Including the time helps tell a
    /// kept event from a similar one created by the next start.
    /// </summary>
    static (string action, int seq, long time) Identity(JsonObject e) =>
        (e["$action"]!.GetValue<string>(), e["$seq"]!.GetValue<int>(), e["$time"]!.GetValue<long>());

    [Fact]
    public void Events_undelivered_at_quit_are_kept_in_the_profile_file_and_sent_by_the_next_start()
    {
        var profile = Temp.File("profile");
        var disk = PreferenceStore.Open(profile);
        var scope = Prefs.UseOnThisThread(disk);
        try
        {
            Server.Faults.Set(TrackPath, FaultMode.Silent); // takes the batch and never answers: nothing is stored
            StartSdk();
            for (var i = 0; i < 5; i++) ZV.BI.SendEvent("$damnit", null, i, -1);
            ZelvoFramework.FrameworkEvent.RaisePause(true);
            ZelvoFramework.FrameworkEvent.RaiseQuit();
            var kept = JsonNode.Parse(Prefs.GetString(TidewellBI.UnsentKey))!.AsArray().Select(e => Identity(e!.AsObject())).ToList();
            // Five events plus install and login: the batch already sent but unanswered is kept
            // along with the rest.
            Assert.Equal(["$damnit", "$damnit", "$damnit", "$damnit", "$damnit", "$install", "$login"], kept.Select(k => k.action).Order());

            // The process ends before any reply; the next start opens the same profile file.
            Kill();
            // The old store is released before the file is reopened, so the second run sees only
            // what reached the disk.
            scope.Dispose();
            disk.Dispose();
            Server.Faults.Clear();
            disk = PreferenceStore.Open(profile);
            scope = Prefs.UseOnThisThread(disk);
            StartSdk();
            UntilIdle();

            var delivered = Delivered().Select(Identity).ToHashSet();
            Assert.All(kept, k => Assert.Contains(k, delivered));
            Assert.False(Prefs.HasKey(TidewellBI.UnsentKey));
            Assert.Equal(1, Prefs.GetInt(TidewellBI.InstallKey));
        }
        finally
        {
            scope.Dispose();
            disk.Dispose();
        }
    }

    [Fact]
    public void A_damaged_kept_copy_is_dropped_with_one_line_and_the_start_goes_on()
    {
        // JSON cut off in the middle of an object, so it cannot be parsed.
        Prefs.SetString(TidewellBI.UnsentKey, "[{\"$action\":");
        StartSdk();
        UntilIdle();
        Assert.Single(Logs.Texts, t => t.Contains("TidewellBI.unsent.damaged"));
        Assert.False(Prefs.HasKey(TidewellBI.UnsentKey));
        Assert.Equal(["$install", "$login"], Delivered().Select(e => e["$action"]!.GetValue<string>()).Order());
    }

    [Fact]
    public void Without_a_key_nothing_is_sent()
    {
        SDKConfig.BIAppKey = "";
        StartSdk();
        ZV.BI.SendEvent("$damnit", null, 1, 1);
        ZV.BI.Flash();
        // There is no request to wait for, so some extra frames run to give an unwanted one time
        // to appear.
        Settle();
        Assert.Empty(Server.Requests.Read(TrackPath));
    }

    /// <summary>
    /// Minutes are dropped towards zero: -3 h -30 min reads "-03", not "-04". Zero takes a plus
    /// sign.
    /// </summary>
    [Theory]
    [InlineData(8, 0, "+08")]
    [InlineData(-5, 0, "-05")]
    [InlineData(0, 0, "+00")]
    [InlineData(-3, -30, "-03")]
    [InlineData(14, 0, "+14")]
    public void The_time_zone_reads_with_its_sign_and_two_digits(int hours, int minutes, string text) =>
        Assert.Equal(text, TidewellBI.TimeZoneText(new TimeSpan(hours, minutes, 0)));
}
