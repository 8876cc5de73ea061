/*
 * Checks the transform tree: child order, local and world poses, lookup by path or name, and
 * change notices. Most tests build a small tree, move or reparent a node and read the result from
 * a node below it, so that cached values are put to the test. The listener tests use Names, which
 * writes down who heard a change and in which order.
 */
using System.Numerics;

namespace Kiln.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so eps bounds the error of the whole vector and not of each component.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Children_keep_order_and_detaching_drops_the_count_at_once()
    {
        using var t = new TestWorld();
        var root = new SceneObject("root");
        var kids = Enumerable.Range(0, 4).Select(i => new SceneObject($"c{i}", root.Transform)).ToArray();
        Assert.Equal(4, root.Transform.ChildCount);
        Assert.Equal(2, kids[2].Transform.GetSiblingIndex());

        kids[1].Transform.SetParent(null);
        Assert.Equal(3, root.Transform.ChildCount);
        Assert.Equal(1, kids[2].Transform.GetSiblingIndex()); // later siblings shift down one slot
        Assert.Same(kids[3].Transform, root.Transform.GetChild(2));

        // Moving c3 to the front pushes c0 and c2 back one slot and leaves their own order alone.
        kids[3].Transform.SetSiblingIndex(0);
        Assert.Equal(["c3", "c0", "c2"], root.Transform.Children.Select(c => c.Name));
    }

    /// <summary>
    /// The cases include no rotation at all, a negative scale that mirrors, one close to zero and
    /// one that is exactly zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(30f, -45f, 10f, 2f, 0.5f, 3f)]
    [InlineData(180f, 90f, -90f, -1f, 1f, 0.001f)]
    [InlineData(12.5f, 0f, 0f, 0f, 4f, 1f)]
    public void Local_matrix_is_exactly_scale_then_rotation_then_translation(float ex, float ey, float ez, float sx, float sy, float sz)
    {
        using var t = new TestWorld();
        var o = new SceneObject("o");
        o.Transform.LocalPosition = new Vector3(1.5f, -2.25f, 1e4f);
        o.Transform.LocalEulerAngles = new Vector3(ex, ey, ez);
        o.Transform.LocalScale = new Vector3(sx, sy, sz);
        // System.Numerics multiplies row vectors, so the leftmost matrix applies first: scale,
        // then rotation, then translation.
        var product = Matrix4x4.CreateScale(o.Transform.LocalScale) * Matrix4x4.CreateFromQuaternion(o.Transform.LocalRotation)
            * Matrix4x4.CreateTranslation(o.Transform.LocalPosition);
        // Not near: the same floats, so that moving to the shorter form changes no simulated outcome.
        Assert.Equal(product, o.Transform.LocalMatrix);
    }

    [Fact]
    public void World_pose_composes_parent_position_rotation_and_scale()
    {
        using var t = new TestWorld();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // yaw 90° turns +Z into +X; scale 2 doubles the offset
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        // The inverse undoes translation, rotation and scale, and so returns the child's local
        // position.
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));

        parent.Transform.Position = new Vector3(0, 5, 0); // the cached world pose follows the parent
        // The child's offset from its parent is still (2, 0, 0): a local 1 along Z, doubled and
        // turned.
        Near(new Vector3(2, 5, 0), child.Transform.Position);

        child.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(2, 5, 0), child.Transform.Position);
        // With no parent left to supply the scale of 2, the child's own local scale must take it
        // over to keep the world pose.
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);

        // The opposite case: the local position of zero is kept, so the object leaves the parent's
        // (0, 5, 0) and lands at the world's origin.
        var other = new SceneObject("o", parent.Transform);
        other.Transform.SetParent(null, worldPositionStays: false);
        Near(Vector3.Zero, other.Transform.Position);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 270, 0)]
    [InlineData(10, 350, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // Angles of 270 and 350 must come back as such and not as -90 and -10, so ToEuler reports
        // them in the positive range. The tolerance is a hundredth of a degree.
        var e = MathX.ToEuler(MathX.FromEuler(new Vector3(x, y, z)));
        Near(new Vector3(x, y, z), e, 1e-2f);
    }

    [Fact]
    public void Find_by_path_and_by_name_and_no_cycles()
    {
        using var t = new TestWorld();
        var root = new SceneObject("Canvas");
        var panel = new SceneObject("Panel", root.Transform);
        var button = new SceneObject("Button", panel.Transform);
        // The path starts below the transform it is called on, so "Canvas" is not part of it.
        Assert.Same(button.Transform, root.Transform.Find("Panel/Button"));
        Assert.Null(root.Transform.Find("Panel/Missing"));
        Assert.Same(button, t.World.Find("Button"));
        // Only the panel is switched off. The button is inactive through its parent, and that is
        // enough to hide it from the search.
        panel.SetActive(false);
        Assert.Null(t.World.Find("Button")); // find sees active objects only
        // The button sits below the root, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(button.Transform));
    }

    /// <summary>
    /// Writes the tag if there is one, else the name of the transform passed in. Tags tell apart
    /// several listeners on the same node.
    /// </summary>
    sealed class Names(List<string> into, string? tag = null) : IChangeListener
    {
        public void TransformChanged(Transform t) => into.Add(tag ?? t.Name);
    }

    [Fact]
    public void A_move_reaches_the_version_matrix_and_listeners_of_every_node_below()
    {
        using var t = new TestWorld();
        var root = new SceneObject("root").Transform;
        var mid = new SceneObject("mid", root).Transform;
        var leaf = new SceneObject("leaf", mid).Transform;
        var other = new SceneObject("other").Transform;
        var heard = new List<string>();
        leaf.AddChangeListener(new Names(heard));
        // Reading the position before the move gives a stale cached pose the chance to show up
        // below.
        Assert.Equal(Vector3.Zero, leaf.Position);

        var before = leaf.Version;
        root.Position = new Vector3(1, 2, 3);
        Assert.True(leaf.Version > before);
        Near(new Vector3(1, 2, 3), leaf.Position, 1e-5f);
        // The root moved, but the listener is handed the leaf, the node it was added to.
        Assert.Equal(["leaf"], heard);

        before = leaf.Version;
        root.Position = new Vector3(1, 2, 3); // no change: nobody hears, nothing is rebuilt
        Assert.Equal(before, leaf.Version);
        Assert.Equal(["leaf"], heard);

        // With false the local values stay, so mid and leaf sit at zero under the new parent. The
        // list is cleared afterwards, so a notice from the reparenting itself doesn't count.
        mid.SetParent(other, false);
        heard.Clear();
        root.Position = Vector3.Zero; // no longer above the leaf
        other.Position = new Vector3(0, 5, 0);
        // Two nodes moved but only one notice came, from the new parent; the old root no longer
        // reaches the leaf.
        Assert.Equal(["leaf"], heard);
        Near(new Vector3(0, 5, 0), leaf.Position, 1e-5f);
    }

    [Fact]
    public void Listeners_of_one_node_hear_in_the_order_they_came_and_leave_one_at_a_time()
    {
        using var t = new TestWorld();
        var root = new SceneObject("root").Transform;
        var node = new SceneObject("node", root).Transform;
        var heard = new List<string>();
        var listeners = new[] { "a", "b", "c", "d" }.Select(n => new Names(heard, n)).ToArray();
        foreach (var l in listeners) node.AddChangeListener(l);
        node.AddChangeListener(listeners[1]); // twice: it hears twice and leaves one place at a time
        // The parent moves, not the node itself, and by a further unit each time, so each call is
        // a real change.
        string[] Move() { heard.Clear(); root.Position += Vector3.UnitX; return [.. heard]; }

        Assert.Equal(["a", "b", "c", "d", "b"], Move());
        // The later of the two places is given up: dropping the first would have left a, c, d, b.
        node.RemoveChangeListener(listeners[1]);
        Assert.Equal(["a", "b", "c", "d"], Move());
        node.RemoveChangeListener(listeners[0]);
        // A new object that was never added, so the removal finds nothing to take out.
        node.RemoveChangeListener(new Names(heard, "x")); // never added: nothing changes
        Assert.Equal(["b", "c", "d"], Move());
        heard.Clear();
        node.SceneObject.Layer = 4; // a layer change is heard too, without a move
        Assert.Equal(["b", "c", "d"], heard);
        foreach (var l in listeners) node.RemoveChangeListener(l);
        Assert.Empty(Move());
        // A node whose listeners have all left accepts a new one, and a removed listener can come
        // back.
        node.AddChangeListener(listeners[3]);
        Assert.Equal(["d"], Move());
    }
}
