using System.Globalization;
using System.Runtime.InteropServices;

namespace Kiln;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Screen and device facts. The window layer keeps the screen size current; tests set what they need.</summary>
public sealed class DeviceInfo
{
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public float Dpi { get; set; } = 96;
    /// <summary>Language names as the game's tables use them ("ChineseSimplified", "English", …).</summary>
    public string SystemLanguage { get; set; } = LanguageFromCulture(CultureInfo.CurrentUICulture);
    /// <summary><see cref="SystemLanguage"/> as the engine's enumeration (<see cref="Kiln.SystemLanguage.Unknown"/> for a name it does not know).</summary>
    public Kiln.SystemLanguage Language =>
        Enum.TryParse<Kiln.SystemLanguage>(SystemLanguage, ignoreCase: true, out var l) && Enum.IsDefined(l) ? l : Kiln.SystemLanguage.Unknown;
    public string DeviceModel { get; set; } = Environment.MachineName;
    public string DeviceUniqueIdentifier { get; set; } = StableMachineId();
    public string OperatingSystem { get; set; } = RuntimeInformation.OSDescription;
    public int SystemMemoryMB { get; set; } = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public string GraphicsDeviceName { get; set; } = "none";
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    /// <summary>Where an "open this address" goes; the desktop default logs it.</summary>
    public Action<string> OpenUrlHandler { get; set; } = url => Log.Info($"OpenURL {url}");
    /// <summary>Vibration has no motor on the desktop: a log line.</summary>
    public Action<string> HapticHandler { get; set; } = LogHaptic;

    // A crowd losing runners ticks many times a second: the line for a kind is made once.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> hapticLines = new();
    static void LogHaptic(string kind) =>
        Log.Info(hapticLines.Count < 64 ? hapticLines.GetOrAdd(kind, static k => "Haptic " + k) : "Haptic " + kind);

    public void OpenUrl(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return;
        try { OpenUrlHandler(url); }
        catch (Exception e) { Log.Error($"OpenURL failed: {e.Message}"); }
    }

    public void Haptic(string kind) => HapticHandler(kind);

    public static string LanguageFromCulture(CultureInfo c) => c.TwoLetterISOLanguageName switch
    {
        "zh" => c.Name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || c.Name is "zh-TW" or "zh-HK" or "zh-MO" ? "ChineseTraditional" : "ChineseSimplified",
        "ja" => "Japanese",
        "ko" => "Korean",
        "fr" => "French",
        "de" => "German",
        "es" => "Spanish",
        "ru" => "Russian",
        "pt" => "Portuguese",
        "it" => "Italian",
        _ => "English",
    };

    static string StableMachineId()
    {
        try
        {
            if (File.Exists("/etc/machine-id")) return GuardedFile.ReadAllText("/etc/machine-id", 4096).Trim();
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return Environment.MachineName;
    }
}
