using System.Numerics;
using Kiln.Tests.Core;
using static Kiln.Tests.Physics.PhysicsFixtures;

namespace Kiln.Tests.Physics;

public class SpatialGridTests
{
    static readonly SpatialGrid.Filter Everything = new(LayerMask.Everything);
    static readonly SpatialGrid.Filter Blockers = new(LayerMask.Everything, Require: ColliderProxy.BlocksFlag);

    /// <summary>What a gather of blockers must give: the blockers among all entries, in the order a full gather finds them.</summary>
    static List<ColliderProxy> BlockersOfFullGather(SpatialGrid grid, Bounds area)
    {
        var all = new ColliderProxy[8];
        var n = grid.Gather(area, Everything, ref all);
        return [.. all.Take(n).Where(p => p.Blocks)];
    }

    static List<ColliderProxy> GatherBlockers(SpatialGrid grid, Bounds area, bool stamped)
    {
        var found = new ColliderProxy[2];
        var n = stamped ? grid.Gather(area, Blockers, ref found) : grid.GatherUnstamped(area, Blockers, ref found);
        return [.. found.Take(n)];
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_gather_of_blockers_takes_them_in_the_order_of_a_full_gather_through_any_churn(int seed)
    {
        using var t = new TestWorld(0.02);
        var physics = t.World.Physics;
        var random = new Random(seed);
        // Blocking boxes and simulated bodies crowded into the same few cells, then moved, switched and turned.
        var boxes = new List<BoxCollider>();
        var bodies = new List<Body>();
        Vector3 Somewhere() => V(random.NextSingle() * 6 - 3, random.NextSingle() * 2, random.NextSingle() * 6 - 3);
        for (var i = 0; i < 12; i++) boxes.Add(Box(Somewhere(), V(0.5f + random.NextSingle() * 3, 0.5f, 0.5f), name: "box" + i));
        for (var i = 0; i < 60; i++) bodies.Add(SphereBody(Somewhere(), 0.2f));
        foreach (var b in bodies) b.UseGravity = false;

        for (var round = 0; round < 300; round++)
        {
            switch (random.Next(5))
            {
                case 0: boxes[random.Next(boxes.Count)].Transform.Position = Somewhere(); break;
                case 1: bodies[random.Next(bodies.Count)].Transform.Position = Somewhere(); break;
                case 2: { var b = boxes[random.Next(boxes.Count)]; b.Enabled = !b.Enabled; break; }
                case 3: { var b = bodies[random.Next(bodies.Count)]; b.GetComponent<Collider>()!.Enabled ^= true; break; }
                // A kinematic body's collider blocks: the same entry changes sides.
                default: { var b = bodies[random.Next(bodies.Count)]; b.IsKinematic = !b.IsKinematic; break; }
            }
            physics.Flush();
            var area = new Bounds(Somewhere(), V(random.NextSingle() * 3, random.NextSingle(), random.NextSingle() * 3));
            var expected = BlockersOfFullGather(physics.Grid, area);
            Assert.Equal(expected, GatherBlockers(physics.Grid, area, stamped: true));
            Assert.Equal(expected, GatherBlockers(physics.Grid, area, stamped: false));
        }
    }

    public enum Change { Added, MovedUp, MovedInFromAfar, Removed, LayerIgnored, MadeTrigger, TurnedKinematicBodyDynamic }

    /// <summary>
    /// A body resting on the ground among many others in its cells (each step reuses what it gathered); a step box
    /// under it changes, and the body must stand on what is there now (its top, or the ground at 0).
    /// </summary>
    [Theory]
    [InlineData(Change.Added, 0.5f)]
    [InlineData(Change.MovedUp, 0.75f)]
    [InlineData(Change.MovedInFromAfar, 0.5f)]
    [InlineData(Change.Removed, 0f)]
    [InlineData(Change.LayerIgnored, 0f)]
    [InlineData(Change.MadeTrigger, 0f)]
    [InlineData(Change.TurnedKinematicBodyDynamic, 0f)]
    public void A_resting_body_stands_on_what_lies_under_it_after_a_change(Change change, float floor)
    {
        using var t = new TestWorld(0.02);
        Ground(top: 0);
        // Bodies packed around the one watched: every cell it touches holds far more bodies than blockers.
        for (var i = 0; i < 40; i++) SphereBody(V(-0.9f + i % 7 * 0.3f, 0.2f, -0.9f + i / 7 * 0.3f), 0.1f);
        var body = SphereBody(V(0.5f, 0.25f, 0.5f), 0.25f);
        var step = Box(change == Change.Added ? V(0.5f, 0.25f, 0.5f) : V(0.5f, 0.25f, 40), V(1, 0.5f, 1), layer: 3, name: "step");
        if (change == Change.Added) step.Enabled = false;
        if (change is Change.MovedUp or Change.Removed or Change.LayerIgnored or Change.MadeTrigger or Change.TurnedKinematicBodyDynamic)
            step.Transform.Position = V(0.5f, 0.25f, 0.5f); // top at 0.5: the body lands on it
        var platform = change == Change.TurnedKinematicBodyDynamic ? step.SceneObject.AddComponent<Body>() : null;
        if (platform is not null) { platform.IsKinematic = true; platform.UseGravity = false; }
        t.RunSeconds(1);
        Assert.Equal(change is Change.Added or Change.MovedInFromAfar ? 0.25f : 0.75f, body.Transform.Position.Y, 0.01f);

        switch (change)
        {
            case Change.Added: step.Enabled = true; break;
            case Change.MovedUp: step.Transform.Position = V(0.5f, 0.5f, 0.5f); break;
            case Change.MovedInFromAfar: step.Transform.Position = V(0.5f, 0.25f, 0.5f); break;
            case Change.Removed: step.Enabled = false; break;
            case Change.LayerIgnored: t.World.Physics.IgnoreLayerCollision(0, 3); break;
            case Change.MadeTrigger: step.IsTrigger = true; break;
            default: platform!.IsKinematic = false; break; // a simulated body's colliders no longer hold others up
        }
        t.RunSeconds(1);
        Assert.Equal(floor + 0.25f, body.Transform.Position.Y, 0.01f);
    }
}
