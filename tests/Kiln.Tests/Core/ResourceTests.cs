/*
 * Covers the two ways of making objects from a pattern: templates registered under a path, and
 * SceneObject.Clone. The clone tests check which references move to the copy, which stay as they
 * were, and that the copy shares neither lists nor move listeners with its original. Physics
 * queries serve as the outside proof that each collider follows its own transform.
 */
namespace Kiln.Tests.Core;

public class ResourceTests
{
    /// <summary>
    /// Holds one field for each kind of value a clone must handle: a scene object, a transform, a
    /// list, an array and plain text. Awakes shows both that fields are copied and that the copy
    /// wakes.
    /// </summary>
    sealed class Holder : Component
    {
        public SceneObject? Target;
        public Transform? Outside;
        public List<Holder> Peers = [];
        public Holder[] Array = [];
        public string Label = "";
        public int Awakes;
        protected internal override void Awake() => Awakes++;
    }

    [Fact]
    public void Templates_build_fresh_trees_by_path()
    {
        using var t = new TestWorld();
        // The builder runs on each Instantiate and gets the parent passed there, which is why the
        // two results below are separate trees.
        t.World.Resources.RegisterTemplate("Prefabs/CW_UIMask", parent =>
        {
            var o = new SceneObject("CW_UIMask", parent);
            new SceneObject("Image", o.Transform);
            return o;
        });
        t.World.Resources.Register("Language/en", new TextAsset("en", "hello"));
        var template = t.World.Resources.Load<Template>("Prefabs/CW_UIMask")!;
        var parent = new SceneObject("canvas");
        var a = template.Instantiate(parent.Transform);
        var b = template.Instantiate(parent.Transform);
        Assert.NotSame(a, b);
        Assert.Equal(2, parent.Transform.ChildCount);
        Assert.NotNull(a.Transform.Find("Image"));
        Assert.Equal("hello", t.World.Resources.Load<TextAsset>("Language/en")!.Text);
        Assert.Null(t.World.Resources.Load<Template>("Language/en")); // wrong kind
        Assert.Null(t.World.Resources.Load<TextAsset>("Language/xx"));
    }

    [Fact]
    public void Clone_remaps_references_inside_the_tree_only()
    {
        using var t = new TestWorld();
        var outside = new SceneObject("outside");
        var root = new SceneObject("cell");
        root.Layer = 5;
        var child = new SceneObject("label", root.Transform);
        child.SetActive(false);
        var h = root.AddComponent<Holder>();
        var hc = child.AddComponent<Holder>();
        h.Target = child;
        h.Outside = outside.Transform;
        // The list refers to its own holder and to the child's, so the clone must remap both the
        // root's and the child's components.
        h.Peers = [h, hc];
        h.Array = [hc];
        h.Label = "x";

        var copy = SceneObject.Clone(root);
        var ch = copy.GetComponent<Holder>()!;
        var copyChild = copy.Transform.GetChild(0).SceneObject;
        Assert.NotSame(h, ch);
        // A reference into the tree now points at the copy's child, while the one to an object
        // outside still points at the same object.
        Assert.Same(copyChild, ch.Target);
        Assert.Same(outside.Transform, ch.Outside);
        Assert.Equal([ch, copyChild.GetComponent<Holder>()!], ch.Peers);
        // The list itself must be new too, or adding a peer to the copy would change the original.
        Assert.NotSame(h.Peers, ch.Peers);
        Assert.Same(copyChild.GetComponent<Holder>(), ch.Array[0]);
        Assert.Equal("x", ch.Label);
        Assert.Equal(5, copy.Layer);
        Assert.False(copyChild.ActiveSelf);
        Assert.Equal(h.Awakes + 1, ch.Awakes); // fields are copied, then the copy wakes once
        Assert.Same(h, h.Peers[0]); // the original is untouched
    }

    sealed class Heard : IChangeListener
    {
        public readonly List<Transform> Moves = [];
        public void TransformChanged(Transform t) => Moves.Add(t);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clone_does_not_keep_the_original_s_move_listeners(bool rectangle)
    {
        using var t = new TestWorld();
        var original = rectangle ? UI.CreateRect("Original").SceneObject : new SceneObject("Original");
        original.Layer = 3;
        var collider = original.AddComponent<SphereCollider>();
        collider.Radius = 0.5f;
        var listener = new Heard();
        var heard = listener.Moves;
        original.Transform.AddChangeListener(listener);
        t.Run(1);

        var copy = SceneObject.Clone(original);
        Assert.Equal(rectangle, copy.Transform is RectTransform);
        // The copy moves 20 units away, so a query of radius 1 at either place can reach only one
        // of the two colliders of radius 0.5.
        copy.Transform.Position = new System.Numerics.Vector3(20, 0, 0);
        t.Run(1);

        Assert.DoesNotContain(copy.Transform, heard);
        // The mask limits the queries to layer 3. The copy is found through it as well, so the
        // layer was cloned along with the collider.
        var mask = LayerMask.GetMask(3);
        Assert.Equal([collider], Kiln.Physics.OverlapSphere(System.Numerics.Vector3.Zero, 1, mask));
        Assert.Equal([copy.GetComponent<SphereCollider>()!], Kiln.Physics.OverlapSphere(new System.Numerics.Vector3(20, 0, 0), 1, mask));

        // With the original gone, the copy's collider must still follow its own transform: it is
        // moved once more and looked for at the new place.
        SceneObject.Destroy(original);
        t.Run(1);
        copy.Transform.Position = new System.Numerics.Vector3(-20, 0, 0);
        t.Run(1);
        Assert.Single(Kiln.Physics.OverlapSphere(new System.Numerics.Vector3(-20, 0, 0), 1, mask));
    }
}
