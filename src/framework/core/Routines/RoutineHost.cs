using System.Collections;
using Kiln;

namespace ZelvoFramework;

/// <summary>
/// The persistent component on "GCoroutineMono" that runs the framework's step routines; actions other threads
/// post for the main thread go to its world's queue (<see cref="World.Post"/>).
/// </summary>
public sealed class RoutineHost : Component
{
    /// <summary>Actions posted beyond what was queued when a drain began; past this they wait for the next frame.</summary>
    internal const int ExtraActionsPerDrain = World.ExtraPostsPerDrain;

    static readonly Queue<Action> pending = new();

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

    /// <summary>
    /// Queues an action for the main thread of the framework's world; safe from any thread. It runs at the start
    /// of the next frame, in posting order, with the world's other posted work.
    /// </summary>
    public static void ExecuteOnMainThread(Action? action)
    {
        if (action is null) return;
        var generation = GI.Generation;
        Action run = () =>
        {
            // Posted for a framework that has since been let go (its world replaced or disposed): nothing to run it for.
            if (generation != GI.Generation) return;
            try { action(); }
            catch (Exception e) { Log.Error("ZVFM.RoutineHost.ExecuteOnMainThread.error " + e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace); }
        };
        var world = GI.BoundWorld ?? World.CurrentOrNull;
        if (world is not null && !world.IsDisposed) { world.Post(run); return; }
        // Posted before the framework has a world: kept until it starts on one.
        lock (pending) pending.Enqueue(run);
    }

    /// <summary>Hands actions posted before start-up to the world the framework now runs in.</summary>
    internal static void MovePending(World world)
    {
        lock (pending)
            while (pending.TryDequeue(out var run)) world.Post(run);
    }

    internal static void ResetForTests()
    {
        lock (pending) pending.Clear();
    }
}
