/*
 * Tests the seam between the game and its native side: static calls going out through
 * NativeBridge, and messages coming back by object and method name. With no native library each
 * Android call falls back to an empty answer; with DesktopNativeLibrary installed the same calls
 * sign in to the local server. Messages are queued and delivered on the main thread at the next
 * World.Step, so tests step the world before they look at results. The sign-in runs in the
 * background, and several tests pin down what is answered before it ends, after it ends and when
 * it times out.
 */
namespace Sdk.Tests;

/// <summary>The native bridge seam, the Android receiver, and the desktop simulation of the native library.</summary>
public sealed class BridgeTests(ServerFixture fixture) : SdkTest(fixture)
{
    /// <summary>
    /// Records the thread along with the text, so a test can tell where a message was delivered.
    /// OnNative is found by its name, so renaming it means changing the strings passed to
    /// SendMessage.
    /// </summary>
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
        // The wrappers catch the exception shown above and log it, returning an empty string, null
        // or false. Callers must take these as "no answer".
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
        // The bridge holds only for this thread and until the end of the block; after it, Current
        // must be the absent bridge again.
        using (NativeBridge.UseOnThisThread(mine, World))
        {
            NativeBridge.CallStatic(AndroidUtil.JsUtil, "callAndroid", 2102);
            var other = new Thread(() => seenElsewhere = NativeBridge.Current);
            other.Start();
            // Waiting for the thread to end makes sure seenElsewhere is set before it is checked.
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
        // Sending only queues the message. Nothing has run on the sender's thread, and nothing
        // runs here before the next step.
        Assert.Empty(probe.Got);
        World.Step();
        Assert.Equal([("hello", Environment.CurrentManagedThreadId)], probe.Got);

        // A message with an unknown target must not throw into the frame loop; it is logged on
        // delivery, so the world has to be stepped first.
        NativeBridge.SendMessage("nobody", "OnNative", "x");
        NativeBridge.SendMessage("probe", "Missing", "x");
        World.Step();
        Assert.Contains(Logs.Texts, t => t.Contains("no object named 'nobody'"));
        Assert.Contains(Logs.Texts, t => t.Contains("'probe' has no method Missing(string)"));
    }

