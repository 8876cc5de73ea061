/*
 * Turns game events into HTTP posts for levels, ads, consumption, custom events, shares and
 * invitations, with a log line for their outcome. These go out straight from the method called;
 * free-form events from SendEvent pass instead through a queue that Flash empties into one JSON
 * array. Level reports share state: GameStart must come first, because it records the start time
 * and zeroes the revive count that the later win, fail and revive reports depend on. Text meant
 * for headers goes through HeaderSafe before posting, and one refused text cancels the whole
 * report. The instance listens to application pause and quit until Forget detaches it.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kiln;
using ZelvoFramework;

namespace ZelvoSDK;

/// <summary>
/// Reports progress and behaviour to the publisher's API server: one JSON POST per report, one attempt, nothing
/// stored. Callers' dictionaries are copied, never changed; texts bound for headers that hold line breaks are
/// refused through the optional failure callback.
/// </summary>
public sealed class DataAnalytics
{
    public const string LevelRecordPath = "mini/events/levelRecord";
    public const string AdRecordPath = "mini/events/adRecord";
    public const string ConsumeOutputPath = "app/events/consumeOutputEvents";
    public const string CustomEventPath = "app/events/customEventsPro";
    public const string SharePath = "mini/events/shareEvents";
    public const string InviteePath = "mini/events/saveInviteeData";
    public const string BatchPath = "app/events/batchOutputConsumeRecord";
    const int TimeoutSeconds = 5;

    static readonly WorldBound<DataAnalytics> instance = new();
    public static DataAnalytics Instance => instance.Get(static () => new DataAnalytics());

    /// <summary>
    /// Filled by SendEvent and emptied by Flash; no other method changes it.
    /// </summary>
    readonly List<Dictionary<string, object?>> _dataDicList = [];
    /// <summary>
    /// Queue length that triggers an upload. At 1, SendEvent empties the queue before it returns; a
    /// larger value would leave events waiting for a later SendEvent, a pause or a quit.
    /// </summary>
    readonly int _sendCount = 1;
    /// <summary>
    /// Revives reported since the last GameStart. It runs from 0 to 3, and at 3 GameRevive stops
    /// reporting.
    /// </summary>
    int _reviveTimes;
    /// <summary>
    /// Start of the running level in milliseconds, as given by NowMs. Zero means that no start is
    /// pending, and SetLevelTrack then refuses a win or fail report.
    /// </summary>
    long _gameStartTime;

    DataAnalytics()
    {
        // These handlers live on static events, which keep this instance reachable; Forget has to
        // remove the same two.
        FrameworkEvent.MonoApplicationPause += OnPause;
        FrameworkEvent.MonoApplicationQuit += Flash;
    }

    /// <summary>Events waiting for the batch upload.</summary>
    public int QueuedCount => _dataDicList.Count;

    static ZVSDKBase? Sdk => ZV.SDK;
    /// <summary>
    /// Falls back to the editor configuration's version while no SDK exists. The invariant culture
    /// keeps the device's language from changing the text that is sent.
    /// </summary>
    static string GameVersion => (Sdk?.GetGameVersion() ?? ZVEditorConfig.GameVersion).ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Gives an empty dictionary when there is no SDK, so callers can add their own entries without
    /// a null check.
    /// </summary>
    static Dictionary<string, string> Headers() => Sdk?.GetHttpHeader() ?? [];
    /// <summary>
    /// The local clock is converted to UTC before the timestamp is taken, so the device's time zone
    /// does not shift it.
    /// </summary>
    static long NowMs() => Utility.DateTime.GetTimeStamp(SdkClock.LocalNow.ToUniversalTime());
    static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    // ---- level records -------------------------------------------------------------------------

    public void GameStart(int level, string mode)
    {
        // Revives are counted per level start, so the next revive is reported as action 3 again.
        _reviveTimes = 0;
        ZVSDKManager.Instance.SetLevel(level, mode);
        SetLevelTrack(level, mode, 0, -1);
    }

    /// <summary>
    /// Passes -1 as progress, which SetLevelTrack reads as "no progress to send".
    /// </summary>
    public void GameWin(int level, string mode) => SetLevelTrack(level, mode, 1, -1);

    public void GameFail(int level, string mode, float progress) => SetLevelTrack(level, mode, 2, progress);

    public void GameRevive(int level, string mode, float progress)
    {
        // Three revives are reported per start: counts 0, 1 and 2 become actions 3, 4 and 5. A
        // fourth finds the count at 3, is logged with action 6 and is not sent.
        if (_reviveTimes is < 0 or > 2)
        {
            SdkLog.Info("DataAnalytics.GameRevive.fail action = " + Text(_reviveTimes + 3));
            return;
        }
        var action = _reviveTimes + 3;
        // Counted before SetLevelTrack runs, so a revive uses up its number even when level
        // tracking is switched off and nothing is posted.
        _reviveTimes++;
        SetLevelTrack(level, mode, action, progress);
    }

    /// <summary>
    /// Action 0 is a start, 1 a win, 2 a fail, and 3 to 5 are revives. Only a win or fail carries a
    /// duration; the others send time 0.
    /// </summary>
    public void SetLevelTrack(int level, string mode, int action, float progress)
    {
        if (Sdk is not { } sdk || !sdk.LevelTrack())
        {
            SdkLog.Info("DataAnalytics.SetLevelTrack.fail LevelTrack = false");
            return;
        }
        long time = 0;
        if (action is 1 or 2)
        {
            // A win or fail needs a start time. Without one there is no duration to compute, so
            // the report is dropped rather than measured from zero.
            if (_gameStartTime == 0)
            {
                SdkLog.Info("game time error");
                return;
            }
            // Whole seconds, rounded down: a start at 10000 ms and an end at 101500 ms give 91.
            // Results under one second, including negative ones after the clock was set back, and
            // those above 2147483646 are sent as 0.
            time = (NowMs() - _gameStartTime) / 1000;
            if (time is < 1 or > 2147483646) time = 0;
            // The end uses up the start time, so a second win or fail is not posted until another
            // start has been recorded.
            _gameStartTime = 0;
        }
        else if (action == 0) _gameStartTime = NowMs();

        var body = new Dictionary<string, string>
        {
            ["gameVersion"] = GameVersion,
            ["level"] = Text(level),
            ["model"] = mode ?? "",
            ["time"] = time.ToString(CultureInfo.InvariantCulture),
            ["type"] = Text(action),
        };
        var headers = sdk.GetHttpHeader();
        // A fraction that is not a number has no progress to send (floor of NaN would be undefined).
        if (progress != -1 && float.IsFinite(progress))
            // In float, as the fraction was given: 0.42 is 42, not 41.
            headers["device"] = new JsonObject { ["progress"] = (int)Math.Clamp(MathF.Floor(progress * 100f), int.MinValue, int.MaxValue) }.ToJsonString();
        GI.Http.Post1(LevelRecordPath, body,
            r => SdkLog.Info("DataAnalytics.SetLevelTrack.suc = " + r),
            e => SdkLog.Info("DataAnalytics.SetLevelTrack.fail error = " + e), headers, 1, TimeoutSeconds);
    }

    // ---- advertising ---------------------------------------------------------------------------

    public void SendAdEvent(AdEventAction action, AdEventType type, string advertId)
    {
        var body = new Dictionary<string, string>
        {
            ["action"] = action.ToString(),
            ["clickLocation"] = "",
            ["location"] = "",
            ["advertId"] = advertId ?? "",
            ["type"] = type.ToString(),
            ["clientTime"] = Utility.DateTime.GetTimeStamp(SdkClock.LocalNow.ToUniversalTime()).ToString(CultureInfo.InvariantCulture),
        };
        // Only the end of playback carries a duration. It is counted from StartShowRewardAdTime on
        // ZVSDKManager, so that value must be set before this action is reported; 15.5 s after it,
        // the field reads 15500.
        if (action == AdEventAction.playEnd)
        {
            var ms = (long)(SdkClock.LocalNow - ZVSDKManager.Instance.StartShowRewardAdTime).TotalMilliseconds;
            body["eventCostTime"] = ms.ToString(CultureInfo.InvariantCulture);
        }
        GI.Http.Post1(AdRecordPath, body,
            r => SdkLog.Info("DataAnalytics.SendAdEvent.suc = " + r),
            e => SdkLog.Info("DataAnalytics.SendAdEvent.error = " + e), Headers(), 1, TimeoutSeconds);
    }

    // ---- consumption and custom events ---------------------------------------------------------

    public bool CanConsumeOutputEvent() => Sdk?.GetGameConfig() is { zelvo_reportFlag: 1 };

    public void ConsumeOutputEvent(ConsumeOutput consumeOutput, ConsumeOutputEventType eventType, Action<string>? failure = null)
    {
        // The switch is on only when the game configuration exists and its zelvo_reportFlag is 1;
        // a missing SDK or configuration counts as off.
        if (!CanConsumeOutputEvent()) { SdkLog.Info("DataAnalytics.ConsumeOutputEvent.Can = false"); return; }
        if (consumeOutput?.content is null) { SdkLog.Info("DataAnalytics.ConsumeOutputEvent.content = null"); return; }
        if (string.IsNullOrEmpty(consumeOutput.action) || string.IsNullOrEmpty(consumeOutput.source))
        {
            SdkLog.Info("DataAnalytics.ConsumeOutputEvent.action = null or source = null");
            return;
        }
        if (eventType == ConsumeOutputEventType.None) { SdkLog.Info("DataAnalytics.ConsumeOutputEvent.eventType = None"); return; }
        // On false, HeadersWithPattern has already logged the refusal and called the failure
        // callback, so there is nothing left to do but return.
        if (!HeadersWithPattern(consumeOutput.pattern, "ConsumeOutputEvent", failure, out var headers)) return;

        // Writes into the caller's own object, and only after the checks above have passed; a
        // rejected call leaves it unchanged.
        consumeOutput.eventType = eventType;
        var store = StoragerManager.Instance;
        var content = new JsonArray();
        // Null entries are skipped. The body holds only strings, so the finished array travels as
        // JSON text inside one field, such as [{"goods":"coin","num":5,"balance":20}].
        foreach (var c in consumeOutput.content)
            if (c is not null) content.Add(new JsonObject { ["goods"] = c.goods ?? "", ["num"] = c.num, ["balance"] = c.balance });
        var body = new Dictionary<string, string>
        {
            ["gameVersion"] = GameVersion,
            ["startDayNumber"] = Text(store.GetInt(StoragerManager.zv_login_days, 0)),
            ["startNumber"] = Text(store.GetInt(StoragerManager.zv_login_times, 0)),
            ["action"] = consumeOutput.action,
            ["content"] = content.ToJsonString(SdkJson.Options),
            ["eventCode"] = consumeOutput.eventCode ?? "",
            ["eventType"] = eventType.ToString(),
            ["level"] = Text(consumeOutput.level),
            ["rank"] = Text(consumeOutput.rank),
            ["source"] = consumeOutput.source,
            ["status"] = Text(consumeOutput.status),
            ["timeConsume"] = consumeOutput.timeConsume.ToString(CultureInfo.InvariantCulture),
        };
        GI.Http.Post1(ConsumeOutputPath, body, r => OnResult(r, "ConsumeOutputEvent"),
            e => SdkLog.Info("DataAnalytics.ConsumeOutputEvent.error " + e), headers, 1, TimeoutSeconds);
    }

    public void CustomEvent(string eventCode, string eventName, string type, string action, string pattern, Action<string>? failure = null)
    {
        if (!CanConsumeOutputEvent()) { SdkLog.Info("DataAnalytics.ConsumeOutputEvent.Can = false"); return; }
        var dict = new Dictionary<string, string> { ["eventCode"] = eventCode ?? "", ["eventName"] = eventName ?? "" };
        // An empty type or action is left out of the body here, whereas the CustomData overload
        // sends both keys with empty text.
        if (!string.IsNullOrEmpty(type)) dict["type"] = type;
        if (!string.IsNullOrEmpty(action)) dict["action"] = action;
        SendCustomEvent(dict, pattern, failure);
    }

    public void CustomEvent(CustomData customData, Action<string>? failure = null)
    {
        if (!CanConsumeOutputEvent()) { SdkLog.Info("DataAnalytics.ConsumeOutputEvent.Can = false"); return; }
        if (customData is null) return;
        var dict = new Dictionary<string, string>
        {
            ["action"] = customData.action ?? "",
            ["eventCode"] = customData.eventCode ?? "",
            ["eventName"] = customData.eventName ?? "",
            ["type"] = customData.type ?? "",
        };
        SendCustomEvent(dict, customData.pattern ?? "", failure);
    }

    /// <summary>Posts a copy of the caller's dictionary (with "gameVersion" added when absent).</summary>
    public void SendCustomEvent(IDictionary<string, string> dict, string pattern, Action<string>? failure = null)
    {
        if (dict is null) return;
        // The report switch is tested in the CustomEvent overloads, not here, so a direct call
        // posts whatever the switch says.
        if (!HeadersWithPattern(pattern, "SendCustomEvent", failure, out var headers)) return;
        var copy = new Dictionary<string, string>(StringComparer.Ordinal);
        // Null values become empty text. The copy compares keys by exact case, so a caller's
        // "GameVersion" does not stop "gameVersion" from being added.
        foreach (var (k, v) in dict) copy[k] = v ?? "";
        copy.TryAdd("gameVersion", GameVersion);
        GI.Http.Post1(CustomEventPath, copy, r => OnResult(r, "SendCustomEvent"), null, headers, 1, TimeoutSeconds);
    }

    /// <summary>
    /// Puts the pattern into the "device" header as a small JSON object, for example
    /// {"pattern":"A"}. An empty or null pattern returns true without that header; false means the
    /// text was refused and the caller must not post.
    /// </summary>
    bool HeadersWithPattern(string? pattern, string operation, Action<string>? failure, out Dictionary<string, string> headers)
    {
        headers = Headers();
        if (string.IsNullOrEmpty(pattern)) return true;
        if (!HeaderSafe(pattern, operation, "pattern", failure)) return false;
        headers["device"] = new JsonObject { ["pattern"] = pattern }.ToJsonString(SdkJson.Options);
        return true;
    }

    /// <summary>
    /// Reads the server's reply, where success is a code of 200 inside the JSON. Another code logs
    /// nothing, and an unreadable reply is caught and logged so that the exception does not leave
    /// the HTTP callback.
    /// </summary>
    static void OnResult(string reply, string operation)
    {
        try
        {
            var info = SdkJson.Parse<UpLoadingBackResultInfo>(reply);
            if (info?.code == 200) SdkLog.Info("DataAnalytics." + operation + ".suc");
        }
        catch (Exception e) { SdkLog.Info("DataAnalytics." + operation + ".error " + e.Message); }
    }

    // ---- share and invitation ------------------------------------------------------------------

    /// <summary>The data travel in the headers; the body is empty.</summary>
    public void ShareEvent(string location, string type, ShareAction action, string combineShareId, Action<string>? failure = null)
    {
        // The checks stop at the first refused text, so the failure callback runs at most once per
        // call.
        if (!HeaderSafe(location, "ShareEvent", "location", failure) || !HeaderSafe(type, "ShareEvent", "type", failure)
            || !HeaderSafe(combineShareId, "ShareEvent", "combineShareId", failure)) return;
        var headers = Headers();
        headers["location"] = location ?? "";
        headers["action"] = action.ToString();
        headers["type"] = type ?? "";
        // Left out when empty, unlike location and type, which are sent as empty text.
        if (!string.IsNullOrEmpty(combineShareId)) headers["combineShareId"] = combineShareId;
        GI.Http.Post1(SharePath, null, _ => SdkLog.Info("DataAnalytics.ShareEvent.suc"),
            e => SdkLog.Info("DataAnalytics.ShareEvent.error :" + e), headers, 1, TimeoutSeconds);
    }

    /// <summary>Sends exactly the caller's headers (copied) with an empty body.</summary>
    public void SaveInviteeData(IDictionary<string, string> header, Action<string>? failure = null)
    {
        var copy = new Dictionary<string, string>(StringComparer.Ordinal);
        if (header is not null)
            foreach (var (k, v) in header)
            {
                // Names are checked as well as values, since both end up in the request's headers.
                // One refused pair ends the call before anything is posted; a null dictionary
                // still posts, with no headers from here.
                if (!HeaderSafe(k, "SaveInviteeData", "name", failure) || !HeaderSafe(v, "SaveInviteeData", k, failure)) return;
                copy[k] = v ?? "";
            }
        GI.Http.Post1(InviteePath, null, _ => SdkLog.Info("DataAnalytics.SaveInviteeData.suc"),
            e => SdkLog.Info("DataAnalytics.SendInviteeData.error:" + e), copy, 1, TimeoutSeconds);
    }

    /// <summary>A header text with a line break (or another control character) could split the request: refused.</summary>
    static bool HeaderSafe(string? text, string operation, string what, Action<string>? failure)
    {
        if (!ZVSDKBase.HasControl(text)) return true;
        var message = "DataAnalytics." + operation + ".fail " + what + " has a line break or control character";
        SdkLog.Info(message);
        // An exception from the caller's callback is logged and swallowed, so a refusal still
        // returns false normally.
        try { failure?.Invoke(message); }
        catch (Exception e) { Kiln.Log.Error("ZVSDK.DataAnalytics." + operation + ".callback.error " + e.Message); }
        return false;
    }

    /// <summary>
    /// Event values are arbitrary objects, so serialisation can fail on an unsupported type or a
    /// reference cycle. Those failures are logged and become false with empty json; exception types
    /// outside the filter still reach the caller.
    /// </summary>
    static bool TrySerialize(object value, string operation, Action<string>? failure, out string json)
    {
        try
        {
            json = JsonSerializer.Serialize(value, SdkJson.Options);
            return true;
        }
        catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException)
        {
            json = "";
            var message = "DataAnalytics." + operation + ".error " + e.Message;
            SdkLog.Info(message);
            try { failure?.Invoke(message); }
            catch (Exception c) { Kiln.Log.Error("ZVSDK.DataAnalytics." + operation + ".callback.error " + c.Message); }
            return false;
        }
    }

    // ---- free-form events and the batch --------------------------------------------------------

    /// <summary>Queues a copy of the caller's dictionary with the event's fixed members; uploads at once.</summary>
    public void SendEvent(string eventName, IDictionary<string, object?>? dic)
    {
        // Only the dictionary is copied; objects held as its values are shared with the caller
        // until Flash serialises them.
        var e = dic is null ? new Dictionary<string, object?>(StringComparer.Ordinal) : new Dictionary<string, object?>(dic, StringComparer.Ordinal);
        e.TryAdd("eventName", eventName);
        // A caller that already set one of these keeps its value: the copy is ours, the caller's stays as it was.
        Add(e, "DataTime", SdkClock.LocalNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        Add(e, "gameversion", Sdk?.GetGameVersion() ?? ZVEditorConfig.GameVersion);
        Add(e, "type", "1");
        Add(e, "mode", "2");
        Add(e, "originNum", "1");
        Add(e, "num", "1");
        _dataDicList.Add(e);
        if (_dataDicList.Count >= _sendCount) Flash();
    }

    /// <summary>
    /// Keeps an existing value and logs the clash: a caller's "num" of "3" stays "3" instead of
    /// becoming "1".
    /// </summary>
    static void Add(Dictionary<string, object?> e, string key, object value)
    {
        if (!e.TryAdd(key, value)) SdkLog.Info("DataAnalytics.SendEvent.duplicate key " + key);
    }

    /// <summary>
    /// Runs from SendEvent, on pause and on quit, so it must cope with an empty queue, for which it
    /// posts nothing.
    /// </summary>
    public void Flash()
    {
        if (_dataDicList.Count == 0) return;
        var batch = new List<Dictionary<string, object?>>(_dataDicList);
        // Emptied before serialising, so an event that cannot be turned into JSON is dropped with
        // its batch instead of making later uploads fail too.
        _dataDicList.Clear();
        if (!TrySerialize(batch, "UpLoading", null, out var json)) return;
        var headers = Headers();
        headers["miniPlatform"] = Sdk?.GetPlatformString() ?? "";
        GI.Http.Post3(BatchPath, json, r => OnResult(r, "UpLoading"), null, headers, 1, TimeoutSeconds);
    }

    void OnPause(bool pause)
    {
        // Uploads when the application goes into the background; the matching resume call does
        // nothing.
        if (pause) Flash();
    }

    internal static void Forget()
    {
        // Reads Value rather than Instance, which would create an object just to discard it. The
        // handlers come off before the instance is released; otherwise the static events would
        // keep calling the old one.
        if (instance.Value is { } i)
        {
            FrameworkEvent.MonoApplicationPause -= i.OnPause;
            FrameworkEvent.MonoApplicationQuit -= i.Flash;
        }
        instance.Forget();
    }
}
