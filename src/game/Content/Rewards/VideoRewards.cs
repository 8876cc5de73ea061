using Kiln;
using ZelvoSDK;

namespace Crowdrun.Content;

/// <summary>Whether a rewarded video can be offered at all: a native side that shows one, and the online switch not off.</summary>
public static class VideoRewards
{
    /// <summary>The online configuration's rewarded-video switch: "0" turns the offers off; absent leaves them on.</summary>
    public const string SwitchOff = "0";

    public static bool Available()
    {
        try
        {
            if (SDKConfig.IsFreeReward) return true;
            if (NativeBridge.Current is AbsentNativeBridge) return false;
            var sdk = ZVSDKManager.Instance.GetSDK();
            return sdk is not null && sdk.GetGameConfig()?.isOpenVideo != SwitchOff;
        }
        catch (Exception e)
        {
            Log.Warning($"ZV.VideoRewards.Available.error {e.GetType().Name}: {e.Message}");
            return false;
        }
    }
}
