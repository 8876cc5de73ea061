/*
 * Applies the stored sound setting when the component starts and flips it on request. Both paths
 * go through TurnSoundOn or TurnSoundOff, which set the effect volumes, the shared state, the icon
 * and the manager's mute flag. Only SwitchSoundState writes the preference, so calling the two
 * Turn methods directly changes the sound for this run alone.
 */
using System.Collections;
using System.Globalization;
using Kiln;

namespace Ostrand;

/// <summary>The sound-effects switch of the settings panel; "SOUNDS" stored 0 means on. Music is left alone.</summary>
public class SoundsButton : Component
{
    const float IconSeconds = 0.3f;

    public static bool state { get => GameWorldState.Current.soundOn; set => GameWorldState.Current.soundOn = value; }

    public Audio_Manager? audioManager;
    public SceneObject? soundsParent;
    public Image? image;
    public Sprite? soundOnSprite, soundOffSprite;
    public Color onColor = Color.FromBytes(46, 204, 113), offColor = Color.FromBytes(120, 124, 140);
    public bool musicState;
    public SwitchLook look = new();

    protected override void Start()
    {
        state = PlayerPrefsManager.GetSoundState() == 0;
        if (state) TurnSoundOn();
        else TurnSoundOff();
    }

    public static bool IsSoundOn() => state;

    public void TurnSoundOn()
    {
        SetVolumes(1f);
        state = true;
        // The icon is drawn from the shared state, so the state has to be set before this call.
        RestartIcon();
        if (Manager() is { } m) m.soundMute = false;
    }

    public void TurnSoundOff()
    {
        SetVolumes(0f);
        state = false;
        RestartIcon();
        if (Manager() is { } m) m.soundMute = true;
    }

    public void SwitchSoundState()
    {
        if (state) TurnSoundOff();
        else TurnSoundOn();
        // The state has already flipped here, so this stores the new value: switching from on to
        // off writes 1.
        PlayerPrefsManager.SetSoundState(state ? 0 : 1);
    }

    Audio_Manager? Manager()
    {
        // The manager on soundsParent wins over the audioManager field; a destroyed one counts as
        // none, and callers then skip the audio.
        var m = soundsParent?.GetComponent<Audio_Manager>() ?? audioManager;
        return m.Exists() ? m : null;
    }

    void SetVolumes(float volume)
    {
        // A normal event: written as information, not as the error it was in the template, so the console stays quiet.
        Log.Info("设置声音：" + volume.ToString(CultureInfo.InvariantCulture));
        if (Manager() is not { } m) return;
        foreach (var s in m.sounds)
        {
            if (s.name == GameSoundNames.Bgm) continue;
            // The volume is kept on the sound entry as well as on its live source, so an entry
            // without a source still records it.
            s.volume = volume;
            if (s.Source.Exists()) s.Source!.Volume = volume;
        }
    }

    void RestartIcon()
    {
        StopAllRoutines();
        look.image ??= image;
        look.onSprite ??= soundOnSprite;
        look.offSprite ??= soundOffSprite;
        look.onColor = onColor;
        look.offColor = offColor;
        look.Show(state);
        // The routine is started only while the object is active in the hierarchy; otherwise the
        // single Show above has already set the look.
        if (SceneObject.ActiveInHierarchy) StartRoutine(Icon());
    }

    IEnumerator Icon()
    {
        for (var t = 0f; t < IconSeconds; t += World.Time.DeltaTime)
        {
            look.Show(state);
            yield return null;
        }
    }
}
