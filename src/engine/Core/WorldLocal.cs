namespace Kiln;

/// <summary>
/// State behind a static API that belongs to the world running on the calling thread: that world's service of
/// type <typeparamref name="T"/>, made on first use and released with the world. Code run with no world at all
/// (a tool, a table check) gets one of its own per thread.
/// </summary>
public static class WorldLocal<T> where T : class, new()
{
    [ThreadStatic] static T? worldless;

    public static T Current => World.CurrentOrNull is { } world ? world.Service(static _ => new T()) : worldless ??= new T();
}
