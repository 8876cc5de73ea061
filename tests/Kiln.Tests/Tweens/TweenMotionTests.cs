/*
 * Checks the values a tween produces over time: easing, delay, loops, pausing, unscaled time,
 * rotation and moves below a parent. Each test advances a TestWorld by a known number of frames
 * and compares the value with one worked out by hand. Worlds built with 0.125 step by an eighth of
 * a second, which is exact in binary, so many of those checks need no tolerance. The Patrol
 * component shows a tween that starts its successor from its own completion.
 */
using System.Numerics;
using Kiln.Tests.Core;

namespace Kiln.Tests.Tweens;

public class TweenMotionTests
{
    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Move_lands_exactly_on_the_target(Ease ease)
    {
        using var w = new TestWorld();
        var o = new SceneObject("mover");
        o.Transform.Position = new Vector3(0.3f, -1.7f, 2.9f);
        var target = new Vector3(1.1f, -2.3f, 7.7f);
        var tween = o.Transform.TweenMove(target, 0.51f).SetEase(ease);

        // The duration of 0.51 s lies between frames: 30 frames come to about 0.5 s and leave the
        // tween running, and the next one passes the end.
        w.Run(30);
        Assert.True(tween.IsActive);
        Assert.NotEqual(target, o.Transform.Position);
        w.Run(1);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
        // Exact on purpose. The last step has to give the target itself, not a sum that rounding
        // could leave slightly off.
        Assert.Equal(target, o.Transform.Position);
    }

    [Fact]
    public void Progress_follows_the_ease_at_the_halfway_frame()
    {
        using var w = new TestWorld(0.125);
        var o = new SceneObject("mover");
        o.Transform.TweenMoveX(10f, 1f).SetEase(Ease.OutQuad);
        w.Run(4);
        // Half of the time with OutQuad gives 0.75 of the way, so 7.5 of 10.
        Assert.Equal(7.5f, o.Transform.Position.X, 5);
    }

    /// <summary>
    /// Moves back and forth between two X positions for as long as it lives, starting at the lower
    /// one.
    /// </summary>
    sealed class Patrol : Component
    {
        public Vector2 MinMaxX = new(-3, 3);
        public float PatrolDuration = 2;
        float targetX;

        protected internal override void Start()
        {
            Transform.Position = Transform.Position with { X = MinMaxX.X };
            targetX = MinMaxX.Y;
            Move();
        }

        /// <summary>
        /// Each completion picks the other end and starts a new tween. Move returns right after
        /// starting it, so the chain does not nest calls however long it runs.
        /// </summary>
        void Move() => Transform.TweenMoveX(targetX, PatrolDuration).OnComplete(() =>
        {
            // The exact comparison works because targetX is copied from MinMaxX and not read back
            // from the position.
            targetX = targetX == MinMaxX.X ? MinMaxX.Y : MinMaxX.X;
            Move();
        });
    }

    [Fact]
    public void A_tween_chained_from_its_completion_patrols_back_and_forth()
    {
        using var w = new TestWorld();
        var o = new SceneObject("saw");
        o.Transform.Position = new Vector3(0, 0.5f, 40);
        o.AddComponent<Patrol>();

        w.RunSeconds(2);
        Assert.Equal(new Vector3(3, 0.5f, 40), o.Transform.Position);
        // One second into the way back, so the saw should be near the middle, at 0.
        w.RunSeconds(1);
        Assert.InRange(o.Transform.Position.X, -1f, 1f);
        w.RunSeconds(1);
        Assert.Equal(new Vector3(-3, 0.5f, 40), o.Transform.Position);
        w.RunSeconds(2);
        Assert.Equal(3f, o.Transform.Position.X);
        // Three legs have finished and one has just begun, so finished tweens must have been
        // removed.
        Assert.Equal(1, w.World.Tweens.Count);
    }

