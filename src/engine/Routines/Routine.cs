using System.Collections;

namespace Kiln;

internal enum RoutinePhase { Frame, FixedStep, EndOfFrame }

/// <summary>
/// A step routine: an iterator resumed by the world once per frame (or after a fixed step, or at the end of the frame),
/// owned by a component and stopped with it. Nested iterators run inline on a stack.
/// </summary>
public sealed class Routine : IAsyncWait
{
    readonly Stack<IEnumerator> stack = new();
    internal object? waitingOn;
    internal double resumeAt;
    internal bool waitRealtime;

    public Component? Owner { get; }
    public bool IsDone { get; private set; }
    public bool IsStopped { get; private set; }

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = IsStopped = true;
        stack.Clear();
        waitingOn = null;
    }

    internal bool OwnerGone => Owner is not null && (Owner.IsDestroyed || !Owner.SceneObject.ActiveInHierarchy);

    /// <summary>True when the current wait lets the routine go on in this phase.</summary>
    internal bool Ready(RoutinePhase phase, GameTime time)
    {
        switch (waitingOn)
        {
            case null: return phase == RoutinePhase.Frame;
            case EndOfFrameWait: return phase == RoutinePhase.EndOfFrame;
            case FixedStepWait: return phase == RoutinePhase.FixedStep;
            case SecondsWait: return phase == RoutinePhase.Frame && (waitRealtime ? time.RealtimeSinceStartup : time.Time) >= resumeAt - 1e-6;
            case ConditionWait c: return phase == RoutinePhase.Frame && c.Satisfied;
            case IAsyncWait a: return phase == RoutinePhase.Frame && a.IsDone;
            default: return phase == RoutinePhase.Frame;
        }
    }

    /// <summary>Runs until the next wait that is not already satisfied.</summary>
    internal void Advance(GameTime time)
    {
        while (!IsDone)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine of {Owner?.ToString() ?? "host"} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                Stop();
                return;
            }
            if (IsDone) return; // stopped from inside
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0) { IsDone = true; waitingOn = null; return; }
                continue; // the outer routine goes on in the same frame
            }
            var y = top.Current;
            if (y is IEnumerator nested) { stack.Push(nested); continue; }
            waitingOn = y;
            if (y is SecondsWait s)
            {
                waitRealtime = s.Realtime;
                resumeAt = (s.Realtime ? time.RealtimeSinceStartup : time.Time) + s.Seconds;
            }
            return;
        }
    }
}
