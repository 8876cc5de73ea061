/*
 * Holds the SDK's callbacks as static delegate fields and raises them so that one subscriber's
 * exception cannot stop the others. A caller passes the field's current value and its name to
 * Raise, which walks the invocation list and hands a failure to Failed for logging. The fields
 * outlive scenes, so a subscriber stays referenced until it is removed.
 */
namespace ZelvoSDK;

/// <summary>The SDK's callbacks. Subscribers unsubscribe when their owner goes away.</summary>
public static class SDKEvent
{
    public static Action? InitComplete;
    public static Action? IntersClose;
    public static Action? SpotVideoFinishCall;
    /// <summary>
    /// Carries whether the reward was earned; CompleteReward raises it after the request's own
    /// callback has run.
    /// </summary>
    public static Action<bool>? RewardClose;
    public static Action<LoginData>? GetOnlineDataSuc;
    /// <summary>
    /// Raised when sign-in fails and the platform does not allow play without data.
    /// </summary>
    public static Action<string>? GetOnlineDataFail;
    public static Action? WeChatHide;
    public static Action? WeChatShow;
    public static Action? WeChatOnMemoryWarning;
    public static Action? WeChatShareCallBack;
    public static Action<bool>? TTBackSideBorder;

    /// <summary>Calls every subscriber on its own: one that throws is logged and the others still hear it.</summary>
    public static void Raise(Action? handlers, string name)
    {
        if (handlers is null) return;
        // The list is a snapshot in subscription order: a handler removed during the loop is still
        // called this time.
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Failed(name, d, e); }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T value, string name)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<T>)d)(value); }
            catch (Exception e) { Failed(name, d, e); }
        }
    }

    static void Failed(string name, Delegate d, Exception e) =>
        Kiln.Log.Error($"ZVSDK.SDKEvent.{name}.error {d.Method.DeclaringType?.Name}.{d.Method.Name}: {e.GetType().Name}: {e.Message}");

    internal static void ResetForTests()
    {
        InitComplete = IntersClose = SpotVideoFinishCall = WeChatHide = WeChatShow = WeChatOnMemoryWarning = WeChatShareCallBack = null;
        RewardClose = TTBackSideBorder = null;
        GetOnlineDataSuc = null;
        GetOnlineDataFail = null;
    }
}