    [Fact]
    public void Delay_holds_the_start_and_the_start_value_is_read_when_the_delay_ends()
    {
        using var w = new TestWorld(0.125);
        var o = new SceneObject("mover");
        var tween = o.Transform.TweenMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        w.Run(2);
        // Falls after 0.25 s of the 0.5 s delay, so the tween has to start from 2 and not from the
        // 0 it had when it was created.
        o.Transform.Position = new Vector3(2, 0, 0); // moved by someone else during the delay
        w.Run(2);
        Assert.Equal(2f, o.Transform.Position.X);
        Assert.Equal(0f, tween.Elapsed);
        w.Run(4);
        // Half of the way from 2 to 10 is 6. Elapsed leaves out the delay, so it reads 0.5 and not
        // 1.
        Assert.Equal(6f, o.Transform.Position.X, 5);
        Assert.Equal(0.5f, tween.Elapsed);
        w.Run(4);
        Assert.Equal(10f, o.Transform.Position.X);
        Assert.True(tween.IsComplete);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 2, new[] { 0.5f, 1f, 0.5f, 0f, 0f })]
    [InlineData(LoopType.Yoyo, 3, new[] { 0.5f, 1f, 0.5f, 0f, 0.5f })]
    [InlineData(LoopType.Restart, 3, new[] { 0.5f, 0f, 0.5f, 0f, 0.5f })] // a restart begins the new cycle at once
    public void Loops_replay_the_cycle(LoopType type, int loops, float[] everyHalfSecond)
    {
        using var w = new TestWorld(0.125);
        var completions = 0;
        float value = 0;
        var tween = Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnComplete(() => completions++);

        foreach (var expected in everyHalfSecond)
        {
            w.Run(4);
            // At 1 s a restarting loop already reads 0, the start of the next cycle, while a yoyo
            // reads 1 and turns round.
            Assert.Equal(expected, value, 5);
        }
        // 2.5 s have passed: two cycles of 1 s are over and three are not.
        Assert.Equal(loops == 2 ? 1 : 0, completions);
        w.RunSeconds(3);
        Assert.Equal(1, completions);
        Assert.Equal(loops, tween.CompletedLoops);
        // A yoyo with an even number of loops ends back at its start. An odd number, or a restart,
        // ends at the target.
        Assert.Equal(type == LoopType.Yoyo && loops % 2 == 0 ? 0f : 1f, value);
    }

    [Fact]
    public void Endless_yoyo_never_completes_and_stays_between_its_ends()
    {
        using var w = new TestWorld();
        var o = new SceneObject("pulse");
        var completed = false;
        // A loop count of -1 means no end.
        var tween = o.Transform.TweenScale(2f, 0.3f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        for (var i = 0; i < 600; i++)
        {
            w.Run(1);
            Assert.InRange(o.Transform.LocalScale.X, 1f, 2f);
        }
        Assert.True(tween.IsActive);
        Assert.False(completed);
        // 600 frames are about 10 s, or some 33 cycles of 0.3 s; 30 leaves a margin.
        Assert.True(tween.CompletedLoops >= 30);
    }

    [Fact]
    public void Unscaled_tween_runs_while_time_is_stopped_and_a_scaled_one_waits()
    {
        using var w = new TestWorld();
        w.World.Time.TimeScale = 0;
        var dialog = new SceneObject("dialog");
        dialog.Transform.LocalScale = Vector3.Zero;
        var scaled = new SceneObject("world");
        dialog.Transform.TweenScale(1.25f, 0.4f).SetEase(Ease.OutBack).SetUnscaled();
        scaled.Transform.TweenMoveX(5f, 0.4f);

        // Longer than the 0.4 s of both tweens, so the scaled one stands still because of the time
        // scale and not for lack of time.
        w.RunSeconds(0.5);
        Assert.Equal(new Vector3(1.25f), dialog.Transform.LocalScale);
        Assert.Equal(0f, scaled.Transform.Position.X);
        w.World.Time.TimeScale = 1;
        w.RunSeconds(0.5);
        // The scaled tween was only held, so it finishes once time runs again.
        Assert.Equal(5f, scaled.Transform.Position.X);
    }

    [Fact]
    public void Pause_holds_the_value_and_play_resumes_where_it_was()
    {
        using var w = new TestWorld(0.125);
        float value = 0;
        var tween = Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        w.Run(2);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);
        // Eight frames are a full second, enough to finish the tween if the pause did not hold.
        w.Run(8);
        Assert.Equal(0.25f, value);
        tween.Play();
        // 0.25 s had run before the pause, so six more frames reach exactly 1 s.
        w.Run(6);
        Assert.Equal(1f, value);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Spin_by_counts_full_turns()
    {
        using var w = new TestWorld(0.125);
        var wheel = new SceneObject("wheel");
        // 1920° in all. The angle itself has to be animated, because blending between two
        // orientations would lose the five full turns.
        wheel.Transform.TweenRotateBy(new Vector3(0, 0, 1800 + 60 * 2), 2f).SetEase(Ease.Linear);
        w.Run(8); // halfway: 960° = 240°
        Assert.Equal(240f, wheel.Transform.LocalEulerAngles.Z, 2);
        w.Run(8);
        // 1920° less five turns of 360° leaves 120°.
        Assert.Equal(120f, wheel.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Rotate_turns_to_the_target_orientation()
    {
        using var w = new TestWorld();
        var o = new SceneObject("turret");
        o.Transform.TweenRotate(new Vector3(0, 90, 0), 0.5f);
        w.RunSeconds(0.5);
        // A dot product of 1 between unit vectors means that they point the same way, so a yaw of
        // 90° must face +X.
        Assert.Equal(1f, Vector3.Dot(o.Transform.Forward, Vector3.UnitX), 4);
    }

    [Fact]
    public void World_move_under_a_moved_parent_ends_at_the_world_target()
    {
        using var w = new TestWorld();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var child = new SceneObject("child", parent.Transform);
        var target = new Vector3(-1, 2, 3);
        child.Transform.TweenMove(target, 0.5f);
        w.RunSeconds(0.25);
        // Moved halfway through, so a local target worked out at the start would now be wrong.
        // With the parent at (0, 0, 9) and scale 2, the child has to end at local (-0.5, 1, -3).
        parent.Transform.Position = new Vector3(0, 0, 9);
        w.RunSeconds(0.25);
        // Allows a small error because the world position goes through the parent's transform and
        // back.
        Assert.True(Vector3.Distance(target, child.Transform.Position) < 1e-5f);
    }

    [Fact]
    public void Zero_duration_tween_completes_on_its_first_frame()
    {
        using var w = new TestWorld();
        float value = 3;
        var done = 0;
        // With no duration there is no elapsed fraction to compute, so the tween must go straight
        // to 8. Three frames run to show that it completes just once.
        Tween.To(() => value, v => value = v, 8f, 0f).OnComplete(() => done++);
        w.Run(3);
        Assert.Equal(8f, value);
        Assert.Equal(1, done);
    }
}
