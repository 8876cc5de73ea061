using System.Globalization;
using System.Text.Json.Nodes;
using Kiln;
using ZelvoFramework;

namespace ZelvoSDK;

/// <summary>
/// The second BI tracker: install and login events, queued in memory and sent as signed batches to the tracking
/// server. The queue is bounded (the oldest go first, counted in the log), one batch is in flight at a time, and
/// while the server fails only the timer, pause and quit send. Without a signing key nothing is sent.
/// At pause and quit the events not yet delivered (in flight or queued) are kept in the profile, so a start after a
/// quit that left no time for the reply sends them again; the server keeps one copy of an event sent twice.
/// </summary>
public sealed class TidewellBI
{
    public const string InstallKey = "TidewellBI";
    /// <summary>The stored events not yet delivered at the last pause or quit (a JSON array).</summary>
    public const string UnsentKey = "TidewellBI_unsent";
    /// <summary>The most events the queue keeps while the server cannot be reached.</summary>
    public const int MaxQueue = 1000;
    const int _maxDataCount = 30;
    const float _reportInterval = 60f;

    static readonly WorldBound<TidewellBI> instance = new();
    public static TidewellBI Instance => instance.Get(static () => new TidewellBI());

    public string APIURL = SDKConfig.BIApiUrl;
    public string APPID = SDKConfig.BIAppId;
    public string APPKey = SDKConfig.BIAppKey;

    readonly List<JsonObject> _eventList = [];
    int _seq = 1;
    float _curTime;
    bool _initialised;
    Routine? _inFlight;
    List<JsonObject>? _sending;
    bool _failing;
    bool _sendAgain;
    long _dropped;

    TidewellBI() { }

    public int QueuedCount => _eventList.Count;
    /// <summary>Events dropped because the queue was full, since the start of the process.</summary>
    public long DroppedCount => _dropped;
    public bool InFlight => _sending is not null;
    /// <summary>Copies of the queued events, oldest first.</summary>
    public IReadOnlyList<JsonObject> QueuedEvents() => [.. _eventList.Select(e => (JsonObject)e.DeepClone())];

    public void Init()
    {
        if (_initialised) return;
        _initialised = true;
        FrameworkEvent.MonoApplicationQuit += FlashAndKeep;
        FrameworkEvent.MonoApplicationPause += OnPause;
        FrameworkEvent.MonoUpdate += OnUpdate;
        SDKEvent.WeChatHide += FlashAndKeep;
        RestoreUnsent();
        TrackInstall(1, 1);
    }

    public void TrackInstall(int level, int episode)
    {
        if (Prefs.GetInt(InstallKey, 0) == 1) return;
        // Queued once per process: a failed first batch carries it again, it is never queued twice.
        if (_eventList.Any(IsInstall) || (_sending?.Any(IsInstall) ?? false)) return;
        var device = World.CurrentOrNull?.Device;
        var props = new Dictionary<string, string>
        {
            ["$device_name"] = device?.DeviceModel ?? "",
            ["$device_model"] = device?.DeviceModel ?? "",
            ["$cpu_type"] = System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString(),
            ["$memory"] = (device?.SystemMemoryMB ?? 0).ToString(CultureInfo.InvariantCulture),
            ["$gpu_name"] = device?.GraphicsDeviceName ?? "",
            ["$gpu_memory"] = "0",
            ["$gpu_type"] = "OpenGL",
            ["$gpu_version"] = "",
            ["$screen_width"] = (device?.ScreenWidth ?? 0).ToString(CultureInfo.InvariantCulture),
            ["$screen_height"] = (device?.ScreenHeight ?? 0).ToString(CultureInfo.InvariantCulture),
        };
        SendEvent("$install", props, level, episode);
        Send(timed: false);
    }

    public void TrackLogin(SystemLanguage systemLanguage, int level, int episode)
    {
        var device = World.CurrentOrNull?.Device;
        var props = new Dictionary<string, string>
        {
            ["$os"] = OperatingSystemFamily(),
            ["$os_version"] = device?.OperatingSystem ?? "",
            ["$language"] = systemLanguage.ToString(),
            ["$sys_language"] = (device?.Language ?? SystemLanguage.Unknown).ToString(),
        };
        SendEvent("$login", props, level, episode);
        Send(timed: false);
    }

