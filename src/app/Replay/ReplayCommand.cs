using Crowdrun.Cli;
using Crowdrun.Content;

namespace Crowdrun.Replay;

/// <summary>
/// <c>--replay FILE</c>: plays a recording again without a window, on a private copy of the stored values it
/// started from, and says whether every frame came out as recorded. <c>--record FILE</c> writes recordings.
/// </summary>
public static class ReplayCommand
{
    public static int Run(AppOptions options, TextWriter output)
    {
        var recording = RunRecording.Load(options.ReplayPath!, out var error);
        if (recording is null)
        {
            Console.Error.WriteLine($"Crowdrun: {error}");
            return 2;
        }
        var result = ReplaySession.Play(recording);
        foreach (var run in result.Runs) output.WriteLine(run.ToString());
        if (result.Matched)
        {
            output.WriteLine($"replay: all {result.Frames} frames as recorded");
            return 0;
        }
        output.WriteLine(result.FirstMismatch >= 0
            ? $"replay: frame {result.FirstMismatch} differs: recorded {result.Expected}, replayed {result.Actual}"
            : "replay: every frame matched but the runs' results differ from the recorded ones");
        return 1;
    }

    /// <summary>Writes a recording; 0, or 1 with a one-line reason when it could not be written.</summary>
    public static int Save(RunRecording recording, string path, TextWriter output)
    {
        try
        {
            recording.Save(path);
            output.WriteLine($"record: {recording.Frames.Count} frames to {path}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Crowdrun: could not write the recording to {path} ({e.Message})");
            return 1;
        }
    }
}
