/*
 * Turns a haptic type into a vibration on the current game state's vibrator. Haptic picks a
 * duration and amplitude, or a pair of pattern arrays, and hands them to an AndroidVibrate
 * overload. The overloads that take amplitudes ask AndroidSDKVersion which vibrator call to use,
 * and below level 26 the amplitudes are dropped. The vibrator, the system description source and
 * the cached level live in GameWorldState, while the durations, amplitudes and patterns are static
 * and shared by all game states.
 */
using System.Globalization;
using Kiln;
using Ostrand;

/// <summary>Haptic types mapped to the Android vibrator's one-shots and patterns.</summary>
public static class AndroidTaptic
{
    /// <summary>
    /// Durations are in milliseconds. Haptic reads these fields on each call, so a changed value
    /// counts from the next haptic.
    /// </summary>
    public static long UltraLightDuration = 25;
    public static int UltraLightAmplitude = 90;
    public static long LightDuration = 20;
    public static int LightAmplitude = 40;
    public static long MediumDuration = 40;
    public static int MediumAmplitude = 120;
    public static long HeavyDuration = 80;
    public static int HeavyAmplitude = 255;

    /// <summary>
    /// Timings alternate pause and buzz, starting with a pause, and each amplitude belongs to the
    /// timing at the same index, so a pair must keep equal lengths. Success buzzes at once for 20
    /// ms at 40, rests 20 ms, then buzzes 80 ms at 255.
    /// </summary>
    static readonly long[] _successPattern = [0, 20, 20, 80];
    static readonly int[] _successPatternAmplitude = [0, 40, 0, 255];
    static readonly long[] _warningPattern = [0, 80, 20, 40];
    static readonly int[] _warningPatternAmplitude = [0, 255, 0, 120];
    static readonly long[] _failurePattern = [0, 40, 20, 40, 20, 80, 20, 20];
    static readonly int[] _failurePatternAmplitude = [0, 120, 0, 120, 0, 255, 0, 40];

    /// <summary>
    /// -1 means the level has not been read yet; any other value, 0 included, is final.
    /// </summary>
    static int _sdkVersion { get => GameWorldState.Current.androidSdkVersion; set => GameWorldState.Current.androidSdkVersion = value; }

    /// <summary>Where vibrations go; the desktop default writes a line instead of shaking anything.</summary>
    public static IVibrator Vibrator { get => GameWorldState.Current.vibrator; set => GameWorldState.Current.vibrator = value; }

    /// <summary>Where the API level is read from (the operating-system description).</summary>
    public static Func<string> OperatingSystem { get => GameWorldState.Current.operatingSystem ?? DefaultOperatingSystem; set => GameWorldState.Current.operatingSystem = value; }

    public static void Haptic(HapticTypes type)
    {
        try
        {
            switch (type)
            {
                case HapticTypes.Selection:
                case HapticTypes.LightImpact:
                    AndroidVibrate(LightDuration, LightAmplitude);
                    break;
                case HapticTypes.UltraLightImapact:
                    AndroidVibrate(UltraLightDuration, UltraLightAmplitude);
                    break;
                case HapticTypes.MediumImpact:
                    AndroidVibrate(MediumDuration, MediumAmplitude);
                    break;
                case HapticTypes.HeavyImpact:
                    AndroidVibrate(HeavyDuration, HeavyAmplitude);
                    break;
                case HapticTypes.Success:
                    // A repeat of -1 plays the pattern once; an index of 0 or more would loop from
                    // there until cancelled.
                    AndroidVibrate(_successPattern, _successPatternAmplitude, -1);
                    break;
                case HapticTypes.Warning:
                    AndroidVibrate(_warningPattern, _warningPatternAmplitude, -1);
                    break;
                case HapticTypes.Failure:
                    AndroidVibrate(_failurePattern, _failurePatternAmplitude, -1);
                    break;
            }
        }
        catch (Exception e)
        {
            // A haptic is never worth a failed frame.
            Log.Warning("ZV.AndroidTaptic.Haptic.error = " + e.Message);
        }
    }

    public static void AndroidVibrate(long milliseconds) => Vibrator.Vibrate(milliseconds);

    public static void AndroidVibrate(long milliseconds, int amplitude)
    {
        // Amplitude control came with API level 26. The clamp keeps a one-shot within 1 to 255, so
        // 0 becomes 1.
        if (AndroidSDKVersion() < 26) Vibrator.Vibrate(milliseconds);
        else Vibrator.VibrateOneShot(milliseconds, Math.Clamp(amplitude, 1, 255));
    }

    public static void AndroidVibrate(long[] pattern, int repeat) => Vibrator.VibratePattern(pattern, repeat);

    public static void AndroidVibrate(long[] pattern, int[] amplitudes, int repeat)
    {
        // Amplitudes pass unclamped here because the pauses need their 0.
        if (AndroidSDKVersion() < 26) Vibrator.VibratePattern(pattern, repeat);
        else Vibrator.VibrateWaveform(pattern, amplitudes, repeat);
    }

    public static void AndroidCancelVibrations() => Vibrator.Cancel();

    /// <summary>
    /// The Android API level: the three characters after the first "-" of the system description
    /// ("Android OS 10 / API-29 (…)" gives 29), read once. A description without a number there reads as 0.
    /// </summary>
    public static int AndroidSDKVersion()
    {
        if (_sdkVersion != -1) return _sdkVersion;
        // If reading the description throws, nothing is stored and the next call tries again.
        _sdkVersion = ParseSdkVersion(OperatingSystem());
        return _sdkVersion;
    }

    internal static int ParseSdkVersion(string? description)
    {
        var dash = description?.IndexOf('-') ?? -1;
        if (dash < 0 || dash + 1 >= description!.Length) return 0;
        var digits = description.AsSpan(dash + 1, Math.Min(3, description.Length - dash - 1));
        // Trailing spaces parse, so "29 " gives 29, but "29(" gives 0. Refusing negatives turns
        // "--1" into 0 and keeps -1 free as the unread mark.
        return int.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : 0;
    }

    static string DefaultOperatingSystem() => World.CurrentOrNull?.Device.OperatingSystem ?? "";
}
