/*
 * Exercises the camera rigs, which place a Camera each frame, and the director that picks which
 * rig may do so. A follow rig works from one target and an offset, a group rig from the bounds of
 * several weighted targets. Rigs sit either on an object of their own or on the camera's object.
 * The tests set up the scene, run frames of the TestWorld or call Snap, and then compare the
 * camera's position with a pose worked out by hand.
 */
using System.Numerics;
using Kiln.Tests.Core;

namespace Kiln.Tests.Rendering;

public class CameraRigTests
{
    /// <summary>
    /// Compares by distance, so one tolerance covers all three axes together.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Follow_rig_without_damping_sits_at_the_offset_and_looks_ahead_of_the_target()
    {
        using var t = new TestWorld();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        var target = new SceneObject("Squad").Transform;
        target.Position = new Vector3(2, 0, 30);
        var rig = new SceneObject("Rig").AddComponent<FollowCameraRig>();
        rig.Target = target;
        rig.Offset = new Vector3(0, 8, -10);
        rig.LookOffset = new Vector3(0, 0, 4);
        // With no damping a single frame takes the camera the whole way, so the pose can be
        // compared directly.
        rig.PositionDamping = rig.RotationDamping = 0;
        t.Run(1);
        // Target plus offset: (2, 0, 30) + (0, 8, -10) = (2, 8, 20).
        Near(new Vector3(2, 8, 20), cam.Transform.Position);
        // The rig looks at target plus LookOffset, (2, 0, 34); seen from (2, 8, 20) that is the
        // direction (0, -8, 14).
        Near(Vector3.Normalize(new Vector3(0, -8, 14)), cam.Transform.Forward);
    }

    [Fact]
    public void Follow_rig_closes_the_gap_at_the_same_rate_whatever_the_frame_rate()
    {
        // Runs the same chase in a world of its own with the given frame length, and returns where
        // the camera got to. The camera starts at the origin and its goal is (0, 5, 5).
        Vector3 After(double dt)
        {
            using var t = new TestWorld(dt);
            var cam = new SceneObject("Camera").AddComponent<Camera>();
            var target = new SceneObject("Squad").Transform;
            var rig = new SceneObject("Rig").AddComponent<FollowCameraRig>();
            rig.Target = target;
            rig.Offset = new Vector3(0, 5, -5);
            rig.PositionDamping = 0.3f;
            target.Position = new Vector3(0, 0, 10);
            // As long as the damping time, so exponential damping leaves 1/e of the gap, about 37
            // %.
            t.RunSeconds(0.3);
            return cam.Transform.Position;
        }
        // 18 short frames against 6 long ones; a fixed share of the gap per frame would end in
        // different places.
        var at60 = After(1.0 / 60);
        var at20 = After(1.0 / 20);
        // 63 % of the way from (0, 0, 0) to (0, 5, 5) after one damping time
        Near(new Vector3(0, 5, 5) * 0.632f, at60, 0.1f);
        Near(at60, at20, 0.05f);
    }

    [Fact]
    public void Follow_rig_leaves_the_camera_alone_when_its_target_is_gone()
    {
        using var t = new TestWorld();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(1, 2, 3);
        var target = new SceneObject("Squad");
        var rig = new SceneObject("Rig").AddComponent<FollowCameraRig>();
        rig.Target = target.Transform;
        SceneObject.Destroy(target);
        t.Run(1); // destruction lands at the end of the frame
        // Read only after the frame in which the target goes, because the rig may still follow it
        // during that frame.
        var before = cam.Transform.Position;
        t.Run(3);
        Near(before, cam.Transform.Position);
    }

    [Fact]
    public void Group_bounds_ignore_weightless_and_destroyed_targets()
    {
        using var t = new TestWorld();
        Transform At(float x, float y, float z)
        {
            var tr = new SceneObject("T").Transform;
            tr.Position = new Vector3(x, y, z);
            return tr;
        }
        var gone = At(100, 0, 0);
        // The numbers after each transform are weight and radius, so the third target has no
        // weight and must not stretch the bounds.
        var targets = new List<CameraTarget>
        {
            new(At(-2, 0, 0), 1, 1),
            new(At(4, 0, 0), 1, 1),
            new(At(50, 50, 50), 0, 1),
            new(gone, 1, 1),
        };
        SceneObject.Destroy(gone.SceneObject);
        t.Run(1);
        Assert.True(GroupCameraRig.TryGetBounds(targets, out var center, out var radius));
        // The two targets that count reach from -2 - 1 = -3 to 4 + 1 = 5 along x, which gives
        // centre 1 and radius 4.
        Near(new Vector3(1, 0, 0), center);
        Assert.Equal(4f, radius, 3);
        // With no targets there are no bounds, which is reported by the return value.
        Assert.False(GroupCameraRig.TryGetBounds([], out _, out _));
    }

