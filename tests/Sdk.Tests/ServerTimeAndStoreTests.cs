/*
 * Tests ServerTime, which follows the server's clock by counting frames, and the key store, whose
 * writes also go to the archive's pending pool. The clock tests share StartClock, which fixes the
 * device time, adds the loader, and steps until the first time request has been answered. Server
 * time and device time lie years apart, so an equality check shows which of the two was used. The
 * store tests need no server reply and compare Prefs with the pool directly.
 */
using Crowdrun.DevServer;

namespace Sdk.Tests;

/// <summary>The server clock against the local server's "tool/time", and the key store's prefix and archive mirror.</summary>
public sealed class ServerTimeAndStoreTests(ServerFixture fixture) : SdkTest(fixture)
{
    static readonly DateTimeOffset Noon = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// A fixed value, so that a clock which follows the device can be compared exactly, however
    /// many frames have passed.
    /// </summary>
    readonly DateTime device = new(2030, 1, 1, 9, 0, 0);

    void StartClock()
    {
        SdkClock.Use(() => device);
        new SceneObject(ZVSDKManager.GameLoaderName).AddComponent<ZelvoFramework.GameLoader>();
        ServerTime.Init();
        // The server records a request before the client has handled the reply, so the log line is
        // awaited as well. The extra step lets the result take effect before a test reads the
        // time.
        StepUntil(() => Server.Requests.Read("tool/time").Count > 0 && ZelvoFramework.GI.Http is not null && Logs.Texts.Any(t => t.StartsWith("ZVFM.HttpManager.Get.done = " + Server.BaseUrl + "tool/time")));
        World.Step();
    }

    [Fact]
    public void The_clock_is_the_server_time_plus_whole_seconds_of_frames()
    {
        Server.Clock = () => Noon;
        StartClock();
        var synced = ServerTime.Instance.Now();
        Assert.Equal(Noon.LocalDateTime, synced);
        Assert.Contains(Logs.Texts, t => t.StartsWith("ZVFM.DataAnalytics.RequestTime.suc:{\"code\":200") && t.EndsWith(" Now:" + Noon.LocalDateTime.ToString("yyyy-MM-dd HH:mm:ss")));
        // 5442 frames of 1/60 s after the synchronisation: 90.7 s.
        for (var i = 0; i < 5442; i++) World.Step();
        // The remaining 0.7 s is dropped, not rounded up, so the answer is 90 seconds past noon
        // and not 91.
        Assert.Equal(Noon.LocalDateTime.AddSeconds(90), ServerTime.Instance.Now());
    }

    [Fact]
    public void With_server_time_off_the_device_clock_answers_even_after_a_synchronisation()
    {
        Server.Clock = () => Noon;
        StartClock();
        SDKConfig.UseServerTime = false;
        Assert.Equal(device, ServerTime.Instance.Now());
    }

    /// <summary>
    /// Garbage leaves a parse error in the log, while the two refusals fall back to the device
    /// clock without that line.
    /// </summary>
    [Theory]
    [InlineData(FaultMode.Code500, false)]
    [InlineData(FaultMode.Garbage, true)]
    [InlineData(FaultMode.Status500, false)]
    public void A_failed_synchronisation_follows_the_device_clock(FaultMode mode, bool logsError)
    {
        Server.Faults.Set("tool/time", mode);
        StartClock();
        Assert.Equal(device, ServerTime.Instance.Now());
        Assert.Equal(logsError, Logs.Texts.Any(t => t.StartsWith("ZVSDK.RequestTime.error ")));
    }

    [Fact]
    public void The_clock_asks_again_after_300_seconds_of_frames()
    {
        Server.Clock = () => Noon;
        StartClock();
        Assert.Single(Server.Requests.Read("tool/time"));
        // 300 * 60 + 2 is 18002 frames, or about 300.03 s, just past the interval.
        for (var i = 0; i < 300 * 60 + 2; i++) World.Step();
        StepUntil(() => Server.Requests.Read("tool/time").Count == 2);
    }

    [Fact]
    public void With_a_prefix_the_key_store_and_the_archive_pool_use_the_prefixed_key()
    {
        SDKConfig.ArchivesAddPrefix = true;
        SDKConfig.GameName = "run";
        // Callers pass the bare key and the store adds the prefix, so run and zv_cur_level become
        // runzv_cur_level in both Prefs and the pool.
        ZV.Storager.SetInt(StoragerManager.zv_cur_level, 7);
        Assert.Equal(7, Prefs.GetInt("runzv_cur_level"));
        Assert.False(Prefs.HasKey("zv_cur_level"));
        Assert.Equal(7, ZV.Archives.PendingPool["runzv_cur_level"]);
        Assert.Equal(7, ZV.Storager.GetInt(StoragerManager.zv_cur_level, 0));
        Assert.True(ZV.Storager.HasKey(StoragerManager.zv_cur_level));

        ZV.Storager.DeleteKey(StoragerManager.zv_cur_level);
        Assert.False(Prefs.HasKey("runzv_cur_level"));
        // A deleted key must leave the pool too, or the pool would still hold a value the store no
        // longer has.
        Assert.False(ZV.Archives.PendingPool.ContainsKey("runzv_cur_level"));
    }

    [Fact]
    public void The_key_store_keeps_each_kind_with_its_default()
    {
        var store = ZV.Storager;
        // Nothing has written "k", so one key can show the default of all three kinds.
        Assert.Equal("none", store.GetString("k", "none"));
        Assert.Equal(-3, store.GetInt("k", -3));
        Assert.Equal(1.5f, store.GetFloat("k", 1.5f));
        store.SetString("s", "文本");
        // 0.25 has an exact binary form, so plain equality is enough after the round trip.
        store.SetFloat("f", 0.25f);
        Assert.Equal("文本", store.GetString("s", ""));
        Assert.Equal(0.25f, store.GetFloat("f", 0));
        Assert.Equal("文本", ZV.Archives.PendingPool["s"]);
        Assert.Equal(0.25f, ZV.Archives.PendingPool["f"]);
    }
}
