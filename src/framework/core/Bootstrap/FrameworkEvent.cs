using Kiln;

namespace ZelvoFramework;

/// <summary>
/// Frame and lifecycle notices raised by the persistent "GameLoader" object. The subscribers are those of the world
/// running on the calling thread, so a disposed world takes its own along.
/// </summary>
public static class FrameworkEvent
{
    public static event Action? MonoUpdate { add => Of.update += value; remove => Of.update -= value; }
    public static event Action? MonoFixedUpdate { add => Of.fixedUpdate += value; remove => Of.fixedUpdate -= value; }
    public static event Action? MonoLateUpdate { add => Of.lateUpdate += value; remove => Of.lateUpdate -= value; }
    /// <summary>True when the application goes to the background, false when it returns.</summary>
    public static event Action<bool>? MonoApplicationPause { add => Of.pause += value; remove => Of.pause -= value; }
    public static event Action? MonoApplicationQuit { add => Of.quit += value; remove => Of.quit -= value; }

    sealed class Subscribers
    {
        public Action? update, fixedUpdate, lateUpdate, quit;
        public Action<bool>? pause;
    }

    static Subscribers Of => WorldLocal<Subscribers>.Current;

    internal static void RaiseUpdate() => Raise(Of.update, nameof(MonoUpdate));
    internal static void RaiseFixedUpdate() => Raise(Of.fixedUpdate, nameof(MonoFixedUpdate));
    internal static void RaiseLateUpdate() => Raise(Of.lateUpdate, nameof(MonoLateUpdate));
    internal static void RaiseQuit() => Raise(Of.quit, nameof(MonoApplicationQuit));

    internal static void RaisePause(bool pause)
    {
        var handlers = Of.pause;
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
        var s = Of;
        s.update = s.fixedUpdate = s.lateUpdate = s.quit = null;
        s.pause = null;
    }
}
