/*
 * Follows a rewarded video from Api.ShowReward to its end on the Android platform, with a
 * recording bridge in place of native code. A request stays open after the native call until
 * Receive delivers a JSON message to AndroidReceiver, unless it is free or fails at once. The
 * tests check that an outcome is delivered once, with matching close event, toast, loading overlay
 * and counter. They also cover messages without a request, replaced requests and a platform that
 * throws.
 */
namespace Sdk.Tests.Ads;

/// <summary>A rewarded video from the facade to its outcome, in every way it can end.</summary>
public sealed class RewardFlowTests(ServerFixture fixture) : AdTest(fixture)
{
    /// <summary>
    /// The toast text depends on the current language, so it is read when asked for, not stored.
    /// </summary>
    static string Fail => ZVSDKManager.RewardFailToastText;

    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, "视频播放失败")]
    [InlineData(SystemLanguage.English, "The video could not be played")]
    public void The_failure_toast_is_the_fixed_chinese_under_chinese_and_english_under_english(SystemLanguage language, string toast)
    {
        ZelvoFramework.GI.Language.SetLanguage(language);
        var failures = new List<string>();
        Api.ShowReward(null, failures.Add);
        Assert.Equal([toast], Toasts());
        Assert.Equal([ZVSDKManager.RewardFailToast], failures); // the callback's text is the fixed one in any language
    }

    /// <summary>
    /// Plays the native side: sends the message to the receiver by object and method name, then
    /// steps one frame so that its effects can be checked.
    /// </summary>
    void Receive(string json)
    {
        NativeBridge.SendMessage(AndroidReceiver.ObjectName, nameof(AndroidReceiver.ReceiverResult), json);
        World.Step();
    }

    /// <summary>
    /// An empty closes value means that no close event is raised, as when no platform exists. The
    /// counter does not follow payment: a skipped video and an absent bridge count as 1, a free
    /// reward as 0.
    /// </summary>
    [Theory]
    // outcome, paid, failures, closes, toast, counted
    [InlineData("free", 1, 0, "true", false, 0)]
    [InlineData("watched", 1, 0, "true", false, 1)]
    [InlineData("skipped", 0, 1, "false", true, 1)]
    [InlineData("absent bridge", 0, 1, "false", true, 1)]
    [InlineData("no platform", 0, 1, "", true, 0)]
    [InlineData("duplicate message", 1, 0, "true", false, 1)]
    [InlineData("failure then late success", 0, 1, "false", true, 1)]
    public void A_reward_pays_at_most_once_and_its_close_follows_every_outcome(string outcome, int paid, int failures, string closes, bool toast, int counted)
    {
        var closed = WatchRewardClose();
        var bridge = new RecordingBridge();
        if (outcome == "absent bridge") bridge.Throws.Add("callPay");
        NativeBridge.Use(bridge, World);
        // The switch has to be on before the request, because a free reward pays without any
        // native call; the empty call list at the end proves it.
        if (outcome == "free") SDKConfig.IsFreeReward = true;
        if (outcome != "no platform") Platform<ZVAndroid>();
        var got = (paid: 0, failed: 0);

        Api.ShowReward(() => got.paid++, _ => got.failed++);
        // Only these outcomes leave the request open, so the overlay is up and the one native call
        // is checked before an answer is sent.
        if (outcome is "watched" or "skipped" or "duplicate message" or "failure then late success")
        {
            Assert.True(LoadingShown);
            Assert.Equal([(AndroidUtil.JsUtil, "callPay")], bridge.Calls.Select(c => (c.cls, c.method)));
            Assert.Equal(AndroidUtil.ACTION_AD_REWARD, bridge.Calls[0].args[0]);
        }
        // The remaining outcomes have already ended inside ShowReward and need no message.
        switch (outcome)
        {
            case "watched": Receive("{\"code\":2200,\"flag\":1}"); break;
            case "skipped": Receive("{\"code\":2200,\"flag\":0}"); break;
            case "duplicate message":
                Receive("{\"code\":2200,\"flag\":1}");
                Receive("{\"code\":2200,\"flag\":1}");
                // A contradicting flag of 0 after two successes must not add a failure or a toast:
                // the first message decides.
                Receive("{\"code\":2200,\"flag\":0}");
                break;
            case "failure then late success":
                Receive("{\"code\":2200,\"flag\":0}");
                Receive("{\"code\":2200,\"flag\":1}");
                break;
        }

        Assert.Equal((paid, failures), got);
        Assert.Equal(closes.Length == 0 ? [] : [bool.Parse(closes)], closed);
        Assert.Equal(toast ? [Fail] : [], Toasts());
        Assert.False(LoadingShown);
        Assert.Equal(counted, Counter(StoragerManager.rewardTime));
        if (outcome == "free") Assert.Empty(bridge.Calls);
        if (outcome == "absent bridge") Assert.Contains(Logs.Texts, t => t.StartsWith("ZVSDK.AndroidUtil.ShowReward.error = "));
    }

    [Fact]
    public void A_message_with_no_request_in_progress_pays_nothing_and_raises_nothing()
    {
        var closed = WatchRewardClose();
        var sdk = Platform<ZVAndroid>();
        var paid = 0;
        // The callback is set directly, without ShowReward, so it is present but no request is
        // open. The message must be ignored on that ground, not because there is nothing to call.
        sdk.RewardAdSuc = () => paid++;
        Receive("{\"code\":2200,\"flag\":1}");
        Assert.Equal(0, paid);
        Assert.Empty(closed);
        Assert.False(sdk.IsRewardSuc);
    }

    [Fact]
    public void A_second_request_replaces_the_first_whose_callbacks_are_never_called()
    {
        NativeBridge.Use(new RecordingBridge(), World);
        Platform<ZVAndroid>();
        var calls = new List<string>();
        Api.ShowReward(() => calls.Add("first ok"), _ => calls.Add("first fail"));
        Api.ShowReward(() => calls.Add("second ok"), _ => calls.Add("second fail"));
        // One message settles only the latest request. The first caller hears neither success nor
        // failure, so code must not count on a callback for every request.
        Receive("{\"code\":2200,\"flag\":1}");
        Assert.Equal(["second ok"], calls);
    }

    [Fact]
    public void The_loading_overlay_hides_itself_after_seven_seconds_when_no_outcome_comes()
    {
        NativeBridge.Use(new RecordingBridge(), World);
        Platform<ZVAndroid>();
        Api.ShowReward(null, null);
        // Stops just before the limit, at about 6.9 seconds. The 12 frames below add 0.2 seconds
        // and pass the seven-second mark at 60 frames a second.
        World.Run((int)(6.9 * 60));
        Assert.True(LoadingShown);
        World.Run(12);
        Assert.False(LoadingShown);
    }

    [Fact]
    public void A_platform_that_throws_on_a_reward_request_fails_it_with_a_close()
    {
        var closed = WatchRewardClose();
        var sdk = new SceneObject(ZVSDKManager.SdkObjectName).AddComponent<ThrowingPlatform>();
        // The instance is assigned straight to the facade so that ShowReward reaches this class.
        Api._SDK = sdk;
        var failed = 0;
        Api.ShowReward(null, _ => failed++);
        Assert.Equal(1, failed);
        Assert.Equal([false], closed);
        Assert.Equal([Fail], Toasts());
    }

    sealed class ThrowingPlatform : ZVSDKBase
    {
        public override void ShowReward(string scene, Action? success, Action? failure)
        {
            // The base method runs before the exception, so the facade has to handle a request
            // that was already begun and still report exactly one failure and one close.
            base.ShowReward(scene, success, failure);
            throw new InvalidOperationException("no video service");
        }
    }
}
