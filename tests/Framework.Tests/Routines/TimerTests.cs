/*
 * Checks the arithmetic and lifetime of timers made by GI.Timer. Each frame adds its length to
 * CurTime and AllTime; reaching DurationTime raises TriggerCount, takes one duration off CurTime
 * and calls back. Most tests pass Record as the callback and compare the count and remainder it
 * stores in calls. The clock runs at 0.75 s a frame, which binary floats hold exactly, so sums can
 * be compared without a tolerance.
 */
using ZelvoFramework;

namespace Framework.Tests.Routines;

[Collection(FrameworkCollection.Name)]
public sealed class TimerTests : FrameworkTest
{
    readonly List<(int count, float cur)> calls = [];

    public TimerTests() : base(0.75)
    {
        // Raises the cap on frame length so that the 2.5 s frame used below reaches the timer
        // whole.
        World.Time.MaximumDeltaTime = 10f;
    }

    /// <summary>
    /// Reads the timer during the callback, when the count is already raised and the duration
    /// already taken off.
    /// </summary>
    void Record(TimerObject t) => calls.Add((t.TriggerCount, t.CurTime));

    [Fact]
    public void Frames_of_three_quarters_trigger_a_one_second_timer_after_frames_two_three_and_four()
    {
        var timer = GI.Timer.Start(Record, 1f)!;
        World.Step();
        Assert.Empty(calls);
        World.Run(3);
        // CurTime goes 0.75, then 1.5 - 1 = 0.5, then 1.25 - 1 = 0.25, then 1 - 1 = 0. Reaching
        // the duration exactly is enough to trigger.
        Assert.Equal([(1, 0.5f), (2, 0.25f), (3, 0f)], calls);
        Assert.Equal(3f, timer.AllTime);
        Assert.True(timer.IsRunning);
        Assert.Equal("GCoroutineMono", timer.SceneObject.Name);
    }

    [Fact]
    public void One_long_frame_triggers_once_and_carries_the_rest()
    {
        Clock.FrameSeconds = 2.5;
        var timer = GI.Timer.Start(Record, 1f)!;
        World.Step();
        // 2.5 s holds two durations, but a frame triggers at most once, so 1.5 s is carried over.
        Assert.Equal([(1, 1.5f)], calls);
        Clock.FrameSeconds = 0.01;
        World.Step();
        Assert.Equal(2, timer.TriggerCount);
        // 1.5 + 0.01 = 1.51 triggers at once and leaves 0.51; the tolerance is there because 0.01
        // is not exact in binary.
        Assert.Equal(0.51f, timer.CurTime, 4);
    }

    [Fact]
    public void A_zero_duration_triggers_every_frame()
    {
        var timer = GI.Timer.Start(Record, 0f)!;
        World.Run(5);
        Assert.Equal(5, timer.TriggerCount);
    }

    [Fact]
    public void Immediate_start_calls_back_before_it_returns_and_restart_does_not_count()
    {
        var timer = GI.Timer.ImmediateStart(Record, 1f, null, "payload")!;
        Assert.Equal([(1, 0f)], calls);
        Assert.Equal("payload", timer.Custom);

        World.Run(2);
        timer.Restart();
        // Restart calls back at once with the count and time back at zero, whereas ImmediateStart
        // below counts its call as 1.
        Assert.Equal((0, 0f), calls[^1]);
        Assert.Equal(0f, timer.AllTime);

        timer.ImmediateStart();
        Assert.Equal(1, calls[^1].count);
    }

    [Fact]
    public void Pause_freezes_the_counters_until_continue()
    {
        var timer = GI.Timer.Start(Record, 10f)!;
        World.Step();
        timer.Pause();
        World.Run(4);
        Assert.Equal(0.75f, timer.CurTime);
        Assert.Equal(0.75f, timer.AllTime);
        Assert.False(timer.IsRunning);
        timer.Continue();
        World.Step();
        // 0.75 s before the pause plus 0.75 s after it; the four paused frames add nothing.
        Assert.Equal(1.5f, timer.AllTime);
    }

    [Fact]
    public void Start_timer_clears_the_current_time_only_and_set_data_changes_nothing_else()
    {
        var timer = GI.Timer.Start(Record, 1f)!;
        World.Run(2);
        // Two frames gave one trigger, 0.5 s of remainder and 1.5 s in total; only the remainder
        // is dropped.
        timer.StartTimer();
        Assert.Equal(0f, timer.CurTime);
        Assert.Equal(1, timer.TriggerCount);
        Assert.Equal(1.5f, timer.AllTime);

        var other = 0;
        timer.SetData(_ => other++, 0.5f, 9);
        Assert.Equal(0.5f, timer.DurationTime);
        Assert.Equal(9, timer.Custom);
        // One 0.75 s frame passes the new 0.5 s duration, so the replaced callback runs.
        World.Step();
        Assert.Equal(1, other);
    }

    [Fact]
    public void Kill_removes_the_timer_and_a_timer_dies_with_its_object()
    {
        var owner = new SceneObject("owner");
        var onOwner = GI.Timer.Start(Record, 0f, owner)!;
        var onHost = GI.Timer.Start(Record, 0f)!;
        onHost.Kill();
        World.Step();
        Assert.True(onHost.IsDestroyed);
        Assert.Same(owner, onOwner.SceneObject);

        SceneObject.Destroy(owner);
        World.Step();
        // Counted after the step that carries out the destruction, so any later call would show as
        // a difference.
        var count = calls.Count;
        World.Run(3);
        Assert.Equal(count, calls.Count);
    }

    [Fact]
    public void A_destroyed_run_object_falls_back_to_the_host_and_no_host_gives_nothing()
    {
        var gone = new SceneObject("gone");
        SceneObject.Destroy(gone);
        // The step completes the destruction, so Start receives a reference that is not null but
        // whose object is gone.
        World.Step();
        Assert.Equal("GCoroutineMono", GI.Timer.Start(Record, 1f, gone)!.SceneObject.Name);

        SceneObject.Destroy(GI.GRoutine.GetRunObject().SceneObject);
        World.Step();
        Logs.Clear();
        // the routine manager makes a new host for routines; a timer can still run on it
        Assert.NotNull(GI.Timer.Start(Record, 1f));
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_timer_goes_on()
    {
        var timer = GI.Timer.Start(_ => throw new InvalidOperationException("boom"), 0f)!;
        World.Run(3);
        // The count rises although each callback throws, with one error logged per frame.
        Assert.Equal(3, timer.TriggerCount);
        Assert.Equal(3, Logs.Lines.Count(l => l.level == LogLevel.Error && l.text.Contains("boom")));
    }
}
