using System.Diagnostics;
using System.Globalization;
using Crowdrun.Content;

namespace Game.Bench;

/// <summary>
/// A fast look without BenchmarkDotNet: median and best frame step and bytes allocated per frame for each
/// squad size given, over a number of frames. `-- --quick 1000 3000 10000 [--frames 600]`; `-- --quick --enemies`
/// for the 1 000-runner squad meeting a 100-enemy group; `-- --quick --deaths 10000` for frames with and without deaths
/// in a squad of that size, and that squad meeting a group of a tenth as many enemies; `-- --quick --reference 1000 10000 20000`
/// for the game's frame against a plain loop doing the same per-runner work; `-- --quick --setup N` for the squad's set-up.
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
        if (args.Contains("--enemies")) { Meeting(10); return; }
        if (args.Contains("--reference")) { ReferenceLoop.Compare(sizes, frames == 600 ? 300 : frames); return; }
        if (args.Contains("--setup"))
        {
            // The first squad also builds the skins' meshes and compiles the code: not counted.
            GameSceneFixture.Release(GameSceneFixture.Build(100));
            foreach (var size in sizes)
            {
                GameSceneFixture.Release(GameSceneFixture.Build(size));
                Console.WriteLine(string.Create(inv, $"squad set-up {size}: {GameSceneFixture.LastSquadSetupMs:0} ms ({GameSceneFixture.LastSquadSetup})"));
            }
            return;
        }
        if (args.Contains("--deaths")) { Deaths(sizes.Count > 0 && args.Any(a => a == sizes[0].ToString(inv)) ? sizes[0] : 10_000); return; }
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

    /// <summary>
    /// Quiet frames of a standing squad against frames in which runners die (a few each frame, as a saw or a spike row
    /// takes them, for longer than their bodies linger, so their removal counts too), then the squad meeting enemies.
    /// </summary>
    static void Deaths(int size)
    {
        var inv = CultureInfo.InvariantCulture;
        // Each round: quiet frames, then runners dying for longer than their bodies linger (only the frames in which the
        // first ones are also removed are counted), then unmeasured frames until the last are gone. Rounds alternate
        // so that a slow spell of the machine falls on both kinds.
        const int Rounds = 3, Measured = 100, PerFrame = 8;
        var linger = (int)(Runner.DestroyDelay * 60) + 10;
        var world = GameSceneFixture.Build(size);
        var squad = MainScene.Current!.Squad.Transform;
        var quiet = new double[Rounds * Measured];
        var deaths = new double[Rounds * Measured];
        long quietBytes = 0, deathBytes = 0;
        var random = new Random(1);
        int q = 0, d = 0;
        for (var round = 0; round < Rounds; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < Measured; i++)
            {
                var t = Stopwatch.GetTimestamp();
                world.Step();
                quiet[q++] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            quietBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            for (var i = 0; i < linger + Measured; i++)
            {
                if (i == linger) before = GC.GetAllocatedBytesForCurrentThread();
                var t = Stopwatch.GetTimestamp();
                for (var k = 0; k < PerFrame && squad.ChildCount > 1; k++)
                    squad.GetChild(random.Next(squad.ChildCount)).SceneObject.GetComponent<Runner>()!.Explode();
                world.Step();
                if (i >= linger) deaths[d++] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            deathBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            for (var i = 0; i < linger; i++) world.Step();
        }
        const int Frames = Rounds * Measured;
        double quietMs = Median(quiet), deathMs = Median(deaths);
        Console.WriteLine(string.Create(inv,
            $"deaths {size}: quiet {quietMs:0.000} ms, death frames {deathMs:0.000} ms, {deathBytes / (double)Frames:0} B/frame ({deathMs / quietMs:0.00}x quiet; worst {deaths[^1]:0.000} ms; quiet frames {quietBytes / (double)Frames:0} B/frame; {PerFrame} deaths a frame); squad set-up {GameSceneFixture.LastSquadSetupMs:0} ms"));
        GameSceneFixture.Release(world);

        var meeting = new EnemyMeetingBench { Runners = size, Enemies = size / 10 };
        meeting.Setup();
        meeting.FillSquad();
        var calm = new double[60];
        for (var i = 0; i < calm.Length; i++)
        {
            var t = Stopwatch.GetTimestamp();
            meeting.Step();
            calm[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        meeting.AddGroup();
        var times = new double[EnemyMeetingBench.MeetingFrames];
        var start = GC.GetAllocatedBytesForCurrentThread();
        long worstBytes = 0;
        for (var i = 0; i < times.Length; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            meeting.Step();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            worstBytes = Math.Max(worstBytes, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - start) / (double)times.Length;
        meeting.Cleanup();
        Array.Sort(times);
        Array.Sort(calm);
        Console.WriteLine(string.Create(inv,
            $"{size} runners meeting {size / 10} enemies: median {times[times.Length / 2]:0.000} ms, worst {times[^1]:0.000} ms ({times[^1] / calm[calm.Length / 2]:0.00}x the frame before they meet, {calm[calm.Length / 2]:0.000} ms), {bytes:0} B/frame, worst frame {worstBytes} B"));
    }

    /// <summary>The middle of the frame times (sorted in place, so the last is then the worst).</summary>
    public static double Median(double[] times)
    {
        Array.Sort(times);
        return times[times.Length / 2];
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
