using ZelvoFramework;

namespace ZelvoSDK;

/// <summary>
/// The SDK's facade, reached as <see cref="Instance"/>. For now the advertising requests only write their
/// line on the SDK channel; the platform and the advertising rules sit behind these same calls.
/// </summary>
public class ZVSDKManager
{
    static ZVSDKManager? instance;

    public static ZVSDKManager Instance => instance ??= new ZVSDKManager();

    /// <summary>Interstitial at the end of a run; the callback says whether one was shown.</summary>
    public virtual void ShowIntersByFinish(int level, Action<bool>? callback, string scene)
    {
        Utility.Debug.LogSDK("ShowIntersByFinish.scene" + scene);
    }

    public void ShowReward(Action? success, Action<string>? failure) => ShowReward("", success, failure);

    /// <summary>No advertising platform answers yet: every rewarded video fails, so nothing is ever granted for one.</summary>
    public virtual void ShowReward(string scene, Action? success, Action<string>? failure)
    {
        Utility.Debug.LogSDK("ShowReward.scene" + scene);
        failure?.Invoke("no rewarded video available");
    }
}
