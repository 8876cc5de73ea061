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

    public void Vibrate(long milliseconds) => Say($"vibrate {milliseconds} ms");
    public void VibrateOneShot(long milliseconds, int amplitude) => Say($"one shot {milliseconds} ms, amplitude {amplitude}");
    public void VibratePattern(long[] pattern, int repeat) => Say($"pattern ({string.Join(", ", pattern)}), repeat {repeat}");
    public void VibrateWaveform(long[] pattern, int[] amplitudes, int repeat) =>
        Say($"waveform ({string.Join(", ", pattern)}) / ({string.Join(", ", amplitudes)}), repeat {repeat}");
    public void Cancel() => Say("cancel");
}
