namespace Kiln;

/// <summary>A call scheduled to run later; cancelled by hand or with its owner.</summary>
public sealed class DelayedCall
{
    internal readonly SceneObject? owner;
    internal readonly Action action;
    internal readonly double at;
    internal readonly bool realtime;
    internal readonly long order;

    internal DelayedCall(SceneObject? owner, Action action, double at, bool realtime, long order)
    {
        this.order = order;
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
    readonly List<DelayedCall> due = [];
    long scheduled;

    public int Count => calls.Count;

    public DelayedCall Schedule(SceneObject? owner, float seconds, Action action, bool realtime = false)
    {
        var now = realtime ? world.Time.RealtimeSinceStartup : world.Time.Time;
        var call = new DelayedCall(owner, action, now + Math.Max(0, seconds), realtime, ++scheduled);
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
        due.Clear();
        var kept = 0;
        for (var i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.IsCancelled || (c.owner is not null && c.owner.IsDestroyed)) continue;
            var now = c.realtime ? world.Time.RealtimeSinceStartup : world.Time.Time;
            if (now + 1e-6 < c.at) calls[kept++] = c;
            else due.Add(c);
        }
        calls.RemoveRange(kept, calls.Count - kept);
        // Run in the order they were due; calls due at the same time run in the order they were scheduled.
        due.Sort(ByDue);
        for (var i = 0; i < due.Count; i++)
        {
            var c = due[i];
            if (c.IsCancelled || (c.owner is not null && c.owner.IsDestroyed)) continue;
            c.HasRun = true;
            try { c.action(); }
            catch (Exception e) { Log.Error($"Delayed call failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
        due.Clear();
    }

    static readonly Comparison<DelayedCall> ByDue = static (a, b) =>
    {
        var at = a.at.CompareTo(b.at);
        return at != 0 ? at : a.order.CompareTo(b.order);
    };
}
