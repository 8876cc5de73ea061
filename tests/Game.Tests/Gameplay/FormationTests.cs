/*
 * Checks where the formation puts its runners: the spiral of slots, the radius, the point where
 * new runners appear, and the squeeze that keeps a huge squad on the road. A runner's child index
 * is its slot number, so a death or a reordering gives others a new slot to head for. Some tests
 * only compare calculated positions, while others let seconds pass and then measure each child
 * against its slot. None presses start, so placement is tested without the squad running.
 */
using System.Numerics;
using Crowdrun.Content;

namespace Game.Tests.Gameplay;

[Collection("game")]
public sealed class FormationTests
{
    /// <summary>
    /// Counts are chosen as perfect squares: 1 runner gives 1 factor, 1 + 3 = 4 give 2, and 4 + 96
    /// = 100 give 10.
    /// </summary>
    [Fact]
    public void The_squad_radius_grows_with_the_square_root_of_the_runner_count()
    {
        using var game = new GameHarness();
        var f = game.Scene.Formation;
        Assert.Equal(SceneSettings.RadiusFactor, f.GetSquadRadius(), 5);
        f.AddInitialRunners(3);
        Assert.Equal(2 * SceneSettings.RadiusFactor, f.GetSquadRadius(), 5);
        f.AddInitialRunners(96);
        Assert.Equal(100, game.Runners);
        Assert.Equal(10 * SceneSettings.RadiusFactor, f.GetSquadRadius(), 4);
    }

    [Fact]
    public void Slot_zero_lies_one_radius_factor_out_at_the_golden_angle()
    {
        using var game = new GameHarness();
        var f = game.Scene.Formation;
        var offset = f.GetFermatPosition(0) - f.Transform.Position;
        // MathF works in radians, so the 137.5 degrees, scaled by angleFactor, are converted. The
        // cosine goes to X and the sine to Z, which keeps the disc flat.
        var angle = f.angleFactor * 137.5f * MathF.PI / 180f;
        Assert.Equal(f.radiusFactor, offset.Length(), 4);
        Assert.Equal(f.radiusFactor * MathF.Cos(angle), offset.X, 4);
        Assert.Equal(f.radiusFactor * MathF.Sin(angle), offset.Z, 4);
        Assert.Equal(0, offset.Y, 5);
    }

    /// <summary>
    /// The shift is three units towards the centre line and may cross it: 4 becomes 1, while 0.5
    /// becomes -2.5. A slot at exactly zero has no other side and stays where it is.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, -2.5f)]
    [InlineData(-0.5f, 0f, 2.5f)]
    [InlineData(4f, 0f, 1f)]
    [InlineData(10f, 0f, 7f)]
    [InlineData(-8f, 0f, -5f)]
    [InlineData(0f, 0f, 0f)]
    // a squad steered to the left still measures from the road's centre line, and stands on its own ground
    [InlineData(-3.5f, 0.4f, -0.5f)]
    [InlineData(-4.5f, 0.4f, -1.5f)]
    public void Runners_joining_at_a_gate_appear_three_units_across_towards_the_other_side_of_the_road(float slotX, float groundY, float spawnX)
    {
        var spawn = SquadFormation.GetGateSpawnPoint(new Vector3(slotX, 1.2f, 40f), groundY);
        Assert.Equal(spawnX, spawn.X, 5);
        Assert.Equal(40f, spawn.Z, 5);
        // A shifted runner takes the ground height it was given; the unshifted one at zero keeps
        // the slot's own 1.2.
        Assert.Equal(slotX == 0 ? 1.2f : groundY, spawn.Y, 5);
    }

    [Fact]
    public void Ten_runners_added_to_five_are_named_after_their_slots_and_start_off_their_slots()
    {
        using var game = new GameHarness();
        var f = game.Scene.Formation;
        f.AddInitialRunners(4);
        // Five runners hold slots 0 to 4, so the ten new ones get 5 to 14. No frame runs after
        // they are added, which is why they are still at their spawn points when measured.
        var slots = Enumerable.Range(5, 10).Select(f.GetFermatPosition).ToArray();
        f.AddRunners(10);
        Assert.Equal(15, game.Runners);
        for (var i = 5; i < 15; i++)
        {
            var child = f.Transform.GetChild(i);
            Assert.Equal("Runner_" + i, child.Name);
            Assert.Equal(SquadFormation.GetGateSpawnPoint(slots[i - 5], f.Transform.Position.Y).X, child.Position.X, 3);
        }
    }

    [Fact]
    public void Placement_draws_new_runners_into_their_slots_and_a_death_shifts_the_rest_down()
    {
        using var game = new GameHarness();
        var f = game.Scene.Formation;
        f.AddRunners(9);
        // Time for the runners to be drawn in; until then they are still on their way from the
        // gate spawn point.
        game.RunSeconds(3);
        for (var i = 0; i < 10; i++)
        {
            var d = f.Transform.GetChild(i).Position - f.GetFermatPosition(i);
            Assert.True(new Vector2(d.X, d.Z).Length() < 0.1f, $"runner {i} is {d} from its slot");
        }
        f.Transform.GetChild(3).SceneObject.GetComponent<Runner>()!.Explode();
        Assert.Equal(9, game.Runners);
        // The count text follows in the next frame, whereas the child count drops at once.
        game.Run(1);
        Assert.Equal("9", game.Scene.Formation.squadAmountText!.Text);

        // Two more deaths in one frame and a runner moved to the front: each child still heads for its own slot.
        f.Transform.GetChild(7).SceneObject.GetComponent<Runner>()!.Explode();
        f.Transform.GetChild(1).SceneObject.GetComponent<Runner>()!.Explode();
        // Seven runners are left, and the one at index 5 becomes index 0. Those before it move up
        // one slot, so a runner that remembered its old slot would end up in the wrong place.
        f.Transform.GetChild(5).SetAsFirstSibling();
        game.RunSeconds(3);
        Assert.Equal(7, game.Runners);
        for (var i = 0; i < 7; i++)
        {
            var d = f.Transform.GetChild(i).Position - f.GetFermatPosition(i);
            Assert.True(new Vector2(d.X, d.Z).Length() < 0.1f, $"after the deaths runner {i} is {d} from its slot");
        }
    }

    [Fact]
    public void A_squad_wider_than_the_road_is_squeezed_onto_it_and_none_of_it_falls()
    {
        using var game = new GameHarness();
        var f = game.Scene.Formation;
        // Up to the largest squad the levels make, the disc is untouched.
        Assert.Equal((1f, 1f), f.Squeeze(400));
        f.AddInitialRunners(2_999);
        game.RunSeconds(2);
        Assert.Equal(3_000, game.Runners);
        // The squeeze narrows the disc across the road (below 1) and lengthens it along the road
        // (above 1), so the runners keep room instead of being pressed together.
        var (across, along) = f.Squeeze(3_000);
        Assert.True(across < 1 && along > 1, $"squeeze {across} x {along}");
        var halfRoad = SceneSettings.PlatformWidth / 2;
        for (var i = 0; i < game.Runners; i++)
        {
            var p = f.Transform.GetChild(i).Position;
            // Two limits: the distance from the squad's own centre, with 0.05 of slack, and the
            // distance from the road's centre line, which must stay within half the platform.
            Assert.True(MathF.Abs(p.X - f.Transform.Position.X) <= f.maxHalfWidth + 0.05f && MathF.Abs(p.X) < halfRoad, $"runner {i} at {p}");
            Assert.True(MathF.Abs(p.Y) < 0.05f, $"runner {i} is off the ground at {p}");
        }
    }
}
