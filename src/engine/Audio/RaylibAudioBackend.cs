using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kiln;

/// <summary>
/// Sound through raylib's audio device. One-shot clips play as aliases of one loaded sound per clip;
/// looping clips stream as music from an in-memory WAV so the loop has no gap.
/// Everything runs on the main thread; after <see cref="Dispose"/> every voice goes quiet instead of touching the device.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    // Streams refill once a frame; a long buffer rides out a slow frame without a dropout.
    const int MusicBufferFrames = 8192;

    readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioClip, (nint data, int size)> wavs = new(ReferenceEqualityComparer.Instance);
    readonly List<RaylibVoice> voices = [];

    RaylibAudioBackend() { }

    public string Name => "raylib";
    public bool IsOpen { get; private set; } = true;
    public bool IsAudible => IsOpen;

    /// <summary>Opens the default device; null when there is none.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        // raylib's own INFO lines would fill the console; warnings still show.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return null;
        return new RaylibAudioBackend();
    }

    public IAudioVoice CreateVoice()
    {
        var v = new RaylibVoice(this);
        voices.Add(v);
        return v;
    }

    internal void Forget(RaylibVoice v) => voices.Remove(v);

    /// <summary>The loaded sound of a clip (the device keeps its own converted copy of the samples).</summary>
    internal Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        s = LoadSound(clip.Data.AsSpan(), clip.SampleRate);
        sounds[clip] = s;
        return s;
    }

    /// <summary>A sound of part of a clip, owned by the caller (a one-shot started part-way in).</summary>
    internal static Sound LoadSound(ReadOnlySpan<float> samples, int sampleRate)
    {
        fixed (float* p = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)sampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = p,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    /// <summary>A music stream of a clip. Its WAV image must outlive the stream, so the backend keeps it.</summary>
    internal Music MusicOf(AudioClip clip)
    {
        if (!wavs.TryGetValue(clip, out var wav))
        {
            var size = WavEncoder.HeaderSize + clip.SampleCount * 2;
            var data = (nint)NativeMemory.Alloc((nuint)size);
            WavEncoder.Write(clip, new Span<byte>((void*)data, size));
            wav = (data, size);
            wavs[clip] = wav;
        }
        Raylib.SetAudioStreamBufferSizeDefault(MusicBufferFrames);
        try
        {
            fixed (byte* type = ".wav\0"u8)
                return Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)wav.data, wav.size);
        }
        finally { Raylib.SetAudioStreamBufferSizeDefault(0); }
    }

    public void Dispose()
    {
        if (!IsOpen) return;
        foreach (var v in voices.ToArray()) v.Dispose();
        voices.Clear();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
        IsOpen = false;
        foreach (var (data, _) in wavs.Values) NativeMemory.Free((void*)data);
        wavs.Clear();
    }
}