    /// <summary>
    /// Each case pairs a message with the one callback it must cause; an empty text means none.
    /// Code 200 without logindata counts as a failure, not as an empty success.
    /// </summary>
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
        // The same message is sent again on purpose: the first answer uses up the callbacks, so
        // got must still hold one entry at most.
        NativeBridge.SendMessage(AndroidReceiver.ObjectName, "ReceiverResult", json);
        World.Step();
        Assert.Equal(expected.Length == 0 ? [] : [expected], got);
        Assert.Contains("ZVSDK.AndroidReceiver.ReceiverResult.json = " + json, Logs.Texts);
        if (json == "not json") Assert.Contains(Logs.Texts, t => t.StartsWith("ZVSDK.AndroidReceiver.ReceiverResult.error = "));
    }

    /// <summary>
    /// Installs the simulated native side. Its identity is kept in the test's Store, so a second
    /// library on the same Store gets the same one. SignInSeconds limits the sign-in request
    /// itself, while loginWait limits how long the opening of the game is held back for it.
    /// </summary>
    DesktopNativeLibrary Simulation(string? baseUrl = null, double loginWait = 15)
    {
        var library = new DesktopNativeLibrary(Store, new DesktopNativeLibrary.Settings { BaseUrl = baseUrl ?? Server.BaseUrl, SignInSeconds = 2, LoginWaitSeconds = loginWait });
        NativeBridge.Use(library, World);
        return library;
    }

    ZVAndroid Android()
    {
        var android = new SceneObject(ZVSDKManager.SdkObjectName).AddComponent<ZVAndroid>();
        android.Init();
        return android;
    }

    [Fact]
    public void The_simulation_signs_in_with_an_identity_kept_in_the_profile()
    {
        using var library = Simulation();
        library.Start();
        StepUntil(() => library.IsSignedIn, "the sign-in");
        var android = Android();
        var success = false;
        // The sign-in has ended, so the callback runs inside this call and success can be checked
        // without stepping.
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

        // A second library on the same profile must read the stored identity instead of making a
        // new one, or the player would be someone else at each start.
        using var again = Simulation();
        Assert.Equal(library.Uuid, again.Uuid);
        Assert.Equal(library.OpenId, again.OpenId);
        Assert.Matches("^[0-9a-f]{32}$", library.Uuid);
    }

    [Fact]
    public void Online_data_asked_before_the_reply_waits_for_it_through_the_receiver()
    {
        using var library = Simulation();
        library.Start();
        var android = Android();
        var (successes, failures) = (0, new List<string>());
        // The event adds 10 and the callback adds 1, so the total of 11 proves that each ran
        // exactly once.
        SDKEvent.GetOnlineDataSuc += _ => successes += 10;
        android.GetOnLineData(() => successes++, failures.Add);
        Assert.Equal((0, 0), (successes, failures.Count)); // the read did not wait, and did not fail either

        StepUntil(() => successes > 0 || failures.Count > 0, "the online data");
        Settle();
        Assert.Equal(11, successes);
        Assert.Empty(failures);
        Assert.NotNull(android.GetGameConfig());
        // Waiting for the reply joins the sign-in already under way and sends no second login
        // request.
        Assert.Single(Server.Requests.Read("mini/login/login"));
        Assert.Contains("ZVSDK.ZVAndroid.GetOnLineData: waiting for the native side's sign-in", Logs.Texts);
    }

    [Fact]
    public void Without_a_server_the_login_data_is_empty_and_the_read_never_waits()
    {
        // A free port has no listener, so the connection fails.
        using var library = Simulation("http://127.0.0.1:" + LoopbackServer.FreePort() + "/");
        library.Start();
        Assert.Equal("", NativeBridge.CallStatic<string>(AndroidUtil.JniUtil, "getLoginData"));
        Assert.False(library.IsSignedIn); // answered before the sign-in ended: nothing waited for it
        // IsSignedIn means that the sign-in has ended, not that it succeeded. It turns true after
        // a failure too, and the login data stays empty.
        StepUntil(() => library.IsSignedIn, "the failed sign-in");
        Assert.Equal("", NativeBridge.CallStatic<string>(AndroidUtil.JniUtil, "getLoginData"));
    }

    [Fact]
    public void Against_a_silent_server_the_game_opens_after_the_wait_and_the_sign_in_gives_up_at_its_time_out()
    {
        Server.Faults.Set("mini/login/login", Crowdrun.DevServer.FaultMode.Silent);
        // The game waits 0.5 seconds before it opens, while the sign-in gives up only after 2. The
        // test walks over both limits frame by frame.
        using var library = Simulation(loginWait: 0.5);
        library.Start();
        Assert.Equal("", NativeBridge.CallStatic<string>(AndroidUtil.JniUtil, "getLoginData"));
        Assert.Contains(Logs.Texts, t => t.StartsWith("DesktopNativeLibrary.getLoginData: the sign-in is still on its way"));
        var android = Android();
        var failures = new List<string>();
        android.GetOnLineData(() => { }, failures.Add);
        var opened = 0;
        library.WhenSignedIn(() => opened++);

        // The test clock alone: the silent server sends nothing to wait for.
        Test.Run(Test.FramesIn(0.5) - 1);
        // One frame before the half second is over the game must still be waiting; the next step
        // opens it.
        Assert.Equal(0, opened);
        Test.Step();
        Assert.Equal(1, opened);
        // 0.5 and 1.5 seconds make up the 2 seconds allowed for the sign-in. Stopping two frames
        // short shows that no failure is reported early.
        Test.Run(Test.FramesIn(1.5) - 2);
        Assert.False(library.IsSignedIn);
        Assert.Empty(failures);
        Test.Run(3); // the time-out, then the receiver's message on the next frame
        Assert.True(library.IsSignedIn);
        Assert.Equal(["AndroidReceiver.OnLoginFail"], failures);
        // The end of the sign-in must not open the game a second time.
        Assert.Equal(1, opened);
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
        // The callback is cleared once it has answered, so a later message cannot reach a caller
        // that is already done.
        Assert.Null(AndroidUtil.Instance.LoginSuc);
    }

    [Fact]
    public void A_calls_the_simulation_does_not_know_throws_like_a_missing_library()
    {
        using var library = Simulation();
        Assert.Throws<NativeCallException>(() => NativeBridge.CallStatic(AndroidUtil.JsUtil, "noSuchMethod"));
        // A registered handler takes over the call. Its int 5 is converted to the type the caller
        // asks for, giving "5", whereas "maybe" cannot become a bool and fails like a missing
        // method.
        library.Register(AndroidUtil.JsUtil, "noSuchMethod", _ => 5);
        Assert.Equal("5", NativeBridge.CallStatic<string>(AndroidUtil.JsUtil, "noSuchMethod"));
        library.Register(AndroidUtil.JsUtil, "noSuchMethod", _ => "maybe");
        Assert.Throws<NativeCallException>(() => NativeBridge.CallStatic<bool>(AndroidUtil.JsUtil, "noSuchMethod"));
    }
}
