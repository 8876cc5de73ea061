/*
 * Covers the bonus stage, where the squad stacks into a pyramid and loses its lowest row at each
 * stair. The first tests check the static arithmetic for row widths, slots, rewards and labels.
 * Stage then builds a small squad and a flight of stairs by hand, and Walk moves the pyramid over
 * them until the game state leaves GAME. The last test plays a real level and watches the camera's
 * target group. Static events and delegates on BonusRunnersParent and UIManager report rows and
 * completion, so they are hooked up before walking.
 */
using System.Numerics;
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Tests.Gameplay;

[Collection("game")]
public sealed class PyramidTests
{
    /// <summary>
    /// The width is the smallest w with w(w + 1) / 2 at or above the runner count. For 11 runners,
    /// 4 holds only 10, so the width is 5; rows of 5 and 4 take 9 and the last 2 need a third row.
    /// For 400, width 28 could hold 406, and 25 rows from 28 down to 4 hold exactly 400.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(3, 2, 2)]
    [InlineData(7, 4, 2)]
    [InlineData(10, 4, 4)]
    [InlineData(11, 5, 3)]
    [InlineData(400, 28, 25)]
    public void The_bottom_row_is_the_triangular_root_rounded_up(int runners, int width, int rows)
    {
        Assert.Equal(width, BonusRunnersParent.GetBottomRowWidth(runners));
        Assert.Equal(rows, BonusRunnersParent.GetRowCount(runners));
    }

    [Fact]
    public void Rows_narrow_by_one_and_are_centred_on_the_squad_root()
    {
        const float spacing = 0.5f;
        var slots = Enumerable.Range(0, 10).Select(i => BonusRunnersParent.GetPyramidSlot(i, 4, spacing)).ToArray();
        Assert.Equal([0, 0, 0, 0, 1, 1, 1, 2, 2, 3], slots.Select(s => s.line));
        // Four slots at 0.5 spacing span 1.5, so the row runs from -0.75 to 0.75. Each line stands
        // 1.7 higher than the one below.
        Assert.Equal(-0.75f, slots[0].position.X, 5);
        Assert.Equal(0.75f, slots[3].position.X, 5);
        Assert.Equal(new Vector3(0, 1.7f * 3, 0), slots[9].position);

        var three = Enumerable.Range(0, 3).Select(i => BonusRunnersParent.GetPyramidSlot(i, 2, spacing)).ToArray();
        Assert.Equal(-0.25f, three[0].position.X, 5);
        Assert.Equal(0.25f, three[1].position.X, 5);
        Assert.Equal(new Vector3(0, 1.7f, 0), three[2].position);
    }

    /// <summary>
    /// The cases follow 1 + step * min(rows - 2, stairs - 1), floored at zero, times 50. Four rows
    /// at 0.2 give 1.4 and 70 coins; 35 rows on 30 stairs stop at index 29 and give 6.8 and 340. A
    /// step of 2 with one row would give -1 and pays nothing.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1, 30, 40)]
    [InlineData(0.2f, 4, 30, 70)]
    [InlineData(0.3f, 0, 30, 20)]
    [InlineData(0.7f, 3, 30, 85)]
    [InlineData(0.9f, 3, 30, 95)]
    [InlineData(2f, 1, 30, 0)]
    [InlineData(0.2f, 35, 30, 340)]
    [InlineData(0.2f, 3, 0, 40)]
    public void The_reward_is_fifty_coins_per_multiplier_without_float_loss_never_negative(float step, int rows, int stairs, int coins) =>
        Assert.Equal(coins, BonusRunnersParent.GetRewardCoins(BonusRunnersParent.GetRewardMultiplier(step, rows, stairs)));

