using System.Text.Json;
using Kiln;

namespace ZelvoFramework;

/// <summary>
/// Picks one display language for the run from the device's language (Simplified Chinese for every Chinese,
/// English for everything else), loads the SDK's table and then the game's, and answers texts and pictures by key.
/// A key the tables lack (a table missing or damaged: what was read before the damage still counts) is looked up
/// key by key in the English tables, then the English built into the program, then the Chinese tables, so no key
/// reaches the screen while any table holds it; a damaged table costs one warning.
/// </summary>
public sealed class LanguageManager
{
    public const string SDKTextPath = "SDKLanguage/";
    public const string SDKImagePath = "SDKTextures/Language/{0}/{1}";
    /// <summary>A table larger than this is not read (packaged tables are a few kilobytes).</summary>
    public const int MaxTableBytes = 1 << 20;

    static readonly WorldBound<LanguageManager> instance = new();
    /// <summary>The manager of the calling thread's world; a world that is not the one it was made in gets a fresh one.</summary>
    public static LanguageManager Instance => instance.Get(static () => new LanguageManager());

    /// <summary>The calling thread's world's manager when one was made, without making one.</summary>
    internal static LanguageManager? CurrentOrNull => instance.Find();

    SystemLanguage _curLanguage = SystemLanguage.English;
    readonly Dictionary<string, string> _languagesText = new(StringComparer.Ordinal);
    // The other language's tables, read at the first key the current ones lack.
    Dictionary<string, string>? _otherText;

    /// <summary>Raised after every <see cref="SetLanguage"/>; the language components refresh on it.</summary>
    public event Action? ChangeLanguageAction;

    public SystemLanguage CurLanguage => _curLanguage;
    public int KeyCount => _languagesText.Count;

    LanguageManager() => SetLanguage(World.Current.Device.Language);

    /// <summary>Chooses the language by the rule, reloads both tables and raises <see cref="ChangeLanguageAction"/>.</summary>
    public void SetLanguage(SystemLanguage language)
    {
        _languagesText.Clear();
        _otherText = null;
        _curLanguage = Choose(language);
        var damage = new List<string>();
        foreach (var path in TablePaths(_curLanguage))
            if (LoadLanguageText(path, _languagesText, quiet: false) is { } why) damage.Add($"'{path}' {why}");
        if (damage.Count > 0)
            Log.Warning($"LanguageManager: the {_curLanguage} table {string.Join(" and ", damage)}; the texts it lacks come from " +
                        (_curLanguage == SystemLanguage.English ? "the built-in English, then the Chinese table" : "the English table, then the built-in English"));
        var change = ChangeLanguageAction;
        if (change is null) return;
        foreach (var listener in change.GetInvocationList())
        {
            try { ((Action)listener)(); }
            catch (Exception e) { Log.Error($"ZVFM.LanguageManager.ChangeLanguageAction.error {e.GetType().Name}: {e.Message}"); }
        }
    }

    /// <summary>The language the system runs in for a device language.</summary>
    public static SystemLanguage Choose(SystemLanguage language) =>
        language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional
            ? SystemLanguage.ChineseSimplified
            : SystemLanguage.English;

    static string[] TablePaths(SystemLanguage language) =>
        [SDKTextPath + language, FrameworkConfig.GameLanguageTextPath + language];

    /// <summary>
    /// Adds the members of the table at <paramref name="path"/> to <paramref name="into"/>. Members that are not strings
    /// and keys already present are skipped with a log line each (unless <paramref name="quiet"/>); a table damaged
    /// part way keeps the members before the damage. Returns what is wrong with the table, or null.
    /// </summary>
    string? LoadLanguageText(string path, Dictionary<string, string> into, bool quiet)
    {
        var asset = World.Current.Resources.Load<TextAsset>(path);
        string? why = asset is null ? "is missing"
            : asset.Bytes.Length == 0 ? "is empty"
            : asset.Bytes.Length > MaxTableBytes ? $"is larger than {MaxTableBytes} bytes"
            : ReadTable(asset.Bytes, into, quiet ? null : problem => Utility.Debug.LogSDK($"LanguageManager.LoadLanguageText.error path = {path} {problem}"));
        if (why is not null && !quiet) Utility.Debug.LogSDK("LanguageManager.LoadLanguageText.error path = " + path);
        return why;
    }

