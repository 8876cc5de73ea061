/*
 * Turns the command-line arguments into an AppOptions and builds the help text and a markdown
 * table from the same rows. Parse walks the arguments from left to right; ReadOne finds the row of
 * each through Find, takes the value after it when the row wants one, and the row's Read returns a
 * changed copy of the options. The value readers throw OptionException for what they cannot take,
 * and Parse turns that into its error line. The combinations in Conflicts are checked once the
 * whole line has been read. Some readers also look at the disk, so parsing can fail on what is
 * there as well as on what was typed.
 */
using System.Globalization;
using System.Text;
using Crowdrun.Content;

namespace Crowdrun.Cli;

/// <summary>Raised by an option's reader for a value it cannot take; the message is the one-line error.</summary>
public sealed class OptionException(string message) : Exception(message);

/// <summary>
/// One option of the command line: its name, the value it takes (null for a switch), what it does (markdown: `code`
/// is shown plain in <c>--help</c>) and how it sets the options. <see cref="Read"/> gets null when the value is missing.
/// </summary>
public sealed record CliOption(string Name, string? Value, string Meaning, Func<AppOptions, string?, AppOptions> Read)
{
    /// <summary>
    /// Other spellings that Find accepts for the same row. Usage and Markdown print the synopsis
    /// alone, so an alias does not show up there.
    /// </summary>
    public string[] Aliases { get; init; } = [];
    /// <summary>
    /// Gives "--frames N" for an option with a value and "--headless" for a switch. The longest
    /// synopsis sets where the meanings start in the help text.
    /// </summary>
    public string Synopsis => Value is null ? Name : $"{Name} {Value}";
}

