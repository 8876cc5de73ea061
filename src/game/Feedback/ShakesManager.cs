using System.Collections;
using System.Numerics;
using Kiln;
using Ostrand;

/// <summary>Vibration and camera-shake utility; the first instance lives on across scene loads.</summary>
public class ShakesManager : Component
{
    public const int DefaultAndroidDuration = 200;

    public static ShakesManager? Instance { get => GameWorldState.Current.shakes; set => GameWorldState.Current.shakes = value; }

    /// <summary>Mobile platforms vibrate; the desktop shakes the camera instead (<see cref="VibratePC"/>).</summary>
    public static bool isMobilePlatform { get => GameWorldState.Current.isMobilePlatform; set => GameWorldState.Current.isMobilePlatform = value; }

    public bool vibrationEnabled = true;
    public int defaultAndroidDuration = DefaultAndroidDuration;
    public int defaultIOSImpact = 2;
    public float defaultPCDuration = 0.1f;

    static readonly Random shakeRandom = new();

    protected override void Awake()
    {
        if (SceneSingleton.Claim(ref GameWorldState.Of(World).shakes, this)) World.KeepAcrossLoads(SceneObject);
    }

    protected override void OnDestroy() => SceneSingleton.Release(ref GameWorldState.Of(World).shakes, this);

    public void Vibrate()
    {
        if (!vibrationEnabled || !isMobilePlatform) return;
        AndroidTaptic.AndroidVibrate(defaultAndroidDuration, 255);
    }

    public void VibrateCustom(long duration, int amplitude)
    {
        if (!vibrationEnabled || !isMobilePlatform) return;
        AndroidTaptic.AndroidVibrate(duration, amplitude);
    }

    public void VibratePC(float duration) => ShakeCamera(duration, 0.1f);

    public void VibrateIOS() { }

    public Routine ShakeCamera(float duration, float magnitude) => StartRoutine(Shake(Camera.Main, duration, magnitude));

    /// <summary>
    /// Jitters the drawn picture of <paramref name="camera"/> for <paramref name="duration"/> seconds and puts it
    /// back. It moves the camera's view offset rather than its position, so a rig easing the camera along keeps
    /// its course and the end of the shake never snaps the camera back to where it stood when the shake began.
    /// </summary>
    public static IEnumerator Shake(Camera? camera, float duration, float magnitude)
    {
        if (camera is null) yield break;
        var start = Vector3.Zero;
        for (var t = 0f; t < duration && !camera.IsDestroyed; t += camera.World.Time.DeltaTime)
        {
            camera.ShakeOffset = start + JitterOffset(magnitude);
            yield return null;
        }
        if (!camera.IsDestroyed) camera.ShakeOffset = start;
    }

    /// <summary>One frame's sideways and upward jitter of a shake, each within ±<paramref name="magnitude"/>.</summary>
    internal static Vector3 JitterOffset(float magnitude) => new(Jitter() * magnitude, Jitter() * magnitude, 0);

    static float Jitter() => (float)(shakeRandom.NextDouble() * 2 - 1);
}
