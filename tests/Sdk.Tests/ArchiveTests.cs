/*
 * Tests how stored values reach the server's archive and come back on another device. Writes
 * through ZV.Storager land in a pending pool that is also cached in Prefs; Flash or a full pool
 * starts an upload, and entries leave the pool only once the server has accepted them. The tests
 * break this path with server faults, a kill, missing login data and malformed entries, then check
 * that no value is lost. An upload must have ended before the next Flash, because only one flies
 * at a time, so UntilUploadEnds follows StartSdk and most flushes.
 */
using System.Text.Json.Nodes;
using Crowdrun.DevServer;
using ZelvoFramework;

namespace Sdk.Tests;

/// <summary>The cloud archive against the local server: both channels, the pool's keeping rules and the restore.</summary>
public sealed class ArchiveTests(ServerFixture fixture) : OnlineTest(fixture)
{
    /// <summary>
    /// Builds archive entries in their stored text form. v is inserted as raw JSON, so a string
    /// value must bring its own quotes: ("coins", 1, "40") gives {"t":1,"k":"coins","v":40}.
    /// </summary>
    static Dictionary<string, string> Entries(params (string key, int t, string v)[] e) =>
        e.ToDictionary(x => x.key, x => $"{{\"t\":{x.t},\"k\":\"{x.key}\",\"v\":{x.v}}}");

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Values_go_up_merged_and_come_back_on_another_device_with_the_version_raised_after_applying(int channel)
    {
        SDKConfig.ArchivesChannel = channel;
        StartSdk();
        // Lets an upload begun during start-up finish first; while one is in flight, Flash would
        // only log that it is busy.
        UntilUploadEnds();
        ZV.Storager.SetInt("coins", 120);
        ZV.Storager.SetString("name", "小明 \"quoted\"");
        ZV.Storager.SetFloat("volume", 0.25f);
        ZV.Archives.Flash();
        UntilUploadEnds();
        // The accepted entries have left the pool. The upload's own time stamp is written after
        // acceptance, so it is the one key still waiting.
        Assert.Equal(["last_archives_time"], ZV.Archives.PendingPool.Keys);
        // The second upload carries the new coins but no name. Finding name in the server's
        // archive afterwards shows that uploads are merged and do not replace the whole.
        ZV.Storager.SetInt("coins", 130);
        ZV.Archives.Flash();
        UntilUploadEnds();

        var stored = ServerArchive();
        Assert.Equal("{\"t\":1,\"k\":\"coins\",\"v\":130}", stored["coins"]);
        Assert.Equal("{\"t\":0,\"k\":\"name\",\"v\":\"小明 \\\"quoted\\\"\"}", stored["name"]);
        Assert.Contains("zv_login_times", stored.Keys);
        var version = ArchiveRoutes.Read(Server, ZVEditorConfig.UMID, ZVEditorConfig.OpenId)!.Value.Version;
        // The local counter stands one above the version the server holds, because it is raised
        // again once an upload is accepted.
        Assert.Equal(Prefs.GetInt(ArchivesManager.VersionKey) - 1, version);

        // Continues as another device with an empty store, so the values read below can only have
        // come from the server.
        StartAs();
        StartSdk();
        Assert.Equal(130, Prefs.GetInt("coins"));
        Assert.Equal("小明 \"quoted\"", Prefs.GetString("name"));
        Assert.Equal(0.25f, Prefs.GetFloat("volume"));
        // The restore leaves the local version one above the server's, the same distance as on the
        // device that uploaded.
        Assert.Equal(version + 1, Prefs.GetInt(ArchivesManager.VersionKey));
        Assert.Contains("ZVSDK.InitArchive.SUCCESS suc", Logs.Texts);
    }

