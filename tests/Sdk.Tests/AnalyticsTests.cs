/*
 * Drives the SDK's analytics calls against a local server and checks what arrives: paths, body
 * text, key order and headers. The constructor puts the SDK on a clock held in a field, so a test
 * moves time by assigning that field between two calls. Each test starts the SDK, makes its calls,
 * then uses UntilRecords to step until the requests have arrived and been answered. Tests that
 * expect an exact number of records also call Settle, so that an extra request would have time to
 * show up. Settings on the server or in static configuration are changed before StartSdk.
 */
using System.Text.Json.Nodes;
using Crowdrun.DevServer;

namespace Sdk.Tests;

/// <summary>Event analytics against the local server, which checks every body's shape and key order.</summary>
public sealed class AnalyticsTests : OnlineTest
{
    DateTime now = new(2026, 5, 1, 10, 0, 0, DateTimeKind.Local);

    public AnalyticsTests(ServerFixture fixture) : base(fixture)
    {
        // The lambda reads the field on each call, so assigning now later in a test moves the
        // SDK's time at once. Passing the value itself would freeze the clock.
        SdkClock.Use(() => now);
        ZVEditorConfig.IsArchive = false;
    }

    List<JsonObject> Records(string route) => [.. AnalyticsRoutes.Read(Server, route).Select(r => r.Body)];

    /// <summary>
    /// Waits for both ends. The server lists a request before the client has handled its reply, so
    /// the client's Post.done lines for this route are counted as well. The condition is "at least
    /// count", so an exact number has to be asserted afterwards.
    /// </summary>
    void UntilRecords(string route, int count) =>
        StepUntil(() => Server.Requests.Read(route).Count >= count && Logs.Texts.Count(t => t.Contains("Post.done = " + Server.BaseUrl + route)) >= count, route);

    [Fact]
    public void Level_records_carry_whole_seconds_and_the_type_as_text_and_a_second_win_is_dropped()
    {
        StartSdk();
        ZV.Analytics.GameStart(12, "normal");
        // 42.7 seconds must arrive as "42": the duration is cut to whole seconds, where rounding
        // would give "43".
        now = now.AddSeconds(42.7);
        ZV.Analytics.GameWin(12, "normal");
        // The second win has no running level to measure. It is answered with the "game time
        // error" log line checked below and adds no record.
        ZV.Analytics.GameWin(12, "normal");
        UntilRecords(DataAnalytics.LevelRecordPath, 2);
        // UntilRecords is content with two records; the extra frames give a wrongly sent third one
        // time to arrive before the count is checked.
        Settle();

        var records = Records(DataAnalytics.LevelRecordPath).OrderBy(r => r["type"]!.GetValue<string>()).ToList();
        Assert.Equal(2, records.Count);
        Assert.Equal("""{"gameVersion":"1","level":"12","model":"normal","time":"0","type":"0"}""", records[0].ToJsonString());
        Assert.Equal("""{"gameVersion":"1","level":"12","model":"normal","time":"42","type":"1"}""", records[1].ToJsonString());
        Assert.Contains("ZVSDK.game time error", Logs.Texts);
        Assert.Equal(12, ZVSDKManager.Instance.GetCurLevel());
    }

    [Fact]
    public void A_fail_carries_its_progress_in_the_device_header_and_a_fourth_revive_sends_nothing()
    {
        StartSdk();
        ZV.Analytics.GameStart(3, "m");
        // Half a second is cut to "0", which is the time the fail record must carry.
        now = now.AddSeconds(0.5);
        // 0.579 becomes progress 57, not 58: the percentage is cut off, not rounded.
        ZV.Analytics.GameFail(3, "m", 0.579f);
        // The first three revives go out as types 3, 4 and 5. The fourth would be action 6, which
        // is refused with a log line, so one start, one fail and three revives make the five
        // requests awaited.
        for (var i = 0; i < 4; i++) ZV.Analytics.GameRevive(3, "m", 0.5f);
        UntilRecords(DataAnalytics.LevelRecordPath, 5);
        Settle();

        // The five requests fly side by side: the server may see them in any order.
        var records = Records(DataAnalytics.LevelRecordPath).OrderBy(r => r["type"]!.GetValue<string>()).ToList();
        Assert.Equal(["0", "2", "3", "4", "5"], records.Select(r => r["type"]!.GetValue<string>()));
        Assert.Equal("0", records[1]["time"]!.GetValue<string>());
        Assert.Equal("{\"progress\":57}", records[1]["$device"]!.GetValue<string>());
        Assert.Contains("ZVSDK.DataAnalytics.GameRevive.fail action = 6", Logs.Texts);
    }

