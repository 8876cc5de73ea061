using ZelvoFramework;

namespace ZelvoSDK;

/// <summary>
/// The advertising operations of the base: they keep the callbacks and log; platforms show the advertisements.
/// Also the interstitial pacing check and type rotation that a platform may consult.
/// </summary>
public abstract partial class ZVSDKBase
{
    public const int SpotTimeOnlyInterval = 12;

    /// <summary>Whether a rewarded request waits for its outcome; an outcome without one is ignored.</summary>
    protected bool _rewardInProgress;

    public bool IsRewardInProgress => _rewardInProgress;

    public virtual void ShowBanner(Kiln.Rect rect) => SdkLog.Info("ShowBanner");
    public virtual void HideBanner() => SdkLog.Info("HideBanner");

    public virtual void ShowInters(Action<bool>? callback, string scene)
    {
        InterstitialCallback = callback;
        SdkLog.Info("ShowInters.scene" + scene);
    }

    public virtual void ShowIntersByPause(int level, Action<bool>? callback, string scene)
    {
        InterstitialCallback = callback;
        SdkLog.Info("ShowIntersByPause.scene" + scene);
    }

    public virtual void ShowIntersByFinish(int level, Action<bool>? callback, string scene)
    {
        InterstitialCallback = callback;
        SdkLog.Info("ShowIntersByFinish.scene" + scene);
    }

    public virtual void ShowInsterByOther(int level, Action<bool>? callback, string scene)
    {
        InterstitialCallback = callback;
        SdkLog.Info("ShowInsterByOther.scene" + scene);
    }

    /// <summary>Calls the kept interstitial callback once (a second completion finds none).</summary>
    protected void CompleteInters(bool shown)
    {
        var callback = InterstitialCallback;
        InterstitialCallback = null;
        Call(callback, shown, "InterstitialCallback");
    }

    /// <summary>Interstitial pacing (true = show), by time when the interval is 12 s or more, else by count and level.</summary>
    public virtual bool CheckCanShowSpot(string type, int level)
    {
        _curLevel = level;
        SdkLog.Info("spot level:" + level);
        try
        {
            var spot = GetGameConfig()!.ad_interval!;
            var now = Utility.DateTime.GetTimeStampSecond(SdkClock.LocalNow.ToUniversalTime());
            if (spot.interval >= SpotTimeOnlyInterval)
            {
                if (now - _lastSpotTime >= spot.interval)
                {
                    _lastSpotTime = now;
                    return true;
                }
                SdkLog.Info("插屏限制：没到最小间隔时间" + spot.interval);
                return false;
            }
            var rates = spot.rates!;
            if (rates.Count < 2) throw new InvalidOperationException("fewer than two rates");
            switch (type)
            {
                case "pause": return CountRule(++_pauseSpotCount, rates[0], "插屏限制：没到暂停间隔次数");
                case "finish": return CountRule(++_finishSpotCount, rates[1], "插屏限制：没到结束间隔次数");
                default: return true;
            }
        }
        catch (Exception)
        {
            SdkLog.Info("插屏check：err");
            return true;
        }
    }

    // A rate of 0 lets only the count 0 pass (never a division by zero); -1 lets every count pass.
    bool CountRule(int count, SpotOnlineDetail rule, string refused)
    {
        var r = rule.rate;
        var due = r == 0 ? count == 0 : count % r == 0;
        if (!due)
        {
            SdkLog.Info(refused + r);
            return false;
        }
        return _curLevel == -1 || _curLevel >= rule.index;
    }

    /// <summary>Interstitial type rotation over the configured spots: 0 plain, 1 video, 2 icon.</summary>
    public virtual int GetIntersType()
    {
        var spots = GetGameConfig()?.spots;
        if (string.IsNullOrEmpty(spots))
        {
            _spotCount++;
            return 0;
        }
        var parts = spots.Split(',');
        var part = parts[(int)((uint)_spotCount % (uint)parts.Length)];
        var c = GetIntersTypeChannel();
        _spotCount++;
        if (part.Contains(c + "v", StringComparison.Ordinal)) return 1;
        return part.Contains(c + "icon", StringComparison.Ordinal) ? 2 : 0;
    }

    public virtual bool IsLoadInters() => true;

    /// <summary>Starts a rewarded request: clears the outcome and keeps the callbacks (replacing an earlier request's).</summary>
    public virtual void ShowReward(string scene, Action? success, Action? failure) => BeginReward(success, failure);

    protected void BeginReward(Action? success, Action? failure)
    {
        IsRewardSuc = false;
        RewardAdSuc = success;
        RewardAdFail = failure;
        _rewardInProgress = true;
    }

    public virtual void ShowReward(string scene, Action? success, Action? failure, bool isInters) => ShowReward(scene, success, failure);

    /// <summary>
    /// The outcome of the rewarded request in progress: sets <see cref="IsRewardSuc"/>, calls exactly one kept
    /// callback and raises <see cref="SDKEvent.RewardClose"/>. A duplicate, late or unsolicited outcome finds no
    /// request in progress and changes nothing, so a video never pays twice.
    /// </summary>
    public bool CompleteReward(bool watched, string source)
    {
        if (!_rewardInProgress)
        {
            SdkLog.Info(source + ".ignored, no rewarded video in progress");
            return false;
        }
        _rewardInProgress = false;
        IsRewardSuc = watched;
        var callback = watched ? RewardAdSuc : RewardAdFail;
        RewardAdSuc = RewardAdFail = null;
        Call(callback, source);
        SDKEvent.Raise(SDKEvent.RewardClose, IsRewardSuc, nameof(SDKEvent.RewardClose));
        return true;
    }

    public virtual void ReloadReward() => SdkLog.Info("ReloadReward");
    public virtual bool IsLoadReward() => true;
    public virtual void ShowCustomAd(int sizeX, int sizeY, int posX, int posY) => SdkLog.Info("ShowCustomAd");
    public virtual void HideCustomAd() => SdkLog.Info("HideCustomAd");

    /// <summary>The online switches; each is open when there is no online configuration.</summary>
    public virtual bool IsOpenBanner() => GetGameConfig() is not { } c || c.ad_offer == 1;
    public virtual bool IsOpneInters() => GetGameConfig() is not { } c || c.ad_icon == 1;
    public virtual bool IsOpneOtherInters() => GetGameConfig() is not { } c || c.otherspot == 1;
}
