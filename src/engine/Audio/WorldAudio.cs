using System.Runtime.CompilerServices;

namespace Kiln;

/// <summary>
/// Where the sources of one world sound: the process's output unless the world was given a backend of its
/// own (a test listening to a headless run, with several worlds alive at once in one process).
/// </summary>
public static class WorldAudio
{
    static readonly ConditionalWeakTable<World, IAudioBackend> backends = new();

    /// <summary>Sends every source of <paramref name="world"/> to <paramref name="backend"/> from now on.</summary>
    public static void Use(World world, IAudioBackend backend) => backends.AddOrUpdate(world, backend);

    public static IAudioBackend BackendOf(World world) =>
        backends.TryGetValue(world, out var b) ? b : AudioSystem.Backend;
}
