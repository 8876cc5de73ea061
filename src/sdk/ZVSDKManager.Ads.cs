using Kiln;
using ZelvoFramework;

namespace ZelvoSDK;

/// <summary>
/// The facade's advertising requests: the static and online switches, the stored counters, and for rewarded videos
/// the loading overlay and the failure toast, before the platform implementation shows anything.
/// </summary>
public partial class ZVSDKManager
{
    public const string RewardFailToast = "视频播放失败";
    /// <summary>The failure toast as shown: <see cref="RewardFailToast"/> under Chinese, its table text otherwise.</summary>
    public static string RewardFailToastText => GI.Language.GetText("sdk_video_failed", RewardFailToast);
    public const float RewardFailToastSeconds = 1.6f;
    public const float RewardLoadingSeconds = 7f;

    /// <summary>A banner; before start-up (no platform yet) nothing is passed on and nothing counted.</summary>
    public void ShowBanner(Rect rect)
    {
        if (!BannerGate() || _SDK is not { } sdk) return;
        Count(StoragerManager.bannerTime);
        _showBanner++;
        Guard("ShowBanner", () => sdk.ShowBanner(rect));
    }

    /// <summary>A closed gate ends the hide only while no banner is shown: a banner once shown can always be hidden.</summary>
    public void HideBanner()
    {
        if (!BannerGate() && _showBanner == 0) return;
        _showBanner = 0;
        Guard("HideBanner", () => _SDK?.HideBanner());
    }

    public bool IsShowBanner() => _showBanner > 0;

    bool BannerGate()
    {
        if (!SDKConfig.EnableBanner)
        {
            SdkLog.Info("ShowBanner fail, SDKConfig.EnableBanner = false");
            return false;
        }
        if (_SDK is { } sdk && !sdk.IsOpenBanner())
        {
            SdkLog.Info("ShowBanner fail, IsOpenBanner = false");
            return false;
        }
        return true;
    }

    public void ShowInters(Action<bool>? callback, string scene)
    {
        if (!IntersGate("ShowInters")) return;
        if (_SDK is not null) Count(StoragerManager.intersTime);
        Forward("ShowInters.scene" + scene, callback, sdk => sdk.ShowInters(callback, scene));
    }

    public void ShowIntersByPause(int level, Action<bool>? callback, string scene)
    {
        if (!IntersGate("ShowIntersByPause")) return;
        Forward("ShowIntersByPause.scene" + scene, callback, sdk => sdk.ShowIntersByPause(level, callback, scene));
    }

    /// <summary>Interstitial at the end of a run; the callback says whether one was shown.</summary>
    public void ShowIntersByFinish(int level, Action<bool>? callback, string scene)
    {
        if (!IntersGate("ShowIntersByFinish")) return;
        Forward("ShowIntersByFinish.scene" + scene, callback, sdk => sdk.ShowIntersByFinish(level, callback, scene));
    }

    public void ShowInsterByOther(int level, Action<bool>? callback, string scene)
    {
        if (!IntersGate("ShowInsterByOther")) return;
        if (_SDK is { } sdk && !sdk.IsOpneOtherInters())
        {
            SdkLog.Info("ShowInsterByOther fail, IsOpneOtherInters = false");
            CallBack(callback, false);
            return;
        }
        Forward("ShowInsterByOther.scene" + scene, callback, s => s.ShowInsterByOther(level, callback, scene));
    }

    bool IntersGate(string operation)
    {
        if (!SDKConfig.EnableInterAd)
        {
            SdkLog.Info(operation + " fail, SDKConfig.EnableInterAd = false");
            return false;
        }
        if (_SDK is { } sdk && !sdk.IsOpneInters())
        {
            SdkLog.Info(operation + " fail, IsOpneInters = false");
            return false;
        }
        return true;
    }

    public void ShowReward(Action? success, Action<string>? failure) => ShowReward("", success, failure);

    /// <summary>
    /// A rewarded video. Success or failure is called at most once per request, and only for the request in
    /// progress: a second request replaces the first, whose callbacks are then never called.
    /// </summary>
    public virtual void ShowReward(string scene, Action? success, Action<string>? failure)
    {
        if (SDKConfig.IsFreeReward)
        {
            Call(success, "ShowReward");
            SDKEvent.Raise(SDKEvent.RewardClose, true, nameof(SDKEvent.RewardClose));
            return;
        }
        var alerts = GI.AlertMgr;
        void Success()
        {
            alerts.HideLoading();
            Call(success, "ShowReward");
        }
        void Failure()
        {
            alerts.Show(RewardFailToastText, RewardFailToastSeconds);
            alerts.HideLoading();
            try { failure?.Invoke(RewardFailToast); }
            catch (Exception e) { Kiln.Log.Error($"ZVSDK.ShowReward.callback.error {e.GetType().Name}: {e.Message}"); }
        }
        alerts.ShowLoading(RewardLoadingSeconds);
        StartShowRewardAdTime = SdkClock.LocalNow;
        if (_SDK is null)
        {
            // No platform answers: the video fails, so nothing is ever granted for one.
            SdkLog.Info("ShowReward.scene" + scene);
            Failure();
            return;
        }
        Count(StoragerManager.rewardTime);
        var sdk = _SDK;
        try { sdk.ShowReward(scene, Success, Failure); }
        catch (Exception e)
        {
            Kiln.Log.Error($"ZVSDK.ShowReward.error {e.GetType().Name}: {e.Message}");
            sdk.CompleteReward(false, "ShowReward.error");
        }
    }

    static void Count(string key)
    {
        var store = StoragerManager.Instance;
        store.SetInt(key, store.GetInt(key, 0) + 1);
    }

    // Before start-up the request is still logged (as the implementation would) and answered "not shown".
    void Forward(string line, Action<bool>? callback, Action<ZVSDKBase> show)
    {
        if (_SDK is null)
        {
            SdkLog.Info(line);
            CallBack(callback, false);
            return;
        }
        try { show(_SDK); }
        catch (Exception e) { Kiln.Log.Error($"ZVSDK.ShowInters.error {e.GetType().Name}: {e.Message}"); }
    }

    static void Guard(string what, Action action)
    {
        try { action(); }
        catch (Exception e) { Kiln.Log.Error($"ZVSDK.{what}.error {e.GetType().Name}: {e.Message}"); }
    }

    static void Call(Action? callback, string what)
    {
        try { callback?.Invoke(); }
        catch (Exception e) { Kiln.Log.Error($"ZVSDK.{what}.callback.error {e.GetType().Name}: {e.Message}"); }
    }

    static void CallBack(Action<bool>? callback, bool shown)
    {
        try { callback?.Invoke(shown); }
        catch (Exception e) { Kiln.Log.Error("ZVSDK.ShowInters.callback.error " + e.Message); }
    }
}
