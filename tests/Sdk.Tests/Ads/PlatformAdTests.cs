/*
 * Checks each platform class directly, mostly without the desktop simulation. A test installs a
 * RecordingBridge where native calls matter, creates the platform through the base class helper,
 * calls it, and then compares the recorded calls, the logs and the callbacks. The iOS tests play
 * the native side by calling the iOSReceiver component themselves, and the editor tests click
 * message boxes. Answers and exceptions must be set on the bridge before the call they are meant
 * for.
 */
namespace Sdk.Tests.Ads;

/// <summary>What the Android, iOS and editor platforms do with an advertising, vibration or album request.</summary>
public sealed class PlatformAdTests(ServerFixture fixture) : AdTest(fixture)
{
    /// <summary>
    /// Installs a bridge that records calls instead of reaching native code. Its Answers supply
    /// return values by method name, and its Throws make the named methods fail, so each test
    /// scripts the native side through these two.
    /// </summary>
    RecordingBridge Bridge()
    {
        var bridge = new RecordingBridge();
        NativeBridge.Use(bridge, World);
        return bridge;
    }

    [Theory]
    // answer of the native call: "void" (the real library), "false" (nothing shown), "throws"
    [InlineData("ShowInters", "showResultAd", "void", true)]
    [InlineData("ShowIntersByFinish", "showResultAd", "void", true)]
    [InlineData("ShowIntersByPause", "showPauseAd", "void", true)]
    [InlineData("ShowIntersByFinish", "showResultAd", "false", false)]
    [InlineData("ShowIntersByFinish", "showResultAd", "throws", false)]
    [InlineData("ShowIntersByPause", "showPauseAd", "throws", false)]
    public void An_Android_interstitial_is_reported_shown_only_when_the_native_side_showed_it(string operation, string method, string answer, bool shown)
    {
        var bridge = Bridge();
        // With neither set, the bridge gives no answer of its own, which is the "void" case: a
        // native method that returns nothing counts as shown.
        if (answer == "throws") bridge.Throws.Add(method);
        if (answer == "false") bridge.Answers[method] = _ => false;
        var sdk = Platform<ZVAndroid>();
        var answers = new List<bool>();
        switch (operation)
        {
            case "ShowInters": sdk.ShowInters(answers.Add, "a"); break;
            case "ShowIntersByFinish": sdk.ShowIntersByFinish(3, answers.Add, "a"); break;
            default: sdk.ShowIntersByPause(3, answers.Add, "a"); break;
        }
        // The callback gets exactly one answer in all cases, also when the native call throws; the
        // exception must not reach the caller.
        Assert.Equal([shown], answers);
        var call = Assert.Single(bridge.Calls);
        Assert.Equal((AndroidUtil.JsUtil, method), (call.cls, call.method));
        Assert.Equal([true, AndroidConfig.IntersTop], call.args);
        Assert.Contains($"ZVSDK.{operation}.scenea", Logs.Texts);
        // Both operations log under the ShowIntersByFinish prefix; only the method name tells them
        // apart. A failing pause request therefore gives
        // "ZVSDK.ShowIntersByFinish.errorshowPauseAd failed".
        if (answer == "throws") Assert.Contains($"ZVSDK.ShowIntersByFinish.error{method} failed", Logs.Texts);
    }

