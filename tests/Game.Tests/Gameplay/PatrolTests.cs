/*
 * Checks obstacles that swing along X between two ends, and the PredictX forecast of where they
 * will be. The Patrol helper builds a bare TestWorld with one obstacle, and the tests step it by
 * frames or seconds and read its X. The saw test instead loads a full level, because it needs the
 * blade renderer and the hazard collider that belong to the saw there.
 */
using System.Numerics;
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Tests.Gameplay;

[Collection("game")]
public sealed class PatrolTests
{
    /// <summary>
    /// The ends and duration are set before the first frame runs. The default startX of 1.5 matches
    /// none of the ends used, so an obstacle that was not moved to its first end would be noticed.
    /// The caller must dispose the returned world.
    /// </summary>
    static (TestWorld test, T obstacle) Patrol<T>(float fromX, float toX, float seconds, float startX = 1.5f) where T : PatrollingObstacle, new()
    {
        var test = new TestWorld();
        var o = new SceneObject("Obstacle");
        o.Transform.Position = new Vector3(startX, 0.5f, 40f);
        var obstacle = o.AddComponent<T>();
        obstacle.minMaxX = new Vector2(fromX, toX);
        obstacle.patrolDuration = seconds;
        return (test, obstacle);
    }

    [Fact]
    public void A_patrol_starts_at_its_first_end_and_swings_back_and_forth_one_leg_per_duration()
    {
        var (test, spikes) = Patrol<Spike_Move>(-3, 3, 2);
        using var _ = test;
        test.Run(1);
        // Placed on the first end at its start; the frame's step has barely begun the first leg.
        Assert.Equal(-3f, spikes.Transform.Position.X, 2);
        // One frame has already run, so this brings the total to one second, half of the
        // two-second leg, and X is midway at 0.
        test.RunSeconds(1 - 1 / 60.0);
        Assert.Equal(0f, spikes.Transform.Position.X, 1);
        test.RunSeconds(1);
        Assert.Equal(3f, spikes.Transform.Position.X, 2);
        test.RunSeconds(2);
        Assert.Equal(-3f, spikes.Transform.Position.X, 2);
        // Only X moves.
        Assert.Equal(0.5f, spikes.Transform.Position.Y);
        Assert.Equal(40f, spikes.Transform.Position.Z);
    }

    /// <summary>
    /// A duration of zero, below zero or NaN gives no usable leg, and equal ends give no distance.
    /// The obstacle is still placed on its first end, and the prediction stays there too.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 2f)]
    [InlineData(-3f, 3f, 0f)]
    [InlineData(-3f, 3f, -1f)]
    [InlineData(-3f, 3f, float.NaN)]
    public void A_patrol_with_equal_ends_or_no_duration_stands_still(float fromX, float toX, float seconds)
    {
        var (test, saw) = Patrol<CircularSaw>(fromX, toX, seconds);
        using var _ = test;
        test.Run(1);
        var at = saw.Transform.Position;
        Assert.Equal(fromX, at.X);
        test.RunSeconds(5);
        Assert.Equal(at, saw.Transform.Position);
        Assert.Equal(fromX, saw.PredictX(3));
    }

    /// <summary>
    /// PredictX counts from the present moment. A twin in a second world runs the elapsed 0.4 s
    /// plus the look-ahead, for 0.5 s that is 24 + 30 = 54 frames, and must stand where the first
    /// one predicted. The longest look-ahead, 3.9 s, spans three legs of 1.3 s, so turning points
    /// are covered.
    /// </summary>
    [Fact]
    public void The_prediction_the_bot_steers_by_is_where_the_patrol_gets_to()
    {
        var (test, saw) = Patrol<CircularSaw>(-3.5f, 1f, 1.3f);
        using var _ = test;
        test.RunSeconds(0.4);
        foreach (var ahead in new[] { 0.5f, 1.3f, 2.1f, 3.9f })
        {
            var predicted = saw.PredictX(ahead);
            var (later, twin) = Patrol<CircularSaw>(-3.5f, 1f, 1.3f);
            using var __ = later;
            later.Run((int)Math.Round(0.4 * 60) + (int)Math.Round(ahead * 60));
            Assert.Equal(twin.Transform.Position.X, predicted, 1);
        }
    }

    [Fact]
    public void A_saw_blade_spins_in_the_menu_while_its_patrol_moves_the_whole_saw()
    {
        using var game = new GameHarness(levelIndex: 2);
        // Saws with equal ends stand still, so one with differing ends is picked.
        var saw = game.World.FindComponents<CircularSaw>().First(s => s.minMaxX.X != s.minMaxX.Y);
        var blade = saw.renderer!;
        var hazard = saw.SceneObject.GetComponent<BoxCollider>()!;
        game.Run(1);
        var (rotation, bounds) = (blade.Rotation, hazard.WorldBounds);
        game.RunSeconds(0.5);
        Assert.Equal(GameState.MENU, UIManager.gameState);
        // The collider must travel with the saw, or the hazard would stay behind the visible
        // blade.
        Assert.NotEqual(bounds.Center.X, hazard.WorldBounds.Center.X);
        Assert.Equal(saw.Transform.Position.X, blade.Position.X, 3);
        // The angle between two rotations is twice the arc cosine of their dot product. The
        // absolute value is taken because q and -q are the same rotation, and the clamp keeps
        // rounding above 1 from giving NaN.
        var turned = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(rotation, blade.Rotation)), 0, 1)) / MathX.Deg2Rad;
        Assert.True(turned > 30f, $"turned {turned}°");
        // About the road's direction: the blade's face still looks down the road.
        Assert.True(MathF.Abs(Vector3.Dot(blade.Forward, Vector3.UnitZ)) > 0.999f);
    }
}
