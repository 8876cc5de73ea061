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
        Assert.InRange(a.RunBlend, 0.2f, 0.5f);
        t.RunSeconds(0.15);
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
        run.RunBlend = 1;
        frozen.speed = 0;
        float p0i = idle.Phase, p0r = run.Phase, p0f = frozen.Phase;
        idle.Advance(0.1f);
        run.Advance(0.1f);
        frozen.Advance(0.1f);
        float Moved(float from, float to) => (to - from + 1f) % 1f;
        Assert.Equal(idle.IdleCyclesPerSecond * 0.1f, Moved(p0i, idle.Phase), 4);
        Assert.Equal(run.RunCyclesPerSecond * 0.1f, Moved(p0r, run.Phase), 4);
        Assert.Equal(p0f, frozen.Phase);
    }

    [Fact]
    public void Animators_of_a_crowd_start_at_different_phases()
    {
        using var t = new TestWorld();
        var phases = Enumerable.Range(0, 50).Select(_ => new SceneObject("R").AddComponent<Animator>().Phase).ToList();
        Assert.All(phases, p => Assert.InRange(p, 0f, 1f));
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
        Assert.False(copy.IsRunning);
        original.SetInteger("State", 1);
        Assert.False(copy.IsRunning);
        Assert.True(other.IsRunning);
        original.SetInteger("State", 0);
        Assert.True(other.IsRunning);
        other.SetInteger("Speed", 3);
        Assert.True(other.IsRunning);
        other.SetInteger("State", 0);
        Assert.False(other.IsRunning);
        copy.SetInteger("State", 1);
        Assert.True(copy.IsRunning);
        Assert.False(original.IsRunning);
    }
}
