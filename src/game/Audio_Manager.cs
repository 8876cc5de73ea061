using Kiln;

/// <summary>
/// The game's named-sound player. It only names what it would play for now; the sound list, the sources
/// and the switches join it with the sound work.
/// </summary>
public class Audio_Manager : Component
{
    public static Audio_Manager? instance;
    public bool soundMute;

    protected override void Awake()
    {
        if (!instance.Exists()) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Play(string soundName, bool varyPitch)
    {
        if (soundMute) return;
        Log.Info("Audio_Manager.Play = " + soundName);
    }

    internal static void ResetStaticState() => instance = null;
}
