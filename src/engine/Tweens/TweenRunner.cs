namespace Kiln;

/// <summary>Runs the world's tweens once per frame, after the late steps and before deferred destruction.</summary>
public sealed class TweenRunner(World world)
{
    readonly List<Tween> running = [];
    readonly List<Tween> added = [];

    internal World World => world;

    /// <summary>Tweens that are still active (playing, paused or waiting out a delay).</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in running) if (t.IsActive) n++;
            foreach (var t in added) if (t.IsActive) n++;
            return n;
        }
    }

    /// <summary>Tweens made during a step (in a callback) join the next frame.</summary>
    internal void Add(Tween tween) => added.Add(tween);

    /// <summary>Kills every tween owned by <paramref name="owner"/>; returns how many.</summary>
    public int KillAll(SceneObject owner, bool complete = false) => KillWhere(t => t.Owner == owner, complete);

    /// <summary>Kills every tween of the world; returns how many.</summary>
    public int KillAll(bool complete = false) => KillWhere(static _ => true, complete);

    int KillWhere(Func<Tween, bool> match, bool complete)
    {
        var n = 0;
        // Completions may start new tweens: work on a snapshot.
        foreach (var t in (Tween[])[.. running, .. added])
        {
            if (!t.IsActive || !match(t)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    internal void Step(float dt, float unscaledDt)
    {
        if (added.Count > 0)
        {
            running.AddRange(added);
            added.Clear();
        }
        if (running.Count == 0) return;
        // Index loop: tweens started by callbacks land in 'added', so this list does not change under us.
        for (var i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.IsPlaying) t.Advance(t.IsUnscaled ? unscaledDt : dt);
        }
        running.RemoveAll(static t => !t.IsActive);
    }
}
