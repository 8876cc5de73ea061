/*
 * Plays level 0 headlessly and pins what the squad's detection does at gates, on the finish line
 * and near enemies. The usual path is to build a GameHarness, hook the static SquadDetection
 * events, place the squad, press start and step frames, then judge by the events raised and the
 * runner count. Handlers go on before the start so that the first event is not missed. One test
 * needs no game and calls a Door directly in a bare TestWorld. Since the events are static, the
 * class belongs to the serial "game" collection.
 */
using System.Numerics;
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Tests.Gameplay;

[Collection("game")]
public sealed class DetectionTests
{
    // Level 1 opens with a start chunk of 24 and a gate pair (+10 left, x2 right) 12 into the next chunk.
    const float FirstGateZ = 36f;

    /// <summary>
    /// Sorts by Z, so the result is the gate pair nearest the start whatever order the search
    /// returns; throws if the level has no door.
    /// </summary>
    static Door FirstDoor(GameHarness game) =>
        game.World.FindComponents<Door>().OrderBy(d => d.Transform.Position.Z).First();

    /// <summary>
    /// The squad starts as one runner, so +10 gives 1 + 10 = 11 and x2 gives 1 * 2 = 2, which is
    /// one runner added.
    /// </summary>
    [Theory]
    [InlineData(-3f, 11)]
    [InlineData(3f, 2)]
    public void A_gate_pair_counts_once_for_the_side_the_squad_passes(float x, int expected)
    {
        using var game = new GameHarness(levelIndex: 0);
        var door = FirstDoor(game);
        Assert.Equal("+10", door.leftDoorText!.Text);
        Assert.Equal("x2", door.rightDoorText!.Text);
        var added = new List<int>();
        SquadDetection.OnRunnersAdded += added.Add;
        game.Squad.Transform.Position = game.Squad.Transform.Position.With(x: x);
        game.PressStart();
        // Running three units past the gate leaves frames in which a second count would show up.
        Assert.True(game.RunUntil(() => game.Squad.Transform.Position.Z > FirstGateZ + 3));
        Assert.Equal(expected, game.Runners);
        Assert.Single(added);
        // Both colliders must be off after the first touch; that is what keeps the other gate of
        // the pair from counting too.
        Assert.All(door.doorsColliders, c => Assert.False(c.Enabled));
    }

    [Fact]
    public void A_squad_wide_enough_to_touch_both_gates_still_counts_one_pair_once()
    {
        using var game = new GameHarness(levelIndex: 0);
        // 1 + 199 = 200 runners. Which gate is touched first is left open, so the end count may be
        // 200 + 10 = 210 or 200 * 2 = 400; taking both would give another number.
        game.Scene.Formation.AddInitialRunners(199);
        var added = 0;
        SquadDetection.OnRunnersAdded += _ => added++;
        game.PressStart();
        Assert.True(game.RunUntil(() => game.Squad.Transform.Position.Z > FirstGateZ + 6));
        Assert.Equal(1, added);
        Assert.True(game.Runners is 210 or 400, $"{game.Runners} runners");
    }

    [Fact]
    public void A_gate_never_grows_the_squad_past_its_most_runners()
    {
        using var game = new GameHarness(levelIndex: 0);
        var f = game.Scene.Formation;
        // Asks for more than fits: the formation has to clamp the request at MaxRunners rather
        // than refuse it.
        f.AddInitialRunners(SquadFormation.MaxRunners + 50);
        Assert.Equal(SquadFormation.MaxRunners, game.Runners);
        f.Transform.GetChild(5).SceneObject.GetComponent<Runner>()!.Explode();
        // The first death has already taken its child out, so index 6 is a different, living
        // runner and two places are free.
        f.Transform.GetChild(6).SceneObject.GetComponent<Runner>()!.Explode();
        var added = new List<int>();
        SquadDetection.OnRunnersAdded += added.Add;
        game.Squad.Transform.Position = game.Squad.Transform.Position.With(x: 3f, z: FirstGateZ - 1); // the x2 gate
        game.PressStart();
        Assert.True(game.RunUntil(() => added.Count > 0));
        Assert.Equal([2], added); // room for the two that died, not for 20 000 more
        Assert.Equal(SquadFormation.MaxRunners, game.Runners);
    }

