/*
 * Checks the sphere queries of the physics world against colliders whose distances can be worked
 * out by hand. A test creates a world, places colliders, changes something about them and asks
 * again, mostly without running a frame, because a change must show in the very next query. Frames
 * are run where destruction or an update is involved, since destroyed objects leave at the end of
 * the frame. Results are compared as ordered lists: colliders come back in the order in which they
 * were registered, whichever grid cells they lie in. The last tests cover allocation, crowded
 * cells, the box check and the version counter of a layer.
 */
using System.Numerics;
using Kiln.Tests.Core;
using static Kiln.Tests.Physics.PhysicsFixtures;

namespace Kiln.Tests.Physics;

public class OverlapSphereTests
{
    /// <summary>
    /// The random box test picks a shape by a number below 8, so a shape added here needs that
    /// bound raised as well as a case in Build.
    /// </summary>
    public enum Shape { Sphere, SphereScaled, Box, BoxRotated45, CapsuleY, CapsuleX, CapsuleUnderScaledParent, BoxWithCenter }

    /// <summary>
    /// Makes the shape around the origin; the last case is the default, so a shape without its own
    /// case would become the box with the shifted centre.
    /// </summary>
    static Collider Build(Shape shape)
    {
        switch (shape)
        {
            case Shape.Sphere: return Sphere(Vector3.Zero, 0.5f);
            case Shape.SphereScaled:
                {
                    var s = Sphere(Vector3.Zero, 0.5f);
                    s.Transform.LocalScale = V(1, 3, 1); // radius follows the largest axis: 1.5
                    return s;
                }
            case Shape.Box: return Box(Vector3.Zero, V(2, 1, 4));
            case Shape.BoxRotated45:
                {
                    var b = Box(Vector3.Zero, V(2, 1, 2));
                    b.Transform.LocalEulerAngles = V(0, 45, 0);
                    return b;
                }
            // The height of 3 includes the round ends: the inner segment runs 1 either way from
            // the centre and the caps reach 1.5. Direction 0 lays it along X and 1 stands it along
            // Y.
            case Shape.CapsuleY:
            case Shape.CapsuleX:
                {
                    var c = new SceneObject("capsule").AddComponent<CapsuleCollider>();
                    c.Radius = 0.5f;
                    c.Height = 3;
                    c.Direction = shape == Shape.CapsuleX ? 0 : 1;
                    return c;
                }
            case Shape.CapsuleUnderScaledParent:
                {
                    var parent = new SceneObject("scaled");
                    parent.Transform.LocalScale = new Vector3(2);
                    var c = new SceneObject("capsule", parent.Transform).AddComponent<CapsuleCollider>();
                    c.Radius = 0.5f;
                    c.Height = 3; // world: radius 1, height 6, segment from y -2 to 2
                    return c;
                }
            default:
                {
                    var b = Box(Vector3.Zero, Vector3.One);
                    // Shifts the box within its object, so a query that used the object's position
                    // would find it at the origin.
                    b.Center = V(0, 0, 5);
                    return b;
                }
        }
    }

