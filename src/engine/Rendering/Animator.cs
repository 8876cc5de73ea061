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
    float phase = float.NaN;

    /// <summary>Playback rate; 0 freezes the pose.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Same as <see cref="Speed"/>, under the name animation code usually uses.</summary>
    public float speed { get => Speed; set => Speed = value; }
    /// <summary>Strides per second while running at speed 1.</summary>
    public float RunCyclesPerSecond { get; set; } = 1.7f;
    /// <summary>Breaths per second while idle at speed 1.</summary>
    public float IdleCyclesPerSecond { get; set; } = 0.45f;
    public float BlendSeconds { get; set; } = 0.15f;

    /// <summary>Where the motion is in its cycle, 0..1.</summary>
    public float Phase
    {
        get
        {
            if (float.IsNaN(phase)) phase = InitialPhase();
            return phase;
        }
        set => phase = value - MathF.Floor(value);
    }

    /// <summary>0 = idle pose, 1 = running; moves towards the "State" parameter.</summary>
    public float RunBlend { get; set; }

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
        Ints[name] = value;
        if (name == StateParameter) parameters!.State = value;
    }

    protected internal override void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves the clock on by <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        if (dt <= 0) return;
        var target = IsRunning ? 1f : 0f;
        var step = BlendSeconds <= 0 ? 1f : dt / BlendSeconds * MathF.Max(Speed, 0f);
        RunBlend = MathX.MoveTowards(RunBlend, target, step);
        var rate = IdleCyclesPerSecond + (RunCyclesPerSecond - IdleCyclesPerSecond) * RunBlend;
        Phase = Phase + rate * Speed * dt;
    }

    float InitialPhase()
    {
        // Spread by object id, deterministic from run to run.
        var id = (uint)(SceneObject.Id * 2654435761u);
        return (id >> 8) / 16777216f;
    }
}