    /// <summary>
    /// The label is 1 + step * index without trailing zeros or float noise: ten steps of 0.1 print
    /// as "2", not "2.0".
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0, "1")]
    [InlineData(0.2f, 1, "1.2")]
    [InlineData(0.2f, 2, "1.4")]
    [InlineData(0.3f, 3, "1.9")]
    [InlineData(0.1f, 10, "2")]
    [InlineData(0.7f, 3, "3.1")]
    public void Stair_labels_print_the_multiplier_as_a_designer_writes_it(float step, int index, string expected) =>
        Assert.Equal(expected, EndStairsBonus.FormatMultiplier(step, index));

    /// <summary>A squad root of <paramref name="runners"/> with a flight of <paramref name="stairs"/> stairs 6 units ahead.</summary>
    static (BonusRunnersParent pyramid, EndStairsBonus flight) Stage(GameHarness game, int runners, int stairs)
    {
        var template = RunnerFactory.BuildTemplate(new SceneObject("Templates").Transform);
        // The templates hang under an inactive parent, so they take no part in the world
        // themselves; only their copies do.
        template.Transform.Parent!.SceneObject.SetActive(false);
        var squad = new SceneObject("Squad");
        for (var i = 0; i < runners; i++) Instantiation.Copy(template, new Vector3(i * 0.3f, 0, 0), squad.Transform);
        var stairTemplate = new SceneObject("Stair", template.Transform.Parent).AddComponent<BonusStair>();
        stairTemplate.SceneObject.SetActive(false);
        var flightObject = new SceneObject("Stairs");
        flightObject.Transform.Position = new Vector3(0, 0, 6);
        var flight = flightObject.AddComponent<EndStairsBonus>();
        flight.bonusStairTemplate = stairTemplate;
        flight.stairCount = stairs;
        flight.stairHeight = 1.7f;
        flight.bonusStep = 0.2f;
        // The pyramid is added disabled and switched on only after a frame has run and the state
        // is GAME, so its runners exist and have had a frame before it takes them over.
        var pyramid = new BonusRunnersParent { Enabled = false, xSpacing = 0.5f, endStairsBonus = flight };
        squad.AddComponent(pyramid);
        game.Run(1);
        UIManager.gameState = GameState.GAME;
        pyramid.Enabled = true;
        return (pyramid, flight);
    }

    /// <summary>
    /// Each step of 0.25 gets its own frame, so the stairs are met one after another and not jumped
    /// over. The distance limit ends the loop if the level never completes.
    /// </summary>
    static void Walk(GameHarness game, BonusRunnersParent pyramid, float until)
    {
        for (var z = 0f; z < until && UIManager.IsGame(); z += 0.25f)
        {
            pyramid.Transform.Position = new Vector3(0, 0, z);
            game.Run(1);
        }
    }

    [Fact]
    public void Each_stair_keeps_the_lowest_row_and_the_last_row_completes_the_level()
    {
        using var game = new GameHarness(load: false);
        var (pyramid, flight) = Stage(game, 10, 6);
        var drops = new List<int>();
        BonusRunnersParent.OnLineDropped += drops.Add;
        var stars = -1;
        // No main scene is loaded, so this handler has to set LEVELCOMPLETE itself; without that
        // Walk would go on to its distance limit.
        UIManager.setLevelCompleteDelegate += s => { stars = s; UIManager.gameState = GameState.LEVELCOMPLETE; };
        Assert.Equal(10, pyramid.runnersData.Count);
        Assert.All(pyramid.runnersData, d => Assert.Equal(Runner.RunnerState.Bonus, d.runner.runnerState));
        Walk(game, pyramid, 40);
        // Ten runners stand in rows of 4, 3, 2 and 1, so four lines drop, lowest first, and the
        // multiplier is 1 + 0.2 * 2 = 1.4.
        Assert.Equal([0, 1, 2, 3], drops);
        Assert.Equal(3, stars);
        Assert.Equal(4, pyramid.currentStairBonusIndex);
        Assert.Equal(1, game.LinesContaining("Bonus : 1.4"));
        Assert.All(pyramid.runnersData, d => Assert.True(d.runner.IsStopped()));
        Assert.Equal(6, flight.Transform.ChildCount);
    }

    [Fact]
    public void More_rows_than_stairs_leave_the_rest_on_the_top_stair_and_still_pay_the_top_multiplier()
    {
        using var game = new GameHarness(load: false);
        var (pyramid, _) = Stage(game, 15, 2);
        var drops = new List<int>();
        BonusRunnersParent.OnLineDropped += drops.Add;
        UIManager.setLevelCompleteDelegate += _ => UIManager.gameState = GameState.LEVELCOMPLETE;
        Walk(game, pyramid, 40);
        // Fifteen runners make five rows for two stairs. Every row still reports its drop, while
        // the multiplier stops at the top stair, index 1: 1 + 0.2 = 1.2.
        Assert.Equal([0, 1, 2, 3, 4], drops);
        Assert.Equal(GameState.LEVELCOMPLETE, UIManager.gameState);
        Assert.Equal(1, game.LinesContaining("Bonus : 1.2"));
        Assert.Equal(0, game.Lines.Count(l => l.Contains("Exception", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_runner_that_died_in_the_pyramid_is_skipped_by_the_stair_drop()
    {
        using var game = new GameHarness(load: false);
        var (pyramid, _) = Stage(game, 6, 5);
        UIManager.setLevelCompleteDelegate += _ => UIManager.gameState = GameState.LEVELCOMPLETE;
        var victim = pyramid.runnersData[0].runner;
        victim.Explode();
        // The wait is long enough for the dead runner's object to be destroyed, while its entry
        // stays first in runnersData. The drop therefore meets a destroyed runner and must neither
        // stop it nor throw.
        game.RunSeconds(3.2);
        Assert.True(victim.IsDestroyed);
        Walk(game, pyramid, 40);
        Assert.Equal(GameState.LEVELCOMPLETE, UIManager.gameState);
        Assert.False(victim.IsStopped());
        Assert.All(pyramid.runnersData.Skip(1), d => Assert.True(d.runner.IsStopped()));
        Assert.Equal(0, game.Lines.Count(l => l.Contains("Exception", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_bonus_camera_frames_the_runners_still_in_the_pyramid()
    {
        using var game = new GameHarness(levelIndex: 0);
        game.Scene.Formation.AddInitialRunners(9);
        game.Squad.Transform.Position = new Vector3(0, 0, RoadManager.GetFinishPosition().Z);
        game.PressStart();
        var counts = new List<int>();
        game.World.FrameEnded += () =>
        {
            var n = game.Scene.Cameras.targetGroup!.Targets.Count;
            // A count is noted only when it differs from the last one, so the list shows the
            // changes and not one entry per frame.
            if (game.Scene.Cameras.cameraState == CameraManager.CameraState.Bonus && (counts.Count == 0 || counts[^1] != n)) counts.Add(n);
        };
        Assert.True(game.RunUntil(() => UIManager.IsLevelComplete(), 60));
        game.Run(2);
        // Rows of 4, 3, 2 and 1 leave the group in turn: 10, 6, 3, 1, 0.
        Assert.Equal([10, 6, 3, 1, 0], counts);
        Assert.Equal(1, game.LinesContaining("Bonus : 1.4"));
    }
}
