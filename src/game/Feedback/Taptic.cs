/*
 * Passes haptic requests on to AndroidTaptic unless Off holds. Most methods name a HapticTypes
 * value, while Default and Vibrate send a plain duration. The flags live in the current
 * GameWorldState, and VibrationManager.canVibrate is not consulted here, so callers must check it
 * themselves.
 */
using Ostrand;

/// <summary>Haptic feedback; the game calls only <see cref="Light"/>, behind <see cref="VibrationManager.canVibrate"/>.</summary>
public static class Taptic
{
    public static bool tapticOn { get => GameWorldState.Current.tapticOn; set => GameWorldState.Current.tapticOn = value; }

    /// <summary>True when running inside an editor, where haptics stay off. The desktop game is no editor.</summary>
    public static bool inEditor { get => GameWorldState.Current.tapticInEditor; set => GameWorldState.Current.tapticInEditor = value; }

    /// <summary>
    /// Computed on each call, so a changed flag counts from the next request; inEditor silences
    /// haptics even while tapticOn is true.
    /// </summary>
    static bool Off => !tapticOn || inEditor;

    public static void Light() { if (!Off) AndroidTaptic.Haptic(HapticTypes.LightImpact); }
    public static void UltraLight() { if (!Off) AndroidTaptic.Haptic(HapticTypes.UltraLightImapact); }
    public static void Medium() { if (!Off) AndroidTaptic.Haptic(HapticTypes.MediumImpact); }
    public static void Heavy() { if (!Off) AndroidTaptic.Haptic(HapticTypes.HeavyImpact); }
    public static void Selection() { if (!Off) AndroidTaptic.Haptic(HapticTypes.Selection); }
    public static void Success() { if (!Off) AndroidTaptic.Haptic(HapticTypes.Success); }
    public static void Warning() { if (!Off) AndroidTaptic.Haptic(HapticTypes.Warning); }
    public static void Failure() { if (!Off) AndroidTaptic.Haptic(HapticTypes.Failure); }
    /// <summary>
    /// Uses the constant 200, so changing defaultAndroidDuration on a ShakesManager has no effect
    /// here.
    /// </summary>
    public static void Default() { if (!Off) AndroidTaptic.AndroidVibrate(ShakesManager.DefaultAndroidDuration); }
    public static void Vibrate() { if (!Off) AndroidTaptic.AndroidVibrate(ShakesManager.DefaultAndroidDuration); }
}
