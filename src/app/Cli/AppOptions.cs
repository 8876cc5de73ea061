using System.Globalization;

namespace Crowdrun.Cli;

/// <summary>The command line of the game. Every option is optional; <see cref="OptionTable"/> says how each is read.</summary>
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
    /// <summary>A level read from a level file, played instead of the designed ones.</summary>
    public Crowdrun.Content.LevelDesign? LevelFile { get; init; }
    /// <summary>Check the level files of this folder and let the bot play each.</summary>
    public string? CheckLevelsDir { get; init; }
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
    /// <summary>The window's size at opening (and the screen a headless run lays out for); null keeps the portrait default.</summary>
    public WindowSize? Size { get; init; }

    /// <summary>The text of <c>--help</c>.</summary>
    public static string Usage => OptionTable.Usage();

    /// <summary>How the game scene is built for these options, the same in a window and headless.</summary>
    public Crowdrun.Content.MainSceneOptions SceneOptions() =>
        new() { LevelIndex = Level - 1, Level = LevelFile, StartScreen = Screen, Crowd = Crowd };

    /// <summary>Parses the arguments; on a bad one returns null and a one-line error.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error) => OptionTable.Parse(args, out error);

    /// <summary>Tells the world's device the chosen language and screen size, before the framework reads them.</summary>
    public void ApplyTo(Kiln.World world)
    {
        if (Language is not null) world.Device.SystemLanguage = Language;
        if (Size is { } size)
        {
            world.Device.ScreenWidth = size.Width;
            world.Device.ScreenHeight = size.Height;
        }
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

/// <summary>A window size in pixels.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public const int MinWidth = 160, MinHeight = 240, MaxSide = 8192;

    /// <summary>Reads "WxH" (e.g. 900x600); null when it is not two whole numbers in range.</summary>
    public static WindowSize? Parse(string? text)
    {
        var parts = text?.Split('x', 'X');
        if (parts is not { Length: 2 }) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide) return null;
        return new WindowSize(w, h);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}