    public void SendEvent(string action, IDictionary<string, string>? props, int level, int episode)
    {
        var e = new JsonObject
        {
            ["$action"] = action ?? "",
            ["$time"] = Utility.DateTime.GetTimeStamp(SdkClock.LocalNow.ToUniversalTime()),
            ["$seq"] = _seq % 1000000,
            ["$network_type"] = NetworkType(),
            ["$app_version"] = SDKConfig.Version,
            ["$conf_version"] = 0,
        };
        _seq = _seq == int.MaxValue ? 0 : _seq + 1;
        if (props is { Count: > 0 })
        {
            var p = new JsonObject();
            foreach (var (k, v) in props) p[k] = v ?? "";
            e["$props"] = p;
        }
        if (level != -1) e["level"] = level;
        if (episode != -1) e["episode"] = episode;
        _eventList.Add(e);
        Trim();
        if (_eventList.Count >= _maxDataCount) Send(timed: false);
    }

    /// <summary>Sends the queue now (a pause, quit or timer send: it goes out even while the server fails).</summary>
    public void Flash() => Send(timed: true);

    void Send(bool timed)
    {
        if (_eventList.Count == 0) return;
        if (_sending is not null)
        {
            // Asked for while a batch flies: it goes as soon as that one was delivered.
            _sendAgain = true;
            return;
        }
        // A failing server hears from us once per timer period, not on every queued event.
        if (_failing && !timed) return;
        if (string.IsNullOrEmpty(APPKey))
        {
            SdkLog.Info("TidewellBI.Send.fail APPKey is not set");
            return;
        }
        var batch = new List<JsonObject>(_eventList);
        _eventList.Clear();
        var events = new JsonArray();
        foreach (var e in batch) events.Add(e.DeepClone());
        var body = new JsonObject
        {
            ["$uid"] = ZV.SDK?.GetOpenId() ?? "",
            ["$client"] = World.CurrentOrNull?.Device.DeviceModel ?? "",
            ["$timezone"] = TimeZoneText(TimeZoneInfo.Local.GetUtcOffset(SdkClock.LocalNow)),
            ["$events"] = events,
        };
        var text = body.ToJsonString(SdkJson.Options);
        var headers = new Dictionary<string, string>
        {
            ["Content-Type"] = "application/json",
            ["sign"] = Utility.Ecryption.MD5HashString(text + APPKey),
        };
        _sending = batch;
        _sendAgain = false;
        _inFlight = GI.Http.Post4(APIURL + "/v1/track/" + Uri.EscapeDataString(APPID ?? ""), text, reply =>
        {
            if (!Accepted(reply))
            {
                Failed(batch);
                return;
            }
            _sending = null;
            _failing = false;
            Utility.Debug.Log("TidewellBI.Send.suc " + reply);
            if (batch.Any(IsInstall)) Prefs.SetInt(InstallKey, 1);
            if (Prefs.HasKey(UnsentKey)) KeepUnsent();
            if (_sendAgain) Send(timed: false);
        }, _ => Failed(batch), headers, 5, 0);
        if (_inFlight is null) _sending = null;
    }

    void Failed(List<JsonObject> batch)
    {
        _sending = null;
        _failing = true;
        _eventList.AddRange(batch);
        Trim();
    }

    /// <summary>
    /// An HTTP success counts as delivered unless its body says otherwise: text that is not JSON (a proxy's page,
    /// a broken reply) or an envelope whose code is not 200 would otherwise lose the batch.
    /// </summary>
    static bool Accepted(string? reply)
    {
        if (string.IsNullOrWhiteSpace(reply)) return true;
        try
        {
            var node = JsonNode.Parse(reply);
            if (node is JsonObject o && o["code"] is JsonValue code && code.TryGetValue<int>(out var c) && c != 200)
            {
                SdkLog.Info("TidewellBI.Send.refused code " + c.ToString(CultureInfo.InvariantCulture));
                return false;
            }
            return true;
        }
        catch (System.Text.Json.JsonException)
        {
            SdkLog.Info("TidewellBI.Send.fail the reply is not JSON");
            return false;
        }
    }

