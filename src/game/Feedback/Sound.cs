using Kiln;

/// <summary>One named sound of the scene's list; <see cref="Source"/> is made when the manager starts.</summary>
public class Sound
{
    public string name = "";
    public AudioType audioType = AudioType.Sound;
    public AudioClip? Clip;
    public AudioSource? Source;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnStart;
}
