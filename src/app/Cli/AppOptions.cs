using System.Globalization;

namespace Crowdrun.Cli;

/// <summary>The command line of the game. Every option is optional.</summary>
public sealed record AppOptions
{
    public string? ProfileDir { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Help { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>Designed level to play, 1 = the first.</summary>
    public int? Level { get; init; }
    /// <summary>Runners the squad starts with, for a look at a large crowd.</summary>
    public int? Crowd { get; init; }
    public bool Reset { get; init; }
    /// <summary>Open the engine demo scene instead of the game.</summary>
    public bool Demo { get; init; }
    /// <summary>Show every log line on the console, not only warnings and errors.</summary>
    public bool Verbose { get; init; }
    /// <summary>Screen to open from the menu at start: menu, shop or settings.</summary>
    public string? Screen { get; init; }
    /// <summary>The publisher's API server (the data server is its "data/" path); null keeps the settings file's.</summary>
    public string? ServerUrl { get; init; }
    /// <summary>The native side the SDK talks to: the desktop simulation (default) or none at all.</summary>
    public BridgeKind Bridge { get; init; } = BridgeKind.Desktop;
    /// <summary>The device language the game is told ("ChineseSimplified" or "English"); null keeps the system's.</summary>
    public string? Language { get; init; }
    /// <summary>Open each framework template in turn over the game instead of playing.</summary>
    public bool UiGallery { get; init; }
    /// <summary>Write the session's input (and a check of each frame) to this file.</summary>
    public string? RecordPath { get; init; }
    /// <summary>Play this recording again without a window and check it frame by frame.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>Autoplay every level and write the squad-size plot here (and a CSV beside it).</summary>
    public string? BalancePath { get; init; }

    public const string Usage = """
        Usage: Crowdrun [options]
          --profile DIR      folder for saves and the log (default: the user's data folder;
                             a temporary one with --headless)
          --headless         play the game scene without a window
          --frames N         stop after N frames
          --seconds S        stop after S seconds (game time headless, real time in a window)
          --screenshot FILE  write a PNG of the last frame (windowed)
          --autoplay         a bot plays (headless: one line per run, then exit)
          --level N          play designed level N (1 = the first)
          --crowd N          start every run with a squad of N runners (1 to 20000)
          --reset            forget the stored progress of the profile first
          --demo             open the engine demo scene instead of the game
          --verbose          show every log line on the console, not only warnings and errors
          --screen NAME      open a screen at start: menu, shop, settings or run (starts unsteered)
          --server URL       publisher server for sign-in and the panels (e.g. http://127.0.0.1:5080/)
          --bridge KIND      native side of the SDK: desktop (simulation, default) or absent
          --language zh|en   show the game in Simplified Chinese or English (default: the system's language)
          --ui-gallery       open the dialogs, alerts and loading panel one after another (with --screenshot
                             FILE: one PNG per template, named after FILE, then exit)
          --record FILE      write the session's input to FILE (with a check of every frame)
          --replay FILE      play a recording again without a window, checking it frame by frame;
                             exit code 1 when the game no longer does what was recorded
          --balance FILE     the bot plays every designed level; FILE gets a PNG plot of squad size
                             against distance, one line per level, and FILE.csv the same numbers
          --help             show this text
        """;

    /// <summary>How the game scene is built for these options, the same in a window and headless.</summary>
    public Crowdrun.Content.MainSceneOptions SceneOptions() =>
        new() { LevelIndex = Level - 1, StartScreen = Screen, Crowd = Crowd };

    /// <summary>Parses the arguments; on a bad one returns null and a one-line error.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--demo":
                    o = o with { Demo = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--autoplay":
                    o = o with { Autoplay = true };
                    break;
                case "--reset":
                    o = o with { Reset = true };
                    break;
                case "--verbose":
                    o = o with { Verbose = true };
                    break;
                case "--ui-gallery":
                    o = o with { UiGallery = true };
                    break;
                case "--language":
                    var language = Value();
                    o = o with
                    {
                        Language = language?.ToLowerInvariant() switch
                        {
                            "zh" => "ChineseSimplified",
                            "en" => "English",
                            _ => null,
                        }
                    };
                    if (o.Language is null) { error = "--language needs zh or en"; return null; }
                    break;
                case "--level":
                    var levels = Crowdrun.Content.LevelCatalog.Levels.Length;
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1 || level > levels)
                    { error = $"--level needs a designed level from 1 to {levels}"; return null; }
                    o = o with { Level = level };
                    break;
                case "--crowd":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var crowd) || crowd < 1 || crowd > Crowdrun.Content.CrowdStart.MaxRunners)
                    { error = $"--crowd needs a number of runners from 1 to {Crowdrun.Content.CrowdStart.MaxRunners}"; return null; }
                    o = o with { Crowd = crowd };
                    break;
                case "--profile":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir)) { error = "--profile needs a folder"; return null; }
                    if (FileInTheWay(dir) is { } inTheWay) { error = $"--profile needs a folder, and {Printable(inTheWay)} is a file"; return null; }
                    o = o with { ProfileDir = dir };
                    break;
                case "--record" or "--replay" or "--balance":
                    var path = Value();
                    if (string.IsNullOrWhiteSpace(path)) { error = $"{a} needs a file name"; return null; }
                    o = a switch
                    {
                        "--record" => o with { RecordPath = path },
                        "--replay" => o with { ReplayPath = path },
                        _ => o with { BalancePath = path },
                    };
                    break;
                case "--screenshot":
                    var file = Value();
                    if (string.IsNullOrWhiteSpace(file)) { error = "--screenshot needs a file name"; return null; }
                    o = o with { ScreenshotPath = file };
                    break;
                case "--server":
                    var url = Value();
                    if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                    { error = "--server needs an http:// or https:// address"; return null; }
                    o = o with { ServerUrl = url!.EndsWith('/') ? url : url + "/" };
                    break;
                case "--bridge":
                    var kind = Value();
                    if (kind is not ("desktop" or "absent")) { error = "--bridge needs desktop or absent"; return null; }
                    o = o with { Bridge = kind == "desktop" ? BridgeKind.Desktop : BridgeKind.Absent };
                    break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    { error = "--frames needs a whole number above 0"; return null; }
                    o = o with { Frames = n };
                    break;
                case "--screen":
                    var screen = Value();
                    if (screen is null || !Crowdrun.Content.MainSceneOptions.StartScreens.Contains(screen))
                    { error = "--screen needs one of: " + string.Join(", ", Crowdrun.Content.MainSceneOptions.StartScreens); return null; }
                    o = o with { Screen = screen };
                    break;
                case "--seconds":
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0) || double.IsInfinity(s))
                    { error = "--seconds needs a number above 0"; return null; }
                    o = o with { Seconds = s };
                    break;
                default:
                    error = $"unknown option '{Printable(a)}' (try --help)";
                    return null;
            }
        }
        if (o.Headless && o.ScreenshotPath is not null)
        { error = "--screenshot needs a window: a headless run draws nothing (leave out --headless)"; return null; }
        if (o.Headless && o.Demo) { error = "--demo opens a window (leave out --headless)"; return null; }
        if (o.Headless && o.UiGallery) { error = "--ui-gallery opens a window (leave out --headless)"; return null; }
        if ((o.ReplayPath is not null ? 1 : 0) + (o.BalancePath is not null ? 1 : 0) + (o.RecordPath is not null ? 1 : 0) > 1)
        { error = "--record, --replay and --balance go one at a time"; return null; }
        if (o.Headless && o.RecordPath is not null && !o.Autoplay)
        { error = "--record without a window records the bot: add --autoplay"; return null; }
        return o;
    }

    /// <summary>The file that stands where <paramref name="dir"/> or one of its parents should be a folder, if any.</summary>
    static string? FileInTheWay(string dir)
    {
        try
        {
            for (var d = Path.GetFullPath(dir); !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
            {
                if (File.Exists(d)) return d;
                if (Directory.Exists(d)) return null;
            }
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException or System.Security.SecurityException) { }
        return null;
    }

    /// <summary>Tells the world's device the chosen language, before the framework reads it.</summary>
    public void ApplyTo(Kiln.World world)
    {
        if (Language is not null) world.Device.SystemLanguage = Language;
    }

    /// <summary>
    /// The argument as it may reach a terminal: control characters (a line break, an escape sequence) written as
    /// escapes, and a long one cut, so a bad option stays one harmless line.
    /// </summary>
    internal static string Printable(string text)
    {
        const int MaxChars = 80;
        var sb = new System.Text.StringBuilder();
        foreach (var c in text.Length > MaxChars ? text[..MaxChars] : text)
        {
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\\' => "\\\\",
                _ when char.IsControl(c) || char.GetUnicodeCategory(c) == UnicodeCategory.Format => $"\\u{(int)c:x4}",
                _ => c.ToString(),
            });
        }
        if (text.Length > MaxChars) sb.Append('…');
        return sb.ToString();
    }
}

public enum BridgeKind { Desktop, Absent }
