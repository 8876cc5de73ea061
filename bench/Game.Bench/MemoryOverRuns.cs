using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Bench;

/// <summary>
/// <c>--memory-runs N</c>: the bot plays N runs in a row in one world (the designed levels, then random ones).
/// On the menu after each run (the previous scene gone) the managed heap is taken after a full compacting collection. Each
/// level's scene has its own size, so the heap is compared level by level: the first time a level's menu is seen
/// after run 20 (the first runs fill caches and compiled code once) against the last time.
/// </summary>
public static class MemoryOverRuns
{
    public static int Run(int runs, TextWriter output, int? level = null)
    {
        Log.SetSink((_, _) => { });
        using var prefs = Prefs.UseOnThisThread(PreferenceStore.InMemory());
        var heap = new List<long>();
        var afterWarmUp = new List<long>();
        var byLevel = new Dictionary<int, (long first, long last)>();
        var watch = Stopwatch.StartNew();
        var finished = 0;
        var won = 0;
        var sampled = 0;
        MainScene? lastScene = null;
        HeadlessAutoplay.Run(new HeadlessAutoplay.Settings
        {
            Runs = runs,
            LevelIndex = level,
            Seed = 1,
            AfterFrame = world =>
            {
                // Once per freshly built scene, on its menu with its road laid.
                var scene = MainScene.Current;
                if (scene is null || ReferenceEquals(scene, lastScene) || finished == 0) return;
                if (UIManager.gameState != GameState.MENU || scene.Road.levelChunks.Count == 0) return;
                lastScene = scene;
                sampled = finished;
                // A compacting collection, large objects included, so the figure is what is still reachable.
                GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                heap.Add(GC.GetTotalMemory(false));
                if (sampled > 20) afterWarmUp.Add(heap[^1]);
                var level = LevelOnRoad();
                if (sampled > 20 && level >= 0)
                    byLevel[level] = byLevel.TryGetValue(level, out var seen) ? (seen.first, heap[^1]) : (heap[^1], heap[^1]);
                if (sampled % 10 == 0)
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"runs={sampled} won={won} heap_mb={heap[^1] / 1048576.0:0.00} working_set_mb={Environment.WorkingSet / 1048576.0:0.0} elapsed_s={watch.Elapsed.TotalSeconds:0}"));
            },
        }, report =>
        {
            finished++;
            if (report.IsWon) won++;
        });
        if (heap.Count < 60)
        {
            output.WriteLine($"played={finished}: too few runs to compare (need 60)");
            return 0;
        }
        var early = byLevel.Values.Average(v => (double)v.first);
        var late = byLevel.Values.Average(v => (double)v.last);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"played={finished} won={won} heap_growth={100 * (late - early) / early:0.0}% over {byLevel.Count} levels (mean heap at a level's menu: first seen after run 20 {early / 1048576.0:0.00} MB, last seen {late / 1048576.0:0.00} MB; every menu after run 20 {afterWarmUp.Min() / 1048576.0:0.00}-{afterWarmUp.Max() / 1048576.0:0.00} MB)"));
        return 0;
    }

    /// <summary>Which designed level the road holds now, or -1.</summary>
    static int LevelOnRoad()
    {
        var road = MainScene.Current?.Road;
        if (road is null) return -1;
        for (var i = 0; i < road.levelSequences.Length; i++)
            if (road.levelSequences[i].chunks.SequenceEqual(road.levelChunks.Take(road.levelSequences[i].chunks.Length))
                && road.levelChunks.Count == road.levelSequences[i].chunks.Length + 1)
                return i;
        return -1;
    }
}