    [Fact]
    public void With_level_tracking_off_nothing_is_sent_but_the_level_is_stored()
    {
        // Changed before StartSdk, so that the SDK starts with level tracking off.
        Server.Config.SetField("trackNum", "50");
        StartSdk();
        ZV.Analytics.GameStart(7, "hard");
        Settle();
        Assert.Empty(Server.Requests.Read(DataAnalytics.LevelRecordPath));
        Assert.Contains("ZVSDK.DataAnalytics.SetLevelTrack.fail LevelTrack = false", Logs.Texts);
        // The level and its model are stored even though the record is refused, so code reading
        // them does not depend on tracking.
        Assert.Equal(7, ZVSDKManager.Instance.GetCurLevel());
        Assert.Equal("hard", ZVSDKManager.Instance.GetLevelModel());
    }

    [Fact]
    public void A_free_form_event_goes_up_at_once_as_a_one_element_array_and_the_callers_dictionary_stays()
    {
        StartSdk();
        var mine = new Dictionary<string, object?> { ["score"] = 5 };
        ZV.Analytics.SendEvent("shop_open", mine);
        // Checked before any frame is stepped: the event has already left the queue, or never
        // entered it.
        Assert.Equal(0, ZV.Analytics.QueuedCount);
        // The body below has eight keys while the caller's dictionary still has one, so the SDK
        // must add its own fields to a copy.
        Assert.Equal(["score"], mine.Keys);
        UntilRecords(DataAnalytics.BatchPath, 1);
        var sent = Server.Requests.Read(DataAnalytics.BatchPath).Single();
        var array = JsonNode.Parse(sent.Body)!.AsArray();
        var e = Assert.Single(array)!.AsObject();
        // The order is part of the check: the caller's keys come first, then the SDK's in this
        // sequence.
        Assert.Equal(["score", "eventName", "DataTime", "gameversion", "type", "mode", "originNum", "num"], e.Select(p => p.Key));
        Assert.Equal(1, e["gameversion"]!.GetValue<int>());
        Assert.Equal("2026-05-01 10:00:00", e["DataTime"]!.GetValue<string>());
        Assert.Equal("wx", sent.Header("miniPlatform"));
        Assert.Single(Records(DataAnalytics.BatchPath));
    }

    [Fact]
    public void Advertising_records_time_only_a_play_end_and_consumption_sends_its_content_as_text()
    {
        StartSdk();
        // The play's start is set by hand, as no real advertisement runs here. With the clock
        // moved by 1500 ms, playEnd must report "1500", while show must have no eventCostTime key
        // at all.
        ZVSDKManager.Instance.StartShowRewardAdTime = now;
        now = now.AddMilliseconds(1500);
        ZV.Analytics.SendAdEvent(AdEventAction.show, AdEventType.reward, "ad-1");
        ZV.Analytics.SendAdEvent(AdEventAction.playEnd, AdEventType.reward, "ad-1");
        ZV.Analytics.ConsumeOutputEvent(new ConsumeOutput
        {
            action = ConsumeOutputAction.coin_get, source = "finish", level = 4,
            content = [new ConsumeOutputContent { goods = "gold", num = 30, balance = 130 }],
        }, ConsumeOutputEventType.output);
        UntilRecords(DataAnalytics.AdRecordPath, 2);
        UntilRecords(DataAnalytics.ConsumeOutputPath, 1);

        var ads = Records(DataAnalytics.AdRecordPath).ToDictionary(r => r["action"]!.GetValue<string>());
        Assert.False(ads["show"].ContainsKey("eventCostTime"));
        Assert.Equal("1500", ads["playEnd"]["eventCostTime"]!.GetValue<string>());
        var consume = Records(DataAnalytics.ConsumeOutputPath).Single();
        // The content list travels as a string holding JSON, not as a nested array, hence
        // GetValue<string> and the compact text with its keys in order.
        Assert.Equal("""[{"goods":"gold","num":30,"balance":130}]""", consume["content"]!.GetValue<string>());
        Assert.Equal("1", consume["startNumber"]!.GetValue<string>());
    }

