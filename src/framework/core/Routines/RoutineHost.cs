using System.Collections;
using Kiln;

namespace ZelvoFramework;

/// <summary>
/// The persistent component on "GCoroutineMono" that runs the framework's step routines and, every frame,
/// the actions other threads posted for the main thread.
/// </summary>
public sealed class RoutineHost : Component
{
    /// <summary>Actions posted beyond what was queued when a drain began; past this they wait for the next frame.</summary>
    internal const int ExtraActionsPerDrain = 1024;

    static readonly Queue<Action?> executeOnMainThreadQueue = new();

    protected override void Awake() => World.KeepAcrossLoads(SceneObject);

    public Routine Delay(float time, Action? callback) => StartRoutine(DelayRoutine(time, callback));

    /// <summary>The delay routine, not started: waits <paramref name="time"/> scaled seconds, at least until a later frame.</summary>
    public IEnumerator DelayRoutine(float time, Action? callback)
    {
        var clock = World.Time;
        var startFrame = clock.FrameCount;
        var startTime = clock.UnscaledTime;
        if (time > 0) yield return Wait.Seconds(time);
        // A routine started inside a frame may resume in that same frame; a delay of 0 still waits for the next one.
        if (clock.FrameCount == startFrame && clock.UnscaledTime == startTime)
            yield return Wait.Until(() => clock.FrameCount != startFrame || clock.UnscaledTime != startTime);
        if (callback is null) yield break;
        try { callback(); }
        catch (Exception e) { Log.Error("ZVFM.RoutineHost.Delay.callback.error " + e.GetType().Name + ": " + e.Message); }
    }

    /// <summary>Queues an action for the main thread; safe from any thread.</summary>
    public static void ExecuteOnMainThread(Action? action)
    {
        lock (executeOnMainThreadQueue) executeOnMainThreadQueue.Enqueue(action);
    }

    protected override void Update() => Drain();

    /// <summary>
    /// Runs the queued actions in order. Actions posted while it runs still run in the same drain, up to a budget,
    /// so a worker that posts without pause, or an action that posts itself again, cannot keep the frame from ending.
    /// </summary>
    internal static void Drain()
    {
        int budget;
        lock (executeOnMainThreadQueue) budget = executeOnMainThreadQueue.Count + ExtraActionsPerDrain;
        while (budget-- > 0 && executeOnMainThreadQueue.Count > 0)
        {
            Action? action;
            try
            {
                lock (executeOnMainThreadQueue) action = executeOnMainThreadQueue.Dequeue();
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
                action = null;
            }
            if (action is null) continue;
            try { action(); }
            catch (Exception e) { Log.Error("ZVFM.RoutineHost.ExecuteOnMainThread.error " + e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace); }
        }
    }

    internal static int QueuedCount
    {
        get { lock (executeOnMainThreadQueue) return executeOnMainThreadQueue.Count; }
    }

    internal static void ResetForTests()
    {
        lock (executeOnMainThreadQueue) executeOnMainThreadQueue.Clear();
    }
}