    /// <summary>
    /// Most shapes get queries on both sides of the limit. The sphere of 0.5 and a query of 0.5
    /// touch at 1, so 0.9 hits and 1.1 misses. The turned box has its corner at 1.41, so 1.8 along
    /// X is 0.39 away; the point (1.2, 1.2) is 1.70 out and 0.70 from the face. Without the turn
    /// both results would flip. A radius of 0 is a valid point query.
    /// </summary>
    public static TheoryData<Shape, Vector3, float, bool> ShapeCases => new()
    {
        { Shape.Sphere, V(0.9f, 0, 0), 0.5f, true },
        { Shape.Sphere, V(1.1f, 0, 0), 0.5f, false },
        { Shape.Sphere, V(0, 0, 0), 0f, true },
        { Shape.SphereScaled, V(1.9f, 0, 0), 0.5f, true },
        { Shape.SphereScaled, V(0, 2.1f, 0), 0.5f, false },
        { Shape.Box, V(0, 0, 2.4f), 0.5f, true },
        { Shape.Box, V(0, 0, 2.6f), 0.5f, false },
        { Shape.Box, V(1.3f, 0.8f, 0), 0.5f, true },   // near the edge: 0.42 from it
        { Shape.Box, V(1.4f, 0.9f, 0), 0.5f, false },  // beyond the edge: 0.57 from it
        { Shape.BoxRotated45, V(1.8f, 0, 0), 0.5f, true },     // a corner now points along X
        { Shape.BoxRotated45, V(1.2f, 0, 1.2f), 0.5f, false }, // a face now faces that way
        { Shape.CapsuleY, V(0, 1.9f, 0), 0.5f, true },
        { Shape.CapsuleY, V(0, 2.1f, 0), 0.5f, false },
        { Shape.CapsuleY, V(0.9f, 0.7f, 0), 0.5f, true },
        { Shape.CapsuleY, V(1.1f, 0, 0), 0.5f, false },
        { Shape.CapsuleX, V(1.9f, 0, 0), 0.5f, true },
        { Shape.CapsuleX, V(0, 1.1f, 0), 0.5f, false },
        { Shape.CapsuleUnderScaledParent, V(0, 3.4f, 0), 0.5f, true },
        { Shape.CapsuleUnderScaledParent, V(0, 3.6f, 0), 0.5f, false },
        { Shape.CapsuleUnderScaledParent, V(1.4f, 0, 0), 0.5f, true },
        { Shape.BoxWithCenter, V(0, 0, 5), 0.1f, true },
        { Shape.BoxWithCenter, V(0, 0, 0), 0.1f, false },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Sphere_query_tests_the_true_shape(Shape shape, Vector3 center, float radius, bool expected)
    {
        using var t = new TestWorld(0.02);
        var c = Build(shape);
        var found = t.World.Physics.OverlapSphere(center, radius);
        // The list, the yes-or-no check and the collider's own test must agree, so that a fault in
        // the grid can be told from one in the shape.
        Assert.Equal(expected, found.Contains(c));
        Assert.Equal(expected, t.World.Physics.CheckSphere(center, radius));
        Assert.Equal(expected, c.OverlapsSphere(center, radius));
    }

    /// <summary>
    /// Names are listed in the order of registration. The empty layer list stands for a mask that
    /// lets nothing through.
    /// </summary>
    public static TheoryData<int[], string[]> MaskCases => new()
    {
        { [3], ["three"] },
        { [0, 31], ["zero", "thirty-one"] },
        { [31], ["thirty-one"] },
        { [], [] },
        { [0, 3, 31], ["zero", "three", "thirty-one"] },
    };

    [Theory]
    [MemberData(nameof(MaskCases))]
    public void Layer_mask_picks_the_layers(int[] layers, string[] expected)
    {
        using var t = new TestWorld(0.02);
        // All three spheres cover the query point, so the mask alone decides which are found.
        Sphere(Vector3.Zero, 1, layer: 0, name: "zero");
        Sphere(V(0.2f, 0, 0), 1, layer: 3, name: "three");
        Sphere(V(0, 0.2f, 0), 1, layer: 31, name: "thirty-one");
        var found = t.World.Physics.OverlapSphere(Vector3.Zero, 0.5f, LayerMask.GetMask(layers));
        Assert.Equal(expected, found.Select(c => c.Name));
    }

    [Fact]
    public void Everything_mask_includes_layer_31_and_nothing_mask_finds_nothing()
    {
        using var t = new TestWorld(0.02);
        var top = Sphere(Vector3.Zero, 1, layer: 31);
        // Layer 31 is the sign bit, so its mask is negative; a test such as "mask > 0" would lose
        // that layer.
        Assert.Equal(int.MinValue, LayerMask.GetMask(31));
        Assert.Equal([top], t.World.Physics.OverlapSphere(Vector3.Zero, 0.1f, LayerMask.Everything));
        Assert.Empty(t.World.Physics.OverlapSphere(Vector3.Zero, 0.1f, LayerMask.Nothing));
    }

    [Fact]
    public void Triggers_are_left_out_when_asked()
    {
        using var t = new TestWorld(0.02);
        var solid = Sphere(Vector3.Zero, 1, name: "solid");
        var trigger = Sphere(Vector3.Zero, 1, name: "trigger");
        trigger.IsTrigger = true;
        var buffer = new Collider[4];
        Assert.Equal(2, t.World.Physics.OverlapSphere(Vector3.Zero, 0.1f, LayerMask.Everything, buffer));
        // The buffer still holds two colliders from the call before, so the returned count says
        // how many slots belong to this query.
        Assert.Equal(1, t.World.Physics.OverlapSphere(Vector3.Zero, 0.1f, LayerMask.Everything, buffer, includeTriggers: false));
        Assert.Same(solid, buffer[0]);
        // Stands apart from the solid sphere, which would otherwise make the check true whatever
        // became of the triggers.
        var lone = Sphere(V(5, 0, 0), 1, name: "lone trigger");
        lone.IsTrigger = true;
        Assert.True(t.World.Physics.CheckSphere(V(5, 0, 0), 0.1f));
        Assert.False(t.World.Physics.CheckSphere(V(5, 0, 0), 0.1f, includeTriggers: false));
    }

    /// <summary>
    /// The ways a collider can leave the world: off or destroyed, directly, through its object or
    /// through the parent.
    /// </summary>
    public enum Removal { DisableCollider, DeactivateObject, DeactivateParent, DestroyCollider, DestroyObject, DestroyParent }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DeactivateParent)]
    [InlineData(Removal.DestroyCollider)]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DestroyParent)]
    public void Colliders_that_are_off_or_gone_are_not_found(Removal removal)
    {
        using var t = new TestWorld(0.02);
        var parent = new SceneObject("parent");
        var c = Sphere(Vector3.Zero, 1, parent: parent.Transform);
        // Stays in reach of the query, so an empty result can't pass for a correct one.
        var other = Sphere(V(0.5f, 0, 0), 1, name: "other");
        switch (removal)
        {
            case Removal.DisableCollider: c.Enabled = false; break;
            case Removal.DeactivateObject: c.SceneObject.SetActive(false); break;
            case Removal.DeactivateParent: parent.SetActive(false); break;
            case Removal.DestroyCollider: SceneObject.Destroy(c); break;
            case Removal.DestroyObject: SceneObject.Destroy(c.SceneObject); break;
            case Removal.DestroyParent: SceneObject.Destroy(parent); break;
        }
        t.Run(1); // destruction lands at the end of the frame
        Assert.Equal([other], t.World.Physics.OverlapSphere(Vector3.Zero, 0.1f));
        // The count shows that the collider was taken out of the register and not merely skipped
        // by the query.
        Assert.Equal(1, t.World.Physics.ColliderCount);
    }

    [Fact]
    public void Same_frame_add_then_remove_and_remove_then_add()
    {
        using var t = new TestWorld(0.02);
        var o = new SceneObject("o");
        var first = o.AddComponent<SphereCollider>();
        SceneObject.Destroy(first);
        var second = o.AddComponent<BoxCollider>();
        Assert.Equal([first, second], t.World.Physics.OverlapSphere(Vector3.Zero, 0.1f)); // destruction waits for the frame end
        t.Run(1);
        Assert.Equal([second], t.World.Physics.OverlapSphere(Vector3.Zero, 0.1f));

        // Created and destroyed before any frame has run; it must leave no entry behind.
        var brief = new SceneObject("brief").AddComponent<SphereCollider>();
        SceneObject.Destroy(brief.SceneObject);
        t.Run(1);
        Assert.Equal([second], t.World.Physics.OverlapSphere(Vector3.Zero, 0.1f));
        Assert.Equal(1, t.World.Physics.ColliderCount);
    }

    [Fact]
    public void A_collider_switched_back_on_is_found_where_it_now_is()
    {
        using var t = new TestWorld(0.02);
        var c = Sphere(Vector3.Zero, 0.5f);
        c.SceneObject.SetActive(false);
        // The grid gets no word of this move, so switching on must file the collider by its
        // present position, not its last known one.
        c.Transform.Position = V(10, 0, 0); // moved while off: nobody is told
        c.SceneObject.SetActive(true);
        Assert.Empty(t.World.Physics.OverlapSphere(Vector3.Zero, 0.1f));
        Assert.Equal([c], t.World.Physics.OverlapSphere(V(10, 0, 0), 0.1f));
    }

    /// <summary>Forty spheres in small cells, moved about so that they are re-filed into cells in another order.</summary>
    static List<Collider> Scattered(TestWorld t)
    {
        // Cells of 1 spread the spheres over many cells, so the order in which cells are visited
        // differs from the order of creation.
        t.World.Physics.CellSize = 1;
        var made = new List<Collider>();
        // The remainders place the spheres at ten spots between -5 and 4, four to a spot, so cells
        // are shared.
        for (var i = 0; i < 40; i++) made.Add(Sphere(V((i * 7 % 10) - 5, 0, (i * 3 % 10) - 5), 0.3f, name: $"s{i}"));
        // Moving the last sphere first files them again in reverse, which would show if results
        // followed the order within a cell.
        for (var i = made.Count - 1; i >= 0; i--) made[i].Transform.Position += V(0.5f, 0, (i % 3) * 0.4f);
        return made;
    }

    [Fact]
    public void Results_come_in_registration_order_whatever_the_cells()
    {
        using var t = new TestWorld(0.02);
        var made = Scattered(t);
        var found = t.World.Physics.OverlapSphere(Vector3.Zero, 50);
        Assert.Equal(made, found);

        var buffer = new Collider[5];
        Assert.Equal(5, t.World.Physics.OverlapSphere(Vector3.Zero, 50, LayerMask.Everything, buffer));
        // A full buffer must hold the first five registered, not the first five met while walking
        // the cells, and the count stops at its length.
        Assert.Equal(made.Take(5), buffer);
    }

    [Fact]
    public void The_first_accepted_collider_is_the_first_of_the_full_list_that_is_accepted()
    {
        using var t = new TestWorld(0.02);
        Scattered(t);
        var physics = t.World.Physics;
        // Grows by one collider a round, so each search has to pass over more rejected ones.
        var taken = new HashSet<Collider>();
        bool Free(Collider c) => !taken.Contains(c);
        // Taking them one by one, each search finds what the listing would have put first among the free ones.
        for (var round = 0; round < 12; round++)
        {
            var expected = physics.OverlapSphere(V(1, 0, 1), 4).FirstOrDefault(Free);
            var first = physics.FirstOverlapSphere(V(1, 0, 1), 4, LayerMask.Everything, Free);
            // Compared before the loop may stop, so running out is checked too: both ways must
            // give null in the same round.
            Assert.Same(expected, first);
            if (first is null) break;
            taken.Add(first);
        }
        Assert.Null(physics.FirstOverlapSphere(V(100, 0, 0), 4, LayerMask.Everything, _ => true));
        // A centre that is no number gives null even though the filter accepts everything.
        Assert.Null(physics.FirstOverlapSphere(V(float.NaN, 0, 0), 4, LayerMask.Everything, _ => true));
    }

    [Fact]
    public void A_collider_moved_by_its_parent_is_found_at_the_new_place_at_once()
    {
        using var t = new TestWorld(0.02);
        var root = new SceneObject("root");
        var c = Sphere(V(1, 0, 0), 0.25f, parent: root.Transform);
        Assert.True(t.World.Physics.CheckSphere(V(1, 0, 0), 0.1f));

        root.Transform.Position = V(0, 0, 30);
        // The child at local (1, 0, 0) turns to (0, 0, -1) and, with the root at Z = 30, lands at
        // Z = 29.
        root.Transform.LocalEulerAngles = V(0, 90, 0); // local +X now points to world -Z
        Assert.False(t.World.Physics.CheckSphere(V(1, 0, 0), 0.1f));
        Assert.Equal([c], t.World.Physics.OverlapSphere(V(0, 0, 29), 0.1f));

        var other = new SceneObject("other");
        other.Transform.Position = V(-40, 0, 0);
        // Without keeping its world position the child takes its local offset of 1 along: -40 + 1
        // = -39.
        c.Transform.SetParent(other.Transform, worldPositionStays: false);
        Assert.Equal([c], t.World.Physics.OverlapSphere(V(-39, 0, 0), 0.1f));
    }

    /// <summary>
    /// Moves the target in its update, so the move happens in the middle of a frame.
    /// </summary>
    sealed class Mover : Component
    {
        public Transform? Target;
        protected internal override void Update() => Target!.Position = V(50, 0, 0);
    }

    /// <summary>
    /// Asks in its own update whether something has arrived at the place where Mover puts its
    /// target.
    /// </summary>
    sealed class Prober : Component
    {
        public bool Found;
        protected internal override void Update() => Found = World.Physics.CheckSphere(V(50, 0, 0), 0.1f);
    }

    [Fact]
    public void A_query_later_in_the_same_frame_sees_a_move_made_in_update()
    {
        using var t = new TestWorld(0.02);
        var c = Sphere(Vector3.Zero, 0.5f);
        // The mover is made before the prober and the test relies on it updating first; the other
        // way round the prober would look before the move.
        new SceneObject("mover").AddComponent<Mover>().Target = c.Transform;
        var prober = new SceneObject("prober").AddComponent<Prober>();
        t.Run(1);
        Assert.True(prober.Found);
    }

    [Fact]
    public void A_layer_change_is_seen_by_the_next_query_without_a_move()
    {
        using var t = new TestWorld(0.02);
        var gate = Box(Vector3.Zero, Vector3.One, layer: 12);
        Assert.Equal([gate], t.World.Physics.OverlapSphere(Vector3.Zero, 0.1f, LayerMask.GetMask(12)));
        // No transform changes here, so the new layer must reach the grid by itself and not wait
        // for a move.
        gate.SceneObject.Layer = 13;
        Assert.Empty(t.World.Physics.OverlapSphere(Vector3.Zero, 0.1f, LayerMask.GetMask(12)));
        Assert.Equal([gate], t.World.Physics.OverlapSphere(Vector3.Zero, 0.1f, LayerMask.GetMask(13)));
    }

    [Fact]
    public void Shape_changes_are_seen_by_the_next_query()
    {
        using var t = new TestWorld(0.02);
        var s = Sphere(Vector3.Zero, 0.5f);
        Assert.False(t.World.Physics.CheckSphere(V(3, 0, 0), 0.1f));
        s.Radius = 3;
        Assert.True(t.World.Physics.CheckSphere(V(3, 0, 0), 0.1f));
        s.Center = V(-10, 0, 0);
        Assert.False(t.World.Physics.CheckSphere(V(3, 0, 0), 0.1f));
        // The centre at -10 and the radius of 3 reach to -13, so -12.9 lies just inside; both
        // changes have to be applied together.
        Assert.True(t.World.Physics.CheckSphere(V(-12.9f, 0, 0), 0.1f));
    }

    [Fact]
    public void A_very_large_collider_is_found_anywhere_on_it()
    {
        using var t = new TestWorld(0.02);
        var road = Ground(width: 10, length: 20000);
        Assert.Equal([road], t.World.Physics.OverlapSphere(V(4, 0.05f, 9000), 0.1f));
        // A road 20000 long would fill a huge number of cells, so the grid keeps it apart as
        // oversized, and queries must look there too.
        Assert.Equal(1, t.World.Physics.Grid.OversizedCount);
        // The road is 5 wide on either side, so X = 6 misses it by 1: oversized colliders still
        // get the exact shape test.
        Assert.Empty(t.World.Physics.OverlapSphere(V(6, 0.05f, 9000), 0.1f));
        road.Transform.Position = V(100, 0, 0);
        Assert.Equal([road], t.World.Physics.OverlapSphere(V(104, 0, -9000), 0.1f));
    }

    [Fact]
    public void Changing_the_cell_size_keeps_every_collider()
    {
        using var t = new TestWorld(0.02);
        var a = Sphere(V(3, 0, 0), 0.5f);
        var b = Box(V(-7, 0, 2), V(1, 1, 1));
        // Setting the size with colliders present must file them all anew, first into small cells
        // and then into large ones, without losing any or changing their order.
        t.World.Physics.CellSize = 0.25f;
        Assert.Equal([a, b], t.World.Physics.OverlapSphere(Vector3.Zero, 10));
        t.World.Physics.CellSize = 16;
        Assert.Equal([b], t.World.Physics.OverlapSphere(V(-7, 0, 2), 0.1f));
    }

    [Fact]
    public void A_cloned_collider_is_a_collider_of_its_own()
    {
        using var t = new TestWorld(0.02);
        var original = Sphere(Vector3.Zero, 0.5f, name: "original");
        var copy = SceneObject.Clone(original.SceneObject).GetComponent<SphereCollider>()!;
        // Moving the copy alone proves that it has its own entry: the original must stay at the
        // origin.
        copy.Transform.Position = V(5, 0, 0);
        Assert.Equal([original], t.World.Physics.OverlapSphere(Vector3.Zero, 0.1f));
        Assert.Equal([copy], t.World.Physics.OverlapSphere(V(5, 0, 0), 0.1f));
        Assert.Equal([original, copy], t.World.Physics.OverlapSphere(V(2.5f, 0, 0), 3));
        SceneObject.Destroy(copy.SceneObject);
        t.Run(1);
        Assert.Equal([original], t.World.Physics.OverlapSphere(V(2.5f, 0, 0), 3));
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(0f, float.NaN)]
    public void Malformed_queries_find_nothing(float x, float radius)
    {
        using var t = new TestWorld(0.02);
        // Covers the origin, so the cases with a bad radius come back empty because of the radius
        // and not for want of a collider.
        Sphere(Vector3.Zero, 1);
        var buffer = new Collider[2];
        Assert.Equal(0, t.World.Physics.OverlapSphere(V(x, 0, 0), radius, LayerMask.Everything, buffer));
        Assert.Empty(t.World.Physics.OverlapSphere(V(x, 0, 0), radius));
        // A missing buffer counts as one without room: the result is 0, not an exception.
        Assert.Equal(0, t.World.Physics.OverlapSphere(Vector3.Zero, 1, LayerMask.Everything, null!));
    }

    [Fact]
    public void A_collider_that_flew_to_infinity_does_not_break_the_grid()
    {
        using var t = new TestWorld(0.02);
        var lost = Sphere(Vector3.Zero, 0.5f);
        var kept = Sphere(V(1, 0, 0), 0.5f);
        // A position that is no number belongs to no cell; the collider must drop out of the
        // results without disturbing its neighbour.
        lost.Transform.Position = V(float.NaN, 0, 0);
        Assert.Equal([kept], t.World.Physics.OverlapSphere(V(1, 0, 0), 0.5f));
        lost.Transform.Position = V(1, 0, 0);
        // Once back at a real position it is found again, ahead of the other, because it keeps its
        // place in the registration order.
        Assert.Equal([lost, kept], t.World.Physics.OverlapSphere(V(1, 0, 0), 0.1f));
    }

    [Fact]
    public void Buffer_queries_allocate_nothing()
    {
        using var t = new TestWorld(0.02);
        var root = new SceneObject("root");
        for (var i = 0; i < 200; i++) Sphere(V(i % 20, 0, i / 20), 0.4f, layer: i % 2, parent: root.Transform);
        var buffer = new Collider[64];
        var physics = t.World.Physics;
        var odd = LayerMask.GetMask(1);
        // One frame of work: the root shifts all 200 colliders, so each must be filed again, and
        // then 200 queries with radii from 0.5 to 4.5 follow them.
        void Work(int frame)
        {
            root.Transform.Position = V(0, 0, frame * 0.37f);
            for (var i = 0; i < 200; i++)
                physics.OverlapSphere(V(i % 20, 0, i / 20 + frame * 0.37f), 0.5f + (i % 5), odd, buffer);
        }
        // Warm up, the jump back to the start included, until scratch arrays and spare cells reach their size.
        for (var pass = 0; pass < 4; pass++)
            for (var f = 0; f < 50; f++) Work(f);
        // The counter covers the current thread alone, so tests running beside this one don't add
        // to it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 50; f++) Work(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_crowded_cell_keeps_the_right_members_through_moves_and_removals()
    {
        using var t = new TestWorld();
        // Sixty small spheres in one cell on two layers; a third walk out, a third are switched off.
        var spheres = Enumerable.Range(0, 60).Select(i => Sphere(V(0.1f + i * 0.01f, 0.5f, 0.5f), 0.05f, layer: i % 2, name: "s" + i)).ToList();
        var buffer = new Collider[64];
        // Reads just as many slots as the query reported, since the shared buffer may hold names
        // from an earlier call behind them.
        string[] Found(Vector3 at, int mask) =>
            [.. buffer.Take(t.World.Physics.OverlapSphere(at, 0.9f, mask, buffer)).Select(c => c.Name)];

        // Half of the sixty are on layer 1.
        Assert.Equal(30, Found(V(0.5f, 0.5f, 0.5f), LayerMask.GetMask(1)).Length);
        for (var i = 0; i < 60; i += 3) spheres[i].Transform.Position = V(5.5f, 0.5f, 0.5f);
        for (var i = 1; i < 60; i += 3) spheres[i].Enabled = false;
        // Neither moved nor switched off, and on layer 1: 5, 11, 17 and so on up to 59.
        string[] stay = [.. Enumerable.Range(0, 60).Where(i => i % 3 == 2 && i % 2 == 1).Select(i => "s" + i)];
        // Moved away and on layer 0: 0, 6, 12 and so on up to 54.
        string[] moved = [.. Enumerable.Range(0, 60).Where(i => i % 3 == 0 && i % 2 == 0).Select(i => "s" + i)];
        Assert.Equal(stay, Found(V(0.5f, 0.5f, 0.5f), LayerMask.GetMask(1)));
        Assert.Equal(moved, Found(V(5.5f, 0.5f, 0.5f), LayerMask.GetMask(0)));
        // Once a layer has left the cell, a query for it finds nothing there.
        for (var i = 0; i < 60; i++) if (i % 2 == 0) spheres[i].Enabled = false;
        Assert.Empty(Found(V(0.5f, 0.5f, 0.5f), LayerMask.GetMask(0)));
        // With the even ones off, the rest of the cell is the same list as before, now asked for
        // with every layer allowed.
        Assert.Equal(stay, Found(V(0.5f, 0.5f, 0.5f), LayerMask.Everything));
    }

    [Fact]
    public void Any_collider_near_a_box_is_never_denied_where_a_sphere_inside_it_finds_one()
    {
        using var t = new TestWorld();
        var physics = t.World.Physics;
        // The fixed seed gives the same scene and queries on every run, so a failure can be
        // repeated.
        var random = new Random(5);
        Vector3 Any(float spread) => V((random.NextSingle() - 0.5f) * spread, (random.NextSingle() - 0.5f) * spread, (random.NextSingle() - 0.5f) * spread);
        for (var i = 0; i < 60; i++)
        {
            var shape = (Shape)random.Next(8);
            var c = Build(shape);
            c.Transform.Position += Any(12);
            c.SceneObject.Layer = i % 3;
        }
        var near = 0;
        for (var k = 0; k < 3000; k++)
        {
            var center = Any(14);
            var radius = random.NextSingle() * 1.2f;
            var mask = LayerMask.GetMask(k % 3);
            var box = new Bounds(center, new Vector3(radius));
            // The promise goes one way: where the sphere finds something the box check must say
            // yes, but it may also say yes where the sphere finds nothing.
            if (physics.CheckSphere(center, radius, mask))
            {
                near++;
                Assert.True(physics.AnyColliderNear(box, mask));
            }
        }
        // Makes sure the loop really tested something; with too few hits the assertion inside
        // would hardly run.
        Assert.True(near > 200, $"only {near} spheres found a collider");
        // A box far from everything must give no, or a check that always says yes would pass.
        Assert.False(physics.AnyColliderNear(new Bounds(V(500, 0, 0), V(5, 5, 5)), LayerMask.Everything));
        // For a box that can't be placed the careful answer is yes, since a no would promise that
        // nothing is there.
        Assert.True(physics.AnyColliderNear(new Bounds(V(float.NaN, 0, 0), V(1, 1, 1)), LayerMask.Everything));
    }

    [Fact]
    public void The_collider_version_of_a_layer_moves_with_its_colliders_only()
    {
        using var t = new TestWorld();
        var physics = t.World.Physics;
        var watched = Box(Vector3.Zero, Vector3.One, layer: 4);
        var other = Box(V(5, 0, 0), Vector3.One, layer: 5);
        var mask = LayerMask.GetMask(4);
        // The last entry is the version seen most recently; Same compares with it, and Grew
        // demands a higher one and adds it.
        var seen = new List<long> { physics.ColliderVersion(mask) };
        void Same() => Assert.Equal(seen[^1], physics.ColliderVersion(mask));
        void Grew() { var v = physics.ColliderVersion(mask); Assert.True(v > seen[^1]); seen.Add(v); }

        // Moving, resizing and switching off a collider on layer 5 must leave the version for
        // layer 4 alone.
        other.Transform.Position = V(6, 0, 0);
        other.Size = V(2, 2, 2);
        other.Enabled = false;
        Same();
        watched.Transform.Position = V(0, 1, 0); Grew();
        watched.Size = V(2, 1, 1); Grew();
        watched.IsTrigger = true; Grew();
        watched.Enabled = false; Grew();
        watched.Enabled = true; Grew();
        other.Enabled = true;
        Same();
        // A layer change counts for the layer entered as well as the one left, so both versions of
        // the step are tried.
        other.SceneObject.Layer = 4; Grew(); // a collider coming onto the layer
        watched.SceneObject.Layer = 6; Grew(); // and one leaving it
        // Asking for the version must not raise it.
        Same();
    }
}
