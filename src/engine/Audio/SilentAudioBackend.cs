namespace Kiln;

/// <summary>
/// The backend without a device (tests, CI, headless runs): every voice is silent. A recording one
/// (<see cref="Recording"/>) also writes down the name of every clip a voice was asked to start, in order,
/// so a headless run can say what it would have sounded like.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>Enough for any scripted run; beyond it the oldest names are dropped.</summary>
    public const int MaxRecorded = 10_000;

    readonly Queue<string>? played;

    SilentAudioBackend(bool record) => played = record ? new Queue<string>() : null;

    public static SilentAudioBackend Instance { get; } = new(record: false);

    /// <summary>A new silent backend that records the clips started on it.</summary>
    public static SilentAudioBackend Recording() => new(record: true);

    public string Name => "silent";
    public bool IsAudible => false;
    public IAudioVoice CreateVoice() => played is null ? SilentVoice.Instance : new RecordingVoice(this);
    public void Dispose() { }

    /// <summary>Clip names in the order they were started (empty for the shared instance).</summary>
    public IReadOnlyList<string> Played
    {
        get
        {
            if (played is null) return [];
            lock (played) return [.. played];
        }
    }

    public void ClearRecord()
    {
        if (played is null) return;
        lock (played) played.Clear();
    }

    void Record(string name)
    {
        lock (played!)
        {
            if (played.Count >= MaxRecorded) played.Dequeue();
            played.Enqueue(name);
        }
    }

    sealed class SilentVoice : IAudioVoice
    {
        public static readonly SilentVoice Instance = new();
        public void Start(AudioClip clip, float offsetSeconds, bool loop, float volume, float pitch) { }
        public void Stop() { }
        public void Pause() { }
        public void Resume() { }
        public void SetVolume(float volume) { }
        public void SetPitch(float pitch) { }
        public void Update() { }
        public void Dispose() { }
    }

    sealed class RecordingVoice(SilentAudioBackend owner) : IAudioVoice
    {
        public void Start(AudioClip clip, float offsetSeconds, bool loop, float volume, float pitch) => owner.Record(clip.Name);
        public void Stop() { }
        public void Pause() { }
        public void Resume() { }
        public void SetVolume(float volume) { }
        public void SetPitch(float pitch) { }
        public void Update() { }
        public void Dispose() { }
    }
}