/// <summary>
/// Every option of the game in one table: parsing, <c>--help</c> and the README's option table all come from it,
/// so they cannot drift apart.
/// </summary>
public static class OptionTable
{
    /// <summary>
    /// The order here is the order of the rows in the help text and the markdown table. Each reader
    /// returns a copy made with "with", so it must start from the options it is given or it loses
    /// what earlier arguments set. Names and aliases have to be unique, because Find stops at the
    /// first match. A new option needs a row here and a property on AppOptions to hold it.
    /// </summary>
    public static IReadOnlyList<CliOption> Options { get; } =
    [
        Valued("--profile", "DIR", "folder for saves and the log file, made when missing (default: the user's data folder; with `--headless` a temporary folder, removed at exit, and one line says so); a file in its place is a bad option",
            (o, v) => o with { ProfileDir = Folder(v) }),
        Switch("--headless", "play the game scene without a window (on its menu, or with `--autoplay` the bot plays); prints one line of where the game stands",
            o => o with { Headless = true }),
        Valued("--frames", "N", "stop after N frames",
            (o, v) => o with { Frames = Whole(v, 1, int.MaxValue, "--frames needs a whole number above 0") }),
        Valued("--seconds", "S", "stop after S seconds (game time headless, real time in a window)",
            (o, v) => o with { Seconds = Positive(v, "--seconds needs a number above 0") }),
        Valued("--size", "WxH", $"open the window W by H pixels (e.g. `900x600` for landscape; from {WindowSize.MinWidth}x{WindowSize.MinHeight} to {WindowSize.MaxSide}x{WindowSize.MaxSide}; default 540x960, portrait); headless, the screen size the game lays out for",
            (o, v) => o with { Size = WindowSize.Parse(v) ?? throw new OptionException($"--size needs WIDTHxHEIGHT in pixels, from {WindowSize.MinWidth}x{WindowSize.MinHeight} to {WindowSize.MaxSide}x{WindowSize.MaxSide} (e.g. 900x600)") }),
        Valued("--screenshot", "FILE", "write a PNG of the last frame (with `--frames` or `--seconds`; needs a window, so not with `--headless`)",
            (o, v) => o with { ScreenshotPath = Target(v, "--screenshot") }),
        Switch("--autoplay", "a bot steers through the better gates and around hazards; with `--headless` it prints one line per run and exits 0",
            o => o with { Autoplay = true }),
        Valued("--level", "N", "play designed level N (1 = the first)",
            (o, v) => o with { Level = Whole(v, 1, LevelCatalog.Levels.Length, $"--level needs a designed level from 1 to {LevelCatalog.Levels.Length}") }),
        Valued("--level-file", "FILE", "play the level in FILE (a level file as the README's Levels as data describes) instead of the designed ones; a file that is not a sound level is a bad option, named with its field and problem",
            (o, v) => o with { LevelFile = LevelFromFile(v) }),
        Valued("--check-levels", "DIR", "check every level file in DIR, then let the bot play each one, steering and not steering; one line per file, exit 1 when a file is broken, the bot cannot win it, or a bot that never steers wins it",
            (o, v) => o with { CheckLevelsDir = FileName(v, "--check-levels") }),
        Valued("--crowd", "N", $"start every run with a squad of N runners (1 to {Spaced(CrowdStart.MaxRunners)}), to see a large crowd",
            (o, v) => o with { Crowd = Whole(v, 1, CrowdStart.MaxRunners, $"--crowd needs a number of runners from 1 to {CrowdStart.MaxRunners}") }),
        Switch("--reset", "forget the stored progress of the profile first",
            o => o with { Reset = true }),
        Switch("--demo", "open the engine demo scene instead of the game",
            o => o with { Demo = true }),
        Switch("--verbose", "show every log line on the console; without it the console shows warnings and errors only",
            o => o with { Verbose = true }),
        Valued("--screen", "NAME", "open a screen at start: `menu`, `shop`, `settings`, `complete`, `gameover`, or `run` (a run that starts by itself, nobody steering)",
            (o, v) => o with { Screen = OneOf(v, MainSceneOptions.StartScreens, "--screen") }),
        Valued("--server", "URL", "publisher server for sign-in and the panels (the data server is its `data/` path; default http://127.0.0.1:5080/)",
            (o, v) => o with { ServerUrl = HttpAddress(v) }),
        Valued("--bridge", "KIND", "the SDK's native side: `desktop` (the simulation of the publisher's library, default) or `absent`",
            (o, v) => o with { Bridge = OneOf(v, ["desktop", "absent"], "--bridge") == "desktop" ? BridgeKind.Desktop : BridgeKind.Absent }),
        Valued("--language", "zh|en", "show the game in Simplified Chinese or English (default: the system's language)",
            (o, v) => o with
            {
                Language = v?.ToLowerInvariant() switch
                {
                    "zh" => "ChineseSimplified",
                    "en" => "English",
                    _ => throw new OptionException("--language needs zh or en"),
                }
            }),
        Switch("--ui-gallery", "open the framework's toasts, loading panel and message boxes one after another over the menu; with `--screenshot FILE` one PNG of each (`FILE-1-toast.png`, …), then exit",
            o => o with { UiGallery = true }),
        Valued("--record", "FILE", "write the session's input to FILE (JSON: frame lengths, pointer, keys, the bot's presses, a check of the game after every frame); headless it needs `--autoplay`",
            (o, v) => o with { RecordPath = Target(v, "--record") }),
        Valued("--replay", "FILE", "play a recording again without a window, on a private copy of the saves it started from; prints its runs and exits 1 at the first frame that no longer comes out as recorded",
            (o, v) => o with { ReplayPath = FileName(v, "--replay") }),
        Valued("--balance", "FILE", "the bot plays every designed level; FILE gets a PNG sheet, one panel per level (squad size along the road, its gates, hazard rows and enemy groups marked) and a panel of difficulty by level (runners at the finish, share of the squad lost), and FILE with `.csv` the squad sizes; a target that cannot be written is refused before any level is played",
            (o, v) => o with { BalancePath = FileName(v, "--balance") }),
        Switch("--help", "list the options",
            o => o with { Help = true }) with { Aliases = ["-h"] },
    ];

    /// <summary>Options that cannot go together, each with the line that says so.</summary>
    static readonly (Func<AppOptions, bool> Clash, string Error)[] Conflicts =
    [
        (o => o.Headless && o.ScreenshotPath is not null, "--screenshot needs a window: a headless run draws nothing (leave out --headless)"),
        (o => o.Headless && o.Demo, "--demo opens a window (leave out --headless)"),
        (o => o.Headless && o.UiGallery, "--ui-gallery opens a window (leave out --headless)"),
        (o => new[] { o.ReplayPath, o.BalancePath, o.RecordPath }.Count(p => p is not null) > 1, "--record, --replay and --balance go one at a time"),
        (o => o.Level is not null && o.LevelFile is not null, "--level and --level-file go one at a time"),
        (o => o.LevelFile is not null && (o.RecordPath ?? o.ReplayPath ?? o.BalancePath) is not null, "--level-file plays one file: it does not go with --record, --replay or --balance"),
        (o => o.CheckLevelsDir is not null && (o.RecordPath ?? o.ReplayPath ?? o.BalancePath ?? o.ScreenshotPath) is not null, "--check-levels goes alone"),
        (o => o.Headless && o.RecordPath is not null && !o.Autoplay, "--record without a window records the bot: add --autoplay"),
    ];

