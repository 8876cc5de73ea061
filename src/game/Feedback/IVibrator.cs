using Kiln;

/// <summary>
/// The device's vibrator as the Android vibrator service offers it: plain vibrations, one-shot effects with
/// an amplitude and waveforms (pause and vibration lengths starting with a pause, with per-segment strength).
/// </summary>
public interface IVibrator
{
    void Vibrate(long milliseconds);
    void VibrateOneShot(long milliseconds, int amplitude);
    void VibratePattern(long[] pattern, int repeat);
    void VibrateWaveform(long[] pattern, int[] amplitudes, int repeat);
    void Cancel();
}

/// <summary>The desktop has no vibrator: each request becomes one line through the world's device haptic call.</summary>
public sealed class DesktopVibrator : IVibrator
{
    public static readonly DesktopVibrator Instance = new();

    static void Say(string what) => World.CurrentOrNull?.Device.Haptic(what);

    // A game uses a handful of lengths and strengths: each line is made once (a squad dying makes no garbage).
    const int LineCap = 64;
    readonly System.Collections.Concurrent.ConcurrentDictionary<(long, int), string> oneShotLines = new();
    readonly System.Collections.Concurrent.ConcurrentDictionary<long, string> vibrateLines = new();

    public void Vibrate(long milliseconds)
    {
        if (!vibrateLines.TryGetValue(milliseconds, out var line))
        {
            line = $"vibrate {milliseconds} ms";
            if (vibrateLines.Count < LineCap) vibrateLines.TryAdd(milliseconds, line);
        }
        Say(line);
    }

    public void VibrateOneShot(long milliseconds, int amplitude)
    {
        if (!oneShotLines.TryGetValue((milliseconds, amplitude), out var line))
        {
            line = $"one shot {milliseconds} ms, amplitude {amplitude}";
            if (oneShotLines.Count < LineCap) oneShotLines.TryAdd((milliseconds, amplitude), line);
        }
        Say(line);
    }
    public void VibratePattern(long[] pattern, int repeat) => Say($"pattern ({string.Join(", ", pattern)}), repeat {repeat}");
    public void VibrateWaveform(long[] pattern, int[] amplitudes, int repeat) =>
        Say($"waveform ({string.Join(", ", pattern)}) / ({string.Join(", ", amplitudes)}), repeat {repeat}");
    public void Cancel() => Say("cancel");
}
