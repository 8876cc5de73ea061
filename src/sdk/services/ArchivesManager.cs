/*
 * Keeps stored values in step with a server archive, in both directions. Writes enter a pool keyed
 * by stored name, which is saved to the preferences at once and sent as one document when the
 * timer, a full pool, a pause or quit calls Send. The reply handler then drops the entries the
 * server took and raises the local version. A restore runs the other way: GetOnlineData compares
 * versions, one of two channel-specific downloads fetches the document, and Cover writes it into
 * the preferences. Init must run before the pool is reloaded from its cache and the events trigger
 * uploads; both directions share the Category JSON format.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kiln;
using ZelvoFramework;

namespace ZelvoSDK;

/// <summary>
/// The numbers are written as "t" into the local cache and the uploaded archive, so changing them
/// would make stored entries read as another type.
/// </summary>
public enum KeyType { String = 0, Int = 1, Float = 2 }

/// <summary>Result of a restore; restores report only SUCCESS and FAIL.</summary>
public enum ZelvoSDKGetArchivesStatue { SUCCESS = 0, FAIL = 1, ISNULL = 2, ISLOCK = 3, UPLOCAL = 4 }

/// <summary>One pending value: its type, its stored key and its value (text, int or float).</summary>
public sealed class Category
{
    /// <summary>
    /// Holds a KeyType as its number. The runtime type of v has to match it (string, int or float),
    /// because Cover casts by t.
    /// </summary>
    public int t;
    public string k = "";
    public object? v;

    /// <summary>{"t":..,"k":..,"v":..} in that order.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        // The inner using disposes the writer, which flushes it; the buffer is complete only after
        // that.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = SdkJson.Options.Encoder })) Write(w);
        // GetBuffer returns the whole backing array, which may be longer than the text, so only
        // the first Length bytes are decoded.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// Writes the entry as one object into a writer the caller owns, so ToJson and SaveCache
    /// produce the same form.
    /// </summary>
    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("t", t);
        w.WriteString("k", k);
        switch (v)
        {
            case string s: w.WriteString("v", s); break;
            case int i: w.WriteNumber("v", i); break;
            // Utf8JsonWriter throws on NaN and infinity, so those fall to the null case below, and
            // Read later rejects such an entry.
            case float f when float.IsFinite(f): w.WriteNumber("v", f); break;
            default: w.WriteNull("v"); break;
        }
        w.WriteEndObject();
    }

    /// <summary>The category, or null with the reason when its key, type or value does not fit.</summary>
    public static Category? Read(JsonNode? node, out string? problem)
    {
        problem = null;
        // Entries come in two shapes: plain objects in the local cache, and strings that
        // themselves hold JSON in an uploaded archive. A string is parsed once more here so that
        // both end as an object.
        if (node is JsonValue text && text.TryGetValue<string>(out var inner))
        {
            try { node = JsonNode.Parse(inner); }
            catch (JsonException e) { problem = "not JSON: " + e.Message; return null; }
        }
        if (node is not JsonObject o) { problem = "not an object"; return null; }
        // A key needs 1 to 1024 characters and no control characters.
        if (o["k"] is not JsonValue kv || !kv.TryGetValue<string>(out var key) || key.Length == 0 || key.Length > 1024 || ZVSDKBase.HasControl(key))
        { problem = "no usable key"; return null; }
        if (o["t"] is not JsonValue tv || !tv.TryGetValue<int>(out var type) || type is < 0 or > 2)
        { problem = "unknown type"; return null; }
        // Stays null when "v" is missing, null, an object or an array; the switch then leaves v
        // unset and the entry is rejected.
        var value = o["v"] as JsonValue;
        object? v = null;
        switch ((KeyType)type)
        {
            case KeyType.String:
                if (value is not null && value.TryGetValue<string>(out var s)) v = s;
                break;
            case KeyType.Int:
                // Reading through double accepts whole numbers however they are spelled: 5, 5.0
                // and 1e3 pass, while 2.5 and 2147483648 do not. The range test comes before the
                // cast, which could not represent a larger value.
                if (value is not null && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue<double>(out var d)
                    && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) v = (int)d;
                break;
            case KeyType.Float:
                // The limit is checked while the value is still a double: 1e39 is refused here
                // instead of turning into infinity in the cast.
                if (value is not null && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue<double>(out var f)
                    && Math.Abs(f) <= float.MaxValue) v = (float)f;
                break;
        }
        if (v is null) { problem = "value does not fit its type"; return null; }
        return new Category { t = type, k = key, v = v };
    }
}

/// <summary>
/// The upload's reply. Only code 200 counts as accepted.
/// </summary>
public class SaveArchivesResponse
{
    public string? msg;
    public int code;
}

/// <summary>
/// The archive itself. On channel 1 it sits inside GetArchivesResponse and its content is Base64;
/// on channel 2 it is the whole unzipped reply and its content is the JSON text directly.
/// </summary>
public class ArchivesData
{
    public int archivesVersion;
    public string? archivesContent;
}

/// <summary>
/// Wrapper of the channel 1 download only; a code other than 200 makes the restore fail with the
/// raw reply as its message.
/// </summary>
public class GetArchivesResponse
{
    public string? msg;
    public int code;
    public ArchivesData? data;
}

/// <summary>
/// The cloud copy of the SDK's stored values. Written values wait in a pool (kept in the preference store) until
/// the server has accepted them: a failed, refused or unanswered upload, a kill in between, a missing sign-in or an
/// unknown channel loses nothing. One upload is in flight at a time. A restore raises the local version only once
/// the downloaded archive was applied.
/// </summary>
public sealed class ArchivesManager
{
    /// <summary>
    /// The number of distinct waiting keys at which a write triggers an upload. It is a threshold
    /// and not a cap: rewriting a key adds nothing, and the pool may grow past it while uploads
    /// fail.
    /// </summary>
    public static int MaxPool = 100;
    /// <summary>The largest archive download read (compressed bytes or reply text).</summary>
    public const int MaxDownloadBytes = 4 * 1024 * 1024;
    /// <summary>
    /// Preference holding the local archive version, which goes up after an accepted upload or an
    /// applied restore.
    /// </summary>
    public const string VersionKey = "Zv_DataVersion";
    public const string LastTimeKey = "last_archives_time";
    public const string SavePath = "mini/archives/saveArchives";
    public const string MongoSavePath = "mini/archives/mongoSaveArchives";
    public const string GetPath = "mini/archives/getArchivesCategory?gameVersion=";
    public const string MongoGetPath = "mini/archives/mongoGetArchives?gameVersion=";
    const int TimeoutSeconds = 5;

    static readonly WorldBound<ArchivesManager> instance = new();
    public static ArchivesManager Instance => instance.Get(static () => new ArchivesManager());

    /// <summary>
    /// An entry is stored under its own k, so the dictionary key and Category.k agree. Changes to
    /// it are followed by SaveCache, which keeps the stored copy equal to the pool.
    /// </summary>
    readonly Dictionary<string, Category> _categorys = new(StringComparer.Ordinal);
    float _curTimer;
    readonly string _cacheKey = "ArchivesManager_cache";
    /// <summary>
    /// Guards the event subscriptions, so a second Init does not make one event send twice.
    /// </summary>
    bool _initialised;
    /// <summary>
    /// True from just before a request starts until its reply or failure arrives; Send refuses to
    /// start another meanwhile.
    /// </summary>
    bool _uploading;
    /// <summary>
    /// Set by a failed, refused or unreadable upload and cleared only by a reply with code 200. It
    /// stops the upload on a full pool, not the ones from timer, pause or quit.
    /// </summary>
    bool _failing;

    ArchivesManager() { }

    public string CacheKey => _cacheKey;
    /// <summary>Values waiting for the server, by stored key.</summary>
    public IReadOnlyDictionary<string, object?> PendingPool => _categorys.ToDictionary(p => p.Key, p => p.Value.v, StringComparer.Ordinal);
    /// <summary>The pending entries themselves.</summary>
    public IReadOnlyDictionary<string, Category> Pending => _categorys;
    public bool Uploading => _uploading;

    public void Init()
    {
        if (!_initialised)
        {
            _initialised = true;
            FrameworkEvent.MonoUpdate += OnUpdate;
            FrameworkEvent.MonoApplicationQuit += Flash;
            FrameworkEvent.MonoApplicationPause += OnPause;
            SDKEvent.WeChatHide += Flash;
        }
        // Runs on repeated calls too and replaces the pool with the saved copy.
        LoadCache();
        SdkLog.Info("ArchivesManager.Init");
    }

    void LoadCache()
    {
        var text = Prefs.GetString(_cacheKey, "");
        if (text.Length == 0) return;
        try
        {
            // The pool is cleared only after the text has parsed as an object, so an unreadable
            // cache leaves the values in memory as they were.
            if (JsonNode.Parse(text) is not JsonObject o) throw new JsonException("not an object");
            _categorys.Clear();
            foreach (var (key, node) in o)
            {
                var c = Category.Read(node, out var problem);
                // One bad entry is logged and passed over; the others still load.
                if (c is null) { SdkLog.Info("ArchivesManager.Init.skip " + key + " " + problem); continue; }
                _categorys[c.k] = c;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            SdkLog.Info("ArchivesManager.Init.cache unreadable " + e.Message);
        }
    }

    // ---- the pool ------------------------------------------------------------------------------

    public void SetString(string key, string val) => Put(key, val ?? "", KeyType.String);
    public void SetInt(string key, int val) => Put(key, val, KeyType.Int);
    public void SetFloat(string key, float val) => Put(key, val, KeyType.Float);

    /// <summary>
    /// Common path of the three setters: updates or adds the entry, saves the pool, then uploads if
    /// the pool is full. An empty key is ignored.
    /// </summary>
    void Put(string key, object value, KeyType type)
    {
        if (string.IsNullOrEmpty(key)) return;
        if (_categorys.TryGetValue(key, out var c))
        {
            // The type stays as first recorded; a value of another kind is converted to it.
            c.v = Convert(value, (KeyType)c.t) ?? c.v;
        }
        else _categorys[key] = new Category { k = key, v = value, t = (int)type };
        // Saved before any upload starts, so the value survives if the application is killed while
        // the request is under way.
        SaveCache();
        // While the server fails, a full pool waits for the timer, pause or quit instead of asking on every write.
        if (_categorys.Count >= MaxPool && !_failing) Send();
    }

    /// <summary>
    /// Fits a value to the type its key was first recorded with. An Int key given 2.9f keeps 2, and
    /// a String key given 1.5f keeps "1.5" whatever the system's culture. A pair that cannot be
    /// converted, such as text for an Int key, gives null, and Put then leaves the old value in
    /// place.
    /// </summary>
    static object? Convert(object value, KeyType type) => (type, value) switch
    {
        (KeyType.String, _) => System.Convert.ToString(value, CultureInfo.InvariantCulture),
        (KeyType.Int, int i) => i,
        (KeyType.Int, float f) when float.IsFinite(f) && Math.Abs(f) < int.MaxValue => (int)f,
        (KeyType.Float, int i) => (float)i,
        (KeyType.Float, float f) => f,
        _ => null,
    };

    /// <summary>The key leaves the pool and its stored cache.</summary>
    public void DeleteKey(string key)
    {
        // Only the waiting entry goes. A copy already travelling in an upload is not recalled, and
        // the reply handler simply finds no entry to remove.
        if (key is not null && _categorys.Remove(key)) SaveCache();
    }

    void SaveCache()
    {
        // An empty pool is stored as empty text, which LoadCache takes as nothing to load.
        if (_categorys.Count == 0)
        {
            Prefs.SetString(_cacheKey, "");
            return;
        }
        // Written straight out: this runs on every key-store write.
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = SdkJson.Options.Encoder }))
        {
            w.WriteStartObject();
            foreach (var (k, c) in _categorys)
            {
                w.WritePropertyName(k);
                c.Write(w);
            }
            w.WriteEndObject();
        }
        Prefs.SetString(_cacheKey, Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
    }

    // ---- upload --------------------------------------------------------------------------------

    public void Flash() => Send();

    /// <summary>
    /// Only going into the pause uploads; coming back does nothing.
    /// </summary>
    void OnPause(bool pause)
    {
        if (pause) Send();
    }

    /// <summary>
    /// Adds up frame time and uploads once SDKConfig.ArchivesMaxTime is reached. The timer stands
    /// still while archiving is off, and a frame without a world adds nothing.
    /// </summary>
    void OnUpdate()
    {
        if (ZV.SDK is not { } sdk || !sdk.IsArchive()) return;
        _curTimer += World.CurrentOrNull?.Time.DeltaTime ?? 0f;
        if (_curTimer >= SDKConfig.ArchivesMaxTime)
        {
            Send();
            _curTimer = 0;
        }
        if (World.CurrentOrNull is { } w && w.Input.GetKeyDown(Key.W)) Send();
    }

    /// <summary>
    /// Uploads the whole pool if archiving is on, something is waiting, no upload is running, the
    /// channel is known and the player is signed in. When a check fails it returns with the pool
    /// untouched, so a later call can try again.
    /// </summary>
    public void Send()
    {
        if (ZV.SDK is not { } sdk || !sdk.IsArchive())
        {
            SdkLog.Info("ArchivesManager.Send.IsArchive = false");
            return;
        }
        // Restarts the interval before the remaining checks, so an attempt that ends early also
        // waits a full interval for the next timed one.
        _curTimer = 0;
        if (_categorys.Count == 0) return;
        if (_uploading)
        {
            SdkLog.Info("ArchivesManager.Send.busy an upload is in flight");
            return;
        }
        var channel = SDKConfig.ArchivesChannel;
        if (channel is not (1 or 2))
        {
            SdkLog.Info("ArchivesManager.Send.ArchivesChannel " + channel.ToString(CultureInfo.InvariantCulture) + " uploads nothing");
            return;
        }
        var login = sdk.GetLoginData();
        if (login is null)
        {
            SdkLog.Info("ArchivesManager.UpLoading.loginData = null");
            return;
        }

        // What is sent, as sent: an entry leaves the pool only if the server took exactly this value.
        var sent = _categorys.Values.Select(c => (c.k, json: c.ToJson())).ToList();
        // Each value is put in as a string of JSON, not as a nested object; ReadDocument and
        // Category.Read undo this on the way back.
        var document = new JsonObject();
        foreach (var (k, json) in sent) document[k] = json;
        var text = document.ToJsonString(SdkJson.Options);
        // A device without a stored version uploads as version 1, and stores 2 once that upload is
        // accepted.
        var ver = Prefs.HasKey(VersionKey) ? Prefs.GetInt(VersionKey, 1) : 1;
        SdkLog.Info("ArchivesManager.UpLoading.LocalVersion:" + ver.ToString(CultureInfo.InvariantCulture) + " OnlineVersion:" + login.archivesVersion.ToString(CultureInfo.InvariantCulture));
        var gameVersion = sdk.GetGameVersion().ToString(CultureInfo.InvariantCulture);
        var headers = sdk.GetHttpHeader();
        // Set before the request is made: a callback that ran during the call would clear the
        // flag, and setting it afterwards would leave it stuck.
        _uploading = true;
        Routine? handle;
        // The channels differ in packing. Channel 1 posts the document as Base64 in a form field
        // beside the versions; channel 2 posts gzip bytes as the body, so the versions travel in
        // the headers.
        if (channel == 1)
        {
            var body = new Dictionary<string, string>
            {
                ["archivesVersion"] = ver.ToString(CultureInfo.InvariantCulture),
                ["gameVersion"] = gameVersion,
                ["archivesContent"] = Utility.Ecryption.Base64Encrypt(text),
            };
            handle = GI.Http.Post1(SavePath, body, r => OnUploadReply(r, sent, ver, "ArchivesManager.UpLoading.error."),
                e => OnUploadFailed(e, null), headers, 1, TimeoutSeconds);
        }
        else
        {
            headers["archivesVersion"] = ver.ToString(CultureInfo.InvariantCulture);
            headers["gameVersion"] = gameVersion;
            headers["Content-Type"] = "application/octet-stream";
            handle = GI.Http.Post5(MongoSavePath, Utility.Ecryption.GzipEncryptByte(text), r => OnUploadReply(r, sent, ver, "ArchivesManager.UpLoading.error2."),
                e => OnUploadFailed(e, "ArchivesManager.UpLoading.error1."), headers, 1, TimeoutSeconds);
        }
        // No handle is treated as no request started. The flag is released here, or later uploads
        // would be refused as busy.
        if (handle is null) _uploading = false;
    }

    /// <summary>
    /// Settles an upload. The sent list and version are those captured by Send, since the pool may
    /// have changed while the request was under way.
    /// </summary>
    void OnUploadReply(string reply, List<(string k, string json)> sent, int ver, string errorLine)
    {
        // Cleared first, so the early returns below also let the next upload start.
        _uploading = false;
        SaveArchivesResponse? r;
        // A reply of JSON null parses to null and is treated like unreadable text: the upload
        // counts as failed and the entries stay.
        try { r = SdkJson.Parse<SaveArchivesResponse>(reply) ?? throw new JsonException("empty reply"); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            _failing = true;
            Kiln.Log.Info(errorLine + e.Message);
            return;
        }
        if (r.code != 200)
        {
            _failing = true;
            SdkLog.Info("ArchivesManager.UpLoading.refused code " + r.code.ToString(CultureInfo.InvariantCulture));
            return;
        }
        _failing = false;
        // Compares the JSON as sent with the entry as it is now. If gold was sent as 5 and became
        // 7 meanwhile, the texts differ and the entry waits for the next upload.
        foreach (var (k, json) in sent)
            if (_categorys.TryGetValue(k, out var c) && c.ToJson() == json) _categorys.Remove(k);
        SaveCache();
        // Counts from the version that was sent: an upload made as version 4 leaves 5.
        Prefs.SetInt(VersionKey, ver + 1);
        StoragerManager.Instance.SetString(LastTimeKey, ZVSDKManager.Instance.Now().ToString(CultureInfo.CurrentCulture));
    }

    /// <summary>
    /// The entries never left the pool, so nothing has to be returned to it. Channel 1 passes a
    /// null line, and its failure is not logged here.
    /// </summary>
    void OnUploadFailed(string error, string? line)
    {
        _uploading = false;
        _failing = true;
        if (line is not null) Kiln.Log.Info(line + error);
    }

    /// <summary>Returns a failed upload's entries to the pool, unless a newer value was written meanwhile.</summary>
    public void PutBack(IReadOnlyDictionary<string, string> categories)
    {
        foreach (var (key, json) in categories)
        {
            // A value already waiting under this key is the newer one and wins.
            if (_categorys.ContainsKey(key)) continue;
            JsonNode? node;
            // Text that does not parse, or does not form a valid Category, is dropped without
            // stopping the rest.
            try { node = JsonNode.Parse(json); }
            catch (JsonException) { continue; }
            if (Category.Read(node, out _) is { } c) _categorys[c.k] = c;
        }
        SaveCache();
    }

    // ---- restore -------------------------------------------------------------------------------

    public void GetOnlineData(Action<ZelvoSDKGetArchivesStatue, string>? callback)
    {
        // A missing version reads as 0 here, unlike the 1 used for uploads, so a fresh install
        // restores from online version 1 upwards.
        var local = Prefs.HasKey(VersionKey) ? Prefs.GetInt(VersionKey, 0) : 0;
        var login = ZV.SDK?.GetLoginData();
        if (login is null)
        {
            Answer(callback, ZelvoSDKGetArchivesStatue.FAIL, "未获取到在线数据");
            return;
        }
        var online = login.archivesVersion;
        SdkLog.Info("ArchivesManager.GetOnlineData.LocalVersion:" + local.ToString(CultureInfo.InvariantCulture) + " OnlineVersion:" + online.ToString(CultureInfo.InvariantCulture));
        // Restores only when the server is ahead. With local 3 and online 5 the archive is
        // downloaded and the local version becomes 6; asking again with the same login data then
        // stops here, because 6 is not below 5.
        if (local >= online)
        {
            Answer(callback, ZelvoSDKGetArchivesStatue.FAIL, "不需要读档");
            return;
        }
        // The version moves on only once the archive was applied: a failed download is tried again next start.
        Action<ZelvoSDKGetArchivesStatue, string> done = (status, text) =>
        {
            // SUCCESS arrives after Cover has run. Entries that Cover skipped do not prevent it,
            // so the version rises for a partly applied archive too.
            if (status == ZelvoSDKGetArchivesStatue.SUCCESS) Prefs.SetInt(VersionKey, online + 1);
            Answer(callback, status, text);
        };
        switch (SDKConfig.ArchivesChannel)
        {
            case 1: GetArchive(done); break;
            case 2: GetArchiveMongo(done); break;
            default: Answer(callback, ZelvoSDKGetArchivesStatue.FAIL, "ArchivesChannel " + SDKConfig.ArchivesChannel.ToString(CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>
    /// Channel 1 download: unwraps the reply, decodes the Base64 content and applies it. It does
    /// not touch the local version; GetOnlineData does that in the callback it passes in.
    /// </summary>
    public void GetArchive(Action<ZelvoSDKGetArchivesStatue, string>? callback)
    {
        var sdk = ZV.SDK;
        // Without an SDK the editor's game version is used, and the request goes out without
        // headers.
        var version = (sdk?.GetGameVersion() ?? ZVEditorConfig.GameVersion).ToString(CultureInfo.InvariantCulture);
        GI.Http.Get1(GetPath + version, reply =>
        {
            try
            {
                if (reply.Length > MaxDownloadBytes) throw new JsonException("the archive is too large");
                var r = SdkJson.Parse<GetArchivesResponse>(reply);
                if (r is not { code: 200 })
                {
                    Answer(callback, ZelvoSDKGetArchivesStatue.FAIL, reply);
                    return;
                }
                var bytes = System.Convert.FromBase64String(r.data?.archivesContent ?? "");
                var dict = ReadDocument(Encoding.UTF8.GetString(bytes));
                // Applied before SUCCESS is reported, because the caller raises the version on
                // that answer.
                Cover(dict);
                Answer(callback, ZelvoSDKGetArchivesStatue.SUCCESS, "suc");
            }
            catch (Exception e) when (e is JsonException or FormatException or NotSupportedException or InvalidOperationException)
            {
                Answer(callback, ZelvoSDKGetArchivesStatue.FAIL, e.Message);
            }
        }, e => Answer(callback, ZelvoSDKGetArchivesStatue.FAIL, e), sdk?.GetHttpHeader(), 1, TimeoutSeconds);
    }

    /// <summary>
    /// Channel 2 download: the reply is gzip bytes holding an ArchivesData with no code around it,
    /// so a missing or empty content is what marks a failure.
    /// </summary>
    public void GetArchiveMongo(Action<ZelvoSDKGetArchivesStatue, string>? callback)
    {
        var sdk = ZV.SDK;
        var version = (sdk?.GetGameVersion() ?? ZVEditorConfig.GameVersion).ToString(CultureInfo.InvariantCulture);
        GI.Http.Get(FrameworkConfig.BaseUrl + MongoGetPath + version, (byte[] bytes) =>
        {
            try
            {
                if (bytes.Length > MaxDownloadBytes) throw new InvalidOperationException("the archive is too large");
                // An empty body is not handed to the decompressor; it becomes empty text and is
                // answered as a failure below.
                var json = bytes.Length == 0 ? "" : Utility.Ecryption.GzipDecrypt(bytes);
                if (json.Length == 0)
                {
                    SdkLog.Info("ArchivesManager.GetArchiveMongo.fail jsonStr = null");
                    Answer(callback, ZelvoSDKGetArchivesStatue.FAIL, "jsonStr = null");
                    return;
                }
                var data = SdkJson.Parse<ArchivesData>(json);
                if (string.IsNullOrEmpty(data?.archivesContent))
                {
                    SdkLog.Info("ArchivesManager.GetArchiveMongo.fail archivesContent = null");
                    Answer(callback, ZelvoSDKGetArchivesStatue.FAIL, "archivesContent = null");
                    return;
                }
                Cover(ReadDocument(data.archivesContent));
                Answer(callback, ZelvoSDKGetArchivesStatue.SUCCESS, "suc");
            }
            catch (Exception e) when (e is JsonException or FormatException or NotSupportedException or InvalidOperationException)
            {
                SdkLog.Info("ArchivesManager.GetArchiveMongo.error " + e.Message);
                Answer(callback, ZelvoSDKGetArchivesStatue.FAIL, e.Message);
            }
        }, e => Answer(callback, ZelvoSDKGetArchivesStatue.FAIL, e), sdk?.GetHttpHeader(), 1, TimeoutSeconds);
    }

    /// <summary>
    /// Turns the archive into key and JSON text pairs. A string value is taken as it is, a nested
    /// object is written back to JSON, and null becomes empty text, which Cover then skips.
    /// </summary>
    static Dictionary<string, string> ReadDocument(string text)
    {
        var document = SdkJson.Parse<Dictionary<string, JsonNode?>>(text) ?? throw new JsonException("empty archive");
        var dict = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, node) in document)
            dict[k] = node is JsonValue v && v.TryGetValue<string>(out var s) ? s : node?.ToJsonString() ?? "";
        return dict;
    }

    /// <summary>
    /// Writes a downloaded archive into the preference store (not through the key store). An entry whose key, type or
    /// value does not fit is skipped and logged; a pending local value of a covered key gives way to the server's.
    /// </summary>
    public void Cover(IReadOnlyDictionary<string, string> dict)
    {
        // Records whether a pending entry was removed, so the cache is written at most once after
        // the loop.
        var changed = false;
        foreach (var (key, json) in dict)
        {
            JsonNode? node;
            // Empty or unreadable text becomes a null node, which Read rejects, so both cases take
            // the same skip path.
            try { node = string.IsNullOrEmpty(json) ? null : JsonNode.Parse(json); }
            catch (JsonException) { node = null; }
            var c = Category.Read(node, out var problem);
            if (c is null)
            {
                SdkLog.Info("ArchivesManager.Cover.skip " + Preview(key) + " " + (problem ?? "not JSON"));
                continue;
            }
            // The casts hold because Read returns a category only when v has the type that t
            // names.
            switch ((KeyType)c.t)
            {
                case KeyType.String: Prefs.SetString(c.k, (string)c.v!); break;
                case KeyType.Int: Prefs.SetInt(c.k, (int)c.v!); break;
                case KeyType.Float: Prefs.SetFloat(c.k, (float)c.v!); break;
            }
            // A pending value left here would be uploaded next and overwrite the one just
            // restored. The entry's own k is used, not the dictionary's key.
            changed |= _categorys.Remove(c.k);
        }
        if (changed) SaveCache();
    }

    /// <summary>
    /// Downloaded keys can have any length, so the log gets the first 64 characters at most.
    /// </summary>
    static string Preview(string key) => key.Length <= 64 ? key : key[..64] + "…";

    /// <summary>
    /// Catches what the callback throws. Otherwise an InvalidOperationException from it would reach
    /// the catch in the download methods and the caller would be answered a second time with FAIL.
    /// </summary>
    static void Answer(Action<ZelvoSDKGetArchivesStatue, string>? callback, ZelvoSDKGetArchivesStatue status, string text)
    {
        try { callback?.Invoke(status, text ?? ""); }
        catch (Exception e) { Kiln.Log.Error("ZVSDK.ArchivesManager.callback.error " + e.GetType().Name + ": " + e.Message); }
    }

    internal static void Forget()
    {
        // Handlers are attached only by Init, so an instance that never ran it has none to remove.
        // Left attached, the update handler would keep a dropped instance uploading beside its
        // successor.
        if (instance.Value is { _initialised: true } i)
        {
            FrameworkEvent.MonoUpdate -= i.OnUpdate;
            FrameworkEvent.MonoApplicationQuit -= i.Flash;
            FrameworkEvent.MonoApplicationPause -= i.OnPause;
        }
        instance.Forget();
    }
}
