using System.Diagnostics;
using System.Globalization;

namespace Game.Bench;

/// <summary>
/// A fast look without BenchmarkDotNet: median and best frame step and bytes allocated per frame for each
/// squad size given, over a number of frames. `-- --quick 1000 3000 10000 [--frames 600]`
/// </summary>
public static class QuickRun
{
    public static void Run(IReadOnlyList<string> args)
    {
        var inv = CultureInfo.InvariantCulture;
        var frames = 600;
        var sizes = new List<int>();
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Count) frames = int.Parse(args[++i], inv);
            else if (int.TryParse(args[i], NumberStyles.Integer, inv, out var n)) sizes.Add(n);
        }
        if (sizes.Count == 0) sizes.AddRange([1_000, 3_000, 10_000]);
        foreach (var size in sizes)
        {
            var setup = Stopwatch.StartNew();
            var world = GameSceneFixture.Build(size);
            var setupMs = setup.Elapsed.TotalMilliseconds;
            var times = new double[frames];
            for (var i = 0; i < 60; i++) world.Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            for (var i = 0; i < frames; i++)
            {
                var t = Stopwatch.GetTimestamp();
                world.Step();
                times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            var collections = $"{GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2}";
            GameSceneFixture.Check(size);
            Array.Sort(times);
            Console.WriteLine(string.Create(inv,
                $"{size,6} runners: median {times[frames / 2]:0.000} ms, best {times[0]:0.000} ms, p90 {times[frames * 9 / 10]:0.000} ms, {bytes:0} B/frame, collections {collections} (setup {setupMs:0} ms)"));
            GameSceneFixture.Release(world);
        }
    }
}
