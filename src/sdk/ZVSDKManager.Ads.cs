using Kiln;

namespace ZelvoSDK;

/// <summary>
/// The facade's advertising requests. For now they go straight to the platform implementation; the
/// advertising policy (gates, pacing, counters) sits behind these same calls.
/// </summary>
public partial class ZVSDKManager
{
    public void ShowBanner(Rect rect)
    {
        if (_SDK is null) return;
        _showBanner++;
        _SDK.ShowBanner(rect);
    }

    public void HideBanner()
    {
        _showBanner = 0;
        _SDK?.HideBanner();
    }

    public bool IsShowBanner() => _showBanner > 0;

    public void ShowInters(Action<bool>? callback, string scene) =>
        Forward("ShowInters.scene" + scene, callback, sdk => sdk.ShowInters(callback, scene));

    public void ShowIntersByPause(int level, Action<bool>? callback, string scene) =>
        Forward("ShowIntersByPause.scene" + scene, callback, sdk => sdk.ShowIntersByPause(level, callback, scene));

    /// <summary>Interstitial at the end of a run; the callback says whether one was shown.</summary>
    public void ShowIntersByFinish(int level, Action<bool>? callback, string scene) =>
        Forward("ShowIntersByFinish.scene" + scene, callback, sdk => sdk.ShowIntersByFinish(level, callback, scene));

    public void ShowInsterByOther(int level, Action<bool>? callback, string scene) =>
        Forward("ShowInsterByOther.scene" + scene, callback, sdk => sdk.ShowInsterByOther(level, callback, scene));

    public void ShowReward(Action? success, Action<string>? failure) => ShowReward("", success, failure);

    public virtual void ShowReward(string scene, Action? success, Action<string>? failure)
    {
        StartShowRewardAdTime = SdkClock.LocalNow;
        if (_SDK is null)
        {
            // No platform answers: the video fails, so nothing is ever granted for one.
            SdkLog.Info("ShowReward.scene" + scene);
            try { failure?.Invoke("no rewarded video available"); }
            catch (Exception e) { Kiln.Log.Error("ZVSDK.ShowReward.callback.error " + e.Message); }
            return;
        }
        _SDK.ShowReward(scene, success, failure is null ? null : () => failure("no rewarded video available"));
    }

    // Before start-up the request is still logged (as the implementation would) and answered "not shown".
    void Forward(string line, Action<bool>? callback, Action<ZVSDKBase> show)
    {
        if (_SDK is null)
        {
            SdkLog.Info(line);
            try { callback?.Invoke(false); }
            catch (Exception e) { Kiln.Log.Error("ZVSDK.ShowInters.callback.error " + e.Message); }
            return;
        }
        try { show(_SDK); }
        catch (Exception e) { Kiln.Log.Error($"ZVSDK.ShowInters.error {e.GetType().Name}: {e.Message}"); }
    }
}
