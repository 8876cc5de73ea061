using System.Diagnostics;
using System.Globalization;
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Bench;

/// <summary>
/// <c>--memory-runs N</c>: the bot plays N runs in a row in one world (the designed levels, then random ones).
/// On the menu after each run (the previous scene gone) the managed heap is taken after a full collection; the
/// mean of the last twenty is compared with the mean of runs 21 to 40 (the first runs fill caches and compiled
/// code once, and every level's scene has its own size, so single samples swing).
/// </summary>
public static class MemoryOverRuns
{
    public static int Run(int runs, TextWriter output)
    {
        Log.SetSink((_, _) => { });
        using var prefs = Prefs.UseOnThisThread(PreferenceStore.InMemory());
        var heap = new List<long>();
        var watch = Stopwatch.StartNew();
        var finished = 0;
        var won = 0;
        var sampled = 0;
        HeadlessAutoplay.Run(new HeadlessAutoplay.Settings
        {
            Runs = runs,
            Seed = 1,
            AfterFrame = world =>
            {
                if (sampled == finished || UIManager.gameState != GameState.MENU || MainScene.Current is null) return;
                sampled = finished;
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                heap.Add(GC.GetTotalMemory(true));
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
        var early = heap.Skip(20).Take(20).Average();
        var late = heap.TakeLast(20).Average();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"played={finished} won={won} heap_growth={100 * (late - early) / early:0.0}% (mean of runs 21-40 {early / 1048576.0:0.00} MB, of the last 20 {late / 1048576.0:0.00} MB)"));
        return 0;
    }
}
