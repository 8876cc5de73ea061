/*
 * Plays one clip at a time through raylib, by one of three routes that differ in which handle is
 * held and how it must be freed. Start drops whatever was held, then picks the route from the loop
 * flag and the offset; the control methods branch on the route and do nothing once the voice is
 * disposed or the backend closed. The backend keeps the cached sounds and WAV images, while the
 * voice frees its own alias, tail sound or stream.
 */
using Raylib_cs;

namespace Kiln;

/// <summary>One channel on the raylib device: a sound alias, a sound of a clip's tail, or a music stream.</summary>
internal sealed class RaylibVoice(RaylibAudioBackend backend) : IAudioVoice
{
    enum Kind { None, Alias, OwnedSound, Music }

    /// <summary>
    /// Tells which handle below is current: music for Music, sound for Alias and OwnedSound,
    /// neither for None, when both may hold stale values.
    /// </summary>
    Kind kind;
    Sound sound;
    Music music;
    bool disposed;

    bool Live => !disposed && backend.IsOpen;

    public void Start(AudioClip clip, float offsetSeconds, bool loop, float volume, float pitch)
    {
        if (!Live) return;
        Release();
        try
        {
            if (loop)
            {
                music = backend.MusicOf(clip);
                if (!Raylib.IsMusicValid(music)) { Log.Warning($"Audio: could not stream '{clip.Name}'"); return; }
                // Set before the remaining calls, so if one throws, the catch block's Release
                // unloads the stream.
                kind = Kind.Music;
                music.Looping = true;
                Raylib.SetMusicVolume(music, volume);
                Raylib.SetMusicPitch(music, pitch);
                Raylib.PlayMusicStream(music);
                if (offsetSeconds > 0) Raylib.SeekMusicStream(music, offsetSeconds);
                return;
            }
            // Truncates to a whole sample: 0.5 s at 44100 Hz gives 22050, and an offset shorter
            // than one sample gives 0 and takes the alias route.
            var from = (int)(offsetSeconds * clip.SampleRate);
            if (from <= 0)
            {
                sound = Raylib.LoadSoundAlias(backend.SoundOf(clip));
                kind = Kind.Alias;
            }
            else
            {
                // An offset at or past the end plays nothing, and the previous clip is already
                // released.
                if (from >= clip.SampleCount) return;
                sound = RaylibAudioBackend.LoadSound(clip.Samples[from..], clip.SampleRate);
                kind = Kind.OwnedSound;
            }
            Raylib.SetSoundVolume(sound, volume);
            Raylib.SetSoundPitch(sound, pitch);
            Raylib.PlaySound(sound);
        }
        catch (Exception e)
        {
            Log.Error($"Audio: could not play '{clip.Name}': {e.GetType().Name}: {e.Message}");
            Release();
        }
    }

    public void Stop()
    {
        if (Live) Release();
    }

    public void Pause()
    {
        if (!Live) return;
        if (kind == Kind.Music) Raylib.PauseMusicStream(music);
        else if (kind != Kind.None) Raylib.PauseSound(sound);
    }

    public void Resume()
    {
        if (!Live) return;
        if (kind == Kind.Music) Raylib.ResumeMusicStream(music);
        else if (kind != Kind.None) Raylib.ResumeSound(sound);
    }

    public void SetVolume(float volume)
    {
        if (!Live) return;
        if (kind == Kind.Music) Raylib.SetMusicVolume(music, volume);
        else if (kind != Kind.None) Raylib.SetSoundVolume(sound, volume);
    }

    public void SetPitch(float pitch)
    {
        if (!Live) return;
        if (kind == Kind.Music) Raylib.SetMusicPitch(music, pitch);
        else if (kind != Kind.None) Raylib.SetSoundPitch(sound, pitch);
    }

    public void Update()
    {
        if (Live && kind == Kind.Music) Raylib.UpdateMusicStream(music);
    }

    public void Dispose()
    {
        if (disposed) return;
        // The backend disposes its voices before closing the device, so handles are still freed
        // here during its shutdown.
        if (backend.IsOpen) Release();
        disposed = true;
        backend.Forget(this);
    }

    /// <summary>
    /// An alias shares its samples with the backend's cached sound, so it needs its own unload
    /// call; UnloadSound would free data other voices use. Resetting the kind makes a repeated call
    /// harmless.
    /// </summary>
    void Release()
    {
        switch (kind)
        {
            case Kind.Music:
                Raylib.StopMusicStream(music);
                Raylib.UnloadMusicStream(music);
                break;
            case Kind.Alias:
                Raylib.StopSound(sound);
                Raylib.UnloadSoundAlias(sound);
                break;
            case Kind.OwnedSound:
                Raylib.StopSound(sound);
                Raylib.UnloadSound(sound);
                break;
        }
        kind = Kind.None;
    }
}
