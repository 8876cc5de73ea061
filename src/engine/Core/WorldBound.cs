namespace Kiln;

/// <summary>
/// The one object behind a static accessor, bound to the world it was made in: a call from another world makes
/// that world its own, and the world's disposal lets go of it, so a static never keeps a disposed world alive.
/// Off the main thread (no current world) the bound object is answered as it is; one made where no world runs is
/// taken by the first world that asks. Main thread only for making.
/// </summary>
public sealed class WorldBound<T> where T : class
{
    readonly Action? released;
    readonly Action<World> onDisposing;
    T? value;
    World? home;

    /// <param name="released">Called when the object is let go of because its world went or another world asked.</param>
    public WorldBound(Action? released = null)
    {
        this.released = released;
        onDisposing = world =>
        {
            if (world == home) LetGo();
        };
    }

    /// <summary>The object, if one is bound now.</summary>
    public T? Value => value;

    /// <summary>The object of the calling thread's world when one was made; null otherwise (nothing is made).</summary>
    public T? Find()
    {
        var here = World.CurrentOrNull;
        return value is { } v && (here is null || (here == home && !here.IsDisposed)) ? v : null;
    }

    /// <summary>The object of the calling thread's world, made by <paramref name="make"/> when that world has none.</summary>
    public T Get(Func<T> make)
    {
        var here = World.CurrentOrNull;
        // A world being disposed (its services releasing) gets one that is kept nowhere: it would never let go.
        if (here is { IsDisposed: true }) return make();
        if (value is { } v)
        {
            if (here is null || here == home) return v;
            // Made where no world ran (a tool, a test's set-up): the first world to ask takes it.
            if (home is null)
            {
                Bind(v, here);
                return v;
            }
            LetGo();
        }
        var made = make();
        Bind(made, here);
        return made;
    }

    void Bind(T made, World? world)
    {
        Unhook();
        value = made;
        home = world;
        if (world is not null) world.Disposing += onDisposing;
    }

    /// <summary>Forgets the object (a test starting again) without calling the release callback.</summary>
    public void Forget()
    {
        Unhook();
        value = null;
    }

    void LetGo()
    {
        Forget();
        try { released?.Invoke(); }
        catch (Exception e) { Log.Error($"WorldBound<{typeof(T).Name}>.released: {e.GetType().Name}: {e.Message}"); }
    }

    void Unhook()
    {
        if (home is not null) home.Disposing -= onDisposing;
        home = null;
    }
}
