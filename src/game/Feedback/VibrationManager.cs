/*
 * Holds the player's haptics choice and shows it on the switch. Awake reads the stored value
 * before Start draws it, and each later change redraws through RefreshLook. Only
 * SwitchVibrationState also saves; the two Turn methods change the flag and look alone.
 */
using System.Collections;
using Kiln;
using Ostrand;

/// <summary>The haptics switch of the settings panel; "Vibration" stored 0 means on.</summary>
public class VibrationManager : Component
{
    public const string VibrationKey = "Vibration";
    const float LookSeconds = 0.3f;

    /// <summary>Haptics allowed.</summary>
    public static bool canVibrate { get => GameWorldState.Current.canVibrate; set => GameWorldState.Current.canVibrate = value; }

    public Image? image;
    public Sprite? onSprite, offSprite;
    public SwitchLook look = new();

    protected override void Awake() => canVibrate = Prefs.GetInt(VibrationKey) == 0;

    protected override void Start() => RefreshLook();

    public static bool CanVibrate() => canVibrate;

    public void TurnOnVibration()
    {
        canVibrate = true;
        RefreshLook();
    }

    public void TurnOffVibration()
    {
        canVibrate = false;
        RefreshLook();
    }

    public void SwitchVibrationState()
    {
        if (canVibrate) TurnOffVibration();
        else TurnOnVibration();
        SaveState();
    }

    /// <summary>
    /// Stored inverted to match the test in Awake: on writes 0, off writes 1.
    /// </summary>
    public void SaveState() => Prefs.SetInt(VibrationKey, canVibrate ? 0 : 1);

    /// <summary>
    /// Sets a separate flag that gates ShakesManager's Vibrate and VibrateCustom; canVibrate and
    /// the stored choice stay as they are.
    /// </summary>
    public void SetVibration(bool enabled)
    {
        if (ShakesManager.Instance.Exists()) ShakesManager.Instance!.vibrationEnabled = enabled;
    }

    void RefreshLook()
    {
        // Ends a redraw still running from an earlier change, so quick presses don't pile up
        // routines.
        StopAllRoutines();
        look.image ??= image;
        look.onSprite ??= onSprite;
        look.offSprite ??= offSprite;
        look.Show(canVibrate);
        if (SceneObject.ActiveInHierarchy) StartRoutine(ShowLookForAWhile());
    }

    IEnumerator ShowLookForAWhile()
    {
        // Repeats the look for 0.3 seconds, about 18 frames at 60 per second, reading canVibrate
        // afresh each time.
        for (var t = 0f; t < LookSeconds; t += World.Time.DeltaTime)
        {
            look.Show(canVibrate);
            yield return null;
        }
    }
}
