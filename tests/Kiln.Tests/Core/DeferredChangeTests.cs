/*
 * Pins down when the world applies additions, removals and switches of objects and components.
 * Destroy only marks its target: the object still exists and can be found until the frame ends,
 * and then it goes together with its children. A component added during a step first updates in
 * the next frame. The tests step a TestWorld and read the hook counts kept by Counter, whose
 * OnUpdate callback lets a test change the scene in the middle of a step.
 */
namespace Kiln.Tests.Core;

public class DeferredChangeTests
{
    sealed class Counter : Component
    {
        public int Updates, Starts, Destroys;
        public Action<Counter>? OnUpdate;
        protected internal override void Start() => Starts++;
        /// <summary>
        /// The count goes up before the callback runs, so a callback sees 1 in its first frame.
        /// </summary>
        protected internal override void Update() { Updates++; OnUpdate?.Invoke(this); }
        protected internal override void OnDestroy() => Destroys++;
    }

    [Fact]
    public void Only_active_and_enabled_components_step()
    {
        using var t = new TestWorld();
        var parent = new SceneObject("p");
        var a = new SceneObject("a", parent.Transform).AddComponent<Counter>();
        var b = new SceneObject("b").AddComponent<Counter>();
        t.Run(1);
        b.Enabled = false;
        parent.SetActive(false);
        // Three frames pass with one component switched off directly and the other through its
        // parent, and neither may count them. One update before and two after make 3.
        t.Run(3);
        Assert.Equal(1, a.Updates);
        Assert.Equal(1, b.Updates);
        parent.SetActive(true);
        b.Enabled = true;
        t.Run(2);
        Assert.Equal((3, 3), (a.Updates, b.Updates));
        Assert.Equal((1, 1), (a.Starts, b.Starts)); // start runs once
    }

    [Fact]
    public void Start_waits_until_the_component_is_first_enabled()
    {
        using var t = new TestWorld();
        var o = new SceneObject("o");
        o.SetActive(false);
        // The component is added to an inactive object, so its Start has to wait for activation,
        // however many frames pass. It then runs in the same frame as the first Update.
        var c = o.AddComponent<Counter>();
        t.Run(2);
        Assert.Equal(0, c.Starts);
        o.SetActive(true);
        t.Run(1);
        Assert.Equal((1, 1), (c.Starts, c.Updates));
    }

    [Fact]
    public void Adding_and_destroying_during_a_step_is_safe()
    {
        using var t = new TestWorld();
        var spawned = new List<Counter>();
        var host = new SceneObject("host").AddComponent<Counter>();
        var victim = new SceneObject("victim").AddComponent<Counter>();
        host.OnUpdate = self =>
        {
            // Acts in the first frame only; otherwise each further frame would spawn more objects
            // and destroy the victim again.
            if (self.Updates != 1) return;
            spawned.Add(new SceneObject("new").AddComponent<Counter>()); // added mid-step
            SceneObject.Destroy(victim.SceneObject);                      // removed mid-step
            var flash = new SceneObject("flash").AddComponent<Counter>(); // add then remove in the same frame
            SceneObject.Destroy(flash.SceneObject);
            spawned.Add(flash);
        };
        t.Run(1);
        Assert.Equal(0, spawned[0].Updates); // new components start next frame
        Assert.True(victim.SceneObject.IsDestroyed);
        Assert.True(spawned[1].SceneObject.IsDestroyed);
        Assert.Equal(0, spawned[1].Updates);
        // An object added and destroyed within one step never updates, yet its OnDestroy still
        // runs, exactly once.
        Assert.Equal(1, spawned[1].Destroys);
        t.Run(2);
        Assert.Equal((1, 2), (spawned[0].Starts, spawned[0].Updates));
        Assert.Equal(1, victim.Updates); // it stepped in the frame it was destroyed, never after
    }

    [Fact]
    public void Destroying_then_recreating_an_object_of_the_same_name_in_one_frame()
    {
        using var t = new TestWorld();
        var first = new SceneObject("Squad").AddComponent<Counter>();
        t.Run(1);
        SceneObject.Destroy(first.SceneObject);
        var second = new SceneObject("Squad").AddComponent<Counter>();
        Assert.Same(first.SceneObject, t.World.Find("Squad")); // the old one exists until the frame ends
        t.Run(1);
        // Find returned the older object while both existed. Once that is gone, the lookup by name
        // must move on to the newer one instead of returning nothing.
        Assert.Same(second.SceneObject, t.World.Find("Squad"));
        Assert.False(first.Exists());
        Assert.True(second.Exists());
    }