    [Fact]
    public void Android_banners_go_out_as_action_codes_and_the_other_interstitial_shows_nothing()
    {
        var bridge = Bridge();
        var sdk = Platform<ZVAndroid>();
        sdk.ShowBanner(new Rect(1, 2, 3, 4));
        sdk.HideBanner();
        // Each call carries only its action code, 2102 for show and 2103 for hide; the rectangle
        // passed to ShowBanner is not among the arguments.
        Assert.Equal([[2102], [2103]], bridge.Calls.Where(c => c.method == "callAndroid").Select(c => c.args.Cast<int>().ToArray()));
        Assert.Contains("ZVSDK.AndroidUtil.CallAndroid.actionCode = 2102", Logs.Texts);
        var answers = new List<bool>();
        sdk.ShowInsterByOther(1, answers.Add, "");
        // The callback is not run at all, not even with false, so a caller cannot wait for an
        // answer from this operation.
        Assert.Empty(answers);
        Assert.DoesNotContain(bridge.Calls, c => c.method is "showResultAd" or "showPauseAd");

        bridge.Throws.Add("callAndroid");
        // The call has to return normally although the bridge throws; the log line is the only
        // trace of the failure.
        sdk.ShowBanner(default);
        Assert.Contains(Logs.Texts, t => t.StartsWith("ZVSDK.AndroidUtil.CallAndroid.error = "));
    }

