using Kiln;

namespace ZelvoSDK;

/// <summary>The receiver of the Android library's messages, on the persistent object "androidReceiverObj".</summary>
public sealed class AndroidReceiver : Component
{
    public const string ObjectName = "androidReceiverObj";

    protected override void Awake() => World.KeepAcrossLoads(SceneObject);

    /// <summary>One JSON message of the native side (delivered on the main thread).</summary>
    public void ReceiverResult(string json)
    {
        SdkLog.Info("AndroidReceiver.ReceiverResult.json = " + json);
        try
        {
            var data = SdkJson.Parse<ReceiverData>(json);
            if (data is null) return;
            switch (data.code)
            {
                case AndroidUtil.ACTION_AD_REWARD: RewardOutcome(data.flag == 1); break;
                case AndroidUtil.ACTION_LOGIN_SUC: LoginSuccess(data.logindata); break;
                case AndroidUtil.ACTION_LOGIN_FAIL: LoginFailure("AndroidReceiver.OnLoginFail"); break;
            }
        }
        catch (Exception e)
        {
            SdkLog.Info("AndroidReceiver.ReceiverResult.error = " + e.Message);
        }
    }

    // Only the request in progress hears an outcome, once: a repeated or late message pays nothing.
    static void RewardOutcome(bool watched) => ZV.SDK?.CompleteReward(watched, "AndroidReceiver.RewardOutcome");

    static void LoginSuccess(LoginData? data)
    {
        var util = AndroidUtil.Instance;
        if (data is not null)
        {
            var suc = util.LoginSuc;
            util.LoginSuc = null;
            suc?.Invoke(data);
        }
        else LoginFailure("ReceiverData.logindata = null");
    }

    static void LoginFailure(string message)
    {
        var util = AndroidUtil.Instance;
        var fail = util.LoginFail;
        util.LoginFail = null;
        fail?.Invoke(message);
    }
}