    void Trim()
    {
        var over = _eventList.Count - MaxQueue;
        if (over <= 0) return;
        _eventList.RemoveRange(0, over);
        _dropped += over;
        SdkLog.Info("TidewellBI.queue.full dropped " + over.ToString(CultureInfo.InvariantCulture) + " oldest events (" + _dropped.ToString(CultureInfo.InvariantCulture) + " in all)");
    }

    static bool IsInstall(JsonObject e) => e["$action"]?.GetValue<string>() == "$install";

    /// <summary>"+08" east of UTC, "-05" west of it (whole hours, at least two digits).</summary>
    public static string TimeZoneText(TimeSpan offset)
    {
        var hours = (int)offset.TotalHours;
        var sign = offset < TimeSpan.Zero ? "-" : "+";
        return sign + Math.Abs(hours).ToString("00", CultureInfo.InvariantCulture);
    }

    static string NetworkType() => World.CurrentOrNull?.Device.Reachability switch
    {
        NetworkReachability.NotReachable => "No network connection",
        NetworkReachability.ReachableViaCarrierDataNetwork => "4G/5G",
        NetworkReachability.ReachableViaLocalAreaNetwork => "Wi-Fi",
        _ => "",
    };

    static string OperatingSystemFamily() =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "MacOSX" : OperatingSystem.IsLinux() ? "Linux" : "Other";

    void OnPause(bool pause)
    {
        if (pause) FlashAndKeep();
    }

    /// <summary>Sends the queue and keeps what is not yet delivered: the process may end before the reply comes.</summary>
    void FlashAndKeep()
    {
        Flash();
        KeepUnsent();
    }

    /// <summary>Stores the events not yet delivered, oldest first; removes the stored copy when there are none.</summary>
    void KeepUnsent()
    {
        var unsent = new JsonArray();
        foreach (var e in (_sending ?? []).Concat(_eventList).TakeLast(MaxQueue)) unsent.Add(e.DeepClone());
        if (unsent.Count == 0) Prefs.DeleteKey(UnsentKey);
        else Prefs.SetString(UnsentKey, unsent.ToJsonString(SdkJson.Options));
    }

    /// <summary>Queues the events the last run kept undelivered ahead of this run's; a damaged copy is dropped with a line.</summary>
    void RestoreUnsent()
    {
        var text = Prefs.GetString(UnsentKey, "");
        if (text.Length == 0) return;
        var restored = new List<JsonObject>();
        try
        {
            if (JsonNode.Parse(text) is not JsonArray array) throw new System.Text.Json.JsonException("not an array");
            foreach (var node in array)
                if (node is JsonObject e && e["$action"] is JsonValue action && action.TryGetValue<string>(out _)) restored.Add((JsonObject)e.DeepClone());
        }
        catch (System.Text.Json.JsonException)
        {
            SdkLog.Info("TidewellBI.unsent.damaged the events kept from the last run cannot be read; they are dropped");
            Prefs.DeleteKey(UnsentKey);
            return;
        }
        _eventList.InsertRange(0, restored);
        Trim();
        SdkLog.Info("TidewellBI.unsent " + restored.Count.ToString(CultureInfo.InvariantCulture) + " event(s) kept from the last run are sent again");
    }

    void OnUpdate()
    {
        _curTime += World.CurrentOrNull?.Time.DeltaTime ?? 0f;
        if (_curTime < _reportInterval) return;
        _curTime = 0;
        Flash();
    }

    internal static void Forget()
    {
        if (instance.Value is { _initialised: true } i)
        {
            FrameworkEvent.MonoApplicationQuit -= i.FlashAndKeep;
            FrameworkEvent.MonoApplicationPause -= i.OnPause;
            FrameworkEvent.MonoUpdate -= i.OnUpdate;
        }
        instance.Forget();
    }
}
