namespace Kiln;

/// <summary>
/// Where sound goes: a device or nowhere. Sources keep their own playback time, so a backend only
/// has to make (or not make) the noise; that keeps sources behaving the same with and without a device.
/// </summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }
    /// <summary>True when voices are really heard.</summary>
    bool IsAudible { get; }
    /// <summary>A new output channel for one source (or one one-shot).</summary>
    IAudioVoice CreateVoice();
}
