using Crowdrun.Cli;
using Crowdrun.Content;
using Kiln;

namespace Crowdrun.Autoplay;

/// <summary>
/// <c>--headless --autoplay</c>: the bot plays one designed level (<c>--level N</c>) or the levels from the stored
/// one to the last designed one, and one line per run is printed. Only warnings and errors of the log show (on stderr).
/// </summary>
public static class AutoplayCommand
{
    public static int Run(AppOptions options, TextWriter output)
    {
        using var store = Profile.Open(options);
        var previous = Log.SetSink(static (level, line) =>
        {
            if (level != LogLevel.Info) Console.Error.WriteLine($"[{level}] {line}");
        });
        try
        {
            var frames = options.Frames ?? (options.Seconds is { } s ? (int)Math.Ceiling(s / HeadlessAutoplay.FrameSeconds) : null);
            HeadlessAutoplay.Run(new HeadlessAutoplay.Settings { LevelIndex = options.Level - 1, MaxFrames = frames },
                report => output.WriteLine(report.ToString()));
        }
        finally { Log.SetSink(previous); }
        return 0;
    }
}
