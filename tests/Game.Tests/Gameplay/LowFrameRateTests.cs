/*
 * Runs the game at a third of a second per frame and checks that gates and the finish line still
 * react. The first test compares trigger depths with the distance covered in one frame; the others
 * drive a squad through the real level and count the static SquadDetection events. Handlers are
 * attached before PressStart so that no crossing is missed.
 */
using Crowdrun.Content;
using Ostrand;

namespace Game.Tests.Gameplay;

/// <summary>At the longest frame the engine steps, the squad moves further than a painted gate is deep.</summary>
[Collection("game")]
public sealed class LowFrameRateTests
{
    const double LongestFrame = 1.0 / 3;
    // Level 1 opens with a start chunk of 24 and a gate pair (+10 left, x2 right) 12 into the next chunk.
    const float FirstGateZ = 36f;

    [Fact]
    public void The_trigger_depth_covers_the_engines_longest_frame()
    {
        using var game = new GameHarness(levelIndex: 0, frameSeconds: LongestFrame);
        Assert.Equal(SceneSettings.LongestFrameSeconds, game.World.Time.MaximumDeltaTime);
        // A trigger deeper than one frame's travel cannot lie wholly between two successive squad
        // positions.
        Assert.True(SceneSettings.GateTriggerDepth > SceneSettings.MoveSpeed * game.World.Time.MaximumDeltaTime);
        Assert.True(SceneSettings.FinishTriggerDepth > SceneSettings.MoveSpeed * game.World.Time.MaximumDeltaTime);
    }

    /// <summary>
    /// The squad starts with one runner, so the left gate gives 1 + 10 = 11 and the right one 1 x 2
    /// = 2.
    /// </summary>
    [Theory]
    [InlineData(-3f, 11)]
    [InlineData(3f, 2)]
    public void A_one_runner_squad_at_three_frames_a_second_still_takes_the_gate_on_its_side(float x, int expected)
    {
        using var game = new GameHarness(levelIndex: 0, frameSeconds: LongestFrame);
        var added = new List<int>();
        SquadDetection.OnRunnersAdded += added.Add;
        game.Squad.Transform.Position = game.Squad.Transform.Position.With(x: x);
        game.PressStart();
        Assert.True(game.RunUntil(() => game.Squad.Transform.Position.Z > FirstGateZ + 4));
        Assert.Single(added);
        Assert.Equal(expected, game.Runners);
    }

    [Fact]
    public void The_finish_line_is_noticed_at_three_frames_a_second()
    {
        using var game = new GameHarness(levelIndex: 0, frameSeconds: LongestFrame);
        var crossed = 0;
        SquadDetection.OnFinishLineCrossed += () => crossed++;
        var line = RoadManager.GetFinishPosition().Z + SceneSettings.FinishLineLocalZ;
        // Starting 1.5 before the line lets the squad cross within the four frames, and the later
        // frames would show a second, unwanted event.
        game.Squad.Transform.Position = game.Squad.Transform.Position.With(z: line - 1.5f);
        game.PressStart();
        game.Run(4);
        Assert.Equal(1, crossed);
    }
}
