namespace Kiln;

/// <summary>
/// Plays a clip on its object, with volume, pitch, loop, mute and one-shots over the main clip.
/// Playback time follows the world's unscaled time, so sounds go on while the game is slowed or stopped,
/// and a non-looping clip ends after Length / Pitch seconds whether or not a device is there. While the
/// application is paused every sound holds, and it goes on from there on resume.
/// </summary>
public sealed class AudioSource : Component
{
    public const float MinPitch = 0.05f, MaxPitch = 3f;

    sealed class OneShot(IAudioVoice voice, float scale)
    {
        public readonly IAudioVoice Voice = voice;
        public readonly float Scale = scale;
        public readonly PlaybackTimeline Timeline = new();
        public bool HeldByPause;
    }

    readonly PlaybackTimeline main = new();
    readonly List<OneShot> oneShots = [];
    IAudioVoice? voice;
    IAudioBackend? voiceBackend;
    AudioClip? clip;
    float volume = 1f, pitch = 1f, appliedVolume = -1f;
    bool loop, mute, hasStarted, sounding, mainHeldByPause;
    double pendingOffset;

    /// <summary>Set by tests to hear through a backend of their own instead of the process's.</summary>
    internal IAudioBackend? BackendOverride { get; set; }

    IAudioBackend Backend => BackendOverride ?? WorldAudio.BackendOf(World);
    double Now => World.Time.UnscaledTime;

