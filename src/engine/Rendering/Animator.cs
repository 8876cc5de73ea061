namespace Kiln;

/// <summary>
/// Chooses a character's motion from its integer parameter "State" (0 idle, 1 running) and keeps the
/// animation clock that the character shader reads: a stride phase and a blend that eases between idle
/// and running over <see cref="BlendSeconds"/>. Each animator starts at its own phase so a crowd does
/// not move in lockstep.
/// </summary>
public sealed class Animator : Component
{
    public const string StateParameter = "State";
    public const int Idle = 0;
    public const int Running = 1;

    Parameters? parameters;
    // The clock as of baseTime (world time); read, it runs on from there in closed form, so a crowd of
    // animators takes no step of its own each frame (a frame that draws none of them does no work for them).
    float phase = float.NaN;
    float runBlend;
    float baseTime;
    bool ticking;
    float playRate = 1f, runCycles = 1.7f, idleCycles = 0.45f, blendSeconds = 0.15f;

    /// <summary>Playback rate; 0 freezes the pose.</summary>
    public float Speed { get => playRate; set { Rebase(); playRate = value; } }
    /// <summary>Same as <see cref="Speed"/>, under the name animation code usually uses.</summary>
    public float speed { get => Speed; set => Speed = value; }
    /// <summary>Strides per second while running at speed 1.</summary>
    public float RunCyclesPerSecond { get => runCycles; set { Rebase(); runCycles = value; } }
    /// <summary>Breaths per second while idle at speed 1.</summary>
    public float IdleCyclesPerSecond { get => idleCycles; set { Rebase(); idleCycles = value; } }
    public float BlendSeconds { get => blendSeconds; set { Rebase(); blendSeconds = value; } }

    /// <summary>Where the motion is in its cycle, 0..1.</summary>
    public float Phase
    {
        get { Pose(out var p, out _); return p; }
        set { Rebase(); phase = value - MathF.Floor(value); }
    }

    /// <summary>0 = idle pose, 1 = running; moves towards the "State" parameter.</summary>
    public float RunBlend
    {
        get { Pose(out _, out var b); return b; }
        set { Rebase(); runBlend = value; }
    }

    /// <summary>Phase and blend now; reads only (the draw collects figures on several cores).</summary>
    internal void Pose(out float phaseNow, out float blendNow) =>
        Run(ticking ? Now - baseTime : 0f, out phaseNow, out blendNow);

    float Now => OwnerOrNull?.World.Time.Time ?? baseTime;

    /// <summary>Where the clock stands <paramref name="dt"/> seconds after its base: the blend moves at a steady rate to its target, the phase integrates the stride rate over it.</summary>
    void Run(float dt, out float phaseNow, out float blendNow)
    {
        var p0 = float.IsNaN(phase) ? InitialPhase() : phase;
        if (!(dt > 0))
        {
            phaseNow = p0;
            blendNow = runBlend;
            return;
        }
        // The state read without making a clone's own table: this may run on a worker of the draw.
        var state = parameters is { } t ? ReferenceEquals(t.Owner, this) ? t.State : t.Values.GetValueOrDefault(StateParameter) : 0;
        var target = state == Running ? 1f : 0f;
        var gap = target - runBlend;
        // Seconds until the blend reaches its target (none when there it is or the change is instant).
        float blendRate = 0, untilTarget = 0;
        if (gap != 0 && blendSeconds > 0)
        {
            blendRate = MathF.Max(playRate, 0f) / blendSeconds;
            untilTarget = blendRate > 0 ? MathF.Abs(gap) / blendRate : float.PositiveInfinity;
        }
        var blending = MathF.Min(dt, untilTarget);
        var blendEnd = blending >= untilTarget ? target : runBlend + MathF.Sign(gap) * blendRate * blending;
        var span = runCycles - idleCycles;
        var cycles = playRate * (idleCycles * blending + span * (runBlend + blendEnd) * 0.5f * blending)
            + playRate * (idleCycles + span * blendEnd) * (dt - blending);
        var p = p0 + cycles;
        phaseNow = p - MathF.Floor(p);
        blendNow = blendEnd;
    }

    /// <summary>Takes the clock as it stands now as the new base: before anything it runs from changes.</summary>
    void Rebase()
    {
        var now = Now;
        if (ticking)
        {
            Run(now - baseTime, out var p, out var b);
            phase = p;
            runBlend = b;
        }
        baseTime = now;
    }

    protected internal override void OnEnable()
    {
        baseTime = Now;
        ticking = true;
    }

    protected internal override void OnDisable()
    {
        Rebase();
        ticking = false;
    }

    // Read every frame: its own table's "State" without a lookup (a clone reads its original's table until it has its own).
    public bool IsRunning => (parameters is { } p && ReferenceEquals(p.Owner, this) ? p.State : GetInteger(StateParameter)) == Running;

    Dictionary<string, int> Ints
    {
        get
        {
            // A cloned animator starts from a copy of the original's parameters, never the same table.
            if (parameters is null || parameters.Owner != this) parameters = new Parameters(this, parameters?.Values);
            return parameters.Values;
        }
    }

    sealed class Parameters(Animator owner, Dictionary<string, int>? from)
    {
        public readonly Animator Owner = owner;
        public readonly Dictionary<string, int> Values = from is null ? [] : new(from);
        /// <summary>Values["State"] (0 when unset), kept beside the table.</summary>
        public int State = from is not null && from.TryGetValue(StateParameter, out var s) ? s : 0;
    }

    public int GetInteger(string name) => Ints.TryGetValue(name, out var v) ? v : 0;

    public void SetInteger(string name, int value)
    {
        if (name == StateParameter) Rebase();
        Ints[name] = value;
        if (name == StateParameter) parameters!.State = value;
    }

    /// <summary>Moves the clock on by <paramref name="dt"/> seconds beyond the world's own time.</summary>
    public void Advance(float dt)
    {
        if (!(dt > 0)) return;
        Rebase();
        Run(dt, out var p, out var b);
        phase = p;
        runBlend = b;
    }

    float InitialPhase()
    {
        // Spread by object id, deterministic from run to run.
        var id = (uint)(SceneObject.Id * 2654435761u);
        return (id >> 8) / 16777216f;
    }
}
