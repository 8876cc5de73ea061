using Kiln;

namespace ZelvoFramework;

/// <summary>
/// The framework's one access point. The first touch of any accessor builds every manager in a fixed order,
/// on the calling (main) thread, bound to that thread's world. It never runs twice for one world: when the
/// world is disposed the framework lets go of it, and a touch from another world starts a clean framework there.
/// </summary>
public static class GI
{
    static bool s_started;
    static World? s_world;

    /// <summary>The world the framework runs in; null before start-up or once that world is gone.</summary>
    public static World? BoundWorld => s_world;

    /// <summary>Counts the releases: work posted for one framework is dropped once that framework is let go.</summary>
    internal static int Generation => Volatile.Read(ref s_generation);
    static int s_generation;

    /// <summary>
    /// Raised when the framework lets go of its world (disposed, or replaced by another one), after its managers
    /// are forgotten; services above the framework drop what they hold of that world here.
    /// </summary>
    public static event Action? Released;

    public static RoutineManager GRoutine { get { Boot(); return RoutineManager.Instance; } }
    public static TimerManager Timer { get { Boot(); return TimerManager.Instance; } }
    public static SceneManager SceneManager { get { Boot(); return SceneManager.Instance; } }
    public static HttpManager Http { get { Boot(); return HttpManager.Instance; } }
    /// <summary>The framework audio manager; null until <see cref="Init"/> has made its object.</summary>
    public static AudioManager? Audio { get { Boot(); return AudioManager.Instance; } }
    public static AudioManager? AudioMgr => Audio;
    /// <summary>The framework UI camera (made on first use when start-up did not make it).</summary>
    public static UICamera Camera { get { Boot(); return CameraManager.Instance.FMCamera; } }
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

    /// <summary>Starts the framework on the calling thread's world now (the application does this at launch).</summary>
    public static void Start() => Boot();

    static void Boot()
    {
        var here = World.CurrentOrNull;
        // Off the main thread there is no current world: the framework stays where it is.
        if (s_started && (here is null || here == s_world)) return;
        if (s_started)
        {
            Utility.Debug.LogFM("GI.Rebind: another world; the framework starts again on it");
            Release();
        }
        s_started = true;
        Bind(here);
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

    static void Bind(World? world)
    {
        s_world = world;
        if (world is null) return;
        world.Disposing += OnWorldDisposing;
        RoutineHost.MovePending(world);
    }

    static void OnWorldDisposing(World world)
    {
        if (world == s_world) Release(worldLivesOn: false);
    }

    /// <summary>Forgets every manager, subscriber and the bound world; the next touch starts a clean framework.</summary>
    static void Release(bool worldLivesOn = true)
    {
        if (s_world is { } old)
        {
            old.Disposing -= OnWorldDisposing;
            // A world that lives on keeps no framework object behind (hosts, canvases, cameras, pools, the loader).
            if (worldLivesOn && !old.IsDisposed) DestroyFrameworkObjects(old);
        }
        var hadWorld = s_started;
        s_world = null;
        Interlocked.Increment(ref s_generation);
        ForgetManagers();
        if (!hadWorld) return;
        try { Released?.Invoke(); }
        catch (Exception e) { Log.Error($"ZVFM.GI.Released.error {e.GetType().Name}: {e.Message}"); }
    }

    static void DestroyFrameworkObjects(World world)
    {
        var framework = typeof(GI).Assembly;
        foreach (var root in world.RootObjects.ToArray())
        {
            if (root.IsDestroyed || root.Scene != world.Scenes.Persistent) continue;
            if (root.Components.Any(c => c.GetType().Assembly == framework)) SceneObject.Destroy(root);
        }
    }

    /// <summary>Forgets every framework singleton and subscriber so a test can start again on a fresh world.</summary>
    internal static void ResetForTests()
    {
        Release();
        Utility.Debug.ResetForTests();
    }

    static void ForgetManagers()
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
    }
}
