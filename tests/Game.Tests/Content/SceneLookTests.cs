/*
 * Checks that gates are coloured by the value of their bonus and that saw blades turn without
 * moving their hazard. The colour rule is first tested alone through GateLook.ColorFor, then on
 * the glass of the gates in a built level, where drawn pairs must match whatever they drew. Both
 * scene tests use level index 1.
 */
using Crowdrun.Content;
using Kiln;

namespace Game.Tests.Content;

[Collection("game")]
public sealed class SceneLookTests
{
    /// <summary>
    /// The cases show that colour depends on worth as well as type: +10 is still an adding gate but
    /// +5 is a bad one, and x2 is good while x1, which changes nothing, is bad.
    /// </summary>
    public static TheoryData<BonusUtils.BonusType, int, string> GateKinds() => new()
    {
        { BonusUtils.BonusType.Add, 25, "add" },
        { BonusUtils.BonusType.Add, 10, "add" },
        { BonusUtils.BonusType.Add, 5, "bad" },
        { BonusUtils.BonusType.Add, 0, "bad" },
        { BonusUtils.BonusType.Multiply, 2, "multiply" },
        { BonusUtils.BonusType.Multiply, 8, "multiply" },
        { BonusUtils.BonusType.Multiply, 1, "bad" },
        { BonusUtils.BonusType.Multiply, 0, "bad" },
    };

    [Theory]
    [MemberData(nameof(GateKinds))]
    public void A_gate_is_coloured_by_what_it_gives(BonusUtils.BonusType type, int value, string kind)
    {
        // Any word other than the first two expects the bad colour, so a misspelt kind in the
        // table would not be reported as such.
        var expected = kind switch { "add" => Palette.GateAdd, "multiply" => Palette.GateMultiply, _ => Palette.GateBad };
        Assert.Equal(expected, GateLook.ColorFor(new Bonus(type, value)));
    }

    /// <summary>
    /// Takes a gate's root object, not the glass itself. A missing child or renderer ends the test
    /// with a null reference error.
    /// </summary>
    static Color Glass(SceneObject gate) => gate.Transform.Find("Glass")!.SceneObject.GetComponent<MeshRenderer>()!.Material.BaseColor;

    [Fact]
    public void Each_pair_shows_its_own_colours_and_a_drawn_pair_shows_what_it_drew()
    {
        // Level 2: x2 | +15, then a drawn pair.
        using var game = new GameHarness(levelIndex: 1);
        game.Run(2);
        var doors = game.World.FindComponents<Door>().OrderBy(d => d.Transform.Position.Z).ToArray();
        Assert.True(doors.Length >= 2);
        foreach (var door in doors)
        {
            var left = door.Transform.Find("LeftGate")!.SceneObject;
            var right = door.Transform.Find("RightGate")!.SceneObject;
            // ColorFor gives the bonus colour, while the material carries the glass transparency,
            // so the expected alpha is replaced before comparing.
            Assert.Equal(GateLook.ColorFor(door.leftBonus) with { A = Palette.GateGlassAlpha }, Glass(left));
            Assert.Equal(GateLook.ColorFor(door.rightBonus) with { A = Palette.GateGlassAlpha }, Glass(right));
            Assert.Equal(Color.White, door.leftDoorText!.Color);
        }
        // The loop only compares each door with its own bonuses. These two lines tie the first
        // pair to its design, x2 on the left and an adding gate on the right.
        Assert.Equal(Palette.GateMultiply with { A = Palette.GateGlassAlpha }, Glass(doors[0].Transform.Find("LeftGate")!.SceneObject));
        Assert.Equal(Palette.GateAdd with { A = Palette.GateGlassAlpha }, Glass(doors[0].Transform.Find("RightGate")!.SceneObject));
    }

    [Fact]
    public void Saw_blades_spin_in_place_and_their_hazard_stays_put()
    {
        using var game = new GameHarness(levelIndex: 1);
        game.Run(1);
        // Equal limits mean the saw has no patrol range, so any movement seen later could not come
        // from patrolling.
        var blade = game.World.FindComponents<CircularSaw>().First(s => s.minMaxX.X == s.minMaxX.Y).renderer!;
        // The collider sits on the blade's parent, which lets the blade turn without turning the
        // hazard's bounds.
        var hazard = blade.Parent!.SceneObject.GetComponent<BoxCollider>()!;
        var (position, rotation, bounds) = (blade.Position, blade.Rotation, hazard.WorldBounds);
        game.Run(10);
        Assert.Equal(position, blade.Position);
        Assert.Equal(bounds, hazard.WorldBounds);
        // The angle between two rotations is 2·acos|dot|. Abs is needed because q and -q are the
        // same rotation, and the clamp because rounding above 1 would give NaN. Ten frames last
        // 1/6 s, so 45 to 90 degrees means 270 to 540 degrees per second. The formula yields at
        // most 180, so a turn of 300 would read as 60.
        var turned = 2 * MathF.Acos(Math.Clamp(MathF.Abs(System.Numerics.Quaternion.Dot(rotation, blade.Rotation)), 0, 1)) / MathX.Deg2Rad;
        Assert.InRange(turned, 45f, 90f);
        // About its own axis: the blade's face still looks down the road.
        Assert.True(MathF.Abs(System.Numerics.Vector3.Dot(blade.Forward, System.Numerics.Vector3.UnitZ)) > 0.999f);
    }
}
