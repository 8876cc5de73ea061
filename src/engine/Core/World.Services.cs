using System.Collections.Concurrent;

namespace Kiln;

public sealed partial class World
{
    /// <summary>Actions posted beyond what was queued when a drain began; past this they wait for the next frame.</summary>
    public const int ExtraPostsPerDrain = 1024;

    readonly Dictionary<Type, object> services = [];
    readonly List<object> serviceOrder = [];
    readonly ConcurrentQueue<Action> posted = new();

    public bool IsDisposed { get; private set; }

    /// <summary>Raised once when the world is disposed, before its services are released.</summary>
    public event Action<World>? Disposing;

    /// <summary>
    /// The world's one service of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use.
    /// The world owns it: a disposable service is disposed with the world. Main thread only.
    /// </summary>
    public T Service<T>(Func<World, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = create(this);
        services[typeof(T)] = made;
        serviceOrder.Add(made);
        return made;
    }

    /// <summary>The service of type <typeparamref name="T"/> if one was made, else null.</summary>
    public T? FindService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// Queues an action for this world's main thread; safe from any thread. Posted actions run in posting
    /// order at the start of the next frame, before input.
    /// </summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        // A disposed world has no frame left to run it (a transfer finishing after its test ended).
        if (!IsDisposed) posted.Enqueue(action);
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
        services.Clear();
        posted.Clear();
    }
}
