/*
 * Tests the screen that spares runners a physics query. Cover gives it the box the squad occupies,
 * and Clears then says whether a sphere surely touches no obstacle. The rule is one-sided: a true
 * answer must agree with CheckSphere finding nothing, while false merely means that physics has to
 * be asked. The tests approach this with random changes, with one change of each kind, and with a
 * whole game played with and without the screen.
 */
using System.Numerics;
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Tests.Gameplay;

[Collection("game")]
public sealed class ObstacleScreenTests
{
    /// <summary>
    /// The seed fixes the sequence of random draws, so a failure can be repeated.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_screen_never_clears_a_sphere_that_touches_an_obstacle(int seed)
    {
        using var t = new TestWorld();
        var physics = t.World.Physics;
        var random = new Random(seed);
        var mask = LayerMask.GetMask(SceneSettings.ObstacleLayer);
        // X and Z fall between -4 and 4, Y between 0 and 2; callers scale the result to spread
        // obstacles wider.
        Vector3 Near() => new(random.NextSingle() * 8 - 4, random.NextSingle() * 2, random.NextSingle() * 8 - 4);
        var obstacles = new List<BoxCollider>();
        for (var i = 0; i < 6; i++)
        {
            var o = new SceneObject("saw") { Layer = SceneSettings.ObstacleLayer };
            o.Transform.Position = Near() * 3;
            // A turn of 0 to 89 degrees, so that boxes do not line up with the axes.
            o.Transform.LocalEulerAngles = new Vector3(0, random.Next(90), 0);
            var c = o.AddComponent<BoxCollider>();
            c.IsTrigger = true;
            c.Size = new Vector3(0.2f + random.NextSingle(), 0.5f, 0.3f);
            obstacles.Add(c);
        }
        var screen = new ObstacleScreen();
        var cleared = 0;
        var found = 0;
        for (var round = 0; round < 400; round++)
        {
            // The box is renewed every 20 rounds while obstacles change in between, so the screen
            // has to notice those changes without a new Cover. The corners are separate draws and
            // may come out reversed on X or Z, such as 1.9 for the minimum and -1.9 for the
            // maximum; the rule has to hold then too.
            if (round % 20 == 0) screen.Cover(Near() - new Vector3(2), Near() + new Vector3(2));
            // Values 3 to 5 match no case, so about half the rounds leave the obstacles as they
            // were and test an unchanged screen.
            switch (random.Next(6))
            {
                case 0: obstacles[random.Next(6)].Transform.Position = Near() * 2; break;
                case 1: obstacles[random.Next(6)].Enabled ^= true; break;
                case 2: obstacles[random.Next(6)].Size = new Vector3(random.NextSingle() * 2, 0.5f, 0.5f); break;
            }
            // The odd checks land within 0.4 of an obstacle's position on X and Z and within 0.1
            // on Y.
            for (var k = 0; k < 20; k++)
            {
                // Half the checks right at an obstacle (switched off or not), where a stale screen would miss it.
                var at = k % 2 == 0 ? Near() : obstacles[random.Next(6)].Transform.Position + (Near() - new Vector3(0, 1, 0)) * 0.1f;
                if (!screen.Clears(physics, at, Runner.ObstacleDetectionRadius, mask))
                {
                    // Not clearing an empty spot is allowed; real touches are counted to show that
                    // the sample reached obstacles.
                    if (physics.CheckSphere(at, Runner.ObstacleDetectionRadius, mask)) found++;
                    continue;
                }
                cleared++;
                Assert.False(physics.CheckSphere(at, Runner.ObstacleDetectionRadius, mask));
            }
        }
        // Without these minimums, a screen that cleared nothing would pass the loop unnoticed.
        Assert.True(cleared > 100, $"only {cleared} checks were cleared: the screen did not work");
        Assert.True(found > 100, $"only {found} checks touched an obstacle: the test did not look where they are");
    }

    /// <summary>
    /// The ways an obstacle can come to touch a spot: its own position, its parent's, its enabled
    /// flag, its size, its layer, or a new collider.
    /// </summary>
    public enum Change { MovedIn, ParentMovedIn, SwitchedOn, GrownIn, LayerChangedIn, AddedIn }

