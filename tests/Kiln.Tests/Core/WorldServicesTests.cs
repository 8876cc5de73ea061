/*
 * Checks what a world owns and when it lets go of it: services made on demand, and actions posted
 * from other threads. Each test builds its own TestWorld, and ordinary lists and counters captured
 * by the lambdas record what ran and in what order. Posted actions wait until a frame is run, so
 * the tests post first, call Run, and look at the records afterwards.
 */
namespace Kiln.Tests.Core;

public class WorldServicesTests
{
    /// <summary>
    /// Writes its name to the shared list on Dispose, so the list shows both which instances were
    /// released and in what order.
    /// </summary>
    sealed class Owned(List<string> released, string name) : IDisposable
    {
        public void Dispose() => released.Add(name);
    }

    sealed class First(Owned o) { public readonly Owned O = o; }
    sealed class Second(Owned o) { public readonly Owned O = o; }

    [Fact]
    public void A_service_is_made_once_per_world_and_released_with_it_last_made_first()
    {
        var released = new List<string>();
        using var a = new TestWorld();
        var made = 0;
        var one = a.World.Service(_ => { made++; return new Owned(released, "one"); });
        // The service is found by its type, so this factory must not run: made stays 1 and "again"
        // is never created.
        Assert.Same(one, a.World.Service(_ => { made++; return new Owned(released, "again"); }));
        Assert.Equal(1, made);
        // The service here is Second, which is not IDisposable. The Owned inside it is not a
        // service itself, so "two" must not show up in the released list.
        a.World.Service(_ => new Second(new Owned(released, "two")));
        var settings = RenderSettings.Of(a.World);
        Assert.Same(settings, RenderSettings.Of(a.World));
        Assert.Same(UiEventSystem.Of(a.World), UiEventSystem.Of(a.World));

        using (var b = new TestWorld())
        {
            Assert.Null(b.World.FindService<Owned>());
            Assert.NotSame(settings, RenderSettings.Of(b.World));
            Assert.NotSame(UiEventSystem.Of(a.World), UiEventSystem.Of(b.World));
        }

        var disposing = 0;
        // Handlers run while services can still be looked up; after Dispose the same lookup gives
        // null.
        a.World.Disposing += w => { disposing++; Assert.NotNull(w.FindService<Owned>()); };
        a.World.Dispose();
        // The repeated call must change nothing: one Disposing event and one "one" in the list.
        a.World.Dispose();
        Assert.Equal(["one"], released);
        Assert.Equal(1, disposing);
        Assert.True(a.World.IsDisposed);
        Assert.Null(a.World.FindService<Owned>());
    }

    [Fact]
    public void Posted_actions_run_on_the_world_thread_at_the_next_frame_in_posting_order()
    {
        using var t = new TestWorld();
        var main = Environment.CurrentManagedThreadId;
        var seen = new List<(int worker, int n, int thread)>();
        var workers = Enumerable.Range(0, 4).Select(w => new Thread(() =>
        {
            for (var n = 0; n < 300; n++)
            {
                // The for loop has one n shared by its closures, so each action needs its own copy
                // to report the number it was posted with.
                var (ww, nn) = (w, n);
                t.World.Post(() => seen.Add((ww, nn, Environment.CurrentManagedThreadId)));
            }
        })).ToArray();
        foreach (var w in workers) w.Start();
        foreach (var w in workers) w.Join();
        // The list has no lock. That works because the actions run inside t.Run on this thread,
        // after the workers were joined.
        Assert.Empty(seen);
        Assert.Equal(1200, t.World.PostedCount);
        t.Run(1);
        Assert.Equal(1200, seen.Count);
        Assert.All(seen, s => Assert.Equal(main, s.thread));
        // Order is promised per worker only; how the four sequences interleave depends on thread
        // timing, so each is filtered out and compared with 0 to 299.
        for (var w = 0; w < 4; w++)
            Assert.Equal(Enumerable.Range(0, 300), seen.Where(s => s.worker == w).Select(s => s.n));
    }

    [Fact]
    public void A_drain_runs_nested_posts_logs_throwers_and_stops_at_its_budget()
    {
        using var logs = new LogCapture();
        using var t = new TestWorld();
        var order = new List<string>();
        var again = 0;
        // Posts itself each time it runs, so the queue never empties and only the drain's budget
        // can end the frame.
        void Again() { again++; t.World.Post(Again); }
        t.World.Post(() => { order.Add("first"); t.World.Post(() => order.Add("nested")); });
        t.World.Post(() => throw new InvalidOperationException("posted boom"));
        t.World.Post(() => order.Add("second"));
        t.World.Post(Again);
        t.Run(1);
        // "nested" was posted during the drain, so it queues behind "second" but still runs in the
        // same frame.
        Assert.Equal(["first", "second", "nested"], order);
        Assert.Contains(logs.Lines, l => l.level == LogLevel.Error && l.text.Contains("posted boom"));
        // One run comes from the original post and at most ExtraPostsPerDrain from posts made
        // during the drain.
        Assert.InRange(again, 1, World.ExtraPostsPerDrain + 1);
        var firstFrame = again;
        t.Run(1);
        Assert.True(again > firstFrame);
    }

    [Fact]
    public void A_post_to_a_disposed_world_is_dropped()
    {
        var t = new TestWorld();
        var ran = false;
        // Still waiting when the world is disposed, so it must be dropped just like the post made
        // afterwards.
        t.World.Post(() => ran = true);
        t.Dispose();
        t.World.Post(() => ran = true);
        Assert.Equal(0, t.World.PostedCount);
        Assert.False(ran);
    }
}
