/*
 * Checks ray queries against the same kinds of scene as the sphere queries: which collider is
 * nearest, the distance, point and normal reported, and what the mask, the length limit and the
 * trigger flag leave out. Colliders are built inside an open TestWorld, and each expected distance
 * follows from the shape's size and place.
 */
using System.Numerics;
using Kiln.Tests.Core;
using static Kiln.Tests.Physics.PhysicsFixtures;

namespace Kiln.Tests.Physics;

public class RaycastTests
{
    [Fact]
    public void The_nearest_collider_on_the_mask_is_hit()
    {
        using var t = new TestWorld(0.02);
        var near = Box(V(0, 0, 10), V(2, 2, 2), layer: 4, name: "near");
        var far = Sphere(V(0, 0, 30), 1, layer: 5, name: "far");
        Box(V(0, 0, -10), V(2, 2, 2), layer: 4, name: "behind");
        var physics = t.World.Physics;

        // The direction has length 2, yet the distance must come out as 9, the box's front face at
        // 10 - 1. Rays are therefore measured in world units, not in multiples of the direction.
        Assert.True(physics.Raycast(Vector3.Zero, V(0, 0, 2), 100, LayerMask.Everything, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(9, hit.Distance, 1e-4f);
        Assert.Equal(V(0, 0, -1), hit.Normal);
        Assert.Equal(V(0, 0, 9), hit.Point);

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, LayerMask.GetMask(5), out hit));
        Assert.Same(far, hit.Collider);
        Assert.Equal(29, hit.Distance, 1e-4f);

        // Stops 0.1 short of the face at 9.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 8.9f, LayerMask.Everything, out _));
        // An endless ray that meets nothing must still return, so the search cannot simply step
        // cell by cell to the limit.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitX, float.PositiveInfinity, LayerMask.Everything, out _));
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.Zero, 100, LayerMask.Everything, out _));
    }

    [Fact]
    public void Rays_find_turned_boxes_capsules_and_very_large_colliders()
    {
        using var t = new TestWorld(0.02);
        var turned = Box(V(20, 0, 0), V(2, 2, 2), name: "turned");
        turned.Transform.LocalEulerAngles = V(0, 45, 0); // its edge faces the ray, √2 from its centre
        var capsule = new SceneObject("capsule").AddComponent<CapsuleCollider>();
        capsule.Transform.Position = V(0, 0, 20);
        capsule.Direction = 0;
        capsule.Height = 10;
        capsule.Radius = 1;
        var road = Ground(top: 0, width: 10, length: 50000);
        var physics = t.World.Physics;

        // Starting at y = 1 keeps the ray off the road, whose top is at 0. It runs level with the
        // box's top face, so touching counts as a hit.
        Assert.True(physics.Raycast(V(0, 1, 0), Vector3.UnitX, 100, LayerMask.Everything, out var hit));
        Assert.Same(turned, hit.Collider);
        Assert.Equal(20 - MathF.Sqrt(2), hit.Distance, 1e-3f);

        // The capsule lies along X with its straight part from -4 to 4, so x = 3 meets the side
        // and not a cap. Its top is at y = 1, 4 below the start and ahead of the road.
        Assert.True(physics.Raycast(V(3, 5, 20), -Vector3.UnitY, 100, LayerMask.Everything, out hit));
        Assert.Same(capsule, hit.Collider);
        Assert.Equal(4, hit.Distance, 1e-3f);
        Assert.Equal(Vector3.UnitY, hit.Normal);

        // The road ends at z = 25000, so this probes far from its centre, where a collider filed
        // only around its middle would be missed.
        Assert.True(physics.Raycast(V(2, 3, 24000), -Vector3.UnitY, 10, LayerMask.Everything, out hit));
        Assert.Same(road, hit.Collider);
        Assert.Equal(3, hit.Distance, 1e-3f);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_hit_it_and_triggers_can_be_skipped()
    {
        using var t = new TestWorld(0.02);
        Sphere(Vector3.Zero, 2, name: "around");
        var trigger = Box(V(5, 0, 0), Vector3.One, name: "trigger");
        trigger.IsTrigger = true;
        var wall = Box(V(8, 0, 0), Vector3.One, name: "wall");
        // The ray leaves the surrounding sphere at x = 2, and that exit must not be reported. The
        // trigger's face at 4.5 comes first, and with triggers skipped the wall's at 7.5.
        Assert.True(t.World.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 20, LayerMask.Everything, out var hit));
        Assert.Same(trigger, hit.Collider);
        Assert.True(t.World.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 20, LayerMask.Everything, out hit, includeTriggers: false));
        Assert.Same(wall, hit.Collider);
    }
}