    [Fact]
    public void Destruction_is_deferred_cascades_to_children_and_can_be_delayed()
    {
        using var t = new TestWorld(0.1);
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform).AddComponent<Counter>();
        var later = new SceneObject("later");
        SceneObject.Destroy(later, 3f);
        SceneObject.Destroy(parent);
        Assert.True(parent.Exists());
        t.Run(1);
        Assert.False(parent.Exists());
        Assert.False(child.Exists());
        Assert.Equal(1, child.Destroys);
        // The delay of 3 s is 30 frames of 0.1 s. The checks fall after 29 and 31 frames, because
        // 0.1 has no exact binary form and the sum may miss 3 by a hair at frame 30.
        t.Run(28);
        Assert.True(later.Exists());
        t.Run(2);
        Assert.False(later.Exists());
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object()
    {
        using var t = new TestWorld();
        var o = new SceneObject("o");
        var c = o.AddComponent<Counter>();
        // Given a component instead of an object, Destroy removes only that component, again at
        // the end of the frame.
        SceneObject.Destroy(c);
        t.Run(1);
        Assert.True(c.IsDestroyed);
        Assert.Null(o.GetComponent<Counter>());
        Assert.True(o.Exists());
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        using var t = new TestWorld();
        // The capture sees this test's lines only, whatever tests beside it do with the log.
        using var log = new LogCapture();
        // The failing component is created before the good one and throws in both frames. The good
        // one must still reach 2 updates, so the exception may end neither the step nor the run.
        var bad = new SceneObject("bad").AddComponent<Counter>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = new SceneObject("good").AddComponent<Counter>();
        t.Run(2);
        Assert.Equal(2, good.Updates);
        Assert.Contains(log.Texts, l => l.Contains("boom"));
    }

    [Fact]
    public void Destroying_many_objects_keeps_the_order_of_the_rest()
    {
        using var t = new TestWorld();
        var squad = new SceneObject("squad");
        var members = Enumerable.Range(0, 200).Select(i => new SceneObject(i % 2 == 0 ? "even" : "odd", squad.Transform)).ToList();
        var roots = Enumerable.Range(0, 50).Select(i => new SceneObject("root" + i)).ToList();
        var counters = members.Select(m => m.AddComponent<Counter>()).ToList();
        t.Run(1);
        // Every other member and root go in one frame, a few of them first moved to the top level.
        for (var i = 0; i < 200; i += 4) members[i].Transform.SetParent(null);
        // These are the 100 even members: 50 still under the squad and 50 just moved to the top
        // level. Both the child list and the root list therefore lose entries scattered among the
        // ones that stay.
        for (var i = 0; i < 100; i++) SceneObject.Destroy(members[2 * i]);
        for (var i = 0; i < 50; i += 2) SceneObject.Destroy(roots[i]);
        t.Run(1);
        Assert.Same(members[1], t.World.Find("odd"));
        Assert.Null(t.World.Find("even"));
        // The survivors must keep their creation order. Filling a gap with the last entry would be
        // quick, but it would break this check and the sibling index below.
        Assert.Equal(Enumerable.Range(0, 100).Select(i => members[2 * i + 1].Transform), squad.Transform.Children);
        Assert.Equal([squad, .. roots.Where((_, i) => i % 2 == 1)], t.World.RootObjects);
        Assert.Equal(4, roots[7].Transform.GetSiblingIndex()); // squad, root1, root3, root5, root7
        SceneObject.Destroy(members[1]);
        _ = new SceneObject("odd");
        t.Run(1);
        Assert.Same(members[3], t.World.Find("odd")); // a newer object of the same name comes after the older ones
        // This includes the first odd member, destroyed just before the third frame, since a
        // component still steps in the frame that removes it.
        Assert.All(counters.Where((_, i) => i % 2 == 1), c => Assert.Equal(3, c.Updates)); // the survivors never missed a step
        // The 100 even members and the first odd one make 101, each destroyed exactly once.
        Assert.Equal(101, counters.Count(c => c.Destroys == 1));
    }
}