    /// <summary>
    /// A zero size becomes 600 by 800, and a zero position is worked out from the screen. For 1080
    /// by 1920 the expected x is 100 - 540 = -440 and y is 960 - 100 = 860. The odd size 541 by 961
    /// pins whole-number halving: 100 - 270 = -170 and 480 - 100 = 380, with no .5 left. Nonzero
    /// values go through unchanged.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0, 0, 0, 0,
        "{\"adtype\":0,\"pageType\":\"OTHER\",\"winSize\":{\"width\":1080.0,\"height\":1920.0,\"x\":0.0,\"y\":0.0,\"z\":0.0},"
        + "\"nowSize\":{\"width\":600.0,\"height\":800.0,\"x\":0.0,\"y\":0.0,\"z\":0.0},\"nowPos\":{\"width\":0.0,\"height\":0.0,\"x\":-440.0,\"y\":860.0,\"z\":0.0}}")]
    [InlineData(541, 961, 300, 200, -5, 7,
        "{\"adtype\":0,\"pageType\":\"OTHER\",\"winSize\":{\"width\":541.0,\"height\":961.0,\"x\":0.0,\"y\":0.0,\"z\":0.0},"
        + "\"nowSize\":{\"width\":300.0,\"height\":200.0,\"x\":0.0,\"y\":0.0,\"z\":0.0},\"nowPos\":{\"width\":0.0,\"height\":0.0,\"x\":-5.0,\"y\":7.0,\"z\":0.0}}")]
    [InlineData(541, 961, 0, 0, 0, 0,
        "{\"adtype\":0,\"pageType\":\"OTHER\",\"winSize\":{\"width\":541.0,\"height\":961.0,\"x\":0.0,\"y\":0.0,\"z\":0.0},"
        + "\"nowSize\":{\"width\":600.0,\"height\":800.0,\"x\":0.0,\"y\":0.0,\"z\":0.0},\"nowPos\":{\"width\":0.0,\"height\":0.0,\"x\":-170.0,\"y\":380.0,\"z\":0.0}}")]
    public void The_custom_advertisement_request_has_its_keys_in_order_and_the_defaults_filled_in(int w, int h, int sx, int sy, int px, int py, string json)
    {
        var bridge = Bridge();
        World.Device.ScreenWidth = w;
        World.Device.ScreenHeight = h;
        var sdk = Platform<ZVAndroid>();
        sdk.ShowCustomAd(sx, sy, px, py);
        var call = Assert.Single(bridge.Calls, c => c.method == "showSpotsAd");
        // The comparison is on the raw text, so key order and the ".0" on whole numbers count as
        // well as the values.
        Assert.Equal(json, call.args[0]);
        sdk.HideCustomAd();
        Assert.Contains("closeSpotsAd", bridge.Methods);

        // With both native methods failing, showing and hiding must still return to the caller and
        // leave one log line each.
        bridge.Throws.UnionWith(["showSpotsAd", "closeSpotsAd"]);
        sdk.ShowCustomAd(0, 0, 0, 0);
        sdk.HideCustomAd();
        Assert.Contains("ZVSDK.ShowCustomAd error = showSpotsAd failed", Logs.Texts);
        Assert.Contains("ZVSDK.HideCustomAd.error = closeSpotsAd failed", Logs.Texts);
    }

    [Fact]
    public void Vibration_reaches_the_native_side_only_while_the_player_has_it_on()
    {
        var bridge = Bridge();
        var sdk = Platform<ZVAndroid>();
        sdk.VibrateShort();
        sdk.VibrateLong();
        // The argument is the only difference between the two strengths: 50 for short and 80 for
        // long.
        Assert.Equal([[50], [80]], bridge.Calls.Where(c => c.method == "Vibrate").Select(c => c.args.Cast<int>().ToArray()));
        sdk.IsOpenVibrate = false;
        // The earlier calls are dropped so that an empty list proves the switch stopped both new
        // ones.
        bridge.Calls.Clear();
        sdk.VibrateShort();
        sdk.VibrateLong();
        Assert.Empty(bridge.Calls);
        // A refused vibration is still logged, once per call, which makes the silent switch
        // visible in the log.
        Assert.Equal(2, Logs.Texts.Count(t => t == "ZVSDK.isOpenVibrate = False"));

        var ios = Platform<ZViOS>();
        ios.IsOpenVibrate = false;
        Logs.Clear();
        ios.VibrateShort();
        Assert.DoesNotContain("ZVFM.iOSUtil.VibrateShort", Logs.Texts);
        // Turning the switch back on for the same object shows that the setting is read at each
        // call.
        ios.IsOpenVibrate = true;
        ios.VibrateShort();
        Assert.Contains("ZVFM.iOSUtil.VibrateShort", Logs.Texts);
    }

    [Fact]
    public void Saving_to_the_album_asks_for_the_permission_first_and_writes_only_with_it()
    {
        var bridge = Bridge();
        var sdk = Platform<ZVAndroid>();
        var picture = new Picture(2, 2);
        var got = new List<string>();
        // No permission answer is set on the bridge yet, so this attempt only asks for the
        // permission. Neither callback runs, and the caller has to try again after the grant.
        sdk.SaveImageToAlbum(picture, () => got.Add("ok"), m => got.Add(m));
        Assert.Empty(got);
        Assert.Contains("requestUserPermission", bridge.Methods);
        Assert.Contains("ZVSDK.SaveImages.fail not ExternalStorageWrite Permission", Logs.Texts);

        // The album folder is static. It is remembered here and restored in the finally block so
        // that a failed assertion cannot leave later tests writing to the temporary folder.
        var folder = AndroidSaveToAlbum.AlbumFolder;
        try
        {
            AndroidSaveToAlbum.AlbumFolder = Temp.File("DCIM/Camera");
            bridge.Answers["hasUserAuthorizedPermission"] = _ => true;
            sdk.SaveImageToAlbum(picture, () => got.Add("ok"), m => got.Add(m));
            Assert.Equal(["ok"], got);
            // Exactly one file proves that the refused first attempt wrote nothing into this
            // folder and the second wrote once.
            var file = Assert.Single(Directory.GetFiles(AndroidSaveToAlbum.AlbumFolder));
            Assert.Matches(@"image_\d{4}-\d\d-\d\d-\d\d-\d\d-\d\d\.png$", file);
            var scan = Assert.Single(bridge.Calls, c => c.method == "scanFile");
            // The path handed to the media scan must be the very file just written, passed as an
            // array in the second argument.
            Assert.Equal([file], (string[])scan.args[1]!);
        }
        finally { AndroidSaveToAlbum.AlbumFolder = folder; }
    }

    /// <summary>
    /// Only "1" counts as watched; "0" and an empty message both end the request as a failure.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    public void The_iOS_reward_message_decides_the_outcome_of_the_request_in_progress(string message, bool watched)
    {
        var closed = WatchRewardClose();
        var ios = Platform<WaitingiOS>();
        var got = new List<string>();
        ios.ShowReward("", () => got.Add("ok"), () => got.Add("fail"));
        World.FindComponent<iOSReceiver>()!.CallRewardComplete(message);
        // The same message is sent twice on purpose. The first one settles the request, so the
        // second must add neither a callback nor a close event.
        World.FindComponent<iOSReceiver>()!.CallRewardComplete(message);
        Assert.Equal([watched ? "ok" : "fail"], got);
        Assert.Equal([watched], closed);
    }

    /// <summary>An iOS side that shows a video and answers later (this build's placeholder fails at once).</summary>
    sealed class WaitingiOS : ZViOS
    {
        /// <summary>
        /// BeginReward leaves the request open with its callbacks stored, which gives the receiver
        /// something to settle when the message arrives.
        /// </summary>
        public override void ShowReward(string scene, Action? success, Action? failure) => BeginReward(success, failure);
    }

    [Fact]
    public void In_this_build_an_iOS_reward_fails_at_once_with_the_toast_and_an_interstitial_is_never_reported_shown()
    {
        var closed = WatchRewardClose();
        var ios = Platform<ZViOS>();
        var failed = 0;
        // The null success callback is deliberate: the failure path must work when the caller
        // passes only one of the two.
        Api.ShowReward(null, _ => failed++);
        Assert.Equal(1, failed);
        Assert.Equal([false], closed);
        Assert.Equal([ZVSDKManager.RewardFailToastText], Toasts());
        Assert.False(ios.IsLoadReward());
        var answers = new List<bool>();
        ios.ShowIntersByFinish(1, answers.Add, "");
        Assert.Equal([false], answers);
        var saved = new List<string>();
        ios.SaveImageToAlbum(new Picture(1, 1), () => saved.Add("ok"), saved.Add);
        // Even the message "1" does not turn the save into a success: the list holds a single
        // failure after the request and the message together.
        World.FindComponent<iOSReceiver>()!.SaveImageToAlbumResult("1");
        Assert.Equal(["iOSUtil.SaveImageToAlbum.fail"], saved);
    }

    [Fact]
    public void The_iOS_sign_in_message_turns_the_native_answer_into_the_login_data_once()
    {
        var ios = Platform<ZViOS>();
        Assert.Equal(8, ios.GetRuntimePlatform());
        Assert.Equal("appstore", ios.GetPlatformString());
        Assert.Equal("3", ios.GetPlatform());
        var results = new List<string>();
        // No sign-in answer has been set up at this point, so this round has to end in the failure
        // text, and the game configuration stays null.
        ios.GetOnLineData(() => results.Add("ok"), m => results.Add(m));
        World.FindComponent<iOSReceiver>()!.SDKInitComplete("ready");
        Assert.Equal([" iOSUtil.Instance.GetOnLineData fail"], results);
        Assert.Contains("ZVSDK.iOSReceiver.SDKInitComplete.message = ready", Logs.Texts);
        Assert.Null(ios.GetGameConfig());

        var raised = 0;
        SDKEvent.GetOnlineDataSuc += _ => raised++;
        var bridge = Bridge();
        // The answer is keyed by the method name, and the nested gameConfig object is what
        // GetGameConfig returns later.
        bridge.Answers[nameof(iOSUtil.GetOnLineData)] = _ => "{\"userTag\":\"t1\",\"gameConfig\":{\"isbn\":\"licence\",\"ad_offer\":1}}";
        ios.GetOnLineData(() => results.Add("ok"), m => results.Add(m));
        World.FindComponent<iOSReceiver>()!.SDKInitComplete("ready");
        // The second ready message comes when the request is already settled, so both the success
        // callback and the event must stay at one.
        World.FindComponent<iOSReceiver>()!.SDKInitComplete("ready");
        Assert.Equal([" iOSUtil.Instance.GetOnLineData fail", "ok"], results);
        Assert.Equal("licence", ios.GetGameConfig()!.isbn);
        Assert.Equal(1, raised);
        Assert.Contains(Logs.Texts, t => t.StartsWith("ZVSDK.ZViOS.GetOnLineData.str = {"));
    }

    [Fact]
    public void The_editor_shows_message_boxes_in_place_of_advertisements()
    {
        var closed = WatchRewardClose();
        var intersClosed = 0;
        SDKEvent.IntersClose += () => intersClosed++;
        var editor = Platform<ZVEditor>();
        World.Step();

        var answers = new List<bool>();
        editor.ShowIntersByFinish(1, answers.Add, "");
        var box = OpenBox();
        Assert.Equal(ZVEditor.IntersByFinishText, box.messageText!.Value);
        Test.Click(box.okBtn!);
        // The callback and the close event are checked only after 40 frames, which gives the
        // clicked box time to go before the next one opens.
        World.Run(40);
        Assert.Equal([true], answers);
        Assert.Equal(1, intersClosed);

        var failed = 0;
        Api.ShowReward(null, _ => failed++);
        box = OpenBox();
        Assert.Equal(ZVEditor.RewardText, box.messageText!.Value);
        // Cancel stands for a video left early: it takes the failure path, with the toast and a
        // close event of false.
        Test.Click(box.cancelBtn!);
        World.Run(40);
        Assert.Equal(1, failed);
        Assert.Equal([false], closed);
        Assert.Contains(ZVSDKManager.RewardFailToastText, Toasts());

        var paid = 0;
        Api.ShowReward(() => paid++, null);
        // The reward box is confirmed through okBtn1, whereas the interstitial box above uses
        // okBtn. Confirming pays and adds a close event of true after the earlier false.
        Test.Click(OpenBox().okBtn1!);
        World.Run(40);
        Assert.Equal(1, paid);
        Assert.Equal([false, true], closed);
    }

    /// <summary>
    /// Waits 40 frames for a box to appear, then returns the one that is alive and active. Two open
    /// boxes fail the test as surely as none, so each test must close its box before asking for the
    /// next.
    /// </summary>
    ZelvoFramework.AlertOK OpenBox()
    {
        World.Run(40);
        return Assert.Single(World.FindComponents<ZelvoFramework.AlertOK>(), b => !b.IsDestroyed && b.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_editor_answers_profile_and_sharing_requests_with_test_data()
    {
        var editor = Platform<ZVEditor>();
        List<InviteDataList>? invites = null;
        editor.QueryInviteData(l => invites = l);
        // The callback runs during the call itself, so the list can be read on the next line
        // without stepping the world.
        Assert.Equal(["test0", "test1", "test2", "test3", "test4"], invites!.Select(i => i.nickName));
        Assert.Equal([0, 1, 2, 3, 4], invites!.Select(i => i.id));
        Assert.All(invites!, i => Assert.Equal(ZVEditorConfig.AvatarUrl, i.avatar));
        UserInfo? user = null;
        editor.GetUserInfo(u => user = u, null);
        Assert.Equal("Test NickName", user!.nickName);
        var answers = new List<bool>();
        editor.Share("menu", answers.Add);
        editor.Invite(answers.Add);
        Assert.Equal([true, true], answers);
        Assert.Equal(ZVEditorConfig.OpenId, editor.GetOpenId());
    }

    [Fact]
    public void The_editor_banner_is_one_placeholder_shown_and_hidden()
    {
        var editor = Platform<ZVEditor>();
        editor.ShowBanner(default);
        var first = editor.BannerObject;
        editor.ShowBanner(default);
        Assert.NotNull(first);
        // A second request reuses the existing object. Without that, banners would pile up and one
        // hide would leave the others visible.
        Assert.Same(first, editor.BannerObject);
        Assert.Single(World.FindComponents<Image>(), i => i.SceneObject.Name == "BannerImage");
        Assert.Equal(300, ((RectTransform)first.Transform).SizeDelta.Y);
        editor.HideBanner();
        // Hiding only deactivates the object; it is not destroyed, so the next ShowBanner can
        // activate the same one again.
        Assert.False(first.ActiveSelf);
        editor.ShowBanner(default);
        Assert.True(first.ActiveSelf);
        Assert.Same(first, editor.BannerObject);
    }
}
