/*
 * Checks how bodies fall, land, slide and ride on other objects, and how their colliders answer
 * queries afterwards. A test creates its world first, since the scene objects made after it join
 * that world without being handed it. It then builds the ground, boxes and spheres, advances the
 * world by frames or seconds, and compares positions, velocities and the grounded flag with values
 * worked out by hand. A frame of 0.02 s holds one physics step, so a speed of 150 means 3 units a
 * step. The later tests run the same scenes with the work spread over cores and on one, and expect
 * no difference.
 */
using System.Numerics;
using Kiln.Tests.Core;
using static Kiln.Tests.Physics.PhysicsFixtures;

namespace Kiln.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Allowed gap between a resting height and the exact one; tests that need more or less give
    /// their own figure or compare exactly.
    /// </summary>
    const float Tolerance = 0.01f;

    public enum BodyShape { Sphere, Capsule, Box }

    /// <summary>A body of the given shape whose bottom is <paramref name="bottom"/>; returns it and its half height.</summary>
    static (Body body, float halfHeight) MakeBody(BodyShape shape, Vector3 bottom)
    {
        var o = new SceneObject("body");
        float half;
        switch (shape)
        {
            // Each case reports the distance from centre to bottom: the radius for the sphere,
            // half of 1.8 for the capsule, whose height includes its round ends, and half of 1.2
            // for the box.
            case BodyShape.Sphere: o.AddComponent<SphereCollider>().Radius = 0.5f; half = 0.5f; break;
            case BodyShape.Capsule:
                {
                    var c = o.AddComponent<CapsuleCollider>();
                    c.Radius = 0.3f;
                    c.Height = 1.8f;
                    half = 0.9f;
                    break;
                }
            default: o.AddComponent<BoxCollider>().Size = V(0.6f, 1.2f, 0.6f); half = 0.6f; break;
        }
        // Lifting the centre by the half height puts the bottom at the requested point, so all
        // shapes fall the same distance.
        o.Transform.Position = bottom + V(0, half, 0);
        return (o.AddComponent<Body>(), half);
    }

    [Theory]
    [InlineData(BodyShape.Sphere)]
    [InlineData(BodyShape.Capsule)]
    [InlineData(BodyShape.Box)]
    public void A_body_falls_lands_on_a_static_box_and_stands_still(BodyShape shape)
    {
        using var t = new TestWorld(0.02);
        Ground(top: 0);
        var (body, half) = MakeBody(shape, V(1, 3, -2));

        // Ten steps are 0.2 s: long enough to drop visibly, too short to reach the ground 3 units
        // below.
        t.Run(10);
        Assert.True(body.Transform.Position.Y < 3 + half - 0.1f, "it falls");
        Assert.False(body.IsGrounded);

        t.RunSeconds(1.5);
        Assert.Equal(half, body.Transform.Position.Y, Tolerance);
        // Compared without tolerance: landing must clear the fall speed completely, or gravity
        // would build up while the body rests.
        Assert.Equal(0, body.Velocity.Y);
        Assert.True(body.IsGrounded);

        // Two more seconds at rest show that the contact neither sinks, bounces nor creeps
        // sideways.
        var rest = body.Transform.Position;
        t.RunSeconds(2);
        Assert.True(Vector3.Distance(rest, body.Transform.Position) < 1e-3f, "it stays where it landed");
        Assert.Equal(1, body.Transform.Position.X, 1e-3f);
        Assert.Equal(-2, body.Transform.Position.Z, 1e-3f);
    }

    [Fact]
    public void A_body_stands_on_a_box_turned_about_y_and_on_a_higher_stair()
    {
        using var t = new TestWorld(0.02);
        var road = Ground(top: 0, width: 4, length: 4);
        // The half diagonal is 2.83, so a point lies on the road while |x| + |z| is at most 2.83:
        // 2.5 passes and 1.8 + 1.8 = 3.6 doesn't. Ignoring the turn would swap the two results,
        // and using the bounding box would hold up both bodies.
        road.Transform.LocalEulerAngles = V(0, 45, 0); // a diamond: (2.5, 0) now lies on it, (1.8, 1.8) off it
        var stair = Box(V(10, 0.75f, 0), V(3, 1.5f, 3), name: "stair"); // top at 1.5
        var onRoad = SphereBody(V(2.5f, 2, 0), 0.25f);
        var onStair = SphereBody(V(10, 4, 0), 0.25f);
        var offRoad = SphereBody(V(1.8f, 2, 1.8f), 0.25f);

        t.RunSeconds(1.5);
        Assert.Equal(0.25f, onRoad.Transform.Position.Y, Tolerance);
        Assert.Equal(1.75f, onStair.Transform.Position.Y, Tolerance);
        Assert.True(offRoad.Transform.Position.Y < -2, "beyond the turned corner there is no road");
        // The sphere of 0.3 around a centre 0.25 above the stair reaches 0.05 into it. The body's
        // own collider is found as well and has to be left out.
        Assert.Same(stair, t.World.Physics.OverlapSphere(onStair.Transform.Position, 0.3f).Single(c => c != onStair.GetComponent<Collider>()));
    }

    /// <summary>
    /// Walks along X by setting the velocity anew each frame.
    /// </summary>
    sealed class Walker : Component
    {
        public float Speed = 2;
        protected internal override void Update()
        {
            var body = GetComponent<Body>()!;
            // Y is carried over; writing zero here would wipe out the fall speed each frame and
            // the body would hardly drop past the edge.
            body.Velocity = new Vector3(Speed, body.Velocity.Y, 0);
        }
    }

    [Fact]
    public void A_body_that_walks_off_the_edge_falls()
    {
        using var t = new TestWorld(0.02);
        Ground(top: 0, width: 4, length: 4); // edge at x = 2
        var body = SphereBody(V(0, 0.5f, 0));
        body.AddComponent<Walker>();

        t.RunSeconds(0.5); // at x = 1, still on the road
        Assert.True(body.IsGrounded);
        Assert.Equal(0.5f, body.Transform.Position.Y, Tolerance);

        t.RunSeconds(1.5); // x = 4: the centre is 2 beyond the edge
        Assert.False(body.IsGrounded);
        Assert.True(body.Transform.Position.Y < -1, $"fell to {body.Transform.Position.Y}");
        Assert.True(body.Velocity.Y < -5);
        // The walker goes on setting X in the air, so leaving the edge must not stop the sideways
        // motion.
        Assert.True(body.Transform.Position.X > 3.5f);
    }

    [Fact]
    public void A_kinematic_body_is_not_moved_and_dynamic_bodies_stand_on_it()
    {
        using var t = new TestWorld(0.02);
        var platform = Box(V(0, 5, 0), V(4, 1, 4), name: "platform"); // top at 5.5
        var kinematic = platform.SceneObject.AddComponent<Body>();
        kinematic.IsKinematic = true;
        // A kinematic body keeps the velocity it is given but isn't moved by it, which the two
        // exact comparisons below confirm.
        kinematic.Velocity = V(3, 0, 0);
        var rider = SphereBody(V(0, 8, 0));

        t.RunSeconds(2);
        Assert.Equal(V(0, 5, 0), platform.Transform.Position);
        Assert.Equal(V(3, 0, 0), kinematic.Velocity);
        // The top at 5.5 plus the rider's radius of 0.5.
        Assert.Equal(6, rider.Transform.Position.Y, Tolerance);

        // The top goes to 5.7, which leaves the rider 0.2 deep in the platform; two steps must be
        // enough to push it out to 6.2.
        platform.Transform.Position = V(0, 5.2f, 0); // moved up by its owner: the rider is lifted with it
        t.Run(2);
        Assert.Equal(6.2f, rider.Transform.Position.Y, Tolerance);

        kinematic.IsKinematic = false; // now both are dynamic: they fall together and nothing holds them
        t.RunSeconds(1);
        Assert.True(platform.Transform.Position.Y < 3);
    }

    [Fact]
    public void Trigger_colliders_do_not_stop_bodies()
    {
        using var t = new TestWorld(0.02);
        var trigger = Ground(top: 0);
        trigger.IsTrigger = true;
        // A solid floor further down shows that the body passed the trigger and can still land:
        // -10 + 0.5 = -9.5.
        Ground(top: -10);
        var body = SphereBody(V(0, 2, 0));
        var ghost = SphereBody(V(3, 2, 0)); // its own collider is a trigger: no shape to stand on anything with
        ghost.GetComponent<SphereCollider>()!.IsTrigger = true;

        t.RunSeconds(3);
        Assert.Equal(-9.5f, body.Transform.Position.Y, Tolerance);
        // The ghost passes the solid floor too, so a trigger is ignored both as an obstacle and as
        // the mover's own shape.
        Assert.True(ghost.Transform.Position.Y < -20);
    }

    [Fact]
    public void A_collider_made_a_trigger_at_run_time_stops_holding_bodies_up()
    {
        using var t = new TestWorld(0.02);
        var floor = Ground(top: 0);
        var body = SphereBody(V(0, 0.5f, 0));
        t.Run(5);
        Assert.True(body.IsGrounded);
        floor.IsTrigger = true;
        t.RunSeconds(1);
        Assert.True(body.Transform.Position.Y < -2);
        // As a trigger the floor no longer holds anything up, yet queries that include triggers
        // must still find it.
        Assert.Equal([floor], t.World.Physics.OverlapSphere(V(0, -0.5f, 0), 0.1f));
    }

    [Fact]
    public void The_collider_of_a_switched_off_body_holds_others_up_until_it_runs_again()
    {
        using var t = new TestWorld(0.02);
        var crate = Box(V(0, 0, 0), V(2, 2, 2), name: "crate"); // top at 1
        var crateBody = crate.SceneObject.AddComponent<Body>();
        // With its body disabled the crate's collider counts as fixed ground, so the rider rests
        // at 1 + 0.5.
        crateBody.Enabled = false;
        var rider = SphereBody(V(0, 3, 0));
        t.RunSeconds(1);
        Assert.Equal(1.5f, rider.Transform.Position.Y, Tolerance);

        crateBody.Enabled = true; // both dynamic now: the rider no longer stands on it, both fall
        t.RunSeconds(1);
        Assert.True(rider.Transform.Position.Y < -2);
        Assert.True(crate.Transform.Position.Y < -2);
    }

    [Fact]
    public void Bodies_pass_through_each_other()
    {
        using var t = new TestWorld(0.02);
        Ground(top: 0);
        // Both start in the same column and must end at the same height, one inside the other; if
        // bodies collided, the upper one would rest at 1.5.
        var lower = SphereBody(V(0, 0.5f, 0));
        var upper = SphereBody(V(0, 2, 0));
        t.RunSeconds(1.5);
        Assert.Equal(0.5f, lower.Transform.Position.Y, Tolerance);
        Assert.Equal(0.5f, upper.Transform.Position.Y, Tolerance);
    }

    [Fact]
    public void Children_of_a_moving_root_ride_it_and_keep_standing()
    {
        using var t = new TestWorld(0.02);
        Ground(top: 0, width: 10, length: 200, z: 90);
        var root = new SceneObject("squad");
        root.Transform.LocalEulerAngles = V(0, 90, 0);
        var runners = new List<Body>();
        // The positions are in world space although the root is already turned: the second runner
        // starts at X = -1 and is still there at the end.
        for (var i = 0; i < 5; i++) runners.Add(SphereBody(V(i - 2, 0.3f, 0), 0.3f, root.Transform));
        runners[0].Velocity = V(0, 0, 1); // world space, whatever the parent's rotation

        for (var f = 0; f < 100; f++)
        {
            // The root moves a little before each step, so every step has to find the ground again
            // under bodies that their parent has shifted.
            root.Transform.Position += V(0, 0, 0.1f);
            t.Run(1);
        }
        Assert.All(runners, r => Assert.Equal(0.3f, r.Transform.Position.Y, Tolerance));
        Assert.All(runners, r => Assert.True(r.IsGrounded));
        // 100 frames of 0.1 carry everyone 10 units; the first runner adds its own speed of 1 over
        // 2 s.
        Assert.Equal(10 + 2, runners[0].Transform.Position.Z, 0.05f);
        Assert.Equal(10, runners[1].Transform.Position.Z, 0.05f);
        Assert.Equal(-1, runners[1].Transform.Position.X, 0.05f);
    }

    [Fact]
    public void A_fast_fall_does_not_pass_through_a_thin_floor()
    {
        using var t = new TestWorld(0.02);
        Ground(top: 0, thickness: 0.2f);
        var body = SphereBody(V(0, 20, 0));
        // 3 units a step against a floor 0.2 thick: a check of the end positions alone could see
        // the body above the floor and then below it, so the path between must be tested.
        body.Velocity = V(0, -150, 0);
        t.Run(20);
        Assert.Equal(0.5f, body.Transform.Position.Y, Tolerance);
        Assert.True(body.IsGrounded);
    }

    [Fact]
    public void A_body_is_stopped_by_a_wall_and_slides_along_it()
    {
        using var t = new TestWorld(0.02);
        t.World.Physics.Gravity = Vector3.Zero;
        Box(V(3, 0, 0), V(2, 4, 40), name: "wall"); // face at x = 2
        var body = SphereBody(Vector3.Zero);
        body.Velocity = V(4, 0, 1);
        t.RunSeconds(2);
        // The face at 2 less the radius of 0.5; without the wall the body would reach X = 8.
        Assert.Equal(1.5f, body.Transform.Position.X, Tolerance);
        // Just the part of the velocity that points into the wall is lost; the Z part carries on
        // and covers 2 units in 2 s.
        Assert.Equal(0, body.Velocity.X, 1e-4f);
        Assert.Equal(2, body.Transform.Position.Z, 0.05f);
        // Touching a wall sideways must not count as standing.
        Assert.False(body.IsGrounded);
    }

    [Fact]
    public void Disabled_or_gravity_free_bodies_are_not_pulled_down()
    {
        using var t = new TestWorld(0.02);
        var off = SphereBody(V(0, 5, 0));
        off.Enabled = false;
        var floating = SphereBody(V(3, 5, 0));
        floating.UseGravity = false;
        floating.Velocity = V(1, 0, 0);
        var dragged = SphereBody(V(6, 5, 0));
        dragged.UseGravity = false;
        dragged.Velocity = V(1, 0, 0);
        dragged.Drag = 2;

        t.RunSeconds(1);
        Assert.Equal(V(0, 5, 0), off.Transform.Position);
        Assert.Equal(4, floating.Transform.Position.X, 1e-3f);
        Assert.Equal(5, floating.Transform.Position.Y);
        // Drag of 2 over one second leaves about e^-2 = 0.135 of the speed. The wide range accepts
        // any reasonable way of stepping the decay.
        Assert.True(dragged.Velocity.X is > 0.05f and < 0.3f, $"drag left {dragged.Velocity.X}");

        // Switching the body on again must bring it back into the simulation, from the place where
        // it was left.
        off.Enabled = true;
        t.RunSeconds(1);
        Assert.True(off.Transform.Position.Y < 1);
    }

    [Fact]
    public void Ignored_layer_pairs_do_not_collide()
    {
        using var t = new TestWorld(0.02);
        var road = Ground(top: 0);
        road.SceneObject.Layer = 9;
        var ghost = SphereBody(V(0, 1, 0), layer: 10);
        var runner = SphereBody(V(2, 1, 0), layer: 11);
        // The pair is set as (10, 9) and read as (9, 10), since the order of the layers must not
        // matter. Layer 11 shows that the road still holds everyone else.
        t.World.Physics.IgnoreLayerCollision(10, 9);
        Assert.True(t.World.Physics.GetIgnoreLayerCollision(9, 10));
        t.RunSeconds(1);
        Assert.True(ghost.Transform.Position.Y < -1);
        Assert.Equal(0.5f, runner.Transform.Position.Y, Tolerance);
    }

    [Fact]
    public void A_body_given_a_bad_velocity_is_stopped_rather_than_lost()
    {
        using var t = new TestWorld(0.02);
        Ground(top: 0);
        var body = SphereBody(V(0, 0.5f, 0));
        // Two bad components must clear the whole velocity before it reaches the position; one NaN
        // there would spread through every later sum.
        body.Velocity = V(float.NaN, 0, float.PositiveInfinity);
        t.Run(3);
        Assert.Equal(V(0, 0.5f, 0), body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.True(body.IsGrounded);
    }

    [Fact]
    public void A_body_without_a_collider_just_flies()
    {
        using var t = new TestWorld(0.02);
        Ground(top: 0);
        var o = new SceneObject("shapeless");
        o.Transform.Position = V(0, 1, 0);
        var body = o.AddComponent<Body>();
        // With no shape there is nothing to hit the ground with, so gravity alone acts and the
        // body ends well below the floor at 0.
        t.RunSeconds(1);
        Assert.True(o.Transform.Position.Y < -2);
        Assert.False(body.IsGrounded);
    }

    [Fact]
    public void A_body_whose_collider_is_disabled_falls_through()
    {
        using var t = new TestWorld(0.02);
        Ground(top: 0);
        var body = SphereBody(V(0, 0.5f, 0));
        t.Run(5);
        Assert.True(body.IsGrounded);
        // The body itself stays enabled: it goes on falling but has lost the shape that held it
        // up.
        body.GetComponent<SphereCollider>()!.Enabled = false; // a dead runner
        t.RunSeconds(1);
        Assert.True(body.Transform.Position.Y < -2);
    }

    [Fact]
    public void Attached_body_is_found_on_the_object_or_an_ancestor()
    {
        using var t = new TestWorld(0.02);
        var root = new SceneObject("root");
        var body = root.AddComponent<Body>();
        var child = Sphere(Vector3.Zero, 1, parent: root.Transform);
        var loose = Sphere(V(5, 0, 0), 1);
        Assert.Same(body, child.AttachedBody);
        Assert.Null(loose.AttachedBody);
        // The lookup must follow the new parent at once, without a frame in between.
        loose.Transform.SetParent(root.Transform);
        Assert.Same(body, loose.AttachedBody);
        SceneObject.Destroy(body);
        // Destruction takes effect at the end of the frame, so the link is checked after one.
        t.Run(1);
        Assert.Null(child.AttachedBody);
    }

    [Fact]
    public void A_cloned_body_is_simulated_on_its_own()
    {
        using var t = new TestWorld(0.02);
        Ground(top: 0);
        var original = SphereBody(V(0, 0.5f, 0));
        t.Run(2);
        var copy = SceneObject.Clone(original.SceneObject).GetComponent<Body>()!;
        copy.Transform.Position = V(3, 2, 0);
        // The clone is registered on creation, before any step runs; without that it would hang in
        // the air at 2.
        Assert.Equal(2, t.World.Physics.BodyCount);
        t.RunSeconds(1);
        Assert.Equal(0.5f, copy.Transform.Position.Y, Tolerance);
        SceneObject.Destroy(copy.SceneObject);
        t.Run(1);
        Assert.Equal(1, t.World.Physics.BodyCount);
        Assert.Equal(0.5f, original.Transform.Position.Y, Tolerance);
    }

    /// <summary>A crowd: bodies under a moving root on a ground with steps, some off its edge, a few under a moving body.</summary>
    static List<Body> Crowd(bool onCores, bool carried = true)
    {
        // The threshold is far below the 300 or more bodies made here, so switching the spreading
        // on really takes the parallel path.
        World.Current.Physics.SpreadOverCores = onCores;
        World.Current.Physics.CoreThreshold = 64;
        Ground(top: 0, width: 12, length: 12);
        Box(V(2, 0.25f, 2), V(3, 0.5f, 3), name: "step");
        var root = new SceneObject("root").Transform;
        var bodies = new List<Body>();
        for (var i = 0; i < 300; i++)
        {
            // Twenty columns and fifteen rows, 0.9 apart, from X = -9 to 8.1 and Z = -7 to 5.6.
            // The ground ends at 6 either way, so the outer columns start beyond it and fall,
            // while three starting heights make the landings come at different times.
            var b = SphereBody(V(-9 + i % 20 * 0.9f, 0.5f + i % 3 * 0.4f, -7 + i / 20 * 0.9f), 0.3f, root);
            // Mixed speeds from -3 to 3 along X and -2 to 2 along Z send bodies onto the step and
            // over the edges.
            b.Velocity = V(i % 7 - 3, 0, i % 5 - 2);
            bodies.Add(b);
            // Every tenth carries another body, which must see its carrier's move of the same step.
            if (carried && i % 10 == 0) bodies.Add(SphereBody(b.Transform.Position + V(0, 0.7f, 0), 0.2f, b.Transform));
        }
        return bodies;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // nothing carried: the workers move the bodies themselves
    public void Bodies_solved_on_several_cores_end_exactly_where_one_by_one_puts_them(bool carried)
    {
        // Builds the same crowd in a fresh world for each mode and returns position and velocity
        // of each body in turn, so index by index the two runs describe the same body.
        Vector3[] Run(bool onCores)
        {
            using var t = new TestWorld(0.02);
            var bodies = Crowd(onCores, carried);
            var root = bodies[0].Transform.Parent!;
            for (var f = 0; f < 90; f++)
            {
                // Moving the root each frame makes the solver work with parents that have changed
                // since its last step.
                root.Position += V(0.01f, 0, 0.03f);
                t.Run(1);
            }
            return [.. bodies.SelectMany(b => new[] { b.Transform.Position, b.Velocity })];
        }
        var alone = Run(false);
        var spread = Run(true);
        Assert.Equal(alone, spread); // exact: the same sums in the same order
        Assert.Contains(alone, p => p.Y < -1); // some fell off the edge
        Assert.Contains(alone, p => MathF.Abs(p.Y - 0.3f) < 0.01f); // some stand on the ground
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bodies_the_step_carries_across_cells_are_found_where_they_now_stand(bool onCores)
    {
        using var t = new TestWorld(0.02);
        t.World.Physics.SpreadOverCores = onCores;
        t.World.Physics.CoreThreshold = 16;
        var squad = new SceneObject("squad").Transform;
        // Forty bodies, above the threshold of 16, in rows 3 units apart along X.
        var bodies = Enumerable.Range(0, 40).Select(i => SphereBody(V(i % 8 * 3, 10, i / 8 * 3), 0.25f, squad)).ToList();
        foreach (var b in bodies) { b.UseGravity = false; b.Velocity = V(150, 0, 0); } // 3 units, more than a cell, every step
        t.Run(4);
        foreach (var b in bodies)
        {
            var at = b.Transform.Position;
            Assert.Contains(b.GetComponent<Collider>()!, t.World.Physics.OverlapSphere(at, 0.05f));
            // One step back is where this body just was, and maybe where its neighbour is now. So
            // the test asks that its own collider be gone from there, not that the place be empty.
            Assert.DoesNotContain(b.GetComponent<Collider>()!, t.World.Physics.OverlapSphere(at - V(3, 0, 0), 0.05f));
        }
    }

    /// <summary>
    /// What the probe does to the body between the physics step and its query.
    /// </summary>
    public enum AfterStep { Nothing, Teleported, LayerChanged, MadeTrigger, ParentMoved, Switched }

    /// <summary>
    /// Changes the body in its update and queries at once, in the same frame. The mask and trigger
    /// setting it chooses stay in force for later frames.
    /// </summary>
    sealed class AfterStepProbe : Component
    {
        public Body? Body;
        public Transform? Parent;
        public AfterStep Change;
        public Vector3 At, SteppedTo;
        public int Mask = LayerMask.Everything;
        public bool IncludeTriggers = true;
        public bool Found;
        /// <summary>
        /// Counts up so that each teleport has a new target, X = 30 and then 40; a repeated target
        /// would not be a move.
        /// </summary>
        int teleports;

        // Runs after the frame's fixed step, which moved the falling body: the query must see the change made here.
        protected internal override void Update()
        {
            var c = Body!.GetComponent<Collider>()!;
            // SteppedTo keeps the place the step gave, before any change, so the test can prove
            // that the step really moved the body.
            At = SteppedTo = Body.Transform.Position;
            switch (Change)
            {
                // Each case also adjusts the query so that a stale record would show: the new
                // place for a move, the new layer alone in the mask, or triggers left out.
                case AfterStep.Teleported: Body.Transform.Position = At = V(20 + 10 * ++teleports, 5, 0); break;
                case AfterStep.LayerChanged: Body.SceneObject.Layer = 5; Mask = LayerMask.GetMask(5); break;
                case AfterStep.MadeTrigger: c.IsTrigger = true; IncludeTriggers = false; break;
                case AfterStep.ParentMoved: Parent!.Position += V(0, 0, 8); At += V(0, 0, 8); break;
                case AfterStep.Switched: c.Enabled = false; break;
            }
            // A radius of 0.05 at the centre leaves no room for an outdated position to match by
            // chance.
            Found = World.Physics.OverlapSphere(At, 0.05f, Mask, IncludeTriggers).Contains(c);
        }
    }

    public static TheoryData<AfterStep, bool, bool> AfterStepCases()
    {
        // The second value says whether the query should find the collider: not once it is a
        // trigger and triggers are left out, nor when it is switched off.
        var cases = new TheoryData<AfterStep, bool, bool>();
        foreach (var onCores in new[] { false, true })
        {
            cases.Add(AfterStep.Nothing, true, onCores);
            cases.Add(AfterStep.Teleported, true, onCores);
            cases.Add(AfterStep.LayerChanged, true, onCores);
            cases.Add(AfterStep.MadeTrigger, false, onCores);
            cases.Add(AfterStep.ParentMoved, true, onCores);
            cases.Add(AfterStep.Switched, false, onCores);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(AfterStepCases))]
    public void A_query_after_the_step_finds_a_moved_body_as_it_is_now(AfterStep change, bool found, bool onCores)
    {
        using var t = new TestWorld(1.0 / 50);
        t.World.Physics.SpreadOverCores = onCores;
        // A threshold of 1 lets even this single body take the parallel path when spreading is on.
        t.World.Physics.CoreThreshold = 1;
        var parent = new SceneObject("squad");
        var body = SphereBody(V(1, 5, 0), 0.25f, parent.Transform);
        t.Run(3); // falling: every step moves it
        var probe = new SceneObject("probe").AddComponent<AfterStepProbe>();
        probe.Body = body;
        probe.Parent = parent.Transform;
        probe.Change = change;
        t.Run(2); // started, then a frame with its change
        Assert.Equal(found, probe.Found);
        Assert.True(probe.SteppedTo.Y < 5, "the step moved it");
        // Nor does the query lose it later: it is found where it stands after the next step too.
        if (change != AfterStep.Switched)
        {
            probe.Change = AfterStep.Nothing;
            t.Run(1);
            // The probe still leaves triggers out after the trigger case, so that one expects
            // false again, and the remaining cases expect true. The layer case goes on asking for
            // layer 5 alone.
            Assert.Equal(found || change == AfterStep.MadeTrigger && probe.IncludeTriggers, probe.Found);
        }
    }
}
