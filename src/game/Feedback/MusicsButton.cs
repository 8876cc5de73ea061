/*
 * Keeps the music flag, its stored value, the button's look and the Bgm sound in step. Awake loads
 * the flag before Start draws it. SwitchMusicState then flips, saves and applies the sound, in
 * that order; TurnMusicOn and TurnMusicOff alone neither save nor touch the sound.
 */
using System.Collections;
using Kiln;
using Ostrand;

/// <summary>The music switch of the settings panel; "MUSIC" stored 0 means on.</summary>
public class MusicsButton : Component
{
    public static bool state { get => GameWorldState.Current.musicOn; set => GameWorldState.Current.musicOn = value; }

    public Audio_Manager? audioManager;
    public SceneObject? musicsParent;
    public Image? image;
    public Sprite? musicOnSprite, musicOffSprite;
    public SwitchLook look = new();

    protected override void Awake() => state = PlayerPrefsManager.GetMusicState() == 0;

    protected override void Start() => ShowLook();

    public static bool IsMusicOn() => state;

    public void TurnMusicOn()
    {
        state = true;
        ShowLook();
    }

    public void TurnMusicOff()
    {
        state = false;
        ShowLook();
    }

    public void SwitchMusicState()
    {
        if (state) TurnMusicOff();
        else TurnMusicOn();
        SaveState();
        StartRoutine(ApplyMusic());
    }

    public void SaveState() => PlayerPrefsManager.SetMusicState(state ? 0 : 1);

    IEnumerator ApplyMusic()
    {
        ShowLook();
        // An Audio_Manager found on musicsParent wins; the audioManager field serves only when
        // that lookup gives null.
        var manager = musicsParent?.GetComponent<Audio_Manager>() ?? audioManager;
        if (manager.Exists())
        {
            if (state) manager!.PlayMusic(GameSoundNames.Bgm);
            else manager!.Stop(GameSoundNames.Bgm);
        }
        yield break;
    }

    void ShowLook()
    {
        // Fills only what look lacks, so an image or sprite already set on it is kept.
        look.image ??= image;
        look.onSprite ??= musicOnSprite;
        look.offSprite ??= musicOffSprite;
        look.Show(state);
    }
}
