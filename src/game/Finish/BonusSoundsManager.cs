using Kiln;
using Ostrand;

/// <summary>Plays one rising tone per pyramid row left on a stair.</summary>
public class BonusSoundsManager : Component
{
    public AudioClip?[] tones = [];
    public AudioSource? source;

    protected override void Awake() => BonusRunnersParent.OnLineDropped += PlayToneSound;

    protected override void Start()
    {
        if (!source.Exists()) source = SceneObject.AddComponent<AudioSource>();
    }

    protected override void OnDestroy() => BonusRunnersParent.OnLineDropped -= PlayToneSound;

    public void PlayToneSound(int toneIndex)
    {
        if (PlayerPrefsManager.GetSoundState() != 0 || tones.Length == 0 || !source.Exists()) return;
        // A negative index (never sent by the stairs) plays the lowest tone rather than failing.
        var clip = tones[Math.Clamp(toneIndex, 0, tones.Length - 1)];
        if (clip is null) return;
        source!.Clip = clip;
        source.Play();
    }
}
