/*
 * Checks how an Animator turns its integer parameters into a running state, eases the run blend
 * towards that state, and moves a cyclic phase on with world time. The tests open a TestWorld
 * first, then add animators to new scene objects and either step the world or call Advance by
 * hand. An animator's starting phase is not fixed, so the tests note it and compare only how far
 * it has moved, through the wrapping helper Moved. The last two tests pin down when a clone's
 * parameter table parts from its original's.
 */
using Kiln.Tests.Core;

namespace Kiln.Tests.Rendering;

public class AnimatorTests
{
    [Fact]
    public void State_parameter_starts_idle_and_reads_back_what_was_set()
    {
        using var t = new TestWorld();
        var a = new SceneObject("Skin").AddComponent<Animator>();
        Assert.Equal(0, a.GetInteger("State"));
        // A name that was never set reads as 0 and does not throw, so a fresh animator counts as
        // idle.
        Assert.Equal(0, a.GetInteger("Unknown"));
        a.SetInteger("State", 1);
        Assert.Equal(1, a.GetInteger("State"));
        Assert.True(a.IsRunning);
        a.SetInteger("State", 0);
        Assert.False(a.IsRunning);
    }

    [Fact]
    public void Running_blends_in_over_the_blend_time_and_back_out()
    {
        using var t = new TestWorld();
        var a = new SceneObject("Skin").AddComponent<Animator>();
        a.BlendSeconds = 0.15f;
        a.SetInteger(Animator.StateParameter, Animator.Running);
        t.RunSeconds(0.05);
        // A third of the blend time has passed (0.05 / 0.15 = 0.33); the wide range leaves room
        // for a step more or less.
        Assert.InRange(a.RunBlend, 0.2f, 0.5f);
        t.RunSeconds(0.15);
        // 0.2 s have now passed, more than the 0.15 s blend, so the value must stop at exactly 1.
        Assert.Equal(1f, a.RunBlend);
        a.SetInteger(Animator.StateParameter, Animator.Idle);
        t.RunSeconds(0.2);
        Assert.Equal(0f, a.RunBlend);
    }

    [Fact]
    public void Phase_runs_faster_when_running_and_stops_at_speed_zero()
    {
        using var t = new TestWorld();
        var idle = new SceneObject("Idle").AddComponent<Animator>();
        var run = new SceneObject("Run").AddComponent<Animator>();
        var frozen = new SceneObject("Frozen").AddComponent<Animator>();
        run.SetInteger("State", 1);
        // Setting the blend by hand skips the easing, so the whole 0.1 s below counts at the full
        // running rate.
        run.RunBlend = 1;
        frozen.speed = 0;
        float p0i = idle.Phase, p0r = run.Phase, p0f = frozen.Phase;
        idle.Advance(0.1f);
        run.Advance(0.1f);
        frozen.Advance(0.1f);
        Assert.Equal(idle.IdleCyclesPerSecond * 0.1f, Moved(p0i, idle.Phase), 4);
        Assert.Equal(run.RunCyclesPerSecond * 0.1f, Moved(p0r, run.Phase), 4);
        Assert.Equal(p0f, frozen.Phase);
    }

    /// <summary>
    /// Distance forward round the cycle, from 0 up to 1. C#'s % keeps the sign, hence the added 1:
    /// from 0.9 to 0.1 gives -0.8, then 0.2. Whole cycles are lost, so an expected value that may
    /// reach 1 must be wrapped too.
    /// </summary>
    static float Moved(float from, float to) => ((to - from) % 1f + 1f) % 1f;

    [Fact]
    public void The_clock_runs_with_world_time_and_stands_still_while_switched_off()
    {
        using var t = new TestWorld(1.0 / 60);
        var a = new SceneObject("Skin").AddComponent<Animator>();
        a.SetInteger(Animator.StateParameter, Animator.Running);
        a.RunBlend = 1;
        var p0 = a.Phase;
        t.Run(30); // half a second
        Assert.Equal(a.RunCyclesPerSecond * 0.5f % 1f, Moved(p0, a.Phase), 3);

        a.Enabled = false;
        var stopped = a.Phase;
        t.Run(30);
        Assert.Equal(stopped, a.Phase);
        a.SceneObject.SetActive(false);
        a.Enabled = true; // enabled on an inactive object: still off
        t.Run(30);
        Assert.Equal(stopped, a.Phase);
        a.SceneObject.SetActive(true);
        t.Run(15); // a quarter of a second from where it stopped, no jump for the time it was off
        Assert.Equal(a.RunCyclesPerSecond * 0.25f % 1f, Moved(stopped, a.Phase), 3);
    }

