using System.Text.Json;
using Kiln;

namespace ZelvoFramework;

/// <summary>
/// Picks one display language for the run from the device's language (Simplified Chinese for every Chinese,
/// English for everything else), loads the SDK's table and then the game's, and answers texts and pictures by key.
/// </summary>
public sealed class LanguageManager
{
    public const string SDKTextPath = "SDKLanguage/";
    public const string SDKImagePath = "SDKTextures/Language/{0}/{1}";
    /// <summary>A table larger than this is not read (packaged tables are a few kilobytes).</summary>
    public const int MaxTableBytes = 1 << 20;

    static LanguageManager? instance;
    /// <summary>The manager of the calling thread's world; a world that is not the one it was made in gets a fresh one.</summary>
    public static LanguageManager Instance => instance is { } i && i._home.IsCurrent ? i : instance = new LanguageManager();

    readonly WorldHome _home = new();

    SystemLanguage _curLanguage = SystemLanguage.English;
    readonly Dictionary<string, string> _languagesText = new(StringComparer.Ordinal);

    /// <summary>Raised after every <see cref="SetLanguage"/>; the language components refresh on it.</summary>
    public event Action? ChangeLanguageAction;

    public SystemLanguage CurLanguage => _curLanguage;
    public int KeyCount => _languagesText.Count;

    LanguageManager() => SetLanguage(World.Current.Device.Language);

    /// <summary>Chooses the language by the rule, reloads both tables and raises <see cref="ChangeLanguageAction"/>.</summary>
    public void SetLanguage(SystemLanguage language)
    {
        _languagesText.Clear();
        _curLanguage = Choose(language);
        LoadLanguageText(SDKTextPath + _curLanguage);
        LoadLanguageText(FrameworkConfig.GameLanguageTextPath + _curLanguage);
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

    /// <summary>
    /// Adds the members of the table at <paramref name="path"/>. Members that are not strings and keys already
    /// present are skipped with a log line each; the rest still load.
    /// </summary>
    void LoadLanguageText(string path)
    {
        var asset = World.Current.Resources.Load<TextAsset>(path);
        if (asset is null || asset.Bytes.Length == 0 || asset.Bytes.Length > MaxTableBytes)
        {
            Utility.Debug.LogSDK("LanguageManager.LoadLanguageText.error path = " + path);
            return;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(asset.Bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException)
        {
            Utility.Debug.LogSDK("LanguageManager.LoadLanguageText.error path = " + path);
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Utility.Debug.LogSDK("LanguageManager.LoadLanguageText.error path = " + path);
                return;
            }
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    Utility.Debug.LogSDK($"LanguageManager.LoadLanguageText.error path = {path} key {member.Name} is not a text");
                    continue;
                }
                if (!_languagesText.TryAdd(member.Name, member.Value.GetString()!))
                    Utility.Debug.LogSDK($"LanguageManager.LoadLanguageText.error path = {path} same key {member.Name}");
            }
        }
    }

    /// <summary>The text for the key; the key itself when no table holds it.</summary>
    public string GetText(string key)
    {
        if (key is not null && _languagesText.TryGetValue(key, out var text)) return text;
        Utility.Debug.LogSDK("LanguageManager.GetText.error not exit key " + key);
        return key ?? "";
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

    internal static void ResetForTests() => instance = null;
}
