/*
 * Checks when a tween ends and what it may still do afterwards: completing, being killed, losing
 * its owner or failing in a callback. Each test builds a TestWorld, starts tweens on scene objects
 * or on plain values, and advances frames by hand with Run or RunSeconds. A tween that has ended
 * must be inactive, must not write its value again and must not call back. IsComplete separates
 * reaching the end from being killed on the way.
 */
using System.Numerics;
using Kiln.Tests.Core;

namespace Kiln.Tests.Tweens;

public class TweenLifetimeTests
{
    [Fact]
    public void Completion_runs_exactly_once()
    {
        using var w = new TestWorld();
        var o = new SceneObject("o");
        var done = 0;
        var tween = o.Transform.TweenScale(2f, 0.2f).OnComplete(() => done++);
        w.RunSeconds(1);
        // The tween finished long ago, so asking for completion again must not raise the count,
        // and neither may the frames that follow.
        tween.Kill(complete: true);
        w.Run(10);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Kill_leaves_the_value_and_skips_the_completion()
    {
        using var w = new TestWorld(0.125);
        var o = new SceneObject("o");
        var done = false;
        var tween = o.Transform.TweenLocalMove(new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        // Four frames of 0.125 s are half of the duration, so the linear move stands at 4 of 8.
        // These steps are exact in binary, which allows the exact comparison below.
        w.Run(4);
        tween.Kill();
        w.Run(8);
        Assert.Equal(new Vector3(4, 0, 0), o.Transform.LocalPosition);
        Assert.False(done);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        tween.Kill(complete: true); // already dead: nothing happens
        Assert.False(done);
        Assert.Equal(new Vector3(4, 0, 0), o.Transform.LocalPosition);
    }

    [Fact]
    public void Kill_with_completion_jumps_to_the_end_even_before_the_delay_ends()
    {
        using var w = new TestWorld();
        var o = new SceneObject("o");
        var done = 0;
        var tween = o.Transform.TweenMoveZ(6f, 1f).SetDelay(5f).OnComplete(() => done++);
        w.Run(2);
        tween.Kill(complete: true);
        // Two frames are far short of the 5 s delay, so the move had not begun. The end value and
        // the callback both arrive inside the Kill call, with no further frame.
        Assert.Equal(6f, o.Transform.Position.Z);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Tween_dies_with_its_object_and_never_calls_back()
    {
        using var w = new TestWorld();
        var o = new SceneObject("o");
        var updates = 0;
        var done = false;
        var tween = o.Transform.TweenMoveX(5f, 1f).OnUpdate(() => updates++).OnComplete(() => done = true);
        w.RunSeconds(0.5);
        SceneObject.Destroy(o);
        w.Run(1);
        Assert.True(o.IsDestroyed);
        Assert.False(tween.IsActive);
        // Updates before the destruction are expected, so the count is taken now and only has to
        // stay the same from here on.
        var seen = updates;
        w.RunSeconds(1);
        Assert.Equal(seen, updates);
        Assert.False(done);
        // The dead tween must also leave the world's list, or tweens of destroyed objects would
        // pile up.
        Assert.Equal(0, w.World.Tweens.Count);
    }

    [Fact]
    public void Tween_dies_when_a_parent_object_is_destroyed()
    {
        using var w = new TestWorld();
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        var tween = child.Transform.TweenScale(3f, 1f);
        w.Run(2);
        // The tween belongs to the child, so destroying the root has to reach the owners below it.
        SceneObject.Destroy(root);
        w.Run(1);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Tween_on_a_destroyed_object_is_born_dead()
    {
        using var w = new TestWorld();
        var o = new SceneObject("o");
        SceneObject.Destroy(o);
        w.Run(1);
        // The call still returns a tween object, so chained setters keep working for a caller that
        // does not know its target is gone. It is not registered, hence the counts of 0 below.
        var tween = o.Transform.TweenMoveX(5f, 1f);
        Assert.False(tween.IsActive);
        Assert.Equal(0, w.World.Tweens.Count);
        Assert.Equal(0, o.Transform.KillTweens());
    }

    [Fact]
    public void Destroying_the_owner_in_its_own_completion_is_safe_and_a_follow_up_tween_never_runs()
    {
        using var w = new TestWorld();
        var o = new SceneObject("coin");
        Tween? followUp = null;
        var followUpRan = false;
        o.Transform.TweenScale(0f, 0.1f).OnComplete(() =>
        {
            SceneObject.Destroy(o);
            // Started from inside the callback, after the owner was destroyed. It must end up
            // inactive without a single update.
            followUp = o.Transform.TweenMoveX(1f, 0.1f).OnUpdate(() => followUpRan = true);
        });
        w.RunSeconds(0.5);
        Assert.True(o.IsDestroyed);
        Assert.NotNull(followUp);
        Assert.False(followUp.IsActive);
        Assert.False(followUpRan);
    }

    [Fact]
    public void Kill_all_of_an_owner_spares_the_others()
    {
        using var w = new TestWorld();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var a1 = a.Transform.TweenMoveX(1f, 1f);
        var a2 = a.Transform.TweenScale(2f, 1f);
        var b1 = b.Transform.TweenMoveX(1f, 1f);
        w.Run(1);
        // KillTweens returns how many tweens it stopped: the two of a, while the tween of b goes
        // on.
        Assert.Equal(2, a.Transform.KillTweens());
        Assert.False(a1.IsActive);
        Assert.False(a2.IsActive);
        Assert.True(b1.IsActive);
    }

    [Fact]
    public void Tween_killed_in_another_tweens_callback_stops_at_once()
    {
        using var w = new TestWorld();
        var a = new SceneObject("a");
        float value = 0;
        var slow = Tween.To(() => value, v => value = v, 10f, 1f, a);
        // Has no owner and exists only to kill the slow tween from its completion, while the world
        // is running its tweens.
        Tween.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() => slow.Kill());
        w.RunSeconds(0.1);
        var frozen = value;
        // Takes the total past the 1 s duration, so a tween that was still alive would have moved
        // on to 10.
        w.RunSeconds(1);
        Assert.Equal(frozen, value);
        Assert.False(slow.IsComplete);
    }

    [Fact]
    public void A_failing_setter_or_callback_stops_only_its_own_tween()
    {
        using var w = new TestWorld();
        var o = new SceneObject("o");
        // Throws when the value is written, so this tween is stopped without counting as complete.
        var broken = Tween.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 0.5f, o);
        // Throws after the end was reached, so this one still counts as complete.
        var throwing = Tween.To(() => 0f, _ => { }, 1f, 0.1f, o).OnComplete(() => throw new InvalidOperationException("callback broke"));
        // Shares its owner with both failing tweens, which shows that a failure does not spread
        // through the owner.
        var fine = o.Transform.TweenMoveX(2f, 0.2f);
        w.RunSeconds(0.5);
        Assert.False(broken.IsActive);
        Assert.False(broken.IsComplete);
        Assert.True(throwing.IsComplete);
        Assert.True(fine.IsComplete);
        Assert.Equal(2f, o.Transform.Position.X);
    }
}
