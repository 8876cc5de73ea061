/*
 * Runs GetOnLineData against the local server and against stubs, and checks what remains after
 * each outcome: the callbacks, the configuration, the stored tag, the event and the log. Sdk
 * creates the component, and SignIn starts the request and steps the world until either callback
 * has come. Both callbacks record into the instance's own counter and list, which start empty
 * because xunit builds a new instance for each case. Faults, stub addresses and stored tags have
 * to be in place before SignIn is called.
 */
using Crowdrun.DevServer;
using ZelvoFramework;

namespace Sdk.Tests;

/// <summary>The base sign-in ("mini/login/login") against the local server over real HTTP, in every outcome.</summary>
public sealed class SignInTests(ServerFixture fixture) : SdkTest(fixture)
{
    readonly List<string> failures = [];
    int successes;

    ZVEditor Sdk()
    {
        var sdk = new SceneObject(ZVSDKManager.SdkObjectName).AddComponent<ZVEditor>();
        sdk.Init();
        return sdk;
    }

    /// <summary>
    /// Waits for the sum of both outcomes to rise above zero, so a second sign-in in the same test
    /// needs the earlier results cleared first. The count is raised before onSuccess runs, so a
    /// callback that throws is still counted.
    /// </summary>
    void SignIn(ZVSDKBase sdk, Action? onSuccess = null)
    {
        sdk.GetOnLineData(() => { successes++; onSuccess?.Invoke(); }, failures.Add);
        StepUntil(() => successes + failures.Count > 0, "a sign-in callback");
        Settle();
    }

    [Fact]
    public void A_sign_in_keeps_the_whole_configuration_stores_the_tag_and_raises_the_event_once()
    {
        LoginData? raised = null;
        var raisedCount = 0;
        // Subscribed before the sign-in, because the event is raised while the reply is being
        // handled.
        SDKEvent.GetOnlineDataSuc += d => { raised = d; raisedCount++; };
        var sdk = Sdk();
        SignIn(sdk);

        Assert.Equal(1, successes);
        Assert.Empty(failures);
        var config = sdk.GetGameConfig();
        Assert.NotNull(config);
        Assert.Equal("100", config.trackNum);
        Assert.Equal(30, config.ad_interval!.interval);
        Assert.Equal(["pause", "finish"], config.ad_interval.rates!.Select(r => r.name));
        Assert.Equal(24, config.user_ad_rule!.new_user_ad_time);
        Assert.Equal("hello from the local server", config.gameCustom!["greeting"]);
        Assert.Equal(["local-bid-1"], sdk.GetLoginData()!.adConfig!.bid!);
        // The event hands out the same object that GetLoginData returns, so a listener that
        // changes it changes the SDK's data.
        Assert.Same(sdk.GetLoginData(), raised);
        Assert.Equal(1, raisedCount);
        Assert.StartsWith("tag", Prefs.GetString(ZVSDKBase.UserTagKey));
        Assert.Contains("ZVSDK.SDK.GetOnLineDataComplete", Logs.Texts);
        var request = Assert.Single(Server.Requests.Read("mini/login/login"));
        Assert.Equal("?dataVersion=0&gameVersion=1&newArchiveVersion=1", request.Query);
    }

    [Fact]
    public void The_server_configuration_names_every_field_of_the_record_in_its_order()
    {
        var fields = typeof(GameConfig).GetFields().Select(f => f.Name);
        // Order counts as well as names: a field added to GameConfig needs its key at the same
        // position in the server's configuration.
        Assert.Equal(fields, Server.Config.GameConfig.Select(p => p.Key));
    }

    /// <summary>
    /// The failure text is the reply itself, either the whole envelope or the plain body of the
    /// error status. A dropped connection has no reply, so its expected text is unused and the
    /// check is merely that no JSON is passed on.
    /// </summary>
    [Theory]
    [InlineData(FaultMode.Code500, "{\"code\":500,\"msg\":\"fault mode code500\",\"data\":null}")]
    [InlineData(FaultMode.Status500, "Internal Server Error (fault mode status500)")]
    [InlineData(FaultMode.Drop, "")]
    public void A_refused_sign_in_passes_the_reply_on_and_keeps_no_configuration(FaultMode mode, string expected)
    {
        Server.Faults.Set("mini/login/login", mode);
        var sdk = Sdk();
        var raised = false;
        SDKEvent.GetOnlineDataSuc += _ => raised = true;
        SignIn(sdk);

        Assert.Equal(0, successes);
        var failure = Assert.Single(failures);
        if (mode == FaultMode.Drop) Assert.DoesNotContain("{", failure);
        else Assert.Equal(expected, failure);
        Assert.Null(sdk.GetGameConfig());
        Assert.False(raised);
        Assert.Equal("", Prefs.GetString(ZVSDKBase.UserTagKey));
    }

