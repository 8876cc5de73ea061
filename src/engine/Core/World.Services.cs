using System.Collections.Concurrent;

namespace Kiln;

public sealed partial class World
{
    /// <summary>Actions posted beyond what was queued when a drain began; past this they wait for the next frame.</summary>
    public const int ExtraPostsPerDrain = 1024;

    readonly List<object> serviceOrder = [];
    // Indexed by a number each service type draws once: static APIs reach their world's service on hot paths.
    object?[] serviceSlots = new object?[16];
    readonly ConcurrentQueue<Action> posted = new();
    readonly ManualResetEventSlim postedSignal = new(false);
    readonly object outsideGate = new();
    int outsideWork;

    public bool IsDisposed { get; private set; }

    /// <summary>Raised once when the world is disposed, before its services are released.</summary>
    public event Action<World>? Disposing;

    /// <summary>
    /// The world's one service of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use.
    /// The world owns it: a disposable service is disposed with the world. Main thread only.
    /// </summary>
    public T Service<T>(Func<World, T> create) where T : class
    {
        var slot = ServiceSlot<T>.Index;
        if (slot < serviceSlots.Length && serviceSlots[slot] is T found) return found;
        var made = create(this);
        if (slot >= serviceSlots.Length) Array.Resize(ref serviceSlots, Math.Max(slot + 1, serviceSlots.Length * 2));
        serviceSlots[slot] = made;
        serviceOrder.Add(made);
        return made;
    }

    /// <summary>The service of type <typeparamref name="T"/> if one was made, else null.</summary>
    public T? FindService<T>() where T : class
    {
        var slot = ServiceSlot<T>.Index;
        return slot < serviceSlots.Length ? serviceSlots[slot] as T : null;
    }

    static int serviceTypes;

    static class ServiceSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref serviceTypes) - 1;
    }

    /// <summary>
    /// Queues an action for this world's main thread; safe from any thread. Posted actions run in posting
    /// order at the start of the next frame, before input.
    /// </summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        // A disposed world has no frame left to run it (a transfer finishing after its test ended).
        if (IsDisposed) return;
        posted.Enqueue(action);
        postedSignal.Set();
    }

    /// <summary>
    /// Counts work begun for this world on another thread (a transfer, a decode) until it hands its result over
    /// with <see cref="PostResult"/>; a host or a test can then wait for the result instead of running ahead.
    /// </summary>
    public void BeginOutsideWork() => Interlocked.Increment(ref outsideWork);

    /// <summary>Posts the result of work counted by <see cref="BeginOutsideWork"/> and ends its count.</summary>
    public void PostResult(Action action)
    {
        try { Post(action); }
        finally
        {
            if (Interlocked.Decrement(ref outsideWork) == 0)
                lock (outsideGate) Monitor.PulseAll(outsideGate);
        }
    }

    /// <summary>
    /// For a world stepped faster than real time (a fixed clock, headless): while work is out and nothing came back,
    /// holds the caller up to <paramref name="frameSeconds"/> of real time, and not a moment longer than until a
    /// result is posted. The world's time-outs then never pass before a server had the real time to answer.
    /// </summary>
    public void KeepPaceWithOutsideWork(double frameSeconds)
    {
        if (OutsideWorkCount == 0 || !posted.IsEmpty) return;
        WaitForPosted(TimeSpan.FromSeconds(frameSeconds));
    }

    /// <summary>Blocks until every piece of work begun by <see cref="BeginOutsideWork"/> has posted its result, or the time passes.</summary>
    public bool WaitForOutsideWork(TimeSpan timeout)
    {
        var until = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (outsideGate)
        {
            while (OutsideWorkCount > 0)
            {
                var left = until - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(outsideGate, TimeSpan.FromMilliseconds(left))) return OutsideWorkCount == 0;
            }
        }
        return true;
    }

    /// <summary>Work begun by <see cref="BeginOutsideWork"/> whose result has not been posted yet.</summary>
    public int OutsideWorkCount => Volatile.Read(ref outsideWork);

    /// <summary>Blocks until something is posted and not yet run, or the time passes; true if something is.</summary>
    public bool WaitForPosted(TimeSpan timeout)
    {
        if (!posted.IsEmpty) return true;
        postedSignal.Reset();
        // A post between the check and the reset set the signal before the reset cleared it; look again.
        if (!posted.IsEmpty) return true;
        return postedSignal.Wait(timeout) || !posted.IsEmpty;
    }

    /// <summary>Actions posted and not yet run.</summary>
    public int PostedCount => posted.Count;

    /// <summary>
    /// Runs the posted actions in order. Actions posted while it runs still run in the same drain, up to a
    /// budget, so a worker that posts without pause, or an action that posts itself again, cannot keep the
    /// frame from ending. One that throws is logged; the ones behind it still run.
    /// </summary>
    void DrainPosted()
    {
        var budget = posted.Count + ExtraPostsPerDrain;
        while (budget-- > 0 && posted.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Log.Error($"World.Post: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }

    void ReleaseServices()
    {
        for (var i = serviceOrder.Count - 1; i >= 0; i--)
        {
            if (serviceOrder[i] is not IDisposable d) continue;
            try { d.Dispose(); }
            catch (Exception e) { Log.Error($"World.Dispose: {serviceOrder[i].GetType().Name}: {e.GetType().Name}: {e.Message}"); }
        }
        serviceOrder.Clear();
        Array.Clear(serviceSlots);
        posted.Clear();
    }
}
