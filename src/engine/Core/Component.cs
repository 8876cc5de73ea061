namespace Kiln;

/// <summary>
/// Behaviour attached to a scene object. Override the hooks you need; the world only steps
/// components whose type overrides a step hook, and only while they are active and enabled.
/// </summary>
public abstract class Component
{
    SceneObject? owner;
    // The owner's transform, kept here: a step over thousands of components then reads one object fewer each.
    Transform? transform;
    bool enabled = true;
    internal bool awoken, started, enableCalled, destroyed;
    internal bool pendingStart;
    /// <summary>Set by a component whose step hooks have nothing to do until it wakes itself again.</summary>
    internal bool stepsIdle;
    internal List<Routine>? routines;
    internal ComponentHooks hooks;
    // Slots in the world's step lists, so that leaving them takes constant time.
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1, pauseSlot = -1, quitSlot = -1;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    internal SceneObject? OwnerOrNull => owner;
    public Transform Transform => transform ?? SceneObject.Transform;
    public World World => SceneObject.World;
    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }

    /// <summary>True once the component or its object has been destroyed: the reference is dead.</summary>
    public bool IsDestroyed => destroyed || owner is null || owner.IsDestroyed;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner is null || destroyed) return;
            owner.World.ComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && owner is { ActiveInHierarchy: true };

    /// <summary>Leaves (or rejoins) the world's step passes; the component's hooks are not called while it is idle.</summary>
    internal void SetStepsIdle(bool idle)
    {
        if (stepsIdle == idle) return;
        stepsIdle = idle;
        if (owner is not null && !destroyed) owner.World.StepStateChanged(this);
    }

    internal void Attach(SceneObject o)
    {
        owner = o;
        transform = o.Transform; // null while the object's own transform is being made: then asked each time
    }

    internal void Detach()
    {
        owner = null;
        transform = null;
    }
    internal Component ShallowCopy() => (Component)MemberwiseClone();

    internal void ResetEngineState()
    {
        owner = null;
        transform = null;
        awoken = started = enableCalled = destroyed = pendingStart = stepsIdle = false;
        routines = null;
    }

    // ---- life hooks -------------------------------------------------------------------------
    /// <summary>Once, when the component is created on an active object (or when it first becomes active).</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    /// <summary>Once, before the first frame step of the component.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnPause(bool paused) { }
    protected internal virtual void OnQuit() { }

    // ---- conveniences ---------------------------------------------------------------------------
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a step routine owned by this component. It runs at once up to its first wait.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator body) => World.Routines.Start(this, body);
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines()
    {
        if (routines is null || routines.Count == 0) return;
        foreach (var r in routines.ToArray()) r.Stop();
        routines.Clear();
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time unless this object is gone.</summary>
    public DelayedCall Invoke(Action action, float seconds) => World.Delays.Schedule(SceneObject, seconds, action);

    public override string ToString() => $"{(owner is null ? "?" : owner.Name)} ({GetType().Name})";
}
