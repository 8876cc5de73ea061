using Crowdrun.Cli;
using Crowdrun.Content;
using Kiln;

namespace Crowdrun.Autoplay;

/// <summary>
/// <c>--headless --autoplay</c>: the bot plays one designed level (<c>--level N</c>) or the levels from the stored
/// one to the last designed one, and one line per run is printed.
/// </summary>
public static class AutoplayCommand
{
    public static int Run(AppOptions options, TextWriter output)
    {
        using var profile = Profile.Open(options);
        using var signals = new Window.StopSignals();
        var frames = options.Frames ?? (options.Seconds is { } s ? (int)Math.Ceiling(s / HeadlessAutoplay.FrameSeconds) : null);
        var settings = new HeadlessAutoplay.Settings
        {
            LevelIndex = options.Level - 1,
            Level = options.LevelFile,
            MaxFrames = frames,
            Crowd = options.Crowd,
            // Ctrl+C or SIGTERM ends the bot's session as its last frame: the recording is still written.
            AfterFrame = signals.QuitIfRequested,
            // With --server the bot plays with the publisher's side too (sign-in, advertisements closing after their wait).
            Connect = options.ServerUrl is null ? null : world => Publisher.Connect(options, profile.Store, world),
        };
        void Print(RunReport report) => output.WriteLine(report.ToString());
        if (options.RecordPath is null)
        {
            HeadlessAutoplay.Run(settings, Print);
            return 0;
        }
        HeadlessAutoplay.RunRecorded(settings, out var recording, Print);
        return Replay.ReplayCommand.Save(recording, options.RecordPath, output);
    }
}
