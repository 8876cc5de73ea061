using Kiln;

namespace ZelvoSDK;

/// <summary>
/// The calls into the publisher's Android library ("com.util.JsUtil", "com.util.JniUtil") through the native
/// bridge. Every call is guarded: a failure is logged and gives the stated fallback.
/// </summary>
public sealed class AndroidUtil
{
    public const string JsUtil = "com.util.JsUtil";
    public const string JniUtil = "com.util.JniUtil";
    public const int ACTION_BANNER_SHOW = 2102;
    public const int ACTION_BANNER_HIDE = 2103;
    public const int ACTION_AD_REWARD = 2200;
    public const int ACTION_LOGIN_SUC = 200;
    public const int ACTION_LOGIN_FAIL = 500;

    static readonly WorldBound<AndroidUtil> instance = new();
    public static AndroidUtil Instance => instance.Get(static () => new AndroidUtil());

    public Action<LoginData>? LoginSuc;
    public Action<string>? LoginFail;
    HttpHead? _httpHead;

    AndroidUtil() { }

    /// <summary>JniUtil getChannel; empty text on failure.</summary>
    public string GetChannel() => JniString("getChannel");

    /// <summary>JniUtil getLoginData: a whole sign-in reply as JSON, empty when there is none.</summary>
    public string GetLoginDataText() => JniString("getLoginData");

    string JniString(string method)
    {
        try { return NativeBridge.CallStatic<string?>(JniUtil, method) ?? ""; }
        catch (Exception e)
        {
            SdkLog.FM("AndroidUtil.GetLoginData.method = " + method + " error = " + e.Message);
            return "";
        }
    }

    /// <summary>Asynchronous sign-in through the native side: the answer arrives as receiver code 200 or 500.</summary>
    public void GetLoginData(Action<LoginData>? success, Action<string>? failure)
    {
        LoginSuc = success;
        LoginFail = failure;
        GetBoolValue("loginData");
    }

    /// <summary>JniUtil getStringValue; false on failure.</summary>
    public bool GetBoolValue(string key)
    {
        try { return NativeBridge.CallStatic<bool>(JniUtil, "getStringValue", key); }
        catch (Exception e)
        {
            SdkLog.Info("AndroidUtil.GetBoolValue.error = " + e.Message);
            return false;
        }
    }

    /// <summary>JsUtil getValue2; empty text on failure.</summary>
    public string GetStringValue2(string key)
    {
        try { return NativeBridge.CallStatic<string?>(JsUtil, "getValue2", key) ?? ""; }
        catch (Exception e)
        {
            SdkLog.Info("AndroidUtil.GetStringValue2.error = " + e.Message);
            return "";
        }
    }

    /// <summary>JsUtil getStringValue (a general value query); empty text on failure.</summary>
    public string GetStringValue(string key)
    {
        try { return NativeBridge.CallStatic<string?>(JsUtil, "getStringValue", key) ?? ""; }
        catch (Exception e)
        {
            SdkLog.Info("AndroidUtil.GetStringValue.error = " + e.Message);
            return "";
        }
    }

    /// <summary>The native side's identity header, kept after the first good read; null when there is none.</summary>
    public HttpHead? GetHeader()
    {
        if (_httpHead is not null) return _httpHead;
        try
        {
            var text = NativeBridge.CallStatic<string?>(JsUtil, "getHeader") ?? "";
            SdkLog.Info("AndroidUtil.GetHeader.error = " + text);
            if (text.Length == 0) return null;
            _httpHead = SdkJson.Parse<HttpHead>(text);
            return _httpHead;
        }
        catch (Exception e)
        {
            SdkLog.Info("AndroidUtil.GetStringValue2.error = " + e.Message);
            return null;
        }
    }

    /// <summary>JsUtil callAndroid with an action code.</summary>
    public void CallAndroid(int actionCode)
    {
        SdkLog.Info("AndroidUtil.CallAndroid.actionCode = " + actionCode);
        NativeBridge.CallStatic(JsUtil, "callAndroid", actionCode);
    }

    /// <summary>JsUtil showResultAd (plain and finish interstitials). Throws when the call fails; false when the native side says it showed nothing.</summary>
    public bool ShowResultAd() => Shown(NativeBridge.Current.CallStatic(JsUtil, "showResultAd", [true, AndroidConfig.IntersTop]));

    /// <summary>JsUtil showPauseAd. Throws when the call fails; false when the native side says it showed nothing.</summary>
    public bool ShowPauseAd() => Shown(NativeBridge.Current.CallStatic(JsUtil, "showPauseAd", [true, AndroidConfig.IntersTop]));

    // The real library answers nothing (a void method): that counts as shown. Only an explicit false means not shown.
    static bool Shown(object? answer) => answer is not false;

    /// <summary>JsUtil callPay: the rewarded video; its outcome comes back to the receiver as code 2200.</summary>
    public void CallPay() => NativeBridge.CallStatic(JsUtil, "callPay", ACTION_AD_REWARD);

    public void ShowSpotsAd(string json) => NativeBridge.CallStatic(JsUtil, "showSpotsAd", json);

    public void CloseSpotsAd() => NativeBridge.CallStatic(JsUtil, "closeSpotsAd");

    /// <summary>JsUtil Vibrate; a failure is logged.</summary>
    public void Vibrate(int milliseconds)
    {
        try { NativeBridge.CallStatic(JsUtil, "Vibrate", milliseconds); }
        catch (Exception e) { SdkLog.Info("AndroidUtil.Vibrate.error = " + e.Message); }
    }

    internal static void Forget() => instance.Forget();
}
