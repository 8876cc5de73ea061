using Kiln;

/// <summary>The haptics switch. Only the flag the gameplay reads lives here so far.</summary>
public class VibrationManager : Component
{
    public const string VibrationKey = "Vibration";

    /// <summary>Haptics allowed; the stored value 0 means on.</summary>
    public static bool canVibrate = true;

    protected override void Awake() => canVibrate = Prefs.GetInt(VibrationKey) == 0;

    public static bool CanVibrate() => canVibrate;

    internal static void ResetStaticState() => canVibrate = true;
}