    [Fact]
    public void A_success_envelope_without_data_is_a_failure()
    {
        Server.Faults.Set("mini/login/login", FaultMode.None);
        // The code says success but there is no data, which must count as a failure: the raw reply
        // goes to the failure callback and no login data is kept.
        using var stub = LoopbackServer.Answering("{\"code\":200,\"msg\":\"ok\"}");
        FrameworkConfig.BaseUrl = stub.Url();
        var sdk = Sdk();
        SignIn(sdk);
        Assert.Equal(["{\"code\":200,\"msg\":\"ok\"}"], failures);
        Assert.Equal(0, successes);
        Assert.Null(sdk.GetLoginData());
    }

    [Fact]
    public void Garbage_fails_with_the_parse_message_and_a_log_line()
    {
        Server.Faults.Set("mini/login/login", FaultMode.Garbage);
        SignIn(Sdk());
        var failure = Assert.Single(failures);
        Assert.Equal(0, successes);
        // The log line is the prefix followed directly by the text the callback received, with no
        // separator.
        Assert.Contains(Logs.Texts, t => t == "ZVSDK.GetOnLineData" + failure);
    }

    [Fact]
    public void A_huge_reply_is_refused_before_parsing_and_fails_once()
    {
        // That is 6291456 bytes, enough to pass the length limit. The message is about length and
        // not about syntax, which shows that the size was checked first.
        Server.Faults.HugeBytes = 6 * 1024 * 1024;
        Server.Faults.Set("mini/login/login", FaultMode.Huge);
        var sdk = Sdk();
        SignIn(sdk);
        Assert.Equal(0, successes);
        Assert.StartsWith("the text is too long", Assert.Single(failures));
        Assert.Null(sdk.GetLoginData());
    }

    [Fact]
    public void A_silent_server_fails_after_the_time_out_and_no_server_fails_at_once()
    {
        FrameworkConfig.HttpTimeout = 1;
        Server.Faults.Set("mini/login/login", FaultMode.Silent);
        var start = Clock.RealSeconds;
        SignIn(Sdk());
        Assert.Single(failures);
        Assert.Equal(0, successes);
        // The time-out is 1 second, so the failure may not come noticeably earlier, and the upper
        // bound leaves room for stepping and a slow machine.
        Assert.InRange(Clock.RealSeconds - start, 0.99, 1.6);

        // Without this the earlier failure would satisfy the wait in SignIn at once, before the
        // second request had ended.
        failures.Clear();
        FrameworkConfig.BaseUrl = "http://127.0.0.1:" + LoopbackServer.FreePort() + "/";
        start = Clock.RealSeconds;
        // Reuses the object made by the first sign-in, so there is no second SDK component in the
        // world.
        var sdk = World.Find(ZVSDKManager.SdkObjectName)!.GetComponent<ZVEditor>()!;
        SignIn(sdk);
        Assert.Single(failures);
        // Staying below 0.9 s, under the 1 second time-out, shows that the refused connection
        // ended the request and not the timer.
        Assert.True(Clock.RealSeconds - start < 0.9, $"no server took {Clock.RealSeconds - start:0.00} s of the test clock to fail");
    }

    [Fact]
    public void A_success_callback_that_throws_is_logged_and_never_calls_the_failure_callback()
    {
        var sdk = Sdk();
        SignIn(sdk, () => throw new InvalidOperationException("game bug"));
        Assert.Equal(1, successes);
        // The exception belongs to the game's callback, not to the sign-in, so it is logged, the
        // failure callback stays silent and the configuration is kept.
        Assert.Empty(failures);
        Assert.Contains(Logs.Texts, t => t.Contains("game bug"));
        Assert.NotNull(sdk.GetGameConfig());
    }

    [Fact]
    public void A_tag_already_stored_is_kept_and_sent()
    {
        // The server hands out a tag of its own on sign-in, so finding t0 afterwards shows that a
        // stored tag is not overwritten.
        Prefs.SetString(ZVSDKBase.UserTagKey, "t0");
        var sdk = Sdk();
        SignIn(sdk);
        Assert.Equal("t0", Prefs.GetString(ZVSDKBase.UserTagKey));
        Assert.Equal("t0", Server.Requests.Read("mini/login/login").Single().Header("userTag"));
    }

    /// <summary>
    /// CR LF would end a header line, since the tag is sent as the userTag header. U+2028 is a line
    /// separator that char.IsControl does not report, so that test alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("t1\r\nX-Injected: 1")]
    [InlineData("t1\u0000")]
    [InlineData("t1\u2028")]
    public void A_tag_with_a_control_character_is_never_stored(string tag)
    {
        // Serialising the tag escapes it, so the reply stays valid JSON and the client gets the
        // real character after parsing.
        using var stub = LoopbackServer.Answering("{\"code\":200,\"msg\":\"ok\",\"data\":{\"userTag\":" + System.Text.Json.JsonSerializer.Serialize(tag) + "}}");
        FrameworkConfig.BaseUrl = stub.Url();
        var sdk = Sdk();
        SignIn(sdk);
        // The sign-in still succeeds; the tag alone is left out, and the header goes out empty.
        Assert.Equal(1, successes);
        Assert.Equal("", Prefs.GetString(ZVSDKBase.UserTagKey));
        Assert.Equal("", sdk.GetHttpHeader()["userTag"]);
    }
}
