using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Runtime.CompilerServices;
using Crowdrun.Content;
using Kiln;

namespace Game.Bench;

/// <summary>
/// <c>--worlds N</c>: the bot plays level 1 in N worlds one after another, each disposed before the next is made.
/// After each world the managed heap is taken after a full compacting collection. A world that is let go of leaves
/// nothing behind, so the heap after world 20 (the first worlds fill caches and compiled code once) and after the
/// last one should be about the same.
/// </summary>
public static class WorldsInTurn
{
    public const int WarmUp = 20;

    public static int Run(int worlds, TextWriter output)
    {
        Log.SetSink((_, _) => { });
        using var prefs = Prefs.UseOnThisThread(PreferenceStore.InMemory());
        var watch = Stopwatch.StartNew();
        long first = 0, afterWarmUp = 0, last = 0;
        var won = 0;
        for (var n = 1; n <= worlds; n++)
        {
            Prefs.Store.DeleteAll();
            if (PlayLevelOne()) won++;
            last = Heap();
            if (n == 1) first = last;
            if (n == Math.Min(WarmUp, worlds)) afterWarmUp = last;
            if (n % 20 == 0 || n == 1)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"world {n}: won {won}, heap {Mb(last):0.0} MB, working set {Mb(Environment.WorkingSet):0.0} MB, methods compiled {JitInfo.GetCompiledMethodCount()}, {watch.Elapsed.TotalSeconds:0} s"));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"worlds {worlds}: heap first {Mb(afterWarmUp):0.0} MB, last {Mb(last):0.0} MB ({100.0 * (last - afterWarmUp) / afterWarmUp:+0.0;-0.0}%; first is after world {Math.Min(WarmUp, worlds)}, after world 1 it was {Mb(first):0.0} MB)"));
        return 0;
    }

    // Not inlined: nothing of the world stays on this frame's stack once it returns.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static bool PlayLevelOne() =>
        HeadlessAutoplay.Run(new HeadlessAutoplay.Settings { LevelIndex = 0, Seed = 1 }) is [{ IsWon: true }];

    static long Heap()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(false);
    }

    static double Mb(long bytes) => bytes / 1048576.0;
}