    /// <summary>Parses the arguments; on a bad one returns null and a one-line error.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Starts from the defaults, so an empty command line is valid. A repeated option
        // overwrites its earlier value: "--level 2 --level 3" leaves Level at 3.
        var options = new AppOptions();
        error = null;
        try
        {
            // ReadOne moves i onto a value it takes, and the loop's own step then goes to the next
            // option. In "--frames 10 --headless", i goes from 0 to 1 inside ReadOne and to 2
            // here. The first bad argument ends the loop.
            for (var i = 0; i < args.Count; i++) options = ReadOne(options, args, ref i);
        }
        catch (OptionException e)
        {
            error = e.Message;
            return null;
        }
        // Checked after the loop so that the order of the arguments does not matter. With no
        // clash, FirstOrDefault gives a default tuple whose Error is null, which the next line
        // reads as success. When several rules clash, the first in the table is reported.
        error = Conflicts.FirstOrDefault(c => c.Clash(options)).Error;
        return error is null ? options : null;
    }

    /// <summary>
    /// Reads the option at args[i] and, for one with a value, leaves i on that value.
    /// </summary>
    static AppOptions ReadOne(AppOptions options, IReadOnlyList<string> args, ref int i)
    {
        var name = args[i];
        // A stray word that no option took as its value ends up here too. The text is whatever was
        // typed, so it goes through Printable to keep the error on one line.
        var option = Find(name) ?? throw new OptionException($"unknown option '{AppOptions.Printable(name)}' (try --help)");
        // A switch leaves the next argument alone, so "--headless 5" goes on to fail with 5 as an
        // unknown option.
        if (option.Value is null) return option.Read(options, null);
        // A value is the next argument unless that is the next option.
        var value = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
        // A missing value arrives as null, as in "--frames --headless", and the row's reader
        // answers with its own error. A single dash does not count as an option here: "--frames
        // -5" hands "-5" to Whole, which refuses the sign.
        return option.Read(options, value);
    }

    /// <summary>
    /// Matches exactly and with case, so "--Help" is unknown. Null means that no row fits.
    /// </summary>
    static CliOption? Find(string name) =>
        Options.FirstOrDefault(o => o.Name == name || o.Aliases.Contains(name));

    /// <summary>The text of <c>--help</c>: one entry per option, its meaning wrapped beside it.</summary>
    public static string Usage()
    {
        const int Width = 100;
        // The column where meanings start: two spaces of indent, the longest synopsis and a gap of
        // at least two. With "--check-levels DIR" (18 characters) as the longest, it is 22.
        var column = Options.Max(o => o.Synopsis.Length) + 4;
        var text = new StringBuilder("Usage: Crowdrun [options]\n");
        foreach (var option in Options)
        {
            // The indent of 2 and the padding to column - 2 together make the line exactly column
            // long. The tests below rely on that length to tell whether a word has been added yet.
            var line = new StringBuilder("  " + option.Synopsis.PadRight(column - 2));
            foreach (var word in option.Meaning.Replace("`", "", StringComparison.Ordinal).Split(' '))
            {
                // The 1 is the space before the word, so a line may be exactly Width long. The
                // second test keeps the first word on the line even when it is too long, which
                // would otherwise leave a line without a meaning.
                if (line.Length + 1 + word.Length > Width && line.Length > column)
                {
                    text.Append(line.ToString().TrimEnd()).Append('\n');
                    // The new line holds only the indent, so the word that follows goes on without
                    // a space before it.
                    line.Clear().Append(' ', column);
                }
                else if (line.Length > column) line.Append(' ');
                line.Append(word);
            }
            text.Append(line.ToString().TrimEnd()).Append('\n');
        }
        return text.Append("A bad or unknown option prints one line and exits with code 2.\n").ToString();
    }

    /// <summary>The README's option table (markdown), row for row.</summary>
    public static string Markdown()
    {
        // The backticks in the meanings are kept here as markdown code marks, while Usage strips
        // them.
        var text = new StringBuilder("| option | meaning |\n|---|---|\n");
        foreach (var option in Options)
            text.Append(CultureInfo.InvariantCulture, $"| `{Cell(option.Synopsis)}` | {Cell(option.Meaning)} |\n");
        return text.ToString();
    }

    /// <summary>20000 as "20 000".</summary>
    static string Spaced(int n) => n.ToString("#,0", new NumberFormatInfo { NumberGroupSeparator = " " });

    /// <summary>
    /// A bare bar would start another table cell: "zh|en" has to become "zh\|en" to stay in its
    /// column.
    /// </summary>
    static string Cell(string text) => text.Replace("|", "\\|", StringComparison.Ordinal);

    /// <summary>
    /// The null passed as the value name is what marks a switch for ReadOne and Synopsis.
    /// </summary>
    static CliOption Switch(string name, string meaning, Func<AppOptions, AppOptions> set) =>
        new(name, null, meaning, (o, _) => set(o));

    /// <summary>
    /// The value text is only the placeholder shown to the user, but it must not be null, or
    /// ReadOne would treat the option as a switch.
    /// </summary>
    static CliOption Valued(string name, string value, string meaning, Func<AppOptions, string?, AppOptions> read) =>
        new(name, value, meaning, read);

    // ---- value readers: each throws the option's one-line error --------------------------------------------------

    static int Whole(string? value, int min, int max, string error) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n : throw new OptionException(error);

    /// <summary>
    /// Takes a decimal point whatever the system's culture, and exponents: "0.5" and "1e3" pass,
    /// "0,5" does not. NaN fails the test s &gt; 0, and infinity is refused by name, so the result
    /// is a finite number above zero.
    /// </summary>
    static double Positive(string? value, string error) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && !double.IsInfinity(s)
            ? s : throw new OptionException(error);

    /// <summary>
    /// Refuses a missing or blank value and returns any other unchanged, without looking at the
    /// disk. The folder of --check-levels passes through here as well.
    /// </summary>
    static string FileName(string? value, string option) =>
        string.IsNullOrWhiteSpace(value) ? throw new OptionException($"{option} needs a file name") : value;

    // A file the run writes at its end: a FIFO there would block that write (or, moved over, lose a device node),
    // so it is refused before anything is played.
    static string Target(string? value, string option) =>
        Kiln.GuardedFile.Refusal(FileName(value, option)) is { } why
            ? throw new OptionException($"{option} cannot write {AppOptions.Printable(value!)}: {why}")
            : value!;

    /// <summary>
    /// Loads the level during parsing, so a broken file is reported like any other bad option and
    /// the options carry the finished design instead of a path.
    /// </summary>
    static Crowdrun.Content.LevelDesign LevelFromFile(string? path)
    {
        try { return Crowdrun.Content.LevelFile.Load(FileName(path, "--level-file")); }
        catch (Crowdrun.Content.LevelFileException e) { throw new OptionException("--level-file: " + e.Message); }
    }

    /// <summary>
    /// Upper and lower case count: "--bridge Desktop" is refused. The error lists the choices from
    /// the same collection that is tested.
    /// </summary>
    static string OneOf(string? value, IReadOnlyCollection<string> choices, string option) =>
        value is not null && choices.Contains(value)
            ? value : throw new OptionException($"{option} needs one of: {string.Join(", ", choices)}");

    static string HttpAddress(string? url)
    {
        // The scheme is tested as well because other absolute addresses, such as file ones, also
        // parse. A null value fails in TryCreate and gets the same error.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new OptionException("--server needs an http:// or https:// address");
        // Publisher.Connect appends "data/" straight to this text, so the closing slash is needed:
        // an address ending in "5080" would otherwise become "5080data/".
        return url!.EndsWith('/') ? url : url + "/";
    }

    /// <summary>
    /// A folder that does not exist yet is accepted, and it is not created here. The path is
    /// returned as typed; Profile.Open makes it absolute.
    /// </summary>
    static string Folder(string? dir)
    {
        if (string.IsNullOrWhiteSpace(dir)) throw new OptionException("--profile needs a folder");
        if (FileInTheWay(dir) is { } inTheWay) throw new OptionException($"--profile needs a folder, and {AppOptions.Printable(inTheWay)} is a file");
        return dir;
    }

    /// <summary>The file that stands where <paramref name="dir"/> or one of its parents should be a folder, if any.</summary>
    static string? FileInTheWay(string dir)
    {
        try
        {
            // Climbs from the full path towards the root, where GetDirectoryName gives null and
            // ends the loop. For "a/b/c" with a file at "a/b", nothing is found at c and then b is
            // returned.
            for (var d = Path.GetFullPath(dir); !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
            {
                if (File.Exists(d)) return d;
                // An existing folder ends the search, since its parents must be folders too.
                if (Directory.Exists(d)) return null;
            }
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException or System.Security.SecurityException) { }
        // Also reached when the path could not be examined. Null therefore means that no file was
        // found in the way, not that the folder can be made.
        return null;
    }
}
