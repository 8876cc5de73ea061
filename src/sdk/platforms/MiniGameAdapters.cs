/*
 * Lets the game call features of the WeChat, TouTiao and Kuaishou hosts in a build without them.
 * Most methods do nothing or give a fixed negative answer, and KSUtil reports a failure through
 * the caller's callback. SubscribeManager goes further: Cancel and Push build a body of strings
 * and post it through GI.Http with the header from ZV.SDK. The classes do not call one another,
 * and those with a GetInstance keep their instance in a WorldBound of their own.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Kiln;
using ZelvoFramework;

namespace ZelvoSDK;

/// <summary>The WeChat host's club and profile buttons; no host here, so nothing is shown.</summary>
public static class WXSystemBtn
{
    public static void CreateClubBtn(Rect area) { }
    public static void CreateClubBtn(Transform target, Camera camera) { }
    public static void ShowClubkBtn() { }
    public static void HideClubkBtn() { }
    public static void DestroyClubkBtn() { }
    /// <summary>
    /// The callback is not invoked, so code that waits for a UserInfo gets no answer here;
    /// HasUserInfoAuth does answer.
    /// </summary>
    public static void CreateUserinfoBtn(Rect area, Action<UserInfo>? callback) { }

    /// <summary>
    /// Answers "not authorised" at once: the callback has run by the time this method returns.
    /// </summary>
    public static void HasUserInfoAuth(Action<bool>? callback)
    {
        // An exception thrown by the callback is logged here and does not reach the code that
        // asked.
        try { callback?.Invoke(false); }
        catch (Exception e) { Log.Error("ZVSDK.WXSystemBtn.HasUserInfoAuth.callback.error " + e.Message); }
    }
}

/// <summary>The WeChat photo album: the image is encoded and the callbacks kept; nothing is saved without the host.</summary>
public sealed class WeChatSaveToAlbum
{
    static readonly WorldBound<WeChatSaveToAlbum> instance = new();
    public static WeChatSaveToAlbum GetInstance() => instance.Get(static () => new WeChatSaveToAlbum());

    Action? _success;
    Action<string>? _failure;
    byte[]? _encoded;

    WeChatSaveToAlbum() { }

    public void SaveImageToAlbum(Picture image, Action? success, Action<string>? failure)
    {
        _success = success;
        _failure = failure;
        // A null image sets the bytes to null. When EncodeJpeg throws, the assignment does not
        // happen, so the bytes of an earlier call stay in the field.
        try { _encoded = image?.EncodeJpeg(); }
        catch (Exception e) { SdkLog.Info("WeChatSaveToAlbum.SaveImageToAlbum.encode " + e.Message); }
    }

    public void SaveToFile(byte[] bytes, Action? success, Action<string>? failure) { }
    public void SaveImageToPhotosAlbum() { }
}

/// <summary>Attribution events of the WeChat host's attribution service; nothing without the host.</summary>
public sealed class WeChatUtil
{
    static readonly WorldBound<WeChatUtil> instance = new();
    public static WeChatUtil GetInstance() => instance.Get(static () => new WeChatUtil());
    WeChatUtil() { }

    /// <summary>
    /// The event methods here have empty bodies, so they can be called in any order, before an open
    /// id is set or without one.
    /// </summary>
    public void DnSetOpenId(string openId) { }
    public void DnOnRegister() { }
    public void DnOnReActive(int days) { }
    public void DnOnAddToWishlist() { }
    public void DnOnShare() { }
    public void DnOnCreateRole(string name) { }
    public void DnOnTutorialFinish() { }
    public void DnOnUpdateLevel(int level) { }
    public void DnOnViewContent(string id) { }
    public void DnOnViewMall() { }
    public void DnOnViewActivity(string id) { }
}

/// <summary>Input components of the WeChat host; inert here.</summary>
public sealed class WeChatInput : Component { }

public sealed class WeChatTouch : Component { }

/// <summary>TouTiao host features; answers as a build without the host.</summary>
public sealed class TTUtil
{
    static readonly WorldBound<TTUtil> instance = new();
    public static TTUtil GetInstance() => instance.Get(static () => new TTUtil());
    TTUtil() { }

    public string GetLaunchFrom() => "";
    public string GetLocation() => "";
    public bool IsLaunchFrom() => false;
    public bool IsSidebarCard() => false;
    /// <summary>
    /// Only a log line comes of this call and of NavigateToScene: none of the three callbacks runs,
    /// complete included, so no later step may depend on them.
    /// </summary>
    public void CheckScene(Action<bool>? success, Action<int, string>? failure, Action? complete) => Utility.Debug.Log("check scene error,do not support");
    public void NavigateToScene(Action? success, Action<int, string>? failure, Action? complete) => Utility.Debug.Log("navigate to scene error,do not support");
}

/// <summary>Kuaishou host features: every one fails with "is not ZELVO_KS" outside that host.</summary>
public sealed class KSUtil
{
    public const string NotKuaishou = "is not ZELVO_KS";
    static readonly WorldBound<KSUtil> instance = new();
    public static KSUtil GetInstance() => instance.Get(static () => new KSUtil());
    KSUtil() { }

    /// <summary>
    /// The four requests share NotHere and drop their success callback. The nameof keeps the logged
    /// name in step when a method is renamed.
    /// </summary>
    public void CheckCommonUse(Action<bool>? success, Action<int, string>? failure) => NotHere(nameof(CheckCommonUse), failure);
    public void AddCommonUse(Action? success, Action<int, string>? failure) => NotHere(nameof(AddCommonUse), failure);
    public void AddShortcut(Action? success, Action<int, string>? failure) => NotHere(nameof(AddShortcut), failure);
    public void CheckShortcut(Action<bool>? success, Action<int, string>? failure) => NotHere(nameof(CheckShortcut), failure);

    /// <summary>
    /// Logs the call, then fails it before returning: AddShortcut logs "KSUtil.AddShortcut" and its
    /// failure callback gets 0 and the NotKuaishou text. A null callback leaves just the log line.
    /// </summary>
    static void NotHere(string name, Action<int, string>? failure)
    {
        SdkLog.Info("KSUtil." + name);
        // A throwing callback is logged under the name of the request, and the caller carries on.
        try { failure?.Invoke(0, NotKuaishou); }
        catch (Exception e) { Log.Error("ZVSDK.KSUtil." + name + ".callback.error " + e.Message); }
    }
}

/// <summary>Subscription messages: the host's permission dialogs are absent, the requests to the publisher's server are real.</summary>
public sealed class SubscribeManager
{
    public const string CancelPath = "mini/subscribe/cancelSubscribe";
    public const string PushPath = "mini/subscribe/subscribeMessage";
    public const string VersionUpdateType = "SYS_MSG_TYPE_WHATS_NEW";

    static readonly WorldBound<SubscribeManager> instance = new();
    public static SubscribeManager GetInstance() => instance.Get(static () => new SubscribeManager());
    SubscribeManager() { }

    public void RequestSubscribeMessage(string[] templateIds, Action? success, Action<string>? failure) => SdkLog.Info("SubscribeManager.RequestSubscribeMessage");
    public void RequestVersionUpdate(Action? success, Action<string>? failure) { }
    public void HasVersionUpdate(Action<bool>? callback) { }
    public void RequestAndHasVersionUpdate(Action<bool>? callback) { }
    public void HasPermission(string templateId, Action<bool>? callback) { }

    /// <summary>The host message map, k → {"value": v}; no request without the host.</summary>
    public JsonObject Send(string templateId, IDictionary<string, string> map, int expire)
    {
        // Wraps each value in an object of its own: a map of "k1" to "Hi" becomes
        // {"k1":{"value":"Hi"}}. A null map gives an empty object. The template id and expire do
        // not enter the result.
        var data = new JsonObject();
        if (map is not null)
            foreach (var (k, v) in map) data[k] = new JsonObject { ["value"] = v };
        return data;
    }

    public void Cancel(string templateId)
    {
        // A null id is sent as empty text, so the body holds no null value.
        var body = new Dictionary<string, string> { ["template_id"] = templateId ?? "", ["messageType"] = "1" };
        // The outcome is only logged; the caller is not told of it. While ZV.SDK is null the
        // request goes out with a null header.
        GI.Http.Post1(CancelPath, body, r => SdkLog.Info("SubscribeManager.Cancel.suc:" + r),
            e => SdkLog.Info("SubscribeManager.Cancel.error:" + e), ZV.SDK?.GetHttpHeader(), 1, 0);
    }

    public void Push(string templateId, IDictionary<string, object?> data, int expire)
    {
        // The data is serialized first because the body holds only strings: it travels as JSON
        // text inside the "data" field. Null data becomes "{}".
        string dataText;
        // Values come from the caller as plain objects, so serializing can fail, for example on a
        // type the serializer does not support or on a reference cycle. The failure is logged and
        // no request is made; exceptions outside the filter reach the caller.
        try { dataText = System.Text.Json.JsonSerializer.Serialize(data ?? new Dictionary<string, object?>(), SdkJson.Options); }
        catch (Exception e) when (e is NotSupportedException or System.Text.Json.JsonException or InvalidOperationException)
        {
            SdkLog.Info("SubscribeManager.Push.error:" + e.Message);
            return;
        }
        // The invariant culture writes expire the same way on every device, 3600 as "3600". Its
        // range is not checked here.
        var body = new Dictionary<string, string>
        {
            ["template_id"] = templateId ?? "",
            ["data"] = dataText,
            ["expire"] = expire.ToString(CultureInfo.InvariantCulture),
            ["messageType"] = "1",
        };
        // As in Cancel, the reply and the error end in the log, so a caller cannot learn from this
        // method whether the message was accepted.
        GI.Http.Post1(PushPath, body, r => SdkLog.Info("SubscribeManager.Push.suc:" + r),
            e => SdkLog.Info("SubscribeManager.Push.error:" + e), ZV.SDK?.GetHttpHeader(), 1, 0);
    }

    /// <summary>
    /// The manager has no instance fields and the reply handlers capture nothing of it, so a
    /// request already posted still logs its outcome after this call.
    /// </summary>
    internal static void Forget() => instance.Forget();
}
