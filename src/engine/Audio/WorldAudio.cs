namespace Kiln;

/// <summary>
/// Where the sources of one world sound: the process's output unless the world was given a backend of its
/// own (a test listening to a headless run, with several worlds alive at once in one process).
/// </summary>
public static class WorldAudio
{
    // A service of the world, so the backend goes with the world.
    sealed class Output(IAudioBackend backend)
    {
        public IAudioBackend Backend = backend;
    }

    /// <summary>Sends every source of <paramref name="world"/> to <paramref name="backend"/> from now on.</summary>
    public static void Use(World world, IAudioBackend backend) => world.Service(_ => new Output(backend)).Backend = backend;

    public static IAudioBackend BackendOf(World world) => world.FindService<Output>()?.Backend ?? AudioSystem.Backend;
}