    [Theory]
    [InlineData(FaultMode.Status500)]
    [InlineData(FaultMode.Code500)]
    [InlineData(FaultMode.Garbage)]
    [InlineData(FaultMode.Drop)]
    [InlineData(FaultMode.LostReply)]
    [InlineData(FaultMode.Silent)]
    public void A_failed_upload_keeps_every_value_stored_and_the_next_one_makes_the_server_equal(FaultMode mode)
    {
        StartSdk();
        UntilUploadEnds();
        // Set only after the start-up upload has ended, so the fault hits the upload under test.
        Server.Faults.Set(ArchivesManager.MongoSavePath, mode);
        ZV.Storager.SetInt("coins", 5);
        ZV.Storager.SetString("skin", "red");
        ZV.Archives.Flash();
        ZV.Storager.SetInt("coins", 6); // written while the upload is in flight
        UntilUploadEnds();
        // The pool holds the 6 written during the flight, not the 5 that was sent. The cached copy
        // in Prefs is checked too, since that is what survives a restart.
        Assert.Equal(6, ZV.Archives.PendingPool["coins"]);
        Assert.Contains("\"skin\"", Prefs.GetString(ZV.Archives.CacheKey));

        Server.Faults.Clear();
        ZV.Archives.Flash();
        UntilUploadEnds();
        AssertServerEqualsStore();
    }

    [Fact]
    public void A_kill_between_upload_and_reply_loses_nothing_and_the_next_run_sends_it_again()
    {
        StartSdk();
        UntilUploadEnds();
        Server.Faults.Set(ArchivesManager.MongoSavePath, FaultMode.Silent);
        ZV.Storager.SetInt("coins", 77);
        ZV.Archives.Flash();
        // Steps until the server has the request. It never answers, so the kill falls exactly
        // between arrival and reply.
        StepUntil(() => Server.Requests.Read(ArchivesManager.MongoSavePath).Count > 0);
        Kill();
        Server.Faults.Clear();

        StartSdk();
        // The new run has rebuilt its pool from the cache in Prefs. Without a reply the client
        // cannot know whether the value was stored, so it keeps it and sends it again.
        Assert.Equal(77, ZV.Archives.PendingPool["coins"]);
        ZV.Archives.Flash();
        UntilUploadEnds();
        AssertServerEqualsStore();
    }

    /// <summary>
    /// Compares each entry of the server's archive with the local value of the same key, then
    /// requires the pool to be empty but for the time stamp. The second half matters: a local value
    /// that never reached the server is missing from the loop but would still be pending.
    /// </summary>
    void AssertServerEqualsStore()
    {
        var stored = ServerArchive();
        Assert.NotEmpty(stored);
        foreach (var (key, text) in stored)
        {
            var c = Category.Read(JsonValue.Create(text), out _)!;
            // The arms share no common type, so each value is boxed as its own int, float or
            // string. The comparison below therefore fails on a wrong type as well as on a wrong
            // value.
            object local = (KeyType)c.t switch
            {
                KeyType.Int => Prefs.GetInt(key),
                KeyType.Float => Prefs.GetFloat(key),
                _ => Prefs.GetString(key),
            };
            // The time of the last accepted upload is written after it, so it waits for the next one.
            if (key == ArchivesManager.LastTimeKey) continue;
            Assert.Equal(local, c.v);
        }
        Assert.All(ZV.Archives.PendingPool.Keys, k => Assert.Equal(ArchivesManager.LastTimeKey, k));
    }

    [Fact]
    public void Under_a_server_that_always_fails_a_full_pool_asks_once_per_timer_period()
    {
        // Shortens the timer period to 60 seconds, so that two simulated minutes cover more than
        // one period.
        SDKConfig.ArchivesMaxTime = 60;
        StartSdk();
        UntilUploadEnds();
        Server.Faults.Set(ArchivesManager.MongoSavePath, FaultMode.Status500);
        // Forgets the start-up requests, so the count below covers only uploads made under the
        // fault.
        Server.Requests.Clear();
        // Two minutes of frames, three new keys a second: the pool is full after half a minute.
        for (var i = 0; i < 7200; i++)
        {
            // 7200 frames with a new key every 20th make 360 distinct keys, the number that must
            // still be pending at the end.
            if (i % 20 == 0) ZV.Storager.SetInt("key" + i, i);
            Test.Settle(1); // an upload in flight comes back before the next frame's clock runs on
        }
        UntilUploadEnds();
        // The first full pool, then one a minute: never one per write.
        Assert.InRange(Server.Requests.Read(ArchivesManager.MongoSavePath).Count, 2, 4);
        // A full pool asks for an upload but drops nothing; entries beyond the limit stay until
        // the server accepts them.
        Assert.Equal(360, ZV.Archives.PendingPool.Keys.Count(k => k.StartsWith("key")));

        Server.Faults.Clear();
        ZV.Archives.Flash();
        UntilUploadEnds();
        AssertServerEqualsStore();
    }

