
namespace Kiln;

/// <summary>
/// One running game: its objects, scenes, time, physics, routines, tweens, input and renderer.
/// <see cref="Step"/> is the whole frame, in order; read it to know when anything happens.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] static World? current;

    /// <summary>The world of the calling thread (the main thread of the game).</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is running on this thread");
    public static World? CurrentOrNull => current;

    readonly SlotList<SceneObject> objects = new(static o => ref o.worldSlot);
    readonly SlotList<SceneObject> roots = new(static o => ref o.rootSlot);
    readonly List<Component> pendingStarts = [];
    readonly List<SceneObject> pendingDestroy = [], pendingDestroyScratch = [];
    readonly List<(SceneObject obj, float at)> timedDestroy = [];
    readonly List<Component> pendingComponentDestroy = [], componentDestroyBatch = [];
    readonly PhaseList updates = new(static c => ref c.updateSlot);
    readonly PhaseList fixedUpdates = new(static c => ref c.fixedSlot);
    readonly PhaseList lateUpdates = new(static c => ref c.lateSlot);
    readonly SlotList<Component> pauseListeners = new(static c => ref c.pauseSlot);
    readonly SlotList<Component> quitListeners = new(static c => ref c.quitSlot);
    readonly IClock clock;
    float fixedAccumulator;

    public GameTime Time { get; } = new();
    public SceneManager Scenes { get; }
    public ResourceStore Resources { get; } = new();
    public RoutineScheduler Routines { get; }
    public DelayedCalls Delays { get; }
    public PhysicsWorld Physics { get; }
    public TweenRunner Tweens { get; }
    public InputState Input { get; } = new();
    public DeviceInfo Device { get; } = new();
    public IInputSource? InputSource { get; set; }
    /// <summary>Draws the frame; null in a headless world.</summary>
    public IFrameRenderer? Renderer { get; set; }
    public bool IsPaused { get; private set; }
    public bool QuitRequested { get; private set; }
    public IClock Clock => clock;

    /// <summary>Runs right after the posted work of every frame, paused or not: the web watchdog's time-outs.</summary>
    internal event Action? AfterPosted;

    /// <summary>Raised right after input is polled, before any step: the UI routes the pointer here.</summary>
    public event Action? InputProcessed;

    /// <summary>Raised once per frame after rendering; hosts use it for screenshots and counters.</summary>
    public event Action? FrameEnded;

    public World(IClock? clock = null)
    {
        this.clock = clock ?? new FixedStepClock(1.0 / 60);
        current = this;
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Delays = new DelayedCalls(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
    }

    /// <summary>Makes this world the current one of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>One frame, in this order. A paused world only drains posted work and draws (see <see cref="SetPaused"/>).</summary>
    public void Step()
    {
        current = this;
        var frameSeconds = clock.NextFrameSeconds();
        if (IsPaused)
        {
            StepPaused();
            return;
        }
        Time.BeginFrame(frameSeconds, clock.RealSeconds);
        DrainPosted(); // work posted from other threads (web completions, decodes) runs here, on this thread
        AfterPosted?.Invoke();

        // 1. input
        Input.BeginFrame();
        InputSource?.Poll(Input);
        InputProcessed?.Invoke();

        // 2. scene activations queued by loads, then starts of new components
        Scenes.ApplyPending();
        RunPendingStarts();

        // 3. fixed steps from the accumulator: the components' own fixed step, physics, routines waiting for a
        //    fixed step, then starts of what those added
        fixedAccumulator += Time.DeltaTime;
        var fixedDt = Time.FixedDeltaTime;
        while (fixedAccumulator >= fixedDt - 1e-6f)
        {
            fixedAccumulator -= fixedDt;
            Time.inFixedStep = true;
            try
            {
                fixedUpdates.ForEach(static c => c.FixedUpdate(), this);
                Physics.Step(fixedDt);
                Routines.Step(RoutinePhase.FixedStep); // routines waiting for a fixed step see its physics
            }
            finally { Time.inFixedStep = false; }
            RunPendingStarts();
        }

        // 4. frame steps
        updates.ForEach(static c => c.Update(), this);

        // 5. step routines and delayed calls
        Routines.Step(RoutinePhase.Frame);
        Delays.Step();

        // 6. after-frame steps
        lateUpdates.ForEach(static c => c.LateUpdate(), this);

        // 7. tweens
        Tweens.Step(Time.DeltaTime, Time.UnscaledDeltaTime);

        // 8. deferred destruction and scene loads
        FlushDestruction();
        if (Scenes.ApplyQueuedLoads()) FlushDestruction();

        // 9. render, then routines waiting for the end of the frame
        Renderer?.Render(this);
        Routines.Step(RoutinePhase.EndOfFrame);
        FrameEnded?.Invoke();
        Time.EndFrame();
    }

    /// <summary>
    /// A paused frame: time stands still and nothing steps (no input, starts, fixed or frame steps, routines,
    /// delayed calls, tweens, destruction or scene loads); posted work still comes in and the frame is drawn.
    /// </summary>
    void StepPaused()
    {
        Time.BeginPausedFrame(clock.RealSeconds);
        DrainPosted();
        AfterPosted?.Invoke();
        if (pausedByCall && interfaceWhilePaused)
        {
            // A pause menu: the interface hears the pointer and keys; nothing else steps.
            Input.BeginFrame();
            InputSource?.Poll(Input);
            InputProcessed?.Invoke();
        }
        Renderer?.Render(this);
        FrameEnded?.Invoke();
        Time.EndFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Run(int frames)
    {
        for (var i = 0; i < frames && !QuitRequested; i++) Step();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> pass; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Pauses or resumes the application (the window lost or regained focus, or a pause was asked for): every
    /// pause hook hears it (sounds hold), and while paused <see cref="Step"/> only draws. A resume goes on
    /// exactly where the pause stopped.
    /// </summary>
    public void SetPaused(bool paused) => SetPaused(paused, interfaceLive: false);

    /// <summary>
    /// As <see cref="SetPaused(bool)"/>; with <paramref name="interfaceLive"/> the paused frames still poll
    /// input and route it to the interface (a pause menu's controls work), while nothing else steps.
    /// </summary>
    public void SetPaused(bool paused, bool interfaceLive)
    {
        pausedByCall = paused;
        interfaceWhilePaused = paused && interfaceLive;
        ApplyPause();
    }

    /// <summary>The window went to the background (or came back); a pause asked for by a call outlasts the return.</summary>
    public void SetInBackground(bool background)
    {
        pausedByFocus = background;
        ApplyPause();
    }

    bool pausedByCall, pausedByFocus, interfaceWhilePaused;

    /// <summary>True while a pause asked for by <see cref="SetPaused"/> holds, whatever the window's focus.</summary>
    public bool IsPauseRequested => pausedByCall;

    /// <summary>True while a pause asked for with a live interface holds (see <see cref="SetPaused(bool, bool)"/>).</summary>
    public bool IsInterfaceLiveWhilePaused => pausedByCall && interfaceWhilePaused;

    void ApplyPause()
    {
        var paused = pausedByCall || pausedByFocus;
        if (IsPaused == paused) return;
        IsPaused = paused;
        foreach (var c in pauseListeners.ToArray())
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy) Guard(c, x => x.OnPause(paused));
    }

    /// <summary>Tells every component that the application is quitting; the host loop then stops.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        foreach (var c in quitListeners.ToArray())
            if (!c.IsDestroyed) Guard(c, x => x.OnQuit());
    }

    // ---- lookups ------------------------------------------------------------------------------

    /// <summary>The first active object with this name, or null.</summary>
    public SceneObject? Find(string name)
    {
        for (var i = 0; i < objects.Span; i++)
            if (objects.At(i) is { } o && !o.IsDestroyed && o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        for (var i = 0; i < objects.Span; i++)
        {
            if (objects.At(i) is not { } o || o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var i = 0; i < objects.Span; i++)
        {
            if (objects.At(i) is not { } o || o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            list.AddRange(o.GetComponents<T>());
        }
        return [.. list];
    }

    public IReadOnlyList<SceneObject> RootObjects => roots;
    public int ObjectCount => objects.Count;
    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    /// <summary>Keeps a root object (and its tree) alive across single scene loads.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        var root = o.Transform.Root.SceneObject;
        root.AdoptScene(Scenes.Persistent);
    }

    // ---- registration (called by scene objects and components) -------------------------------

    internal void Register(SceneObject o)
    {
        objects.Add(o);
        roots.Add(o);
    }

    internal void RootChanged(SceneObject o, bool isRoot)
    {
        if (isRoot) { if (!roots.Contains(o)) roots.Add(o); }
        // Leaving the roots keeps the order of the others.
        else roots.Remove(o);
    }

    internal void ComponentAdded(Component c)
    {
        c.hooks = ComponentHookTable.Of(c.GetType());
        if (c is Transform) return;
        if ((c.hooks & ComponentHooks.Update) != 0) updates.Add(c);
        if ((c.hooks & ComponentHooks.FixedUpdate) != 0) fixedUpdates.Add(c);
        if ((c.hooks & ComponentHooks.LateUpdate) != 0) lateUpdates.Add(c);
        StepStateChanged(c);
        if ((c.hooks & ComponentHooks.Pause) != 0) pauseListeners.Add(c);
        if ((c.hooks & ComponentHooks.Quit) != 0) quitListeners.Add(c);
        if (c.SceneObject.ActiveInHierarchy) Wake(c);
    }

    /// <summary>Awake once, then enable if it is enabled; queues its start.</summary>
    void Wake(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            Guard(c, static x => x.Awake());
            if (c.IsDestroyed) return;
        }
        if (c.Enabled && !c.enableCalled && c.SceneObject.ActiveInHierarchy)
        {
            c.enableCalled = true;
            StepStateChanged(c);
            Guard(c, static x => x.OnEnable());
        }
        if (!c.started && !c.pendingStart && c.IsActiveAndEnabled)
        {
            c.pendingStart = true;
            pendingStarts.Add(c);
        }
    }

    void Sleep(Component c)
    {
        if (!c.enableCalled) return;
        c.enableCalled = false;
        StepStateChanged(c);
        Guard(c, static x => x.OnDisable());
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (!c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled) Wake(c);
        else Sleep(c);
    }

    internal void ActiveChanged(SceneObject o, bool active)
    {
        using var components = new Snapshot<Component>(o.Components);
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Transform || c.destroyed) continue;
            if (active) Wake(c);
            else
            {
                c.StopAllRoutines();
                Sleep(c);
            }
        }
    }

    void RunPendingStarts()
    {
        // Starts may add components that need starting too: loop until none is left.
        while (pendingStarts.Count > 0)
        {
            var batch = pendingStarts.ToArray();
            pendingStarts.Clear();
            foreach (var c in batch)
            {
                c.pendingStart = false;
                if (c.started || c.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled) continue; // will queue again when enabled
                c.started = true;
                StepStateChanged(c);
                Guard(c, static x => x.Start());
            }
        }
    }

    /// <summary>Whether the component takes its step hooks changed (started, enabled, idle): the step lists look again.</summary>
    internal void StepStateChanged(Component c)
    {
        if ((c.hooks & ComponentHooks.Update) != 0) updates.Refresh(c);
        if ((c.hooks & ComponentHooks.FixedUpdate) != 0) fixedUpdates.Refresh(c);
        if ((c.hooks & ComponentHooks.LateUpdate) != 0) lateUpdates.Refresh(c);
    }

    /// <summary>Runs a hook; an exception is logged and never stops the frame.</summary>
    internal void Guard(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { Log.Error($"{c}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    // ---- destruction ----------------------------------------------------------------------------

    internal void Destroy(SceneObject o, float delay)
    {
        if (o.IsDestroyed || o.IsDestroyPending) return;
        if (delay > 0) { timedDestroy.Add((o, Time.Time + delay)); return; }
        o.IsDestroyPending = true;
        pendingDestroy.Add(o);
    }

    internal void Destroy(Component c)
    {
        if (c is Transform) { Destroy(c.SceneObject, 0); return; }
        if (c.destroyed) return;
        pendingComponentDestroy.Add(c);
    }

    /// <summary>Destroys every object of the given scene at once (scene unload).</summary>
    internal void DestroySceneObjects(Scene scene)
    {
        foreach (var o in roots.ToArray())
            if (o.Scene == scene) Destroy(o, 0);
    }

    void FlushDestruction()
    {
        if (timedDestroy.Count > 0)
        {
            var kept = 0;
            for (var i = 0; i < timedDestroy.Count; i++)
            {
                if (timedDestroy[i].at > Time.Time) timedDestroy[kept++] = timedDestroy[i];
                else pendingDestroyScratch.Add(timedDestroy[i].obj);
            }
            timedDestroy.RemoveRange(kept, timedDestroy.Count - kept);
            foreach (var o in pendingDestroyScratch) Destroy(o, 0);
            pendingDestroyScratch.Clear();
        }

        if (pendingComponentDestroy.Count > 0)
        {
            // Copied to a kept list: the hooks may queue more (only Step flushes, so the list is never in use twice).
            componentDestroyBatch.AddRange(pendingComponentDestroy);
            pendingComponentDestroy.Clear();
            for (var i = 0; i < componentDestroyBatch.Count; i++) DestroyComponentNow(componentDestroyBatch[i]);
            componentDestroyBatch.Clear();
        }

        // Destroy hooks may destroy more objects: keep going until the queue is empty.
        while (pendingDestroy.Count > 0)
        {
            pendingDestroyScratch.AddRange(pendingDestroy);
            pendingDestroy.Clear();
            for (var i = 0; i < pendingDestroyScratch.Count; i++) DestroyTree(pendingDestroyScratch[i]);
            pendingDestroyScratch.Clear();
        }
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed || c.IsDestroyed) return;
        c.StopAllRoutines();
        if (c.SceneObject.ActiveInHierarchy) Sleep(c);
        c.destroyed = true;
        if (c.awoken) Guard(c, static x => x.OnDestroy());
        Unlist(c);
        c.SceneObject.RemoveComponent(c);
    }

    void DestroyTree(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var parent = o.Transform.Parent;
        // Leaving the hierarchy first means the parent's child count drops with the destruction.
        if (parent is not null) parent.RemoveDestroyedChild(o.Transform);
        DestroyRecursive(o);
    }

    void DestroyRecursive(SceneObject o)
    {
        using (var children = new Snapshot<Transform>(o.Transform.Children))
            for (var i = 0; i < children.Count; i++) DestroyRecursive(children[i].SceneObject);
        o.ForceInactiveForDestroy();
        using var components = new Snapshot<Component>(o.Components);
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Transform || c.destroyed) continue;
            c.StopAllRoutines();
            c.destroyed = true;
            if (c.awoken) Guard(c, static x => x.OnDestroy());
            Unlist(c);
        }
        o.Transform.destroyed = true;
        o.IsDestroyed = true;
        o.IsDestroyPending = false;
        objects.Remove(o);
        roots.Remove(o);
    }

    void Unlist(Component c)
    {
        if ((c.hooks & ComponentHooks.Update) != 0) updates.Remove(c);
        if ((c.hooks & ComponentHooks.FixedUpdate) != 0) fixedUpdates.Remove(c);
        if ((c.hooks & ComponentHooks.LateUpdate) != 0) lateUpdates.Remove(c);
        if ((c.hooks & ComponentHooks.Pause) != 0) pauseListeners.Remove(c);
        if ((c.hooks & ComponentHooks.Quit) != 0) quitListeners.Remove(c);
        ComponentDestroyed?.Invoke(c);
    }

    /// <summary>Raised for every component that is destroyed (subsystems drop what they hold for it).</summary>
    public event Action<Component>? ComponentDestroyed;

    /// <summary>Releases the world's services (each disposable one is disposed) and forgets it as the current world.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        try { Disposing?.Invoke(this); }
        catch (Exception e) { Log.Error($"World.Dispose: {e.GetType().Name}: {e.Message}"); }
        IsDisposed = true;
        Renderer = null;
        ReleaseServices();
        if (current == this) current = null;
    }

}

/// <summary>Draws a world; the windowed host sets one, headless worlds have none.</summary>
public interface IFrameRenderer
{
    void Render(World world);
}

public sealed partial class World
{
    /// <summary>Applies pending destruction so the old scene is gone before the new one is built.</summary>
    internal void FlushForSceneChange()
    {
        FlushDestruction();
        Physics.ReleaseScratch();
    }
}
