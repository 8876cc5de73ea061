/*
 * Stands in for an audio device in the tests and makes no sound. A source asks the backend for
 * voices, which are kept in creation order, and each voice logs its calls and stores the last
 * values it was given.
 */
namespace Kiln.Tests.Audio;

/// <summary>A backend that writes down what the sources ask of it.</summary>
sealed class RecordingBackend : IAudioBackend
{
    public readonly List<RecordingVoice> Voices = [];
    public bool Disposed;
    public string Name => "recording";
    public bool IsAudible { get; init; } = true;

    public IAudioVoice CreateVoice()
    {
        var v = new RecordingVoice();
        Voices.Add(v);
        return v;
    }

    public void Dispose() => Disposed = true;
}

sealed class RecordingVoice : IAudioVoice
{
    /// <summary>
    /// Start, stop, pause, resume and dispose are logged, while volume, pitch and Update are not.
    /// That lets a test compare the whole list without depending on the number of frames.
    /// </summary>
    public readonly List<string> Calls = [];
    public float Volume, Pitch;
    public bool Loop, Sounding, Paused, Disposed;
    public AudioClip? Clip;
    public float Offset;

    public void Start(AudioClip clip, float offsetSeconds, bool loop, float volume, float pitch)
    {
        Calls.Add("start");
        (Clip, Offset, Loop, Volume, Pitch, Sounding, Paused) = (clip, offsetSeconds, loop, volume, pitch, true, false);
    }

    public void Stop() { Calls.Add("stop"); Sounding = false; }
    public void Pause() { Calls.Add("pause"); Paused = true; }
    public void Resume() { Calls.Add("resume"); Paused = false; }
    public void SetVolume(float volume) => Volume = volume;
    public void SetPitch(float pitch) => Pitch = pitch;
    public void Update() { }
    public void Dispose() { Calls.Add("dispose"); Disposed = true; }
}