    [Fact]
    public void Without_login_data_or_with_an_unknown_channel_nothing_is_dropped_and_one_upload_flies_at_a_time()
    {
        // Starts without the login data an upload needs, so Flash must log the reason and leave
        // the pool as it was.
        ZVEditorConfig.NeedOnlineData = false;
        StartSdk();
        ZV.Storager.SetInt("a", 1);
        ZV.Archives.Flash();
        Assert.Contains("ZVSDK.ArchivesManager.UpLoading.loginData = null", Logs.Texts);
        Assert.Equal(1, ZV.Archives.PendingPool["a"]);

        ZV.SDK!.SetLoginData(new LoginData());
        // No upload is sent for a channel other than 1 or 2 here, and again the entry must stay in
        // the pool.
        SDKConfig.ArchivesChannel = 3;
        ZV.Archives.Flash();
        Assert.Equal(1, ZV.Archives.PendingPool["a"]);

        SDKConfig.ArchivesChannel = 2;
        // The slow reply keeps the first upload in flight while the second Flash runs. That one
        // must be turned away, leaving a single request on the server.
        Server.Faults.Set(ArchivesManager.MongoSavePath, FaultMode.Slow);
        ZV.Archives.Flash();
        ZV.Archives.Flash();
        Assert.Contains("ZVSDK.ArchivesManager.Send.busy an upload is in flight", Logs.Texts);
        UntilUploadEnds();
        Assert.Single(Server.Requests.Read(ArchivesManager.MongoSavePath));
    }

    [Fact]
    public void The_pool_keeps_one_entry_per_key_uploads_when_full_and_a_deleted_key_leaves_the_cache()
    {
        // Switches uploads off while the pool rules are checked, so that entries leave only
        // through DeleteKey.
        ZVEditorConfig.IsArchive = false;
        StartSdk();
        // 150 writes to one key leave one pool entry holding the last value, 149. Counted per
        // write, they would have filled the pool.
        for (var i = 0; i < 150; i++) ZV.Storager.SetInt("same", i);
        Assert.Equal(149, ZV.Archives.PendingPool["same"]);
        ZV.Storager.DeleteKey("same");
        Assert.DoesNotContain("\"same\"", Prefs.GetString(ZV.Archives.CacheKey));

        ZVEditorConfig.IsArchive = true;
        var before = ZV.Archives.PendingPool.Count;
        // Starts from the entries already pending, so the pool ends one short of MaxPool whatever
        // start-up put there. The next new key is then the one that must trigger the upload.
        for (var i = before; i < ArchivesManager.MaxPool - 1; i++) ZV.Storager.SetInt("k" + i, i);
        Assert.False(ZV.Archives.Uploading);
        ZV.Storager.SetInt("last", 1);
        Assert.True(ZV.Archives.Uploading);
        UntilUploadEnds();
        Assert.Equal(ArchivesManager.MaxPool, ServerArchive().Count);
    }

    /// <summary>
    /// The text is only a label that tells the cases apart in test results; the test method
    /// discards it.
    /// </summary>
    public static TheoryData<string, FaultMode?> BadDownloads => new()
    {
        { "garbage", FaultMode.Garbage },
        { "huge", FaultMode.Huge },
        { "refused", FaultMode.Code500 },
        { "status 500", FaultMode.Status500 },
    };

