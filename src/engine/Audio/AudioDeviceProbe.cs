namespace Kiln;

/// <summary>
/// Looks for a sound output before the device is opened: opening one on a machine without a card
/// makes the sound libraries print dozens of error lines, so we do not try there.
/// </summary>
internal static class AudioDeviceProbe
{
    public static bool HasOutput()
    {
        try
        {
            if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
            if (!OperatingSystem.IsLinux()) return false;
            return HasSoundServer() || HasPlaybackCard();
        }
        catch (Exception e)
        {
            Log.Warning($"Audio: could not look for a sound device: {e.Message}");
            return false;
        }
    }

    /// <summary>A PulseAudio or PipeWire server to talk to (also reaches a card we cannot see ourselves).</summary>
    static bool HasSoundServer()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime)) return false;
        return File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"));
    }

    /// <summary>An ALSA playback device node (pcmC0D0p and the like).</summary>
    static bool HasPlaybackCard() =>
        Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*D*p").Any();
}
