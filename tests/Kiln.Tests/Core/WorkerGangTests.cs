/*
 * Checks that a WorkerGang runs each numbered part of a job once, whatever the gang's width, the
 * part count or the calling thread. The job classes record what happened to them: Tally counts
 * runs per part and stores a computed value, Throws fails chosen parts, and Nested starts a second
 * job from inside a part. A test hands one of these to gang.Run, which must not return before the
 * parts have ended, and then reads the job's arrays without a lock. Further tests cover failing
 * parts, several callers at once and a gang that has been disposed.
 */
namespace Kiln.Tests.Core;

public class WorkerGangTests
{
    /// <summary>Counts each part's runs and leaves a value that depends on the part and the call.</summary>
    sealed class Tally(int size) : IGangJob
    {
        public readonly int[] Runs = new int[size];
        public readonly long[] Values = new long[size];
        public int Call;

        public void Run(int part)
        {
            // Counted atomically, so a part run twice at the same moment shows as 2 instead of
            // losing one count.
            Interlocked.Increment(ref Runs[part]);
            Values[part] = Expected(part, Call);
        }

        public static long Expected(int part, int call)
        {
            // The arithmetic wraps on overflow. The multiplier in the loop is odd, so each round
            // maps different inputs to different results: for one part, two calls never give the
            // same value, and a leftover from an earlier call is noticed.
            var v = (long)part * 2654435761 + call;
            for (var i = 0; i < 50; i++) v = v * 6364136223846793005 + 1442695040888963407;
            return v;
        }
    }

    sealed class Throws(int size, params int[] failing) : IGangJob
    {
        public readonly int[] Runs = new int[size];
        public readonly List<Exception> Thrown = [];

        public void Run(int part)
        {
            // Counted before the throw, so a failing part also shows one run.
            Interlocked.Increment(ref Runs[part]);
            if (!failing.Contains(part)) return;
            var e = new InvalidOperationException($"part {part}");
            // Several parts can fail at the same time on different threads, and List does not
            // support concurrent adds.
            lock (Thrown) Thrown.Add(e);
            throw e;
        }
    }

    sealed class Nested(WorkerGang gang, int outer, int inner) : IGangJob
    {
        /// <summary>
        /// One Tally per outer part, so inner jobs that overlap do not mix their counts. Their Call
        /// stays 0, which is why the test expects Expected(k, 0).
        /// </summary>
        public readonly Tally[] Inner = [.. Enumerable.Range(0, outer).Select(_ => new Tally(inner))];

        public void Run(int part) => gang.Run(Inner[part], inner);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(8)]
    public void Every_part_runs_once_and_leaves_what_one_by_one_leaves(int width)
    {
        using var gang = new WorkerGang(width);
        // The array is sized for the largest count, 1000. The counts go from 1000 to 2 to 0, so a
        // small call directly follows a large one, and a call with no parts must leave every slot
        // at 0.
        int[] partCounts = [1, 2, 3, 7, 8, 9, 32, 1000, 2, 0, 5];
        var tally = new Tally(partCounts.Max());
        // Back to back, with part counts that change from call to call: a worker late for one call must not take
        // parts of the next.
        for (var call = 0; call < 300; call++)
        {
            var parts = partCounts[call % partCounts.Length];
            // Cleared before each run so that the slots from parts upwards prove that no part
            // beyond the count was touched.
            Array.Clear(tally.Runs);
            Array.Clear(tally.Values);
            tally.Call = call;
            gang.Run(tally, parts);
            for (var k = 0; k < tally.Runs.Length; k++)
            {
                Assert.Equal(k < parts ? 1 : 0, tally.Runs[k]);
                Assert.Equal(k < parts ? Tally.Expected(k, call) : 0, tally.Values[k]);
            }
        }
    }

    [Theory]
    [InlineData(1, new[] { 5 })]
    [InlineData(4, new[] { 0 })]
    [InlineData(4, new[] { 31 })]
    [InlineData(8, new[] { 3, 17, 30 })] // several fail: one of theirs comes out, once
    public void A_failing_part_is_thrown_on_the_caller_after_every_other_part_ran(int width, int[] failing)
    {
        using var gang = new WorkerGang(width);
        for (var call = 0; call < 20; call++)
        {
            // A new job for each call, so the counts start at 0 and Thrown holds only this call's
            // exceptions.
            var job = new Throws(32, failing);
            // Assert.Throws wants this exact type, so an AggregateException around the part's
            // exception would fail here.
            var e = Assert.Throws<InvalidOperationException>(() => gang.Run(job, 32));
            Assert.All(job.Runs, r => Assert.Equal(1, r));
            // Exceptions compare by reference: the caller must receive the very object that a part
            // threw.
            Assert.Contains(e, job.Thrown);
        }
        // The gang still works after its parts failed.
        var tally = new Tally(16);
        gang.Run(tally, 16);
        Assert.All(tally.Runs, r => Assert.Equal(1, r));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_part_that_calls_the_gang_again_has_its_call_run(int width)
    {
        using var gang = new WorkerGang(width);
        for (var call = 0; call < 20; call++)
        {
            var job = new Nested(gang, outer: 8, inner: 10);
            gang.Run(job, 8);
            foreach (var inner in job.Inner)
                for (var k = 0; k < 10; k++)
                {
                    Assert.Equal(1, inner.Runs[k]);
                    Assert.Equal(Tally.Expected(k, 0), inner.Values[k]);
                }
        }
    }

    [Fact]
    public async Task Callers_on_several_threads_each_get_their_own_parts_run()
    {
        using var gang = new WorkerGang(4);
        var callers = Enumerable.Range(0, 4).Select(c => Task.Run(() =>
        {
            var tally = new Tally(24);
            for (var call = 0; call < 200; call++)
            {
                Array.Clear(tally.Runs);
                // Differs for each caller and call: call 7 of caller 2 gives 72. Values therefore
                // needs no clearing, since a leftover or another caller's value cannot match.
                tally.Call = call * 10 + c;
                gang.Run(tally, 24);
                for (var k = 0; k < 24; k++)
                {
                    Assert.Equal(1, tally.Runs[k]);
                    Assert.Equal(Tally.Expected(k, tally.Call), tally.Values[k]);
                }
            }
        })).ToArray();
        // Awaiting the tasks brings a failed assertion from a caller's thread back to the test.
        await Task.WhenAll(callers);
    }

    [Fact]
    public void A_disposed_gang_still_runs_every_part_on_the_caller()
    {
        var gang = new WorkerGang(4);
        var tally = new Tally(12);
        gang.Run(tally, 12); // the threads are started
        gang.Dispose();
        // Without this the counts from before Dispose would add up to 2.
        Array.Clear(tally.Runs);
        gang.Run(tally, 12);
        Assert.All(tally.Runs, r => Assert.Equal(1, r));
    }
}