    [Fact]
    public void Share_and_invitation_records_have_empty_bodies_and_header_texts_with_line_breaks_are_refused()
    {
        StartSdk();
        // Collects the messages of refused calls. Three are expected: the line break in the share
        // location, the one in inviteId and the one in the custom event's last text.
        var refused = new List<string>();
        ZV.Analytics.ShareEvent("menu", "1", ShareAction.click, "", refused.Add);
        // These texts become HTTP headers, where a line break would start a header of its own. The
        // call must be refused whole, not sent with the text shortened.
        ZV.Analytics.ShareEvent("menu\r\nX-Injected: 1", "1", ShareAction.click, "", refused.Add);
        var header = ZV.SDK!.GetHttpHeader();
        header["inviteId"] = "42";
        ZV.Analytics.SaveInviteeData(header, refused.Add);
        ZV.Analytics.SaveInviteeData(new Dictionary<string, string> { ["inviteId"] = "4\n2" }, refused.Add);
        ZV.Analytics.CustomEvent("c1", "open", "", "", "p\nq", refused.Add);
        UntilRecords(DataAnalytics.SharePath, 1);
        UntilRecords(DataAnalytics.InviteePath, 1);
        // Gives the refused calls time to show up as requests, since the Single and Empty checks
        // below depend on none having been sent.
        Settle();

        Assert.Equal(3, refused.Count);
        var share = Server.Requests.Read(DataAnalytics.SharePath).Single();
        Assert.Equal("", share.Body);
        Assert.Equal(("menu", "click"), (share.Header("location"), share.Header("action")));
        Assert.Null(share.Header("X-Injected"));
        Assert.Equal("42", Server.Requests.Read(DataAnalytics.InviteePath).Single().Header("inviteId"));
        Assert.Single(Records(DataAnalytics.SharePath));
        Assert.Empty(Server.Requests.Read(DataAnalytics.CustomEventPath));
    }

    [Fact]
    public void Custom_events_follow_the_report_flag_and_keep_the_callers_dictionary()
    {
        // With the flag at 0 CustomEvent only logs, while SendCustomEvent still goes out. The
        // Single further down proves both, because one request arrives from the two calls.
        Server.Config.SetField("zelvo_reportFlag", 0);
        StartSdk();
        ZV.Analytics.CustomEvent("c1", "open", "t", "a", "");
        Assert.Contains("ZVSDK.DataAnalytics.ConsumeOutputEvent.Can = false", Logs.Texts);

        var mine = new Dictionary<string, string> { ["eventCode"] = "c2" };
        ZV.Analytics.SendCustomEvent(mine, "pat");
        UntilRecords(DataAnalytics.CustomEventPath, 1);
        Assert.Equal(["eventCode"], mine.Keys);
        var sent = Server.Requests.Read(DataAnalytics.CustomEventPath).Single();
        // gameVersion is added to the body but not to the caller's dictionary, and the pattern
        // argument travels in the device header instead of the body.
        Assert.Equal("""{"eventCode":"c2","gameVersion":"1"}""", sent.Body);
        Assert.Equal("{\"pattern\":\"pat\"}", sent.Header("device"));
    }
}