    /// <summary>
    /// Reads a JSON object of texts member by member into <paramref name="into"/>; null when it was whole, else what is
    /// wrong with it (the members before the damage are kept). <paramref name="skipped"/> hears of each member left out.
    /// </summary>
    internal static string? ReadTable(ReadOnlySpan<byte> json, Dictionary<string, string> into, Action<string>? skipped)
    {
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var read = 0;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "is not a JSON object of texts";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                if (!reader.Read()) break;
                if (reader.TokenType != JsonTokenType.String)
                {
                    skipped?.Invoke($"key {key} is not a text");
                    reader.Skip();
                    continue;
                }
                if (into.TryAdd(key, reader.GetString()!)) read++;
                else skipped?.Invoke($"same key {key}");
            }
            if (reader.TokenType == JsonTokenType.EndObject && !reader.Read()) return null;
            return $"is damaged after {read} text(s)";
        }
        catch (JsonException)
        {
            return $"is damaged after {read} text(s)";
        }
    }

    /// <summary>The text for the key; for a key this language's tables lack, the first of the fallbacks that holds it; else the key itself.</summary>
    public string GetText(string key)
    {
        if (key is null) return "";
        if (_languagesText.TryGetValue(key, out var text) || TryFallback(key, out text)) return text;
        Utility.Debug.LogSDK("LanguageManager.GetText.error not exit key " + key);
        return key;
    }

    /// <summary>
    /// For a text fixed word for word in Chinese: <paramref name="chinese"/> itself when the run shows Chinese, the key's
    /// text otherwise, so the Chinese stays exactly as written and an English screen gets English.
    /// </summary>
    public string GetText(string key, string chinese) =>
        _curLanguage == SystemLanguage.ChineseSimplified ? chinese : GetText(key);

    bool TryFallback(string key, out string text)
    {
        if (_otherText is null)
        {
            _otherText = new Dictionary<string, string>(StringComparer.Ordinal);
            var other = _curLanguage == SystemLanguage.English ? SystemLanguage.ChineseSimplified : SystemLanguage.English;
            foreach (var path in TablePaths(other)) LoadLanguageText(path, _otherText, quiet: true);
        }
        // Under English the built-in English comes before the Chinese table: an English screen shows English first.
        return _curLanguage == SystemLanguage.English
            ? BuiltInEnglish.TryGet(key, out text) || _otherText.TryGetValue(key, out text!)
            : _otherText.TryGetValue(key, out text!) || BuiltInEnglish.TryGet(key, out text);
    }

    /// <summary>True when a table holds the key (no log line).</summary>
    public bool HasText(string key) => key is not null && _languagesText.ContainsKey(key);

    /// <summary>A fresh sprite of the localised picture, from the SDK's pictures or the game's; null when there is none.</summary>
    public Sprite? GetSprite(string key, bool sdk)
    {
        var path = sdk
            ? string.Format(SDKImagePath, _curLanguage, key)
            : FrameworkConfig.GameLanguageImagePath + _curLanguage + "/" + key;
        var resources = World.Current.Resources;
        var picture = resources.Load<Picture>(path) ?? resources.Load<Sprite>(path)?.Picture;
        if (picture is null)
        {
            Utility.Debug.LogSDK("LanguageManager.GetSprite.error path = " + path);
            return null;
        }
        var source = resources.Load<Sprite>(path);
        return source is not null
            ? Sprite.Create(source.Picture, source.Region, key, source.Border)
            : Sprite.Create(picture, key);
    }

    internal static void ResetForTests() => instance.Forget();
}
