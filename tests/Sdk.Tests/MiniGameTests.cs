/*
 * Checks that host features give a fixed negative answer at once when the build has no mini-game
 * host, and that subscription requests do reach the server. The first test needs no start-up; the
 * others call StartSdk and then judge the outcome by log texts and by the recorded request body.
 */
using System.Text.Json.Nodes;

namespace Sdk.Tests;

/// <summary>The mini-game adapters of a build without a host, and the subscription requests, which are real.</summary>
public sealed class MiniGameTests(ServerFixture fixture) : OnlineTest(fixture)
{
    [Fact]
    public void Host_features_answer_as_absent()
    {
        (int, string)? failed = null;
        var succeeded = false;
        KSUtil.GetInstance().AddShortcut(() => succeeded = true, (c, t) => failed = (c, t));
        // Checked without stepping the world, so the failure callback has to run inside
        // AddShortcut itself.
        Assert.Equal((0, "is not ZELVO_KS"), failed);
        Assert.False(succeeded);
        Assert.Contains("ZVSDK.KSUtil.AddShortcut", Logs.Texts);
        bool? auth = null;
        WXSystemBtn.HasUserInfoAuth(a => auth = a);
        Assert.False(auth);
        Assert.False(TTUtil.GetInstance().IsSidebarCard());
        Assert.Equal("", TTUtil.GetInstance().GetLaunchFrom());
        // Send wraps each value in an object of its own: k = v becomes {"k":{"value":"v"}}.
        Assert.Equal("{\"k\":{\"value\":\"v\"}}", SubscribeManager.GetInstance().Send("t", new Dictionary<string, string> { ["k"] = "v" }, 60).ToJsonString());
    }

    [Fact]
    public void Push_and_cancel_reach_the_server_with_their_fields_in_order()
    {
        ZVEditorConfig.IsArchive = false;
        StartSdk();
        SubscribeManager.GetInstance().Push("tpl-1", new Dictionary<string, object?> { ["a"] = 1 }, 3600);
        SubscribeManager.GetInstance().Cancel("tpl-1");
        // Both answers arrive later, so the wait needs both log lines before the request is read.
        StepUntil(() => Logs.Texts.Any(t => t.StartsWith("ZVSDK.SubscribeManager.Push.suc:")) && Logs.Texts.Any(t => t.StartsWith("ZVSDK.SubscribeManager.Cancel.suc:")));
        // The body is compared as text, which fixes the field order. The data is JSON inside a
        // string, hence the escaped quotes, and the number 3600 is sent as "3600".
        Assert.Equal("""{"template_id":"tpl-1","data":"{\"a\":1}","expire":"3600","messageType":"1"}""", Server.Requests.Read(SubscribeManager.PushPath).Single().Body);
        Assert.Contains(Logs.Texts, t => t.StartsWith("ZVSDK.SubscribeManager.Push.suc:{\"code\":200"));
        Assert.Contains(Logs.Texts, t => t.StartsWith("ZVSDK.SubscribeManager.Cancel.suc:{\"code\":200"));
    }

    [Fact]
    public void The_analytics_wrapper_follows_the_attribution_switch()
    {
        // An event sent before the SDK has started must neither throw nor write the Init failure;
        // only the Init call below logs it.
        ZV.Gravity.SendEvent("e", null);
        Assert.DoesNotContain("ZVSDK.GravityEngine.Init.fail IsOpen = false", Logs.Texts);
        ZVEditorConfig.IsArchive = false;
        StartSdk();
        ZV.Gravity.Init();
        Assert.Contains("ZVSDK.GravityEngine.Init.fail IsOpen = false", Logs.Texts);
        Assert.Null(ZV.Gravity.GetSuperProperties());
    }
}
