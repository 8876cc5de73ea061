namespace ZelvoFramework;

/// <summary>Frame and lifecycle notices raised by the persistent "GameLoader" object.</summary>
public static class FrameworkEvent
{
    public static event Action? MonoUpdate;
    public static event Action? MonoFixedUpdate;
    public static event Action? MonoLateUpdate;
    /// <summary>True when the application goes to the background, false when it returns.</summary>
    public static event Action<bool>? MonoApplicationPause;
    public static event Action? MonoApplicationQuit;

    internal static void RaiseUpdate() => Raise(MonoUpdate, nameof(MonoUpdate));
    internal static void RaiseFixedUpdate() => Raise(MonoFixedUpdate, nameof(MonoFixedUpdate));
    internal static void RaiseLateUpdate() => Raise(MonoLateUpdate, nameof(MonoLateUpdate));
    internal static void RaiseQuit() => Raise(MonoApplicationQuit, nameof(MonoApplicationQuit));

    internal static void RaisePause(bool pause)
    {
        var handlers = MonoApplicationPause;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<bool>)d)(pause); }
            catch (Exception e) { Failed(nameof(MonoApplicationPause), d, e); }
        }
    }

    // Each subscriber runs on its own: one that throws is logged and the others still hear the event.
    static void Raise(Action? handlers, string name)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Failed(name, d, e); }
        }
    }

    static void Failed(string name, Delegate d, Exception e) =>
        Kiln.Log.Error($"ZVFM.FrameworkEvent.{name}.error {d.Method.DeclaringType?.Name}.{d.Method.Name}: {e.GetType().Name}: {e.Message}");

    internal static void ResetForTests()
    {
        MonoUpdate = null;
        MonoFixedUpdate = null;
        MonoLateUpdate = null;
        MonoApplicationPause = null;
        MonoApplicationQuit = null;
    }
}