    [Theory]
    [MemberData(nameof(BadDownloads))]
    public void A_bad_download_fails_through_the_callback_keeps_the_version_and_is_tried_again_next_start(string _, FaultMode? mode)
    {
        StartSdk();
        ZV.Storager.SetInt("coins", 9);
        ZV.Archives.Flash();
        UntilUploadEnds();

        StartAs();
        // Just over the limit the client accepts, so the huge case is refused for its size.
        Server.Faults.HugeBytes = ArchivesManager.MaxDownloadBytes + 1024;
        // The fault is set on the bare path, so the query part of the constant is cut off.
        Server.Faults.Set(ArchivesManager.MongoGetPath.Split('?')[0], mode!.Value);
        StartSdk();
        Assert.Contains(Logs.Texts, t => t.StartsWith("ZVSDK.InitArchive.FAIL"));
        // A failed restore must not store a version. If it did, the next start could take the
        // local archive for up to date and never fetch the coins.
        Assert.False(Prefs.HasKey(ArchivesManager.VersionKey));
        Assert.False(Prefs.HasKey("coins"));

        Server.Faults.Clear();
        Restart();
        ZVSDKManager.ResetForTests();
        StartSdk();
        Assert.Equal(9, Prefs.GetInt("coins"));
    }

    [Fact]
    public void Cover_writes_fitting_entries_skips_and_logs_the_rest_and_drops_pending_values_it_replaced()
    {
        StartSdk();
        // Leaves a pending 1 for a key the archive also holds. Cover must drop it along with the
        // old value, or the next upload would overwrite the restored 40.
        ZV.Storager.SetInt("coins", 1);
        var doc = Entries(("coins", 1, "40"), ("ok", 0, "\"text\""), ("f", 2, "1.5"));
        // Six entries that must each be skipped without stopping the rest: an unknown type, text
        // for an int, a fraction for an int, no key, broken JSON and a key with a line break.
        doc["badtype"] = "{\"t\":7,\"k\":\"badtype\",\"v\":1}";
        doc["notint"] = "{\"t\":1,\"k\":\"notint\",\"v\":\"abc\"}";
        doc["fraction"] = "{\"t\":1,\"k\":\"fraction\",\"v\":1.5}";
        doc["nokey"] = "{\"t\":0,\"v\":\"x\"}";
        doc["nojson"] = "{{{";
        doc["control"] = "{\"t\":0,\"k\":\"a\\nb\",\"v\":\"x\"}";
        ZV.Archives.Cover(doc);
        Assert.Equal(40, Prefs.GetInt("coins"));
        Assert.Equal("text", Prefs.GetString("ok"));
        Assert.Equal(1.5f, Prefs.GetFloat("f"));
        Assert.False(ZV.Archives.PendingPool.ContainsKey("coins"));
        foreach (var k in new[] { "badtype", "notint", "fraction", "nokey", "nojson", "control" })
        {
            // The log names the dictionary key, not the k inside the entry. The two differ for
            // "control", which is why the inner key "a\nb" is checked separately below.
            Assert.Contains(Logs.Texts, t => t.StartsWith("ZVSDK.ArchivesManager.Cover.skip " + k + " "));
            Assert.False(Prefs.HasKey(k));
        }
        Assert.False(Prefs.HasKey("a\nb"));
    }

    [Fact]
    public void Local_version_not_below_the_servers_does_not_restore()
    {
        StartSdk();
        // Equal versions are the boundary case: only a server version above the local one leads to
        // a restore. The callback still runs, with FAIL and a text saying that no restore is
        // needed.
        Prefs.SetInt(ArchivesManager.VersionKey, 5);
        ZV.SDK!.SetLoginData(new LoginData { archivesVersion = 5 });
        (ZelvoSDKGetArchivesStatue, string)? answer = null;
        ZV.Archives.GetOnlineData((s, t) => answer = (s, t));
        Assert.Equal((ZelvoSDKGetArchivesStatue.FAIL, "不需要读档"), answer);
    }
}
