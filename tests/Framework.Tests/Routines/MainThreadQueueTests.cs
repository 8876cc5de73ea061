/*
 * Checks how actions handed to GI.GRoutine.ExecuteOnMainThread are queued and drained. Posting
 * only stores an action; World.Step or World.Run then runs the stored ones on the thread that
 * steps the world. So each test posts first, steps, and only then compares its counters, lists or
 * captured log lines.
 */
using ZelvoFramework;

namespace Framework.Tests.Routines;

[Collection(FrameworkCollection.Name)]
public sealed class MainThreadQueueTests : FrameworkTest
{
    [Fact]
    public void Actions_posted_from_workers_run_on_the_main_thread_in_posting_order()
    {
        // Touches the singleton on this thread first, so its first use after the reset in the base
        // constructor does not happen on a worker.
        _ = GI.GRoutine;
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(int worker, int n, int thread)>();
        var workers = Enumerable.Range(0, 4).Select(w => new Thread(() =>
        {
            for (var n = 0; n < 500; n++)
            {
                // The for loop has a single n shared by its lambdas. Without this copy an action
                // drained later would record whatever n had become, up to 500.
                var (ww, nn) = (w, n);
                // The list needs no lock because its Add runs during the drain, not on the worker
                // that posts.
                GI.GRoutine.ExecuteOnMainThread(() => seen.Add((ww, nn, Environment.CurrentManagedThreadId)));
            }
        })).ToArray();
        foreach (var t in workers) t.Start();
        while (workers.Any(t => t.IsAlive)) World.Step();
        foreach (var t in workers) t.Join();
        // Actions posted after the loop's last step are still queued; these frames drain them
        // before the count of 4 × 500 = 2000.
        World.Run(3);

        Assert.Equal(2000, seen.Count);
        Assert.All(seen, s => Assert.Equal(mainThread, s.thread));
        // Order is checked per worker only, since the four threads may interleave freely.
        for (var w = 0; w < 4; w++)
            Assert.Equal(Enumerable.Range(0, 500), seen.Where(s => s.worker == w).Select(s => s.n));
    }

    [Fact]
    public void Nothing_runs_inside_the_post_and_a_posted_action_runs_with_the_next_frame()
    {
        var ran = 0;
        GI.GRoutine.ExecuteOnMainThread(() => ran++);
        GI.GRoutine.ExecuteOnMainThread(null);
        Assert.Equal(0, ran);
        World.Step();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void An_action_posted_by_an_action_runs_in_the_same_drain()
    {
        var order = new List<string>();
        GI.GRoutine.ExecuteOnMainThread(() =>
        {
            order.Add("first");
            GI.GRoutine.ExecuteOnMainThread(() => order.Add("nested"));
        });
        // Already queued when "first" runs, so "nested" lands behind it, yet one step runs all
        // three.
        GI.GRoutine.ExecuteOnMainThread(() => order.Add("second"));
        World.Step();
        Assert.Equal(["first", "second", "nested"], order);
    }

    [Fact]
    public void An_action_that_posts_itself_again_cannot_keep_the_frame_from_ending()
    {
        var runs = 0;
        void Again()
        {
            runs++;
            GI.GRoutine.ExecuteOnMainThread(Again);
        }
        GI.GRoutine.ExecuteOnMainThread(Again);
        World.Step();
        var firstFrame = runs;
        World.Step();
        // One action waits when the step begins and the constant limits those added during the
        // drain, hence the + 1.
        Assert.InRange(firstFrame, 1, RoutineHost.ExtraActionsPerDrain + 1);
        // The repost left over at the limit is kept for the next frame, not dropped.
        Assert.True(runs > firstFrame);
    }

    [Fact]
    public void A_throwing_action_is_logged_and_the_actions_behind_it_still_run()
    {
        var after = 0;
        GI.GRoutine.ExecuteOnMainThread(() => throw new InvalidOperationException("queued boom"));
        GI.GRoutine.ExecuteOnMainThread(() => after++);
        World.Step();
        Assert.Equal(1, after);
        Assert.Contains(Logs.Lines, l => l.level == LogLevel.Error && l.text.Contains("queued boom"));
    }
}
