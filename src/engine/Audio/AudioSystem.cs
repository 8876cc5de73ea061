namespace Kiln;

/// <summary>
/// The process's sound output. Silent until <see cref="Init"/> finds and opens a device; without one
/// (CI, a virtual display, no card) everything keeps working without sound.
/// </summary>
public static class AudioSystem
{
    static readonly object gate = new();
    static IAudioBackend backend = SilentAudioBackend.Instance;
    static float masterVolume = 1f;

    public static IAudioBackend Backend
    {
        get { lock (gate) return backend; }
    }

    /// <summary>True when sound is really heard.</summary>
    public static bool HasDevice => Backend.IsAudible;

    /// <summary>Scales every source (0..1).</summary>
    public static float MasterVolume
    {
        get => Volatile.Read(ref masterVolume);
        set => Volatile.Write(ref masterVolume, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f);
    }

    /// <summary>
    /// Opens the sound device when <paramref name="preferDevice"/> is set and one is there; true when sound is on.
    /// Never throws: any failure leaves the silent output in place with one log line.
    /// </summary>
    public static bool Init(bool preferDevice) => Init(preferDevice, AudioDeviceProbe.HasOutput, RaylibAudioBackend.TryOpen);

    internal static bool Init(bool preferDevice, Func<bool> probe, Func<IAudioBackend?> open)
    {
        lock (gate)
        {
            if (backend.IsAudible) return true;
            if (!preferDevice) return false;
            try
            {
                if (!probe())
                {
                    Log.Info("Audio: no sound device found, sound is off");
                    return false;
                }
                var opened = open();
                if (opened is null || !opened.IsAudible)
                {
                    opened?.Dispose();
                    Log.Info("Audio: the sound device did not open, sound is off");
                    return false;
                }
                backend = opened;
                return true;
            }
            catch (Exception e)
            {
                Log.Warning($"Audio: the sound device failed ({e.GetType().Name}: {e.Message}), sound is off");
                return false;
            }
        }
    }

    /// <summary>Closes the device; sources go silent (and keep their timing).</summary>
    public static void Shutdown()
    {
        IAudioBackend old;
        lock (gate)
        {
            old = backend;
            backend = SilentAudioBackend.Instance;
        }
        try { old.Dispose(); }
        catch (Exception e) { Log.Warning($"Audio: closing the device failed: {e.Message}"); }
    }
}
