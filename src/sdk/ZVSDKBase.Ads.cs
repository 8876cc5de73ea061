using System.Numerics;

namespace ZelvoSDK;

/// <summary>The advertising operations of the base: they keep the callbacks and log; platforms show the advertisements.</summary>
public abstract partial class ZVSDKBase
{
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

    /// <summary>Interstitial pacing check.</summary>
    public virtual bool CheckCanShowSpot(string type, int level) => true;

    /// <summary>Interstitial type rotation.</summary>
    public virtual int GetIntersType() => 0;

    public virtual bool IsLoadInters() => true;

    public virtual void ShowReward(string scene, Action? success, Action? failure)
    {
        IsRewardSuc = false;
        RewardAdSuc = success;
        RewardAdFail = failure;
    }

    public virtual void ShowReward(string scene, Action? success, Action? failure, bool isInters) => ShowReward(scene, success, failure);

    public virtual void ReloadReward() => SdkLog.Info("ReloadReward");
    public virtual bool IsLoadReward() => true;
    public virtual void ShowCustomAd(int sizeX, int sizeY, int posX, int posY) => SdkLog.Info("ShowCustomAd");
    public virtual void HideCustomAd() => SdkLog.Info("HideCustomAd");

    public virtual bool IsOpenBanner() => GetGameConfig()?.ad_offer == 1;
    public virtual bool IsOpneInters() => GetGameConfig()?.ad_icon == 1;
    public virtual bool IsOpneOtherInters() => GetGameConfig()?.otherspot == 1;
}
