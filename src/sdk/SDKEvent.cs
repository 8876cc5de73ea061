/*
 * Holds the SDK's callbacks as static properties and raises them one subscriber at a time. Each
 * property reads and writes a field of the Subscribers object that WorldLocal gives for the
 * calling thread, so subscribing and raising must happen in the same world to meet. The code that
 * raises an event passes the property's value and a name to Raise, which sends exceptions to
 * Failed for logging.
 */
using Kiln;

namespace ZelvoSDK;

/// <summary>The SDK's callbacks, those of the world running on the calling thread. Subscribers unsubscribe when their owner goes away.</summary>
public static class SDKEvent
{
    // The subscribers belong to the world running on the calling thread: a disposed world takes its own along.
    static Subscribers Of => WorldLocal<Subscribers>.Current;

    /// <summary>
    /// Subscribe with +=, which reads the current delegate, combines and writes it back; a plain =
    /// discards the other subscribers.
    /// </summary>
    public static Action? InitComplete { get => Of.InitComplete; set => Of.InitComplete = value; }
    public static Action? IntersClose { get => Of.IntersClose; set => Of.IntersClose = value; }
    public static Action? SpotVideoFinishCall { get => Of.SpotVideoFinishCall; set => Of.SpotVideoFinishCall = value; }
    public static Action<bool>? RewardClose { get => Of.RewardClose; set => Of.RewardClose = value; }
    public static Action<LoginData>? GetOnlineDataSuc { get => Of.GetOnlineDataSuc; set => Of.GetOnlineDataSuc = value; }
    public static Action<string>? GetOnlineDataFail { get => Of.GetOnlineDataFail; set => Of.GetOnlineDataFail = value; }
    public static Action? WeChatHide { get => Of.WeChatHide; set => Of.WeChatHide = value; }
    public static Action? WeChatShow { get => Of.WeChatShow; set => Of.WeChatShow = value; }
    public static Action? WeChatOnMemoryWarning { get => Of.WeChatOnMemoryWarning; set => Of.WeChatOnMemoryWarning = value; }
    public static Action? WeChatShareCallBack { get => Of.WeChatShareCallBack; set => Of.WeChatShareCallBack = value; }
    public static Action<bool>? TTBackSideBorder { get => Of.TTBackSideBorder; set => Of.TTBackSideBorder = value; }

    /// <summary>
    /// A new callback needs a field here, a property above and a line in ResetForTests.
    /// </summary>
    sealed class Subscribers
    {
        public Action? InitComplete, IntersClose, SpotVideoFinishCall, WeChatHide, WeChatShow, WeChatOnMemoryWarning, WeChatShareCallBack;
        public Action<bool>? RewardClose, TTBackSideBorder;
        public Action<LoginData>? GetOnlineDataSuc;
        public Action<string>? GetOnlineDataFail;
    }

    /// <summary>Calls every subscriber on its own: one that throws is logged and the others still hear it.</summary>
    public static void Raise(Action? handlers, string name)
    {
        if (handlers is null) return;
        // Delegates are immutable, so a handler that subscribes or unsubscribes during the call
        // changes only later raises.
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Failed(name, d, e); }
        }
    }

    /// <summary>
    /// Every subscriber receives the same value, so changes one makes to a LoginData are seen by
    /// those after it.
    /// </summary>
    public static void Raise<T>(Action<T>? handlers, T value, string name)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<T>)d)(value); }
            catch (Exception e) { Failed(name, d, e); }
        }
    }

    /// <summary>
    /// The name serves only as a label in the log line, next to the failing method and its type.
    /// </summary>
    static void Failed(string name, Delegate d, Exception e) =>
        Kiln.Log.Error($"ZVSDK.SDKEvent.{name}.error {d.Method.DeclaringType?.Name}.{d.Method.Name}: {e.GetType().Name}: {e.Message}");

    /// <summary>
    /// Clears the callbacks of the calling thread's world only.
    /// </summary>
    internal static void ResetForTests()
    {
        InitComplete = IntersClose = SpotVideoFinishCall = WeChatHide = WeChatShow = WeChatOnMemoryWarning = WeChatShareCallBack = null;
        RewardClose = TTBackSideBorder = null;
        GetOnlineDataSuc = null;
        GetOnlineDataFail = null;
    }
}
