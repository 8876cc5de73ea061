using Kiln;

namespace ZelvoSDK;

/// <summary>
/// The bridge to the publisher's iOS library. This build has no iOS side: every operation logs and gives the
/// placeholder answer (empty text, false, a failure), so <see cref="ZViOS"/> still runs.
/// </summary>
public sealed class iOSUtil
{
    static readonly WorldBound<iOSUtil> instance = new();
    public static iOSUtil Instance => instance.Get(static () => new iOSUtil());

    public Action? SaveImageToAlbumSuc;
    public Action<string>? SaveImageToAlbumFail;

    iOSUtil() { }

    static void Say(string name) => SdkLog.FM("iOSUtil." + name);

    /// <summary>The native side's class as the bridge names it.</summary>
    public const string NativeClass = "iOSUtil";

    public string GetOnLineData() => NativeText(nameof(GetOnLineData));
    public string GetUUID() => NativeText(nameof(GetUUID));
    public string GetHeader() => NativeText(nameof(GetHeader));

    // The native library answers when one is there; here none is, so the placeholder answer is empty text.
    static string NativeText(string name)
    {
        Say(name);
        try { return NativeBridge.CallStatic<string?>(NativeClass, name) ?? ""; }
        catch (NativeCallException) { return ""; }
    }
    public void ShowBanner() => Say(nameof(ShowBanner));
    public void HideBanner() => Say(nameof(HideBanner));
    public void ShowInters() => Say(nameof(ShowInters));
    public void ShowIntersByFinish() => Say(nameof(ShowIntersByFinish));

    public void ShowIntersByPause(Action<bool>? callback)
    {
        Say(nameof(ShowIntersByPause));
        try { callback?.Invoke(false); }
        catch (Exception e) { Log.Error("ZVSDK.iOSUtil.ShowIntersByPause.callback.error " + e.Message); }
    }

    /// <summary>No video here: the request in progress fails (and its close event follows).</summary>
    public void ShowReward()
    {
        Say(nameof(ShowReward));
        ZV.SDK?.CompleteReward(false, "iOSUtil.ShowReward");
    }

    public bool IsLoadReward() { Say(nameof(IsLoadReward)); return false; }
    public void ShowRate() => SdkLog.FM("iOSUtil.showRate");
    public void VibrateShort() => Say(nameof(VibrateShort));
    public void VibrateLong() => Say(nameof(VibrateLong));

    public void SaveImageToAlbum(Picture image, Action? success, Action<string>? failure)
    {
        Say(nameof(SaveImageToAlbum));
        SaveImageToAlbumSuc = success;
        SaveImageToAlbumFail = failure;
        var fail = SaveImageToAlbumFail;
        SaveImageToAlbumSuc = null;
        SaveImageToAlbumFail = null;
        try { fail?.Invoke("iOSUtil.SaveImageToAlbum.fail"); }
        catch (Exception e) { Log.Error("ZVSDK.iOSUtil.SaveImageToAlbum.callback.error " + e.Message); }
    }

    public void JniLevel(Dictionary<string, string> values) => Say(nameof(JniLevel));
    public void AdTrackBuyPust(Dictionary<string, string> values) => Say(nameof(AdTrackBuyPust));

    internal static void Forget() => instance.Forget();
}
