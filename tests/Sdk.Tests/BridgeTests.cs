namespace Sdk.Tests;

/// <summary>The native bridge seam, the Android receiver, and the desktop simulation of the native library.</summary>
public sealed class BridgeTests(ServerFixture fixture) : SdkTest(fixture)
{
    sealed class Probe : Component
    {
        public readonly List<(string text, int thread)> Got = [];
        public void OnNative(string text) => Got.Add((text, Environment.CurrentManagedThreadId));
    }

    [Fact]
    public void The_absent_bridge_throws_and_every_Android_call_falls_back()
    {
        Assert.Throws<NativeCallException>(() => NativeBridge.CallStatic(AndroidUtil.JsUtil, "callAndroid", 2102));
        var util = AndroidUtil.Instance;
        Assert.Equal("", util.GetChannel());
        Assert.Null(util.GetHeader());
        Assert.False(util.GetBoolValue("loginData"));
        Assert.Equal("", util.GetStringValue2("openid"));
        Assert.Equal("", util.GetStringValue("x"));
        Assert.Contains(Logs.Texts, t => t.StartsWith("ZVFM.AndroidUtil.GetLoginData.method = getChannel error = com.util.JniUtil.getChannel"));
        Assert.Contains(Logs.Texts, t => t.StartsWith("ZVSDK.AndroidUtil.GetStringValue2.error = "));
        Assert.Contains(Logs.Texts, t => t.StartsWith("ZVSDK.AndroidUtil.GetBoolValue.error = "));

        var android = new SceneObject(ZVSDKManager.SdkObjectName).AddComponent<ZVAndroid>();
        android.Init();
        string? failure = null;
        android.GetOnLineData(() => { }, f => failure = f);
        Assert.Equal("AndroidUtil.GetLoginData == null", failure);
        Assert.Equal("", android.GetUUID());
    }

    [Fact]
    public void A_native_side_chosen_for_one_thread_is_not_seen_by_another_and_ends_with_its_scope()
    {
        var mine = new RecordingBridge();
        INativeBridge? seenElsewhere = null;
        using (NativeBridge.UseOnThisThread(mine, World))
        {
            NativeBridge.CallStatic(AndroidUtil.JsUtil, "callAndroid", 2102);
            var other = new Thread(() => seenElsewhere = NativeBridge.Current);
            other.Start();
            other.Join();
            Assert.Same(mine, NativeBridge.Current);
        }
        Assert.Single(mine.Calls);
        Assert.Same(AbsentNativeBridge.Instance, seenElsewhere);
        Assert.Same(AbsentNativeBridge.Instance, NativeBridge.Current);
    }

    [Fact]
    public void A_message_from_another_thread_arrives_on_the_main_thread_on_the_next_frame()
    {
        var probe = new SceneObject("probe").AddComponent<Probe>();
        var sender = new Thread(() => NativeBridge.SendMessage("probe", "OnNative", "hello"));
        sender.Start();
        sender.Join();
        Assert.Empty(probe.Got);
        World.Step();
        Assert.Equal([("hello", Environment.CurrentManagedThreadId)], probe.Got);

        NativeBridge.SendMessage("nobody", "OnNative", "x");
        NativeBridge.SendMessage("probe", "Missing", "x");
        World.Step();
        Assert.Contains(Logs.Texts, t => t.Contains("no object named 'nobody'"));
        Assert.Contains(Logs.Texts, t => t.Contains("'probe' has no method Missing(string)"));
    }

    [Theory]
    [InlineData("{\"code\":200,\"logindata\":{\"userTag\":\"u1\"}}", "suc:u1")]
    [InlineData("{\"code\":200}", "fail:ReceiverData.logindata = null")]
    [InlineData("{\"code\":500}", "fail:AndroidReceiver.OnLoginFail")]
    [InlineData("{\"code\":999}", "")]
    [InlineData("not json", "")]
    public void The_receiver_answers_a_login_once_and_ignores_other_codes(string json, string expected)
    {
        new SceneObject(AndroidReceiver.ObjectName).AddComponent<AndroidReceiver>();
        var got = new List<string>();
        AndroidUtil.Instance.LoginSuc = d => got.Add("suc:" + d.userTag);
        AndroidUtil.Instance.LoginFail = m => got.Add("fail:" + m);
        NativeBridge.SendMessage(AndroidReceiver.ObjectName, "ReceiverResult", json);
        NativeBridge.SendMessage(AndroidReceiver.ObjectName, "ReceiverResult", json);
        World.Step();
        Assert.Equal(expected.Length == 0 ? [] : [expected], got);
        Assert.Contains("ZVSDK.AndroidReceiver.ReceiverResult.json = " + json, Logs.Texts);
        if (json == "not json") Assert.Contains(Logs.Texts, t => t.StartsWith("ZVSDK.AndroidReceiver.ReceiverResult.error = "));
    }