    [Fact]
    public void Group_rig_keeps_every_target_on_screen_and_closes_in_as_the_group_shrinks()
    {
        using var t = new TestWorld();
        t.World.Device.ScreenWidth = 540;
        t.World.Device.ScreenHeight = 960;
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        var rig = cam.SceneObject.AddComponent<GroupCameraRig>();
        var runners = new List<Transform>();
        // a pyramid of 4 rows: 4, 3, 2, 1
        for (var row = 0; row < 4; row++)
            for (var j = 0; j < 4 - row; j++)
            {
                var r = new SceneObject("Runner").Transform;
                // Centres each row on x = 0: row 0 runs from -1.8 to 1.8 in steps of 1.2, and row
                // 3 is a single runner at x = 0, y = 5.1.
                r.Position = new Vector3((j - (4 - row - 1) / 2f) * 1.2f, 1.7f * row, 80);
                runners.Add(r);
            }

        // Points the rig at a group, checks that each target's edges are on screen, and returns
        // the camera's distance from the centre of the group.
        float Frame(IEnumerable<Transform> group)
        {
            rig.SetTargets(group);
            // Puts the camera in its final pose at once, so no frames are needed and damping can't
            // leave it part of the way.
            rig.Snap();
            foreach (var target in rig.Targets)
            {
                var p = target.Transform.Position;
                foreach (var d in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY })
                {
                    var s = cam.WorldToScreenPoint(p + d * target.Radius);
                    // Checked first because a point behind the camera can still project to
                    // coordinates within the screen.
                    Assert.True(s.Z > 0);
                    Assert.InRange(s.X, 0, 540);
                    Assert.InRange(s.Y, 0, 960);
                }
            }
            Assert.True(GroupCameraRig.TryGetBounds(rig.Targets, out var c, out _));
            return Vector3.Distance(cam.Transform.Position, c);
        }

        var all = Frame(runners);
        // Rows were added from the bottom up, so skipping 4 drops the widest row and leaves 3 + 2
        // + 1 runners.
        var upper = Frame(runners.Skip(4));
        Assert.True(upper < all, $"{upper} should be below {all}");
    }

    [Fact]
    public void Group_rig_keeps_the_camera_still_when_the_group_is_empty()
    {
        using var t = new TestWorld();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 3, -4);
        cam.SceneObject.AddComponent<GroupCameraRig>();
        // A group rig without targets has no pose to offer, so the camera has to stay where it was
        // put.
        t.Run(5);
        Near(new Vector3(0, 3, -4), cam.Transform.Position);
    }

    [Fact]
    public void Director_lets_only_the_active_rig_drive()
    {
        using var t = new TestWorld();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        var squad = new SceneObject("Squad").Transform;
        var stair = new SceneObject("Stair").Transform;
        stair.Position = new Vector3(0, 10, 100);
        var follow = new SceneObject("Follow").AddComponent<FollowCameraRig>();
        follow.Target = squad;
        // Both rigs go undamped, so the camera is exactly on the active rig's pose after a couple
        // of frames.
        follow.PositionDamping = 0;
        var bonus = new SceneObject("Bonus").AddComponent<GroupCameraRig>();
        bonus.AddTarget(stair);
        bonus.PositionDamping = 0;
        var director = new SceneObject("Director").AddComponent<CameraDirector>();
        director.Rigs.AddRange([follow, bonus]);

        director.Activate(follow);
        t.Run(2);
        Near(squad.Position + follow.Offset, cam.Transform.Position);
        Assert.False(bonus.Enabled);

        // A rig can also be chosen by its index in Rigs; 1 is the group rig. Switching must
        // disable the other rig, or both would move the same camera.
        director.Activate(1);
        t.Run(2);
        Assert.False(follow.Enabled);
        Assert.Same(bonus, director.Active);
        Assert.True(Vector3.Distance(cam.Transform.Position, stair.Position) < bonus.MaxDistance);
        // Asks the rig for the pose it wants now, which saves working out the framing distance
        // here; the camera must already be there.
        Assert.True(bonus.TryGetPose(cam, out var pose, out _));
        Near(pose, cam.Transform.Position);
    }
}
