/*
 * Checks routines and delays started through GI.GRoutine, which run on a host component in the
 * persistent scene. A routine runs to its first yield inside StartRoutine and then advances once
 * per stepped frame, so the expected counts include that first run. Ticker supplies an endless
 * body for counting, and OneShot lets a test call in from the middle of a frame. Stopping works
 * with the returned handle or with the enumerator itself.
 */
using System.Collections;
using ZelvoFramework;

namespace Framework.Tests.Routines;

[Collection(FrameworkCollection.Name)]
public sealed class RoutineManagerTests : FrameworkTest
{
    [Fact]
    public void The_host_is_a_persistent_object_that_survives_scene_loads()
    {
        World.Scenes.Add("A", _ => new SceneObject("in A"));
        World.Scenes.Add("B", _ => new SceneObject("in B"));
        World.Scenes.LoadNow("A");
        var host = GI.GRoutine.GetRunObject();
        var ticks = 0;
        GI.GRoutine.StartRoutine(Ticker(() => ticks++));
        World.Scenes.Load("B");
        World.Run(3);
        Assert.False(host.IsDestroyed);
        Assert.Equal("GCoroutineMono", host.SceneObject.Name);
        Assert.Same(World.Scenes.Persistent, host.SceneObject.Scene);
        // One tick inside StartRoutine plus one for each of the three frames; the scene change
        // costs none.
        Assert.Equal(4, ticks);
    }

    /// <summary>
    /// Has no end of its own: it ticks until it is stopped or its world goes away.
    /// </summary>
    static IEnumerator Ticker(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    [Fact]
    public void Stop_by_handle_or_by_body_ends_the_routine_and_empty_arguments_do_nothing()
    {
        var a = 0;
        var b = 0;
        var handle = GI.GRoutine.StartRoutine(Ticker(() => a++))!;
        var body = Ticker(() => b++);
        GI.GRoutine.StartRoutine(body);
        World.Step();
        GI.GRoutine.Stop(handle);
        GI.GRoutine.Stop(body);
        // The casts choose the overload, as a bare null would fit more than one.
        GI.GRoutine.Stop((Routine?)null);
        GI.GRoutine.Stop((IEnumerator?)null);
        World.Run(3);
        // Both bodies ticked once at the start and once in the single step; the three frames after
        // Stop add nothing.
        Assert.Equal(2, a);
        Assert.Equal(2, b);
        Assert.True(handle.IsStopped);
    }

    [Fact]
    public void Delay_waits_scaled_time_and_a_zero_delay_runs_on_a_later_frame()
    {
        var zero = 0;
        var half = 0;
        GI.GRoutine.Delay(0, () => zero++);
        GI.GRoutine.Delay(0.5f, () => half++);
        Assert.Equal(0, zero);
        World.Step();
        Assert.Equal(1, zero);
        // Half a second is 30 frames of 1/60 s. After 1 + 28 = 29 frames the delay is not due; two
        // more pass the mark with a frame to spare for rounding.
        World.Run(28);
        Assert.Equal(0, half);
        World.Run(2);
        Assert.Equal(1, half);
        Assert.Equal(1, zero);
    }

    [Fact]
    public void A_zero_delay_asked_for_inside_a_frame_waits_for_the_next_frame()
    {
        var frameOfCall = -1;
        var frameOfDelay = -1;
        // Runs from Update, so Delay is asked for while a frame is in progress and not between two
        // steps.
        new SceneObject("asker").AddComponent<OneShot>().Action = () =>
        {
            frameOfCall = World.Time.FrameCount;
            GI.GRoutine.Delay(0, () => frameOfDelay = World.Time.FrameCount);
            GI.GRoutine.Delay(-1, null);
        };
        World.Run(3);
        // Also fails when the delay never ran, because frameOfDelay would still be -1.
        Assert.True(frameOfDelay > frameOfCall, $"delay ran in frame {frameOfDelay}, asked in {frameOfCall}");
    }

    sealed class OneShot : Component
    {
        public Action? Action;
        protected override void Update()
        {
            Action?.Invoke();
            // Cleared after the call, so the Update of later frames finds null and does nothing.
            Action = null;
        }
    }

    [Fact]
    public void Delay_routine_is_returned_without_starting()
    {
        var ran = 0;
        // Only builds the enumerator. Three frames leave it untouched until StartRoutine is given
        // it below.
        var routine = GI.GRoutine.GetRunObject().DelayRoutine(0, () => ran++);
        World.Run(3);
        Assert.Equal(0, ran);
        GI.GRoutine.GetRunObject().StartRoutine(routine);
        World.Run(2);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Start_by_method_name_without_such_a_method_returns_nothing()
    {
        Assert.Null(GI.GRoutine.StartRoutine("NoSuchRoutine"));
        Assert.Null(GI.GRoutine.StartRoutine((IEnumerator?)null));
    }

    [Fact]
    public void A_throwing_delay_callback_is_logged()
    {
        GI.GRoutine.Delay(0, () => throw new InvalidOperationException("late boom"));
        World.Run(2);
        // The exception must end up in the log and not escape from World.Run, which would fail the
        // test earlier.
        Assert.Contains(Logs.Lines, l => l.level == LogLevel.Error && l.text.Contains("late boom"));
    }

    [Fact]
    public void The_watchdog_hook_watches_nothing()
    {
        var r = GI.GRoutine.StartRoutine(Ticker(() => { }));
        // TimeOut hands back null even for a live routine, and cancelling accepts that routine as
        // well as null.
        Assert.Null(WXTimeOut.TimeOut(5, r, _ => { }));
        WXTimeOut.CancelTimeOut(r);
        WXTimeOut.CancelTimeOut(null);
    }
}