    [Fact]
    public void A_change_of_speed_or_state_counts_from_when_it_was_made()
    {
        using var t = new TestWorld(1.0 / 60);
        var a = new SceneObject("Skin").AddComponent<Animator>();
        a.BlendSeconds = 0.2f;
        var p0 = a.Phase;
        t.Run(30); // idle, half a second
        var idleMoved = a.IdleCyclesPerSecond * 0.5f;
        Assert.Equal(idleMoved, Moved(p0, a.Phase), 3);
        a.Speed = 2;
        t.Run(30); // idle at double speed
        // Half a second at speed 1 and half at speed 2 make 0.5 + 1 = 1.5 s of idle time, three
        // times idleMoved. Applying the new speed to the earlier half as well would give four
        // times.
        Assert.Equal((idleMoved * 3) % 1f, Moved(p0, a.Phase), 3);

        // Running from here: the blend takes 0.1 s at speed 2, the phase speeding up over it.
        var p1 = a.Phase;
        a.SetInteger(Animator.StateParameter, Animator.Running);
        // Seven steps are 0.117 s, just past the 0.1 s blend; with the 53 below they make one full
        // second.
        t.Run(7);
        Assert.Equal(1f, a.RunBlend);
        t.Run(53);
        // A straight blend runs on average at the mean of the idle and running rates; the other
        // 0.9 s run at the full rate.
        var blendCycles = 2 * 0.1f * (a.IdleCyclesPerSecond + a.RunCyclesPerSecond) / 2;
        var runCycles = 2 * 0.9f * a.RunCyclesPerSecond;
        Assert.Equal((blendCycles + runCycles) % 1f, Moved(p1, a.Phase), 2);
    }

    [Fact]
    public void Animators_of_a_crowd_start_at_different_phases()
    {
        using var t = new TestWorld();
        var phases = Enumerable.Range(0, 50).Select(_ => new SceneObject("R").AddComponent<Animator>().Phase).ToList();
        Assert.All(phases, p => Assert.InRange(p, 0f, 1f));
        // Leaves room for up to four chance repeats among the 50.
        Assert.True(phases.Distinct().Count() > 45);
    }

    [Fact]
    public void A_cloned_animator_has_its_own_parameters()
    {
        using var t = new TestWorld();
        var original = new SceneObject("Skin").AddComponent<Animator>();
        original.SetInteger("State", 1);
        var copy = SceneObject.Clone(original.SceneObject).GetComponent<Animator>()!;
        Assert.Equal(1, copy.GetInteger("State"));
        copy.SetInteger("State", 0);
        Assert.Equal(1, original.GetInteger("State"));
        Assert.True(original.IsRunning);
        Assert.False(copy.IsRunning);
    }

    [Fact]
    public void A_clone_runs_as_its_original_did_until_its_own_state_is_set()
    {
        using var t = new TestWorld();
        var original = new SceneObject("Skin").AddComponent<Animator>();
        original.SetInteger("State", 1);
        var copy = SceneObject.Clone(original.SceneObject).GetComponent<Animator>()!;
        var other = SceneObject.Clone(original.SceneObject).GetComponent<Animator>()!;
        // A clone copies the original's table as it is when it first reads it, then keeps its own.
        original.SetInteger("State", 0);
        // This is the copy's first read, made after the original went back to 0, so it takes 0
        // although it was cloned from a running animator.
        Assert.False(copy.IsRunning);
        original.SetInteger("State", 1);
        Assert.False(copy.IsRunning);
        // The other clone reads for the first time only now, with the original at 1, and keeps
        // that 1 when the original changes below.
        Assert.True(other.IsRunning);
        original.SetInteger("State", 0);
        Assert.True(other.IsRunning);
        // Writing a different parameter must leave the State value taken from the original in
        // place.
        other.SetInteger("Speed", 3);
        Assert.True(other.IsRunning);
        other.SetInteger("State", 0);
        Assert.False(other.IsRunning);
        copy.SetInteger("State", 1);
        Assert.True(copy.IsRunning);
        Assert.False(original.IsRunning);
    }
}
