using Kiln;

namespace ZelvoSDK;

/// <summary>
/// The Android platform: identity, channel and sign-in come from the publisher's Android library through the
/// native bridge, which answers later requests with messages to "androidReceiverObj".
/// </summary>
public partial class ZVAndroid : ZVSDKBase
{
    public override void Init()
    {
        base.Init();
        if (!World.Find(AndroidReceiver.ObjectName).Exists())
            new SceneObject(AndroidReceiver.ObjectName).AddComponent<AndroidReceiver>();
    }

    public override string GetUMID() => AndroidConfig.UMID;
    public override int GetGameVersion() => AndroidConfig.GameVersion;
    public override string GetPlatformString() => AndroidUtil.Instance.GetChannel();
    public override string GetPlatform() => AndroidConfig.Platform;
    public override string GetUUID() => AndroidUtil.Instance.GetHeader()?.uuid ?? "";
    public override string GetOpenId() => AndroidUtil.Instance.GetStringValue2("openid");

    public override bool IsPrivacy() => AndroidConfig.IsPrivacy && base.IsPrivacy();
    public override bool IsRealName() => AndroidConfig.IsRealName && base.IsRealName();

    /// <summary>The age rating of the Android build, from the configuration's isAgeApp.</summary>
    public override int GetAge() => GetGameConfig()?.isAgeApp switch
    {
        null => 16,
        1 => 8,
        2 => 12,
        5 => 7,
        100 => 0,
        _ => 16,
    };

    public override void GetOnLineDataSuc(Action? success, Action<string>? failure)
    {
        base.GetOnLineDataSuc(success, failure);
        Call(success, "GetOnLineDataSuc");
    }

    /// <summary>
    /// The native side has signed in already: its reply is read, no request is sent from here. When it has no
    /// reply yet but takes the asynchronous ask, start-up waits for its answer through the receiver instead.
    /// </summary>
    public override void GetOnLineData(Action? success, Action<string>? failure)
    {
        var s = AndroidUtil.Instance.GetLoginDataText();
        if (s.Length == 0)
        {
            if (AskNativeSide(success, failure)) return;
            Call(failure, "AndroidUtil.GetLoginData == null", "GetOnLineData");
            return;
        }
        SdkLog.Info("ZVAndroid.GetOnLineData.loginStr" + s);
        var reply = ParseLogin(s, out var error);
        if (error is not null)
        {
            SdkLog.Info("GetOnLineData" + error);
            Call(failure, error, "GetOnLineData");
            return;
        }
        if (reply is not { code: 200, data: not null })
        {
            Call(failure, s, "GetOnLineData");
            return;
        }
        Signed(reply.data, success, failure);
    }

    void Signed(LoginData data, Action? success, Action<string>? failure)
    {
        SetLoginData(data);
        try { GetOnLineDataSuc(success, failure); }
        catch (Exception e) { Kiln.Log.Error("ZVSDK.GetOnLineDataSuc.error " + e.Message); }
        SDKEvent.Raise(SDKEvent.GetOnlineDataSuc, data, nameof(SDKEvent.GetOnlineDataSuc));
    }

    /// <summary>Asks for the login data through the receiver; false (nothing will come back) when the native side refuses.</summary>
    bool AskNativeSide(Action? success, Action<string>? failure)
    {
        var util = AndroidUtil.Instance;
        util.LoginSuc = data => Signed(data, success, failure);
        util.LoginFail = message => Call(failure, message, "GetOnLineData");
        if (util.GetBoolValue("loginData"))
        {
            SdkLog.Info("ZVAndroid.GetOnLineData: waiting for the native side's sign-in");
            return true;
        }
        util.LoginSuc = null;
        util.LoginFail = null;
        return false;
    }
}
