using System.Globalization;
using System.Text.Json;
using Kiln;

namespace ZelvoFramework;

/// <summary>
/// The deployment values of the framework: read from "frameworksettings.json" next to the application,
/// then overridden by ZV_BASE_URL, ZV_DATA_URL and ZV_CONFIG_KEY. Missing pieces keep the local defaults.
/// </summary>
public sealed class FrameworkSettings
{
    public const string FileName = "frameworksettings.json";
    public const string DefaultBaseUrl = "http://127.0.0.1:5080/";
    public const string DefaultDataUrl = "http://127.0.0.1:5080/data/";

    public string BaseUrl { get; set; } = DefaultBaseUrl;
    public string DataUrl { get; set; } = DefaultDataUrl;
    public int ConfigKey { get; set; }

    /// <summary>The settings file in the application folder with the process environment on top.</summary>
    public static FrameworkSettings Load() =>
        Load(Path.Combine(AppContext.BaseDirectory, FileName), Environment.GetEnvironmentVariable);

    /// <summary>Reads <paramref name="path"/> (absent or broken: defaults, with a log line) and applies the overrides.</summary>
    public static FrameworkSettings Load(string path, Func<string, string?> environment)
    {
        var settings = new FrameworkSettings();
        settings.ReadFile(path);
        settings.ApplyEnvironment(environment);
        return settings;
    }

    void ReadFile(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(GuardedFile.ReadAllText(path, 1 << 20), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            if (root.TryGetProperty(nameof(BaseUrl), out var b) && b.ValueKind == JsonValueKind.String) BaseUrl = Address(b.GetString(), DefaultBaseUrl);
            if (root.TryGetProperty(nameof(DataUrl), out var d) && d.ValueKind == JsonValueKind.String) DataUrl = Address(d.GetString(), DefaultDataUrl);
            if (root.TryGetProperty(nameof(ConfigKey), out var k))
            {
                if (k.ValueKind == JsonValueKind.Number && k.TryGetInt32(out var key)) ConfigKey = key;
                else if (k.ValueKind == JsonValueKind.String && TryKey(k.GetString(), out key)) ConfigKey = key;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Kiln.Log.Warning($"FrameworkSettings: '{path}' is unreadable ({e.Message}); using the defaults");
        }
    }

    void ApplyEnvironment(Func<string, string?> environment)
    {
        var baseUrl = environment("ZV_BASE_URL");
        if (!string.IsNullOrWhiteSpace(baseUrl)) BaseUrl = Address(baseUrl, BaseUrl);
        var dataUrl = environment("ZV_DATA_URL");
        if (!string.IsNullOrWhiteSpace(dataUrl)) DataUrl = Address(dataUrl, DataUrl);
        var key = environment("ZV_CONFIG_KEY");
        if (!string.IsNullOrWhiteSpace(key))
        {
            if (TryKey(key, out var k)) ConfigKey = k;
            else Kiln.Log.Warning($"FrameworkSettings: ZV_CONFIG_KEY '{key}' is not a number; keeping {ConfigKey}");
        }
    }

    /// <summary>Path requests are joined by plain concatenation, so a base address must end in "/".</summary>
    static string Address(string? value, string fallback)
    {
        var v = value?.Trim();
        if (string.IsNullOrEmpty(v)) return fallback;
        return v.EndsWith('/') ? v : v + "/";
    }

    /// <summary>A decimal number, or hexadecimal with "0x".</summary>
    static bool TryKey(string? text, out int key)
    {
        var t = text?.Trim() ?? "";
        if (t.StartsWith("0x", StringComparison.OrdinalIgnoreCase))
            return int.TryParse(t.AsSpan(2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out key);
        return int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out key);
    }
}
