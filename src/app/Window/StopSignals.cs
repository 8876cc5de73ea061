using System.Runtime.InteropServices;
using Kiln;

namespace Crowdrun.Window;

/// <summary>
/// Ctrl+C in the terminal or a SIGTERM (kill, a service manager, a logout) ends a window run as closing the window
/// does: the world quits on its own thread at the next frame, so the recording and the saves are written on the
/// way out (a headless loop checks <see cref="Requested"/> after each frame). A second signal, should that way out hang, ends the process at once as the runtime would.
/// </summary>
public sealed class StopSignals : IDisposable
{
    readonly PosixSignalRegistration[] registrations;
    int received;

    /// <summary>Listens for the signals; <paramref name="world"/>, when given, is told to quit at its next frame.</summary>
    public StopSignals(World? world = null)
    {
        void Stop(PosixSignalContext context)
        {
            if (Interlocked.Increment(ref received) > 1) return;
            context.Cancel = true;
            world?.Post(() => QuitOnSignal(world, context.Signal));
        }
        registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop), PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop)];
    }

    /// <summary>True once a signal came: a loop that owns its world checks this after each frame.</summary>
    public bool Requested => Volatile.Read(ref received) > 0;

    /// <summary>Quits <paramref name="world"/> after a frame once a signal came (the headless loops' after-frame step).</summary>
    public void QuitIfRequested(World world)
    {
        if (Requested && !world.QuitRequested) QuitOnSignal(world, null);
    }

    static void QuitOnSignal(World world, PosixSignal? signal)
    {
        Log.Info($"Crowdrun: {(signal is { } s ? s.ToString() : "a stop signal")} received, closing");
        world.Quit();
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
