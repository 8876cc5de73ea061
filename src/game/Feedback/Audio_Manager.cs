using Kiln;
using Ostrand;

/// <summary>The game's named-sound player, fed by the gameplay events.</summary>
public class Audio_Manager : Component
{
    public static Audio_Manager? instance { get => GameWorldState.Current.audio; set => GameWorldState.Current.audio = value; }

    public Sound[] sounds = [];
    /// <summary>When set no sound plays (the sound switch sets it).</summary>
    public bool soundMute;
    public List<AudioSource> audioSources = [];

    /// <summary>Where the music was when the previous scene closed: a level reload goes on with it rather than restarting it.</summary>
    static float musicResumeAt { get => GameWorldState.Current.musicResumeAt; set => GameWorldState.Current.musicResumeAt = value; }

    // Pitch variation is not a rule of the game: it keeps out of the game's seeded random source.
    static readonly Random pitchRandom = new();
    bool listening;

    protected override void Awake()
    {
        if (!instance.Exists()) instance = this;
    }

    protected override void Start()
    {
        if (!instance.Exists()) instance = this;
        SquadDetection.OnRunnersAdded += PlayRunnersAddedSound;
        Runner.OnRunnerDied += PlayRunnerDiedSound;
        ParticleControl.OnCoinsReleasedAction += PlayCoinsReleaseSound;
        ParticleControl.OnCoinAddedAction += PlayCoinSound;
        listening = true;
        foreach (var s in sounds)
        {
            var source = SceneObject.AddComponent<AudioSource>();
            source.Clip = s.Clip;
            source.Volume = s.volume;
            source.Pitch = s.pitch;
            source.Loop = s.loop;
            s.Source = source;
            audioSources.Add(source);
            if (s.playOnStart && PlayerPrefsManager.GetMusicState() == 0)
            {
                if (s.audioType == AudioType.Music && s.Clip is { } clip && musicResumeAt < clip.Length) source.Time = musicResumeAt;
                source.Play();
            }
        }
    }

    protected override void OnDestroy()
    {
        if (listening)
        {
            SquadDetection.OnRunnersAdded -= PlayRunnersAddedSound;
            Runner.OnRunnerDied -= PlayRunnerDiedSound;
            ParticleControl.OnCoinsReleasedAction -= PlayCoinsReleaseSound;
            ParticleControl.OnCoinAddedAction -= PlayCoinSound;
            listening = false;
        }
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        // Noted every frame: when the scene closes the sources may stop before this manager hears of it.
        foreach (var s in sounds)
            if (s.audioType == AudioType.Music && s.Source is { } source && source.IsPlaying) musicResumeAt = source.Time;
    }

    /// <summary>Plays a sound effect unless muted or already playing; music entries are left to <see cref="PlayMusic"/>.</summary>
    public void Play(string soundName, bool varyPitch)
    {
        var s = Find(soundName);
        if (s?.Source is not { } source || s.audioType != AudioType.Sound || soundMute || source.IsPlaying) return;
        if (varyPitch) source.Pitch = 1f + (float)pitchRandom.NextDouble() * 0.1f;
        source.Play();
    }

    /// <summary>
    /// Starts a music entry (the music switch turning music back on: <see cref="Play"/> plays sound effects only,
    /// so through it music could never come back). The sound switch does not silence music.
    /// </summary>
    public void PlayMusic(string soundName)
    {
        var s = Find(soundName);
        if (s?.Source is not { } source || s.audioType != AudioType.Music || source.IsPlaying) return;
        source.Play();
    }

    public void Stop(string soundName)
    {
        var s = Find(soundName);
        if (s is null)
        {
            Log.Error("Sound with name " + soundName + " doesn't exist!");
            return;
        }
        s.Source?.Stop();
    }

    public bool IsPlaying(string soundName) => Find(soundName)?.Source is { } source && source.IsPlaying;

    public void PlayRunnersAddedSound(int amount)
    {
        if (soundMute) return;
        Find(GameSoundNames.RunnersAdded)?.Source?.Play();
    }

    public void PlayRunnerDiedSound(Runner runner) => Play(GameSoundNames.RunnerDied, true);
    public void PlayCoinsReleaseSound() => Play(GameSoundNames.CoinBag, false);
    public void PlayCoinSound() => Play(GameSoundNames.Coin, true);

    public Sound? Find(string soundName)
    {
        foreach (var s in sounds)
            if (s.name == soundName) return s;
        return null;
    }
}