    DesktopNativeLibrary Simulation(string? baseUrl = null)
    {
        var library = new DesktopNativeLibrary(Store, new DesktopNativeLibrary.Settings { BaseUrl = baseUrl ?? Server.BaseUrl, SignInSeconds = 2, LoginWaitSeconds = 15 });
        NativeBridge.Use(library, World);
        return library;
    }

    [Fact]
    public void The_simulation_signs_in_with_an_identity_kept_in_the_profile()
    {
        using var library = Simulation();
        library.Start();
        var android = new SceneObject(ZVSDKManager.SdkObjectName).AddComponent<ZVAndroid>();
        android.Init();
        var success = false;
        android.GetOnLineData(() => success = true, _ => { });
        Assert.True(success);
        Assert.NotNull(android.GetGameConfig());
        Assert.Equal(library.Uuid, android.GetUUID());
        Assert.Equal(library.OpenId, android.GetOpenId());
        Assert.Equal("desktop", android.GetPlatformString());
        var seen = Server.Requests.Read("mini/login/login").Single();
        Assert.Equal(library.Uuid, seen.Header("uuid"));
        Assert.Equal("2", seen.Header("platform"));
        Assert.Equal(AndroidConfig.UMID, seen.Header("umid"));

        using var again = Simulation();
        Assert.Equal(library.Uuid, again.Uuid);
        Assert.Equal(library.OpenId, again.OpenId);
        Assert.Matches("^[0-9a-f]{32}$", library.Uuid);
    }

    [Fact]
    public void Without_a_server_the_simulation_gives_no_login_data_quickly()
    {
        using var library = Simulation("http://127.0.0.1:" + LoopbackServer.FreePort() + "/");
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal("", NativeBridge.CallStatic<string>(AndroidUtil.JniUtil, "getLoginData"));
        Assert.True(watch.Elapsed.TotalSeconds < 1.5, $"took {watch.Elapsed.TotalSeconds:0.00} s");
    }

    [Fact]
    public void A_silent_server_holds_the_login_data_read_no_longer_than_the_wait()
    {
        Server.Faults.Set("mini/login/login", Crowdrun.DevServer.FaultMode.Silent);
        using var library = new DesktopNativeLibrary(Store, new DesktopNativeLibrary.Settings { BaseUrl = Server.BaseUrl, LoginWaitSeconds = 0.3 });
        NativeBridge.Use(library, World);
        library.Start();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal("", NativeBridge.CallStatic<string>(AndroidUtil.JniUtil, "getLoginData"));
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.1, 1.5);
        Assert.Contains(Logs.Texts, t => t.StartsWith("DesktopNativeLibrary.getLoginData: the sign-in is still on its way"));
    }

    [Fact]
    public void The_asynchronous_login_comes_back_through_the_receiver()
    {
        using var library = Simulation();
        new SceneObject(AndroidReceiver.ObjectName).AddComponent<AndroidReceiver>();
        LoginData? data = null;
        AndroidUtil.Instance.GetLoginData(d => data = d, _ => { });
        StepUntil(() => data is not null);
        Assert.NotNull(data!.gameConfig);
        Assert.Null(AndroidUtil.Instance.LoginSuc);
    }

    [Fact]
    public void A_calls_the_simulation_does_not_know_throws_like_a_missing_library()
    {
        using var library = Simulation();
        Assert.Throws<NativeCallException>(() => NativeBridge.CallStatic(AndroidUtil.JsUtil, "noSuchMethod"));
        library.Register(AndroidUtil.JsUtil, "noSuchMethod", _ => 5);
        Assert.Equal("5", NativeBridge.CallStatic<string>(AndroidUtil.JsUtil, "noSuchMethod"));
        library.Register(AndroidUtil.JsUtil, "noSuchMethod", _ => "maybe");
        Assert.Throws<NativeCallException>(() => NativeBridge.CallStatic<bool>(AndroidUtil.JsUtil, "noSuchMethod"));
    }
}
