using Kiln;

namespace ZelvoFramework;

/// <summary>
/// The framework's music and effect player on the persistent "AudioManager" object, with two volumes and two
/// switches kept in the preference store (stored switches are inverted: 0 or absent means on).
/// </summary>
public sealed class AudioManager : Component
{
    public const string FirstLaunchKey = "AudioManagerFirstLauch";
    public const string BgmVolumeKey = "zv_bgmVolumeKey";
    public const string EffectVolumeKey = "zv_effectVolumeKey";
    public const string SwitchEffectAudioKey = "zv_SwitchEffectAudioKey";
    public const string SwitchBGMKey = "zv_switchBGMKey";

    /// <summary>The one audio manager; null until <see cref="GI.Init"/> made it.</summary>
    public static AudioManager? Instance { get; private set; }

    AudioSource? _audioBackground;
    AudioSource? _audioDialog;
    public string lastBGMPath = "";
    public float volume_bg = 1f;
    public float volume_effect = 1f;
    public bool switchEffectAudio;
    public bool switchBGM;
    // Set when the music in the player came from a clip, so a request by the last path plays that path again.
    bool bgmFromClip;

    protected override void Awake()
    {
        if (Instance.Exists()) return;
        Instance = this;
        World.KeepAcrossLoads(SceneObject);
        _audioBackground = AddComponent<AudioSource>();
        // Music comes back by itself when its player is switched on again.
        _audioBackground.PlayOnAwake = true;
        _audioDialog = AddComponent<AudioSource>();
        _audioDialog.PlayOnAwake = false;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        if (Prefs.GetInt(FirstLaunchKey) != 0)
        {
            VolumeBGM = Prefs.GetFloat(BgmVolumeKey);
            VolumeEffect = Prefs.GetFloat(EffectVolumeKey);
        }
        else
        {
            Prefs.SetInt(FirstLaunchKey, 1);
            VolumeBGM = 0.8f;
            VolumeEffect = 0.8f;
        }
        SwitchEffectAudio = Prefs.GetInt(SwitchEffectAudioKey) == 0;
        SwitchBGMAudio = Prefs.GetInt(SwitchBGMKey) == 0;
    }

    /// <summary>Music volume 0–1: applied at once and stored.</summary>
    public float VolumeBGM
    {
        get => volume_bg;
        set
        {
            volume_bg = Clamp01(value);
            if (_audioBackground is not null) _audioBackground.Volume = volume_bg;
            Prefs.SetFloat(BgmVolumeKey, volume_bg);
        }
    }

    /// <summary>Effect volume 0–1: stored, applied at the next effect.</summary>
    public float VolumeEffect
    {
        get => volume_effect;
        set
        {
            volume_effect = Clamp01(value);
            Prefs.SetFloat(EffectVolumeKey, volume_effect);
        }
    }

    public bool SwitchEffectAudio
    {
        get => switchEffectAudio;
        set
        {
            switchEffectAudio = value;
            Prefs.SetInt(SwitchEffectAudioKey, value ? 0 : 1);
        }
    }

    /// <summary>Music on or off: turns the music player on or off and stores the choice.</summary>
    public bool SwitchBGMAudio
    {
        get => switchBGM;
        set
        {
            switchBGM = value;
            if (_audioBackground is not null) _audioBackground.Enabled = value;
            Prefs.SetInt(SwitchBGMKey, value ? 0 : 1);
        }
    }

    /// <summary>Plays an effect, replacing the one the effect player plays.</summary>
    public void Play(string effectPath)
    {
        var clip = EffectClip(effectPath);
        if (clip is not null) PlayEffect(clip);
    }

    public void Play(AudioClip? clip)
    {
        if (!switchEffectAudio) return;
        if (clip is null) { Log.Error("音效_clip为 null，请检测"); return; }
        PlayEffect(clip);
    }

    /// <summary>Plays an effect over whatever the effect player plays.</summary>
    public void PlayOneShot(string effectPath)
    {
        var clip = EffectClip(effectPath);
        if (clip is not null) OneShot(clip);
    }

    public void PlayOneShot(AudioClip? clip)
    {
        if (!switchEffectAudio) return;
        if (clip is null) { Log.Error("音效_clip为 null，请检测"); return; }
        OneShot(clip);
    }

    public void PlayBGM(AudioClip? clip, bool loop = true)
    {
        if (clip is null) { Log.Error("音效_clip为 null，请检测"); return; }
        bgmFromClip = true;
        SetMusic(clip, loop);
    }

    void SetMusic(AudioClip clip, bool loop)
    {
        if (_audioBackground is null) return;
        _audioBackground.Volume = volume_bg;
        _audioBackground.Clip = clip;
        _audioBackground.Loop = loop;
        if (switchBGM && _audioBackground.IsActiveAndEnabled) _audioBackground.Play();
    }

    /// <summary>
    /// Music by resource path. The path last asked for is skipped (also when it failed to load) while its music is
    /// the one in the player; after music from a clip it plays again.
    /// </summary>
    public void PlayBGM(string bgmPath, bool loop = true)
    {
        if (string.IsNullOrEmpty(bgmPath) || (bgmPath == lastBGMPath && !bgmFromClip)) return;
        lastBGMPath = bgmPath;
        bgmFromClip = false;
        var clip = World.Resources.Load<AudioClip>(bgmPath);
        if (clip is null) { Log.Error(string.Format("音效[{0}]未找到，请检测", bgmPath)); return; }
        SetMusic(clip, loop);
    }

    public void PauseBGM() => _audioBackground?.Pause();

    public void StopBGM() => _audioBackground?.Stop();

    /// <summary>Resumes the music when music is on: a paused track goes on, a stopped one starts again.</summary>
    public void RestartBGM()
    {
        if (!switchBGM || _audioBackground is not { IsActiveAndEnabled: true } bg) return;
        if (bg.IsPaused) bg.UnPause();
        else if (!bg.IsPlaying) bg.Play();
    }

    AudioClip? EffectClip(string effectPath)
    {
        if (!switchEffectAudio || string.IsNullOrEmpty(effectPath)) return null;
        var clip = World.Resources.Load<AudioClip>(effectPath);
        if (clip is null) Log.Error(string.Format("音效[{0}]未找到，请检测", effectPath));
        return clip;
    }

    void PlayEffect(AudioClip clip)
    {
        if (_audioDialog is null) return;
        _audioDialog.Volume = volume_effect;
        _audioDialog.Clip = clip;
        _audioDialog.Play();
    }

    void OneShot(AudioClip clip)
    {
        if (_audioDialog is null) return;
        _audioDialog.Volume = volume_effect;
        _audioDialog.PlayOneShot(clip);
    }

    static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    /// <summary>The music player, for tests and the settings screen's readout.</summary>
    internal AudioSource? BackgroundSource => _audioBackground;
    internal AudioSource? EffectSource => _audioDialog;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    internal static void ResetForTests() => Instance = null;
}
