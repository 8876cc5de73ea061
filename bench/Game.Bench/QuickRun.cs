/*
 * Times game frames by hand with a stopwatch and prints one line per scenario. Each squad size
 * gets its own world from GameSceneFixture, which is warmed up, measured, checked and released
 * before the next size begins. The enemy meeting instead drives EnemyMeetingBench directly,
 * calling its setup, placing, checking and cleanup methods in the order BenchmarkDotNet would.
 * Allocation figures cover the calling thread alone.
 */
using System.Diagnostics;
using System.Globalization;

namespace Game.Bench;

/// <summary>
/// A fast look without BenchmarkDotNet: median and best frame step and bytes allocated per frame for each
/// squad size given, over a number of frames. `-- --quick 1000 3000 10000 [--frames 600]`; `-- --quick --enemies`
/// for the 1 000-runner squad meeting a 100-enemy group.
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
            // The ++i consumes the value, so the 600 in "--frames 600" is not also taken as a
            // squad size.
            if (args[i] == "--frames" && i + 1 < args.Count) frames = int.Parse(args[++i], inv);
            else if (int.TryParse(args[i], NumberStyles.Integer, inv, out var n)) sizes.Add(n);
        }
        if (sizes.Count == 0) sizes.AddRange([1_000, 3_000, 10_000]);
        // The meeting has a fixed squad and length, so parsed sizes and frame counts play no part
        // in it.
        if (args.Contains("--enemies")) { Meeting(10); return; }
        foreach (var size in sizes)
        {
            var setup = Stopwatch.StartNew();
            var world = GameSceneFixture.Build(size);
            var setupMs = setup.Elapsed.TotalMilliseconds;
            // Allocated before the baseline is read, so the array does not count towards bytes per
            // frame.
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
            // Throws if the squad changed size or left its run, so no figures are printed for a
            // different workload.
            GameSceneFixture.Check(size);
            Array.Sort(times);
            // With 600 sorted samples the median is index 300 and p90 index 540.
            Console.WriteLine(string.Create(inv,
                $"{size,6} runners: median {times[frames / 2]:0.000} ms, best {times[0]:0.000} ms, p90 {times[frames * 9 / 10]:0.000} ms, {bytes:0} B/frame, collections {collections} (setup {setupMs:0} ms)"));
            GameSceneFixture.Release(world);
        }
    }

    /// <summary>The 1 000-runner squad meeting a 100-enemy group: frames from the picking until the last pair died.</summary>
    static void Meeting(int meetings)
    {
        var inv = CultureInfo.InvariantCulture;
        var bench = new EnemyMeetingBench { Runners = 1_000, Enemies = 100 };
        bench.Setup();
        var times = new List<double>(meetings * EnemyMeetingBench.MeetingFrames); // sized ahead: its growth would count as the frames' garbage
        long bytes = 0;
        // Meeting 0 is a warm-up: 11 are played and 10 counted, giving 900 samples.
        for (var m = 0; m < meetings + 1; m++)
        {
            // Refilling and settling the squad happens before the baseline, outside the
            // measurement.
            bench.PlaceGroup();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < EnemyMeetingBench.MeetingFrames; i++)
            {
                var t = Stopwatch.GetTimestamp();
                bench.Step();
                if (m > 0) times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
            if (m > 0) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            bench.Check();
        }
        bench.Cleanup();
        times.Sort();
        Console.WriteLine(string.Create(inv,
            $"  1000 runners meeting 100 enemies: median {times[times.Count / 2]:0.000} ms, p90 {times[times.Count * 9 / 10]:0.000} ms, worst {times[^1]:0.000} ms, {bytes / (double)times.Count:0} B/frame over {meetings} meetings"));
    }
}
