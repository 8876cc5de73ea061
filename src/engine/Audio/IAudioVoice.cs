namespace Kiln;

/// <summary>One output channel of a backend. Calls come from the main thread; a voice never throws.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Starts <paramref name="clip"/> at <paramref name="offsetSeconds"/> of clip time, replacing what played.</summary>
    void Start(AudioClip clip, float offsetSeconds, bool loop, float volume, float pitch);
    void Stop();
    void Pause();
    void Resume();
    void SetVolume(float volume);
    void SetPitch(float pitch);
    /// <summary>Once a frame while the voice is in use: streaming voices refill their buffers here.</summary>
    void Update();
}
