using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Kiln;

namespace ZelvoFramework;

/// <summary>Hands out the persistent routine host; every framework routine runs on it and survives scene loads.</summary>
public sealed class RoutineManager
{
    static readonly WorldBound<RoutineManager> instance = new();
    public static RoutineManager Instance => instance.Get(static () => new RoutineManager());

    RoutineHost _routineHost;
    readonly ConditionalWeakTable<IEnumerator, Routine> _byBody = new();
    readonly ConditionalWeakTable<Routine, Action> _onStop = new();

    RoutineManager()
    {
        Utility.Debug.LogFM("CoroutineManager init");
        _routineHost = CreateHost();
    }

    static RoutineHost CreateHost() => new SceneObject("GCoroutineMono").AddComponent<RoutineHost>();

    public RoutineHost GetRunObject() => LiveHost() ?? _routineHost;

    /// <summary>Starts the routine on the host; it runs at once up to its first wait. Null when it cannot start.</summary>
    public Routine? StartRoutine(IEnumerator? routine)
    {
        if (routine is null) return null;
        var host = LiveHost();
        if (host is null) return null;
        var handle = host.StartRoutine(routine);
        if (!handle.IsDone) _byBody.AddOrUpdate(routine, handle);
        return handle;
    }

    /// <summary>Starts the host's parameterless routine method of that name; null when there is none.</summary>
    public Routine? StartRoutine(string? methodName)
    {
        var host = LiveHost();
        if (host is null || string.IsNullOrEmpty(methodName)) return null;
        var method = host.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            Utility.Debug.LogFM("RoutineManager.StartRoutine.fail method not exit " + methodName);
            return null;
        }
        return StartRoutine((IEnumerator?)method.Invoke(host, null));
    }

    public void Stop(Routine? handle)
    {
        if (handle is null || !_routineHost.Exists()) return;
        handle.Stop();
        if (_onStop.TryGetValue(handle, out var hook))
        {
            _onStop.Remove(handle);
            try { hook(); }
            catch (Exception e) { Log.Error("ZVFM.RoutineManager.Stop.error " + e.Message); }
        }
    }

    public void Stop(IEnumerator? routine)
    {
        if (routine is null || !_routineHost.Exists()) return;
        if (_byBody.TryGetValue(routine, out var handle)) Stop(handle);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="time"/> scaled seconds, never inside this call.</summary>
    public Routine? Delay(float time, Action? callback)
    {
        var host = LiveHost();
        return host is null ? null : StartRoutine(host.DelayRoutine(time, callback));
    }

    public void ExecuteOnMainThread(Action? action) => RoutineHost.ExecuteOnMainThread(action);

    /// <summary>Runs <paramref name="hook"/> when the routine is stopped through <see cref="Stop(Routine?)"/> (a request aborts its transfer).</summary>
    internal void OnStopped(Routine handle, Action hook) => _onStop.AddOrUpdate(handle, hook);

    RoutineHost? LiveHost()
    {
        if (_routineHost.Exists()) return _routineHost;
        // The host is never destroyed on purpose; if something did, routines still need a home.
        Log.Warning("ZVFM.RoutineManager: GCoroutineMono was destroyed; making a new one");
        try { _routineHost = CreateHost(); }
        catch (InvalidOperationException e)
        {
            Log.Error("ZVFM.RoutineManager: no host for routines: " + e.Message);
            return null;
        }
        return _routineHost;
    }

    internal static void ResetForTests() => instance.Forget();
}
