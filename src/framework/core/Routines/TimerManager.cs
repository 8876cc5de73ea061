using Kiln;

namespace ZelvoFramework;

/// <summary>Makes repeating timers: one <see cref="TimerObject"/> component per timer.</summary>
public sealed class TimerManager
{
    static readonly WorldBound<TimerManager> instance = new();
    public static TimerManager Instance => instance.Get(static () => new TimerManager());

    TimerManager() => Utility.Debug.LogFM("TimerManager.init");

    /// <summary>A running timer on <paramref name="runObject"/> (or the persistent host); null when there is no object to run on.</summary>
    public TimerObject? Start(Action<TimerObject>? callback, float duration, SceneObject? runObject = null, object? custom = null)
    {
        var target = runObject.Exists() ? runObject : HostObject();
        if (target is null)
        {
            Utility.Debug.LogFM("TimerManager.Create.fail runObject not exit");
            return null;
        }
        TimerObject timer;
        try { timer = target.AddComponent<TimerObject>(); }
        catch (InvalidOperationException)
        {
            Utility.Debug.LogFM("TimerManager.Create.fail runObject not exit");
            return null;
        }
        timer.Begin(callback, duration, custom);
        return timer;
    }

    /// <summary>As <see cref="Start"/>, then triggers once before returning.</summary>
    public TimerObject? ImmediateStart(Action<TimerObject>? callback, float duration, SceneObject? runObject = null, object? custom = null)
    {
        var timer = Start(callback, duration, runObject, custom);
        timer?.TriggerNow();
        return timer;
    }

    static SceneObject? HostObject()
    {
        var host = RoutineManager.Instance.GetRunObject();
        return host.Exists() ? host.SceneObject : null;
    }

    internal static void ResetForTests() => instance.Forget();
}
