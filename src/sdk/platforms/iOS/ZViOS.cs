/*
 * Connects the SDK to the iOS bridge. Init creates the receiver object that native messages are
 * addressed to, and GetOnLineData only stores its callbacks. When the receiver gets
 * SDKInitComplete it calls OnSignedIn, which fetches the sign-in text from iOSUtil, parses it,
 * stores it as the login data and then tells the callbacks and the event's listeners. Rewarded
 * videos and level-end interstitials are ended as failed, and plain settings come from
 * ZViOSConfig.
 */
using Kiln;

namespace ZelvoSDK;

/// <summary>
/// The iOS platform: sign-in, advertising and device services come from the publisher's iOS library through
/// <see cref="iOSUtil"/>, which answers with messages to "iOSReceiverObj".
/// </summary>
public class ZViOS : ZVSDKBase
{
    public const int IPhonePlatform = 8;

    public override void Init()
    {
        base.Init();
        // The lookup by name keeps a repeated Init from adding a second receiver, since the first
        // one survives scene loads.
        if (!World.Find(iOSReceiver.ObjectName).Exists())
            new SceneObject(iOSReceiver.ObjectName).AddComponent<iOSReceiver>();
        SdkLog.Info("ZViOS.Init");
    }

    public override string GetUMID() => ZViOSConfig.UMID;
    public override int GetGameVersion() => ZViOSConfig.GameVersion;
    public override string GetPlatformString() => ZViOSConfig.PlatformString;
    public override string GetPlatform() => ZViOSConfig.Platform;
    public override int GetRuntimePlatform() => IPhonePlatform;
    public override string GetUUID() => iOSUtil.Instance.GetUUID();
    public override bool IsUseOnlineData() => ZViOSConfig.NeedOnlineData;
    /// <summary>
    /// ArchivesManager uploads nothing while this is false; its restore does not ask.
    /// </summary>
    public override bool IsArchive() => ZViOSConfig.IsArchieve;
    public override string GetTopOnId() => ZViOSConfig.TopOnId;
    public override string GetTopOnKey() => ZViOSConfig.TopOnKey;
    public override string GetTopOnBannerId() => ZViOSConfig.TopOnBannerId;
    public override string GetTopOnInterId() => ZViOSConfig.TopOnIntersId;
    public override string GetTopOnRewardId() => ZViOSConfig.TopOnRewardId;

    /// <summary>Waits for the native side's sign-in (its "SDKInitComplete" message).</summary>
    public override void GetOnLineData(Action? success, Action<string>? failure)
    {
        // The login data passed to LoginSuc is dropped, as this caller takes no argument. A later
        // call replaces callbacks still waiting.
        LoginSuc = _ => success?.Invoke();
        LoginFail = failure;
    }

    /// <summary>
    /// Empty text or bad JSON uses up LoginFail and leaves the login data unset. LoginSuc stays
    /// stored, so a later message with good data can still complete the sign-in.
    /// </summary>
    internal void OnSignedIn()
    {
        if (GetLoginData() is not null)
        {
            // A repeated sign-in message: the game has its configuration and has heard of it once.
            SdkLog.Info("ZViOS.GetOnLineData.again, ignored");
            return;
        }
        var s = iOSUtil.Instance.GetOnLineData();
        // The bridge gives empty text when the native call fails, so that case ends here too.
        if (string.IsNullOrEmpty(s))
        {
            Take(ref LoginFail)?.Invoke(" iOSUtil.Instance.GetOnLineData fail");
            return;
        }
        SdkLog.Info("ZViOS.GetOnLineData.str = " + s);
        LoginData? data;
        try { data = SdkJson.Parse<LoginData>(s); }
        catch (Exception e)
        {
            SdkLog.Info("ZViOS.GetOnLineData.error " + e.Message);
            Take(ref LoginFail)?.Invoke(e.Message);
            return;
        }
        if (data is null) return;
        // Must come before the callbacks and the event: their handlers can then read
        // GetLoginData(), and a repeated message is recognised above.
        SetLoginData(data);
        var suc = Take(ref LoginSuc);
        LoginFail = null;
        Call(suc, data, "LoginSuc");
        SDKEvent.Raise(SDKEvent.GetOnlineDataSuc, data, nameof(SDKEvent.GetOnlineDataSuc));
    }

    // The sign-in callbacks are used once: a second "SDKInitComplete" finds none.
    static T? Take<T>(ref T? field) where T : class
    {
        // The field is emptied before the caller invokes the value, so a callback that registers a
        // new one does not have it wiped afterwards.
        var value = field;
        field = null;
        return value;
    }

    public override void GetOnLineDataSuc(Action? success, Action<string>? failure)
    {
        base.GetOnLineDataSuc(success, failure);
        Call(success, "GetOnLineDataSuc");
    }

    public override void ShowIntersByFinish(int level, Action<bool>? callback, string scene)
    {
        base.ShowIntersByFinish(level, callback, scene);
        // No interstitial is shown at the end of a level here; the request just passed to the base
        // class is closed as failed.
        CompleteInters(false);
    }

    /// <summary>No video is offered on this platform: the request fails at once.</summary>
    public override void ShowReward(string scene, Action? success, Action? failure)
    {
        base.ShowReward(scene, success, failure);
        CompleteReward(false, "ZViOS.ShowReward");
    }

    public override bool IsLoadReward() => false;

    public override void VibrateShort()
    {
        base.VibrateShort();
        // The player's vibration switch holds back only the native call; the base method runs
        // either way.
        if (_isOpenVibrate) iOSUtil.Instance.VibrateShort();
    }

    public override void VibrateLong()
    {
        base.VibrateLong();
        if (_isOpenVibrate) iOSUtil.Instance.VibrateLong();
    }

    public override void SaveImageToAlbum(Picture image, Action? success, Action<string>? failure)
    {
        base.SaveImageToAlbum(image, success, failure);
        // The bridge answers before it returns, by calling failure with its own text.
        iOSUtil.Instance.SaveImageToAlbum(image, success, failure);
    }
}
