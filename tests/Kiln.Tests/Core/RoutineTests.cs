/*
 * Exercises routines and delayed calls under a clock with a fixed frame length. A routine runs
 * inside StartRoutine up to its first yield, then resumes in the frame where its wait is over: a
 * frame, scaled or real seconds, a condition, another routine, an async operation or the frame's
 * end. Owners matter for both kinds: a routine stops with its component's object, and a delay tied
 * to a destroyed object does not fire.
 */
using System.Collections;

namespace Kiln.Tests.Core;

public class RoutineTests
{
    sealed class Host : Component { }

    sealed class Done : IAsyncWait { public bool IsDone { get; set; } }

    /// <summary>
    /// Returns the world with its host, and each caller takes the world into a `using` of its own
    /// so that it is disposed when the test ends.
    /// </summary>
    static (TestWorld t, Host host) Make(double dt = 0.1)
    {
        var t = new TestWorld(dt);
        return (t, new SceneObject("host").AddComponent<Host>());
    }

    [Fact]
    public void Runs_at_once_to_the_first_wait_then_once_per_frame()
    {
        var (t, host) = Make();
        using var _ = t;
        var log = new List<int>();
        IEnumerator Body()
        {
            log.Add(Time.FrameCount);
            yield return null;
            log.Add(Time.FrameCount);
            yield return null;
            log.Add(Time.FrameCount);
        }
        var r = host.StartRoutine(Body());
        Assert.Equal([0], log);
        t.Run(3);
        // The first entry comes from StartRoutine before any frame ran. The first frame is also
        // number 0 and the second is 1, so the routine ends with a frame to spare.
        Assert.Equal([0, 0, 1], log);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Scaled_and_real_second_waits()
    {
        var (t, host) = Make(0.1);
        using var _ = t;
        bool scaled = false, real = false;
        IEnumerator Scaled() { yield return Wait.Seconds(1f); scaled = true; }
        IEnumerator Real() { yield return Wait.RealSeconds(1f); real = true; }
        // Ten frames of 0.1 s make 1 s of real time but only 0.5 s of scaled time, so the scaled
        // wait needs twenty.
        t.World.Time.TimeScale = 0.5f;
        host.StartRoutine(Scaled());
        host.StartRoutine(Real());
        t.Run(10);
        Assert.True(real);
        Assert.False(scaled);
        t.Run(10);
        Assert.True(scaled);
    }

    [Fact]
    public void Nested_routines_conditions_end_of_frame_and_async_operations()
    {
        var (t, host) = Make();
        using var _ = t;
        var log = new List<string>();
        var op = new Done();
        var gate = false;
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner done"); }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("after inner");
            yield return Wait.Until(() => gate);
            log.Add("gate");
            yield return op;
            log.Add("op");
            yield return Wait.EndOfFrame;
            log.Add("eof");
        }
        host.StartRoutine(Outer());
        t.Run(3);
        // The inner routine is run by the outer one's yield and must finish before the outer goes
        // on; the closed gate then holds it however many frames pass.
        Assert.Equal(["inner", "inner done", "after inner"], log);
        gate = true;
        t.Run(2);
        Assert.Equal("gate", log[^1]);
        op.IsDone = true;
        t.Run(1);
        // Both entries arrive in one frame because the end-of-frame phase comes after the phase
        // that polls the operation.
        Assert.Equal(["op", "eof"], log[^2..]);
    }

    [Fact]
    public void Waiting_on_another_routine()
    {
        var (t, host) = Make();
        using var _ = t;
        var done = false;
        IEnumerator Slow() { yield return Wait.Seconds(0.5f); }
        IEnumerator Waiter(Routine other) { yield return other; done = true; }
        var slow = host.StartRoutine(Slow());
        host.StartRoutine(Waiter(slow));
        // The slow routine needs five frames of 0.1 s. Four are too few, and three more leave
        // slack for the waiter to notice.
        t.Run(4);
        Assert.False(done);
        t.Run(3);
        Assert.True(done);
    }

    [Fact]
    public void Stopped_with_their_owner_destroyed_or_deactivated()
    {
        var (t, host) = Make();
        using var _ = t;
        var other = new SceneObject("other").AddComponent<Host>();
        int a = 0, b = 0, c = 0;
        IEnumerator Count(Action tick) { while (true) { tick(); yield return null; } }
        host.StartRoutine(Count(() => a++));
        other.StartRoutine(Count(() => b++));
        var stopped = other.StartRoutine(Count(() => c++));
        t.Run(2);
        SceneObject.Destroy(host.SceneObject);
        other.SceneObject.SetActive(false);
        t.Run(3);
        // Each counter is 1 from the start call and 3 after two frames. The host still ticks in
        // the frame that destroys it, giving 4.
        Assert.Equal((4, 3, 3), (a, b, c)); // destruction waits for the frame's end; deactivation is at once
        Assert.True(stopped.IsDone);
        other.SceneObject.SetActive(true);
        t.Run(2);
        Assert.Equal(3, b); // deactivation stops routines for good
        Assert.True(other.StartRoutine(Count(() => b++)) is { IsDone: false });
    }

    [Fact]
    public void Delayed_calls_run_once_in_due_order_and_die_with_their_owner()
    {
        using var t = new TestWorld(0.1);
        var owner = new SceneObject("owner");
        var log = new List<string>();
        t.World.Delays.Schedule(null, 0.5f, () => log.Add("b"));
        t.World.Delays.Schedule(null, 0.25f, () => log.Add("a"));
        t.World.Delays.Schedule(owner, 0.3f, () => log.Add("owned"));
        var cancelled = t.World.Delays.Schedule(null, 0.1f, () => log.Add("cancelled"));
        cancelled.Cancel();
        // The owner is gone at the end of the first frame, well before its call falls due at 0.3
        // s.
        SceneObject.Destroy(owner);
        t.Run(10);
        Assert.Equal(["a", "b"], log);
    }

    [Fact]
    public void Delayed_calls_due_together_run_in_the_order_they_were_scheduled()
    {
        using var t = new TestWorld(0.1);
        var log = new List<int>();
        for (var i = 0; i < 40; i++)
        {
            // The lambda needs a copy for each pass; capturing `i` would make every call log its
            // final value, 40.
            var n = i;
            t.World.Delays.Schedule(null, n % 2 == 0 ? 0.2f : 0.15f, () => log.Add(n));
        }
        t.World.Delays.Schedule(null, 0.05f, () => log.Add(-1));
        t.Run(3);
        int[] odd = [.. Enumerable.Range(0, 40).Where(n => n % 2 == 1)], even = [.. Enumerable.Range(0, 40).Where(n => n % 2 == 0)];
        // Forty calls share only two due times, so an order by due time alone would not settle the
        // ties.
        Assert.Equal([-1, .. odd, .. even], log); // by due time, then by schedule order, all in one frame
        Assert.Equal(0, t.World.Delays.Count);
    }
}
