using System.Numerics;

namespace Kiln;

/// <summary>
/// One running animation of a value. Settings chain (<c>t.TweenMove(p, 1).SetEase(Ease.OutBack).OnComplete(f)</c>).
/// The start value is read when the tween starts (after its delay); the final frame writes the end value exactly.
/// A tween owned by an object dies with it: nothing runs on a destroyed object.
/// </summary>
public sealed class Tween
{
    /// <summary>The easing of a tween that was not given one.</summary>
    public const Ease DefaultEase = Ease.InOutQuad;

    readonly Func<Action<float>> begin;
    Action<float>? apply;
    Action? onComplete, onUpdate;
    float delayLeft;
    double played;
    bool started, paused, killed, completed;

    internal Tween(SceneObject? owner, float duration, Func<Action<float>> begin)
    {
        Owner = owner;
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        this.begin = begin;
    }

    /// <summary>The object whose destruction ends the tween; null for a free tween.</summary>
    public SceneObject? Owner { get; }
    /// <summary>Seconds of one cycle.</summary>
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = DefaultEase;
    /// <summary>Cycles to play; -1 plays forever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool IsUnscaled { get; private set; }
    /// <summary>Seconds played since the delay ended, over all cycles.</summary>
    public float Elapsed => (float)played;
    /// <summary>Cycles finished so far.</summary>
    public int CompletedLoops { get; private set; }
    public bool IsComplete => completed;

    /// <summary>Neither finished, killed, nor owned by a destroyed object.</summary>
    public bool IsActive => !killed && !completed && Owner is not { IsDestroyed: true };
    /// <summary>Active and not paused (a tween waiting out its delay is playing).</summary>
    public bool IsPlaying => IsActive && !paused;

    // ---- settings -----------------------------------------------------------------------------

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    /// <summary>Seconds to wait before the tween starts (and reads its start value); only before it starts.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!started)
        {
            Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
            delayLeft = Delay;
        }
        return this;
    }

    /// <summary>Plays <paramref name="count"/> cycles (-1 or any negative: forever; 0 counts as 1).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        Loops = count < 0 ? -1 : Math.Max(1, count);
        LoopType = type;
        return this;
    }

    /// <summary>Runs on unscaled time, so it keeps moving while the time scale is 0 (dialogs over a paused game).</summary>
    public Tween SetUnscaled(bool unscaled = true) { IsUnscaled = unscaled; return this; }

    /// <summary>Called once when the tween finishes (not when it is killed without completing).</summary>
    public Tween OnComplete(Action? callback) { onComplete = callback; return this; }

    /// <summary>Called after every frame that changed the value.</summary>
    public Tween OnUpdate(Action? callback) { onUpdate = callback; return this; }

    // ---- control ------------------------------------------------------------------------------

    public Tween Pause() { paused = true; return this; }
    public Tween Play() { paused = false; return this; }

    /// <summary>
    /// Stops the tween. By default the value stays where it is and no completion runs;
    /// with <paramref name="complete"/> the end value is written and the completion runs once.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (!complete)
        {
            killed = true;
            return;
        }
        if (!started && !Start()) return;
        CompleteNow(notifyUpdate: false);
    }

    void CompleteNow(bool notifyUpdate)
    {
        var endsBackwards = Loops > 0 && LoopType == LoopType.Yoyo && Loops % 2 == 0;
        if (Loops > 0)
        {
            CompletedLoops = Loops;
            played = (double)Loops * Duration;
        }
        Apply(endsBackwards ? 0f : 1f);
        if (!IsActive) return;
        if (notifyUpdate) Notify(onUpdate);
        if (!IsActive) return;
        completed = true;
        Notify(onComplete);
    }

    // ---- stepping -----------------------------------------------------------------------------

    internal void Advance(float dt)
    {
        if (!IsPlaying || !(dt >= 0f)) return;
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        if (!started && !Start()) return;
        played += dt;
        Evaluate();
    }

    bool Start()
    {
        started = true;
        try { apply = begin(); }
        catch (Exception e)
        {
            Log.Error($"Tween on {Owner?.Name ?? "(free)"} could not start: {e.GetType().Name}: {e.Message}");
            killed = true;
            return false;
        }
        return IsActive;
    }

    void Evaluate()
    {
        if (Duration <= 0f)
        {
            // An instant tween finishes at once; an endless instant one just holds its end value.
            if (Loops > 0) { CompleteNow(notifyUpdate: true); return; }
            Apply(1f);
            if (IsActive) Notify(onUpdate);
            return;
        }

        var cycles = played / Duration;
        if (Loops > 0 && cycles >= Loops)
        {
            CompleteNow(notifyUpdate: true);
            return;
        }

        var cycle = (long)Math.Floor(cycles);
        CompletedLoops = (int)Math.Min(cycle, int.MaxValue);
        Apply(CycleProgress(cycle, cycles - cycle));
        if (IsActive) Notify(onUpdate);
    }

    float CycleProgress(long cycle, double fraction)
    {
        var forwards = LoopType == LoopType.Restart || cycle % 2 == 0;
        return (float)(forwards ? fraction : 1.0 - fraction);
    }

    void Apply(float progress)
    {
        if (apply is null) return;
        try { apply(Easing.Evaluate(Ease, progress)); }
        catch (Exception e)
        {
            Log.Error($"Tween on {Owner?.Name ?? "(free)"} failed: {e.GetType().Name}: {e.Message}");
            killed = true;
        }
    }

    void Notify(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Error($"Tween callback on {Owner?.Name ?? "(free)"} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    // ---- factories ----------------------------------------------------------------------------

    /// <summary>Tweens any float (an opacity, a fill amount) from its value at start to <paramref name="to"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration, SceneObject? owner = null) =>
        Create(owner, duration, () =>
        {
            var from = getter();
            return k => setter(k == 1f ? to : from + (to - from) * k);
        });

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration, SceneObject? owner = null) =>
        Create(owner, duration, () =>
        {
            var from = getter();
            return k => setter(k == 1f ? to : from + (to - from) * k);
        });

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration, SceneObject? owner = null) =>
        Create(owner, duration, () =>
        {
            var from = getter();
            return k => setter(k == 1f ? to : from + (to - from) * k);
        });

    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float duration, SceneObject? owner = null) =>
        Create(owner, duration, () =>
        {
            var from = getter();
            return k => setter(k == 1f ? to : Quaternion.Slerp(from, to, k));
        });

    /// <summary>
    /// A tween whose <paramref name="begin"/> runs when it starts (reading start values) and returns the
    /// step that writes the eased progress. It joins the owner's world, or the current one.
    /// </summary>
    public static Tween Create(SceneObject? owner, float duration, Func<Action<float>> begin)
    {
        var tween = new Tween(owner, duration, begin);
        if (owner is { IsDestroyed: true })
        {
            tween.killed = true;
            return tween;
        }
        (owner?.World ?? World.Current).Tweens.Add(tween);
        return tween;
    }
}
