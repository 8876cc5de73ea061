namespace Kiln;

/// <summary>
/// The time-outs of a world's web requests, counted on the world's clock and checked at the start of every frame
/// (paused frames too): a test clock decides a time-out exactly, and a request never outlives its world.
/// </summary>
internal sealed class WebWatchdog : IDisposable
{
    readonly World world;
    readonly List<(WebRequest request, double deadline)> watched = [];

    WebWatchdog(World world)
    {
        this.world = world;
        world.AfterPosted += Check;
    }

    public static WebWatchdog Of(World world) => world.Service(static w => new WebWatchdog(w));

    /// <summary>Called on the world's thread when the request is sent.</summary>
    public void Watch(WebRequest request, double seconds) => watched.Add((request, world.Clock.RealSeconds + seconds));

    void Check()
    {
        if (watched.Count == 0) return;
        var now = world.Clock.RealSeconds;
        for (var i = watched.Count - 1; i >= 0; i--)
        {
            var (request, deadline) = watched[i];
            if (request.IsDone) watched.RemoveAt(i);
            else if (now >= deadline - 1e-9)
            {
                watched.RemoveAt(i);
                request.TimeOut();
            }
        }
    }

    /// <summary>The world is gone: no result of these will be published, so their transfers stop now.</summary>
    public void Dispose()
    {
        world.AfterPosted -= Check;
        foreach (var (request, _) in watched) request.CancelTransfer();
        watched.Clear();
    }
}
