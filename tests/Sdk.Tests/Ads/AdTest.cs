/*
 * Gives the advertising tests a platform in place behind the facade and ways to read what the
 * player would see. Platform puts a component into the scene, initialises it, gives it login data
 * and makes it the one that Api forwards to; the other helpers read toasts, the loading overlay,
 * stored counters and reward events.
 */
using ZelvoFramework;

namespace Sdk.Tests.Ads;

/// <summary>Helpers of the advertising tests: a platform in place, the toasts on screen, the loading overlay, the counters.</summary>
public abstract class AdTest(ServerFixture fixture) : SdkTest(fixture)
{
    protected static ZVSDKManager Api => ZVSDKManager.Instance;

    protected T Platform<T>(GameConfig? config = null) where T : ZVSDKBase, new()
    {
        var sdk = new SceneObject(ZVSDKManager.SdkObjectName).AddComponent<T>();
        sdk.Init();
        // Null login data, and not an empty configuration, represents having no online
        // configuration; the switches treat the two differently.
        sdk.SetLoginData(config is null ? null : new LoginData { gameConfig = config });
        Api._SDK = sdk;
        return sdk;
    }

    protected static GameConfig Config(int adOffer = 1, int adIcon = 1, int otherspot = 1) =>
        new() { ad_offer = adOffer, ad_icon = adIcon, otherspot = otherspot };

    protected string[] Toasts() =>
        [.. World.FindComponents<Alert>().Where(a => !a.IsDestroyed).Select(a => a.GetCompoentWithPath<Text>("AlertBg/MessgaeText")?.Value ?? "")];

    protected static bool LoadingShown => GI.AlertMgr.LoadingPanel is { SceneObject.ActiveSelf: true };

    protected static int Counter(string key) => StoragerManager.Instance.GetInt(key, 0);

    /// <summary>Counts the RewardClose events and their values.</summary>
    protected List<bool> WatchRewardClose()
    {
        var closes = new List<bool>();
        SDKEvent.RewardClose += closes.Add;
        return closes;
    }
}
