using Kiln;

namespace ZelvoFramework;

/// <summary>
/// The framework's one access point. The first touch of any accessor builds every manager in a fixed order,
/// on the calling (main) thread; it never runs twice.
/// </summary>
public static class GI
{
    static bool s_started;

    public static RoutineManager GRoutine { get { Boot(); return RoutineManager.Instance; } }
    public static TimerManager Timer { get { Boot(); return TimerManager.Instance; } }
    public static SceneManager SceneManager { get { Boot(); return SceneManager.Instance; } }
    public static HttpManager Http { get { Boot(); return HttpManager.Instance; } }
    /// <summary>The framework audio manager; null until <see cref="Init"/> has made its object.</summary>
    public static AudioManager? Audio { get { Boot(); return AudioManager.Instance; } }
    public static AudioManager? AudioMgr => Audio;
    /// <summary>The framework UI camera (made on first use when start-up did not make it).</summary>
    public static SceneObject Camera { get { Boot(); return CameraManager.Instance.FMCamera; } }
    public static AlertManager Alert { get { Boot(); return AlertManager.Instance; } }
    public static AlertManager AlertMgr => Alert;
    public static DialogManager DialogMgr { get { Boot(); return DialogManager.Instance; } }
    public static LanguageManager Language { get { Boot(); return LanguageManager.Instance; } }
    public static IObjectPoolManager PoolMgr { get { Boot(); return ObjectPoolManager.Instance; } }
    public static ISpriteManager Sprite { get { Boot(); return SpriteManager.Instance; } }
    public static ConfigReader Config { get { Boot(); return ConfigReader.Instance; } }
    public static AssetsManager Assets { get { Boot(); return AssetsManager.Instance; } }

    /// <summary>Starts the framework (if nothing did yet) and makes the persistent "AudioManager" object.</summary>
    public static void Init()
    {
        Boot();
        // A second loader would otherwise leave a second, idle "AudioManager" object behind.
        if (AudioManager.Instance.Exists()) return;
        Step("AudioManager", static () => new SceneObject("AudioManager").AddComponent<AudioManager>());
    }

    static void Boot()
    {
        if (s_started) return;
        s_started = true;
        Step("Start", static () => Utility.Debug.LogFM("ZVFramework Init Start Version: " + FrameworkConfig.Version));
        Step(nameof(RoutineManager), static () => _ = RoutineManager.Instance);
        Step(nameof(TimerManager), static () => _ = TimerManager.Instance);
        Step(nameof(SceneManager), static () => _ = SceneManager.Instance);
        Step(nameof(HttpManager), static () => _ = HttpManager.Instance);
        _ = AudioManager.Instance; // touched only: GI.Init makes it
        if (FrameworkConfig.UseFMCamera) Step(nameof(CameraManager), static () => _ = CameraManager.Instance);
        Step(nameof(DialogManager), static () => _ = DialogManager.Instance);
        Step(nameof(AlertManager), static () => _ = AlertManager.Instance);
        Step(nameof(LanguageManager), static () => _ = LanguageManager.Instance);
        Step(nameof(ObjectPoolManager), static () => _ = ObjectPoolManager.Instance);
        Step(nameof(SpriteManager), static () => _ = SpriteManager.Instance);
        Step(nameof(ConfigReader), static () => _ = ConfigReader.Instance);
        Step(nameof(AssetsManager), static () => _ = AssetsManager.Instance);
        Step("Completed", static () => Utility.Debug.LogFM("ZVFramework Init Completed"));
    }

    // One manager that cannot start is logged; the others still start.
    static void Step(string name, Action build)
    {
        try { build(); }
        catch (Exception e) { Log.Error($"ZVFM.GI.Init.{name}.error {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    /// <summary>Forgets every framework singleton and subscriber so a test can start again on a fresh world.</summary>
    internal static void ResetForTests()
    {
        s_started = false;
        RoutineManager.ResetForTests();
        RoutineHost.ResetForTests();
        TimerManager.ResetForTests();
        SceneManager.ResetForTests();
        HttpManager.ResetForTests();
        AudioManager.ResetForTests();
        CameraManager.ResetForTests();
        DialogManager.ResetForTests();
        AlertManager.ResetForTests();
        LanguageManager.ResetForTests();
        ObjectPoolManager.ResetForTests();
        SpriteManager.ResetForTests();
        ConfigReader.ResetForTests();
        AssetsManager.ResetForTests();
        FrameworkEvent.ResetForTests();
        GameLoader.ResetForTests();
        Utility.Debug.ResetForTests();
    }
}
