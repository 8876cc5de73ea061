namespace ZelvoFramework;

/// <summary>Stops the engine's start-up splash screen at once. Our engine shows none, so the task has nothing to stop.</summary>
public static class SkipSplashScreen
{
    /// <summary>Hook for the host to call at its earliest start-up moment; returns the background task.</summary>
    public static Task Skip() => Task.Run(StopSplash);

    static void StopSplash()
    {
        // No splash screen on this engine: nothing to stop.
    }
}