    /// <summary>The main clip; changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            StopMain();
            clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            ApplyVolume(force: true);
        }
    }

    /// <summary>Playback speed; 1 is normal, 2 plays an octave up in half the time.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            var p = float.IsFinite(value) ? Math.Clamp(value, MinPitch, MaxPitch) : 1f;
            if (p == pitch) return;
            pitch = p;
            if (IsDestroyed) return;
            var now = Now;
            main.SetPitch(p, now);
            if (voice is { } v) Guard(v, p, static (x, value) => x.SetPitch(value));
            foreach (var s in oneShots)
            {
                s.Timeline.SetPitch(p, now);
                Guard(s.Voice, p, static (x, value) => x.SetPitch(value));
            }
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value) return;
            loop = value;
            if (IsDestroyed || main.IsStopped || main.Clip is null) return;
            // The output restarts where the clip is, in its new mode.
            var now = Now;
            main.SetLoop(value, now);
            RestartOutput(now);
        }
    }

    /// <summary>A muted source keeps playing (and counting time), unheard.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume(force: true);
        }
    }

    /// <summary>Plays the clip when the source starts and again each time it is re-enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the main clip or a one-shot plays (false when paused).</summary>
    public bool IsPlaying
    {
        get
        {
            if (IsDestroyed) return false;
            Refresh(feed: false);
            return main.IsPlaying || oneShots.Count > 0 && oneShots.Exists(s => s.Timeline.IsPlaying);
        }
    }

    public bool IsPaused => !IsDestroyed && main.IsPaused;

    /// <summary>Seconds into the main clip. Set while stopped, it is where the next <see cref="Play"/> starts.</summary>
    public float Time
    {
        get
        {
            if (IsDestroyed) return 0;
            Refresh(feed: false);
            return main.IsStopped ? (float)pendingOffset : (float)main.Position(Now);
        }
        set
        {
            var length = clip?.Length ?? 0f;
            var t = float.IsFinite(value) ? Math.Clamp(value, 0f, Math.Max(0f, length)) : 0f;
            if (IsDestroyed) return;
            if (main.IsStopped || main.Clip is null)
            {
                pendingOffset = t;
                return;
            }
            var now = Now;
            main.Seek(t, now);
            RestartOutput(now);
        }
    }

    // ---- control --------------------------------------------------------------------------------

    /// <summary>Plays the clip from the start (or from a <see cref="Time"/> set while stopped); a playing clip restarts.</summary>
    public void Play()
    {
        if (IsDestroyed || clip is null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"{this}: cannot play while disabled or inactive");
            return;
        }
        var offset = pendingOffset;
        pendingOffset = 0;
        if (clip.Length <= 0) return;
        main.Start(clip, offset, loop, pitch, Now);
        var v = MainVoice();
        var start = clip;
        StartVoice(v, start, (float)offset, EffectiveVolume(1f));
        sounding = true;
        appliedVolume = EffectiveVolume(1f);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        StopOneShots();
    }

    public void Pause()
    {
        if (IsDestroyed) return;
        var now = Now;
        if (main.Refresh(now))
        {
            main.Pause(now);
            if (voice is { } v) Guard(v, static x => x.Pause());
        }
        foreach (var s in oneShots)
        {
            if (!s.Timeline.Refresh(now)) continue;
            s.Timeline.Pause(now);
            Guard(s.Voice, static x => x.Pause());
        }
    }

    // Only what the application pause held resumes: a sound the game paused itself stays paused.
    protected internal override void OnPause(bool paused)
    {
        if (IsDestroyed) return;
        var now = Now;
        if (paused)
        {
            if (main.Refresh(now))
            {
                main.Pause(now);
                mainHeldByPause = true;
                if (voice is { } v) Guard(v, static x => x.Pause());
            }
            foreach (var s in oneShots)
            {
                if (!s.Timeline.Refresh(now)) continue;
                s.Timeline.Pause(now);
                s.HeldByPause = true;
                Guard(s.Voice, static x => x.Pause());
            }
            return;
        }
        if (mainHeldByPause)
        {
            mainHeldByPause = false;
            if (main.IsPaused)
            {
                main.Resume(now);
                if (voice is { } v) Guard(v, static x => x.Resume());
            }
        }
        foreach (var s in oneShots)
        {
            if (!s.HeldByPause) continue;
            s.HeldByPause = false;
            if (!s.Timeline.IsPaused) continue;
            s.Timeline.Resume(now);
            Guard(s.Voice, static x => x.Resume());
        }
    }

    public void UnPause()
    {
        if (IsDestroyed) return;
        var now = Now;
        if (main.IsPaused)
        {
            main.Resume(now);
            if (voice is { } v) Guard(v, static x => x.Resume());
        }
        foreach (var s in oneShots)
        {
            if (!s.Timeline.IsPaused) continue;
            s.Timeline.Resume(now);
            Guard(s.Voice, static x => x.Resume());
        }
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever the source plays, at Volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (IsDestroyed) return;
        if (oneShot is null)
        {
            Log.Warning($"{this}: PlayOneShot without a clip");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"{this}: cannot play while disabled or inactive");
            return;
        }
        if (oneShot.Length <= 0) return;
        var scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        IAudioVoice v;
        try { v = Backend.CreateVoice(); }
        catch (Exception e)
        {
            Log.Error($"{this}: no voice for a one-shot: {e.Message}");
            return;
        }
        var shot = new OneShot(v, scale);
        shot.Timeline.Start(oneShot, 0, false, pitch, Now);
        oneShots.Add(shot);
        StartVoice(v, oneShot, 0, EffectiveVolume(scale), loops: false);
    }

    // ---- life -----------------------------------------------------------------------------------

    protected internal override void Start()
    {
        hasStarted = true;
        if (PlayOnAwake) Play();
    }

    protected internal override void OnEnable()
    {
        if (hasStarted && PlayOnAwake) Play();
    }

    protected internal override void Update() => Refresh(feed: true);

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        if (voice is { } v) Guard(v, static x => x.Dispose());
        voice = null;
    }

    // ---- internals ------------------------------------------------------------------------------

    /// <summary>Ends what ran out and follows volume changes of the listener; once a frame it also feeds streaming voices.</summary>
    void Refresh(bool feed)
    {
        var now = Now;
        if (sounding && !main.Refresh(now) && !main.IsPaused)
        {
            sounding = false;
            if (voice is { } ended) Guard(ended, static x => x.Stop());
        }
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var s = oneShots[i];
            if (s.Timeline.Refresh(now) || s.Timeline.IsPaused) continue;
            Guard(s.Voice, static x => x.Stop());
            Guard(s.Voice, static x => x.Dispose());
            oneShots.RemoveAt(i);
        }
        ApplyVolume(force: false);
        if (!feed) return;
        if (main.IsPlaying && voice is { } v) Feed(v);
        foreach (var s in oneShots) Feed(s.Voice);
    }

    float EffectiveVolume(float scale) => mute ? 0f : Math.Clamp(volume * scale * AudioSystem.MasterVolume, 0f, 1f);

    void ApplyVolume(bool force)
    {
        if (IsDestroyed) return;
        var v = EffectiveVolume(1f);
        if (!force && v == appliedVolume) return;
        appliedVolume = v;
        SetVolumes(v);
    }

    void SetVolumes(float v)
    {
        if (voice is { } mainVoice) Guard(mainVoice, v, static (x, value) => x.SetVolume(value));
        foreach (var s in oneShots)
        {
            var shotVolume = EffectiveVolume(s.Scale);
            Guard(s.Voice, shotVolume, static (x, value) => x.SetVolume(value));
        }
    }

    IAudioVoice MainVoice()
    {
        var backend = Backend;
        if (voice is not null && ReferenceEquals(voiceBackend, backend)) return voice;
        // first play, or the device came or went since: take a voice of the current backend
        if (voice is { } old) Guard(old, static x => x.Dispose());
        try { voice = backend.CreateVoice(); }
        catch (Exception e)
        {
            Log.Error($"{this}: no voice from {backend.Name}: {e.Message}");
            voice = SilentAudioBackend.Instance.CreateVoice();
        }
        voiceBackend = backend;
        return voice;
    }

    void StopMain()
    {
        main.Stop();
        pendingOffset = 0;
        if (!sounding) return;
        sounding = false;
        if (voice is { } v) Guard(v, static x => x.Stop());
    }

    /// <summary>Starts the output again where the timeline is (after a seek or a change of looping).</summary>
    void RestartOutput(double now)
    {
        if (voice is not { } v || main.Clip is not { } playing) return;
        if (!main.Refresh(now) && !main.IsPaused)
        {
            StopMain();
            return;
        }
        StartVoice(v, playing, (float)main.Position(now), EffectiveVolume(1f));
        sounding = true;
        if (main.IsPaused) Guard(v, static x => x.Pause());
    }

    void StopOneShots()
    {
        foreach (var s in oneShots)
        {
            Guard(s.Voice, static x => x.Stop());
            Guard(s.Voice, static x => x.Dispose());
        }
        oneShots.Clear();
    }

    /// <summary>Feeds a streaming voice once a frame (a method, not a delegate, so that it allocates nothing).</summary>
    void Feed(IAudioVoice v)
    {
        try { v.Update(); }
        catch (Exception e) { Log.Error($"{this}: audio output failed: {e.GetType().Name}: {e.Message}"); }
    }

    // The calls below take their voice and value as arguments so that the lambdas are static: a source
    // playing a sound at every death allocates nothing.
    void StartVoice(IAudioVoice v, AudioClip start, float offset, float startVolume, bool? loops = null)
    {
        try { v.Start(start, offset, loops ?? loop, startVolume, pitch); }
        catch (Exception e) { Failed(e); }
    }

    void Guard(IAudioVoice v, Action<IAudioVoice> call)
    {
        try { call(v); }
        catch (Exception e) { Failed(e); }
    }

    void Guard(IAudioVoice v, float value, Action<IAudioVoice, float> call)
    {
        try { call(v, value); }
        catch (Exception e) { Failed(e); }
    }

    void Failed(Exception e) => Log.Error($"{this}: audio output failed: {e.GetType().Name}: {e.Message}");
}
