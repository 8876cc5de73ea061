namespace Kiln;

/// <summary>The ears of the scene, usually on the camera. Sound is not placed in space, so it only carries the master volume.</summary>
public sealed class AudioListener : Component
{
    /// <summary>Master volume of every source (0..1).</summary>
    public static float Volume
    {
        get => AudioSystem.MasterVolume;
        set => AudioSystem.MasterVolume = value;
    }
}
