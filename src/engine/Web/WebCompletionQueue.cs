using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Kiln;

/// <summary>
/// Finished transfers waiting for their world's main thread. Each world has its own queue, so requests of
/// parallel headless worlds never complete on each other's threads.
/// </summary>
internal static class WebCompletionQueue
{
    static readonly ConditionalWeakTable<World, ConcurrentQueue<Action>> queues = new();

    public static void Post(World world, Action apply) =>
        queues.GetValue(world, static _ => new ConcurrentQueue<Action>()).Enqueue(apply);

    public static void Drain(World world)
    {
        if (!queues.TryGetValue(world, out var queue)) return;
        while (queue.TryDequeue(out var apply))
        {
            try { apply(); }
            catch (Exception e) { Log.Error($"WebRequest completion: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}
