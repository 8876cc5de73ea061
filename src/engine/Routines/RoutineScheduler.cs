using System.Collections;

namespace Kiln;

/// <summary>Keeps the world's running routines and resumes them in their phase.</summary>
public sealed class RoutineScheduler(World world)
{
    readonly List<Routine> running = [];
    readonly List<Routine> added = [];
    bool fixedWaiters; // some routine waits for a fixed step: only then does the fixed phase look at them

    public int Count => running.Count + added.Count;

    /// <summary>Starts a routine (owner null = owned by nobody, stopped only by hand). It runs at once to its first wait.</summary>
    public Routine Start(Component? owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner is not null)
        {
            if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
            {
                Log.Warning($"Routine not started: {owner} is inactive or destroyed");
                r.Stop();
                return r;
            }
            (owner.routines ??= []).Add(r);
        }
        r.Advance(world.Time);
        if (r.IsDone) return r;
        added.Add(r);
        fixedWaiters |= r.waitingOn is FixedStepWait;
        return r;
    }

    internal void Step(RoutinePhase phase)
    {
        if (phase == RoutinePhase.FixedStep)
        {
            if (!fixedWaiters) return;
            fixedWaiters = false;
        }
        if (added.Count > 0)
        {
            running.AddRange(added);
            added.Clear();
        }
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            if (r.OwnerGone) { r.Stop(); continue; }
            if (r.Ready(phase, world.Time)) r.Advance(world.Time);
            fixedWaiters |= !r.IsDone && r.waitingOn is FixedStepWait;
        }
        if (phase == RoutinePhase.Frame || n > 0) running.RemoveAll(static r => r.IsDone);
        foreach (var r in running) CleanOwner(r);
    }

    static void CleanOwner(Routine r)
    {
        // owners keep only live routines so StopAllRoutines stays cheap
        if (r.Owner?.routines is { Count: > 8 } list) list.RemoveAll(static x => x.IsDone);
    }
}