    [Fact]
    public void A_gate_touched_at_exactly_x_zero_counts_as_the_left_gate()
    {
        using var t = new TestWorld();
        var o = new SceneObject("Door");
        var door = o.AddComponent<Door>();
        door.leftBonus = new Bonus(BonusUtils.BonusType.Add, 10);
        door.rightBonus = new Bonus(BonusUtils.BonusType.Multiply, 3);
        var gate = new SceneObject("Gate", o.Transform).AddComponent<BoxCollider>();
        var other = new SceneObject("Other", o.Transform).AddComponent<BoxCollider>();
        door.doorsColliders = [gate, other];
        // The door returns the increase, not the new total: +10 on 12 runners is 10, and further
        // down x3 on 12 is 12 * 3 - 12 = 24. The side comes from the X of the collider touched,
        // with zero counted as left.
        Assert.Equal(10, door.GetRunnersAmountToAdd(gate, 12));
        Assert.False(gate.Enabled || other.Enabled);
        gate.Transform.Position = new Vector3(0.01f, 0, 0);
        // The collider was switched off by the first call, yet a direct call still gets an amount:
        // the switch stops detection, not the calculation.
        Assert.Equal(24, door.GetRunnersAmountToAdd(gate, 12));
    }

    [Fact]
    public void The_finish_line_is_noticed_once_however_long_the_squad_stays_on_it()
    {
        using var game = new GameHarness(levelIndex: 0);
        var crossed = 0;
        SquadDetection.OnFinishLineCrossed += () => crossed++;
        var finishLine = RoadManager.GetFinishPosition().Z + SceneSettings.FinishLineLocalZ;
        game.Squad.Transform.Position = new Vector3(0, 0, finishLine - 0.5f);
        // At this speed the squad hardly moves in 20 frames, so the line stays within reach
        // throughout and a detection that fired per frame would raise the event many times.
        game.Squad.moveSpeed = game.Squad.currentMoveSpeed = 0.01f;
        game.PressStart();
        game.Run(20);
        Assert.Equal(1, crossed);
        // Crossing hands the game over to the bonus part: steering and the formation go off, the
        // pyramid comes on, the count bubble hides and the camera changes state.
        Assert.True(game.Scene.Detection.finishLineDetected);
        Assert.False(game.Squad.canControl);
        Assert.False(game.Scene.Formation.Enabled);
        Assert.True(game.Scene.Pyramid.Enabled);
        Assert.False(game.Scene.CountBubble.ActiveSelf);
        Assert.Equal(CameraManager.CameraState.Bonus, game.Scene.Cameras.cameraState);
        Assert.Equal(1, game.Played("Level_Complete"));
    }

    [Fact]
    public void Enemies_in_range_slow_the_squad_once_and_their_leaving_speeds_it_up_once()
    {
        using var game = new GameHarness(levelIndex: 0);
        int slow = 0, fast = 0;
        SquadDetection.OnEnemiesDetected += () => slow++;
        SquadDetection.OnNoEnemiesDetected += () => fast++;
        var enemy = new SceneObject("Enemy") { Layer = SceneSettings.EnemyLayer };
        // A bare trigger on the enemy layer, with no Enemy component, so it is noticed but kills
        // nobody. FollowTarget holds it three units ahead, keeping it in range for the whole run.
        enemy.AddComponent<SphereCollider>().IsTrigger = true;
        enemy.Transform.Position = game.Squad.Transform.Position + new Vector3(0, 0, 3);
        var follow = enemy.AddComponent<FollowTarget>();
        follow.target = game.Squad.Transform;
        follow.offset = new Vector3(0, 0, 3);
        game.PressStart();
        game.Run(30);
        // Thirty frames in range raise one event, so the signal marks the change from none to
        // some, not the presence of enemies.
        Assert.Equal(1, slow);
        Assert.Equal(0, fast);
        Assert.Equal(SceneSettings.MoveSpeed * 0.25f, game.Squad.currentMoveSpeed);
        SceneObject.Destroy(enemy);
        game.Run(30);
        Assert.Equal(1, slow);
        Assert.Equal(1, fast);
        Assert.Equal(SceneSettings.MoveSpeed, game.Squad.currentMoveSpeed);
    }

    [Fact]
    public void A_wide_squad_reaches_a_gate_earlier_than_a_narrow_one()
    {
        // Each call plays a game of its own and returns the squad's Z at the first gate event. NaN
        // stands for "not yet"; if the gate is not reached in 20 s it is returned, and the
        // comparison below fails because NaN is never less than anything.
        float ZWhenAdded(int extra)
        {
            using var game = new GameHarness(levelIndex: 0);
            game.Scene.Formation.AddInitialRunners(extra);
            var z = float.NaN;
            SquadDetection.OnRunnersAdded += _ => { if (float.IsNaN(z)) z = game.Squad.Transform.Position.Z; };
            game.Squad.Transform.Position = game.Squad.Transform.Position.With(x: -1.5f);
            game.PressStart();
            game.RunUntil(() => !float.IsNaN(z), 20);
            return z;
        }
        // 100 runners against one: the radius grows with the square root of the count, so the wide
        // disc is ten times as wide and must touch at least one unit sooner.
        Assert.True(ZWhenAdded(99) < ZWhenAdded(0) - 1f);
    }
}
