namespace Kiln;

/// <summary>The backend without a device (tests, CI, headless runs): every voice is silent.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public static SilentAudioBackend Instance { get; } = new();

    public string Name => "silent";
    public bool IsAudible => false;
    public IAudioVoice CreateVoice() => SilentVoice.Instance;
    public void Dispose() { }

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
}
