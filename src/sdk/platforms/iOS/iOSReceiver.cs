using Kiln;

namespace ZelvoSDK;

/// <summary>The receiver of the iOS library's messages, on the persistent object "iOSReceiverObj".</summary>
public sealed class iOSReceiver : Component
{
    public const string ObjectName = "iOSReceiverObj";

    protected override void Awake() => World.KeepAcrossLoads(SceneObject);

    /// <summary>The native side has signed in: its answer becomes the login data.</summary>
    public void SDKInitComplete(string message)
    {
        SdkLog.Info("iOSReceiver.SDKInitComplete.message = " + message);
        if (ZV.SDK is ZViOS ios) ios.OnSignedIn();
    }

    public void CallRewardComplete(string message)
    {
        SdkLog.Info("iOSReceiver.CallRewardComplete.message = " + message);
        ZV.SDK?.CompleteReward(message == "1", "iOSReceiver.CallRewardComplete");
    }

    public void SaveImageToAlbumResult(string message)
    {
        // The native library logs this result under the reward message's text.
        SdkLog.Info("iOSReceiver.CallRewardComplete.message = " + message);
        var util = iOSUtil.Instance;
        var suc = util.SaveImageToAlbumSuc;
        var fail = util.SaveImageToAlbumFail;
        util.SaveImageToAlbumSuc = null;
        util.SaveImageToAlbumFail = null;
        try
        {
            if (message == "1") suc?.Invoke();
            else fail?.Invoke(message);
        }
        catch (Exception e) { Log.Error("ZVSDK.iOSReceiver.SaveImageToAlbumResult.callback.error " + e.Message); }
    }
}
