using Kiln;

namespace ZelvoSDK;

public enum GEAdType { reward, banner, native, interstitial, video_feed, video_begin, splash }

/// <summary>
/// The seam for an outside analytics service's client library. No library is linked in this build: the gated
/// operations check the switch and log when it is off; every operation otherwise does nothing.
/// </summary>
public sealed class GravityEngine
{
    static readonly WorldBound<GravityEngine> instance = new();
    public static GravityEngine Instance => instance.Get(static () => new GravityEngine());

    public bool IsOpenGravityEngine = true;
    public bool IsDebug;

    GravityEngine() { }

    /// <summary>The configuration's attribution block decides when it is there; otherwise <see cref="IsOpenGravityEngine"/>.</summary>
    public bool IsOpen()
    {
        var block = ZV.SDK?.GetLoginData() is not null ? ZV.SDK.GetAscribeto() : null;
        return block is not null ? block.isOpenGravity == 1 : IsOpenGravityEngine;
    }

    bool Gate()
    {
        if (IsOpen()) return true;
        SdkLog.Info("GravityEngine.Init.fail IsOpen = false");
        return false;
    }

    public void Init() => Gate();
    public void SendEvent(string eventName, Dictionary<string, object>? properties) => Gate();
    public void SendAdShowEventWithMiniGame(GEAdType adType, string adUnitId, Dictionary<string, object>? otherProperties) => Gate();
    public void SendAdShowEventWithNativeGame(string adUnionType, string adPlacementId, string adSourceId, GEAdType adType, string adnType, float ecpm) => Gate();
    public void Flush() { }
    public void SetSuperProperties(Dictionary<string, object>? superProperties) { }
    public void ClearSuperProperties() { }
    public Dictionary<string, object>? GetSuperProperties() => null;
    public void UnsetSuperProperty(string key) { }
    public void UserAdd(Dictionary<string, object>? properties) { }
    public void UserSetOnce(Dictionary<string, object>? properties) { }
    public void UserUnset(string key) { }
    public void UserUnset(List<string>? keys) { }
    public void UserDelete() { }
    public void InitWeCHat() { }
    public void InitTT() { }
    public void InitAndroid() { }
    public void InitiOS() { }
    public void InitKS() { }
    public void InitHuaWei() { }

    internal static void Forget() => instance.Forget();
}
