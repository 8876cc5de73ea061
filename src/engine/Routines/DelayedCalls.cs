namespace Kiln;

/// <summary>A call scheduled to run later; cancelled by hand or with its owner.</summary>
public sealed class DelayedCall
{
    internal readonly SceneObject? owner;
    internal readonly Action action;
    internal readonly double at;
    internal readonly bool realtime;

    internal DelayedCall(SceneObject? owner, Action action, double at, bool realtime)
    {
        this.owner = owner;
        this.action = action;
        this.at = at;
        this.realtime = realtime;
    }

    public bool IsCancelled { get; private set; }
    public bool HasRun { get; internal set; }
    public void Cancel() => IsCancelled = true;
}

/// <summary>Calls after a delay, owned by an object: a call whose owner no longer exists never runs.</summary>
public sealed class DelayedCalls(World world)
{
    readonly List<DelayedCall> calls = [];

    public int Count => calls.Count;

    public DelayedCall Schedule(SceneObject? owner, float seconds, Action action, bool realtime = false)
    {
        var now = realtime ? world.Time.RealtimeSinceStartup : world.Time.Time;
        var call = new DelayedCall(owner, action, now + Math.Max(0, seconds), realtime);
        calls.Add(call);
        return call;
    }

    /// <summary>Cancels every pending call owned by <paramref name="owner"/>.</summary>
    public void CancelAll(SceneObject owner)
    {
        foreach (var c in calls)
            if (c.owner == owner) c.Cancel();
    }

    internal void Step()
    {
        if (calls.Count == 0) return;
        var due = new List<DelayedCall>();
        for (var i = calls.Count - 1; i >= 0; i--)
        {
            var c = calls[i];
            if (c.IsCancelled || (c.owner is not null && c.owner.IsDestroyed)) { calls.RemoveAt(i); continue; }
            var now = c.realtime ? world.Time.RealtimeSinceStartup : world.Time.Time;
            if (now + 1e-6 < c.at) continue;
            calls.RemoveAt(i);
            due.Add(c);
        }
        // run in the order they were due
        due.Sort(static (a, b) => a.at.CompareTo(b.at));
        foreach (var c in due)
        {
            if (c.IsCancelled || (c.owner is not null && c.owner.IsDestroyed)) continue;
            c.HasRun = true;
            try { c.action(); }
            catch (Exception e) { Log.Error($"Delayed call failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}