    /// <summary>The screen looked while the squad's box was clear; then an obstacle reaches the runner's spot without the box changing.</summary>
    [Theory]
    [InlineData(Change.MovedIn)]
    [InlineData(Change.ParentMovedIn)]
    [InlineData(Change.SwitchedOn)]
    [InlineData(Change.GrownIn)]
    [InlineData(Change.LayerChangedIn)]
    [InlineData(Change.AddedIn)]
    public void An_obstacle_reaching_a_screened_runner_is_seen_at_once(Change change)
    {
        using var t = new TestWorld();
        var physics = t.World.Physics;
        var mask = LayerMask.GetMask(SceneSettings.ObstacleLayer);
        var rig = new SceneObject("rig");
        rig.Transform.Position = new Vector3(0, 0, 30);
        var saw = new SceneObject("saw", rig.Transform) { Layer = change == Change.LayerChangedIn ? 0 : SceneSettings.ObstacleLayer };
        // Switched-on and layer cases already stand at the origin and are hidden by flag or layer.
        // The others wait at Z 30, 0.1 above the rig, so moving the rig to zero puts the saw
        // exactly on the spot.
        saw.Transform.Position = change is Change.SwitchedOn or Change.LayerChangedIn ? Vector3.Zero : new Vector3(0, 0.1f, 30);
        var box = saw.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.4f, 0.4f, 0.4f);
        // At Z 3 with a depth of 0.4 the box begins at 2.8, outside the covered box, which ends at
        // 2.
        if (change == Change.GrownIn) saw.Transform.Position = new Vector3(0, 0, 3);
        if (change == Change.SwitchedOn) box.Enabled = false;
        var spot = new Vector3(0, 0.1f, 0);
        var screen = new ObstacleScreen();
        screen.Cover(new Vector3(-2, 0, -2), new Vector3(2, 0.5f, 2));
        // This has to succeed first: it makes the screen look while the spot is clear, so the
        // later answer shows whether it noticed the change.
        Assert.True(screen.Clears(physics, spot, Runner.ObstacleDetectionRadius, mask));

        switch (change)
        {
            case Change.MovedIn: saw.Transform.Position = spot; break;
            case Change.ParentMovedIn: rig.Transform.Position = Vector3.Zero; break;
            case Change.SwitchedOn: box.Enabled = true; break;
            // Half of 6.2 is 3.1, so from its centre at Z 3 the box now reaches -0.1 and takes in
            // the spot at 0.
            case Change.GrownIn: box.Size = new Vector3(0.4f, 0.4f, 6.2f); break;
            case Change.LayerChangedIn: saw.Layer = SceneSettings.ObstacleLayer; break;
            default:
                var other = new SceneObject("other") { Layer = SceneSettings.ObstacleLayer };
                other.Transform.Position = spot;
                other.AddComponent<SphereCollider>().IsTrigger = true;
                break;
        }
        // Physics confirms the touch before the screen is judged; Cover has not been called again.
        Assert.True(physics.CheckSphere(spot, Runner.ObstacleDetectionRadius, mask));
        Assert.False(screen.Clears(physics, spot, Runner.ObstacleDetectionRadius, mask));
    }

    /// <summary>A crowd running into saws dies runner by runner in the same frames with the screen as without it.</summary>
    [Fact]
    public void A_crowd_running_into_saws_loses_the_same_runners_in_the_same_frames_with_the_screen()
    {
        // Plays the same scene on each call, with the harness's default seed, and lists deaths as
        // "frame name". The lists can therefore be compared for who died, when, and in what order.
        List<string> Deaths(bool screened)
        {
            using var game = new GameHarness(levelIndex: 0);
            game.Scene.Formation.AddInitialRunners(150);
            game.PressStart();
            var deaths = new List<string>();
            var frame = 0;
            void Died(Runner r) => deaths.Add($"{frame} {r.Name}");
            Runner.OnRunnerDied += Died;
            try
            {
                var squad = game.Scene.Squad.Transform;
                for (var i = 0; i < 5; i++)
                {
                    var saw = new SceneObject("Saw") { Layer = SceneSettings.ObstacleLayer };
                    // Five saws in a slanting row: X from -2 to 2, and 4, 7, 10, 13 and 16 units
                    // ahead.
                    saw.Transform.Position = squad.Position + new Vector3(-2 + i, 0.3f, 4 + 3 * i);
                    var c = saw.AddComponent<BoxCollider>();
                    c.IsTrigger = true;
                    c.Size = new Vector3(0.6f, 0.6f, 0.3f);
                }
                for (frame = 0; frame < 240; frame++)
                {
                    // Taking the screen away before every frame makes the runners do without it
                    // throughout the run.
                    if (!screened)
                        foreach (var r in game.World.FindComponents<Runner>()) r.obstacleScreen = null;
                    game.Run(1);
                }
            }
            finally { Runner.OnRunnerDied -= Died; }
            return deaths;
        }
        var with = Deaths(screened: true);
        // Two empty lists would be equal, so a minimum of deaths is required before comparing.
        Assert.True(with.Count > 5, $"{with.Count} deaths: the saws were missed");
        Assert.Equal(Deaths(screened: false), with);
    }
}
