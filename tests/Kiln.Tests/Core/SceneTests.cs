/*
 * Tests how scenes are registered, loaded, replaced and released. A scene is a name with a build
 * function, and its place in the order of registration is its build index. LoadNow acts at once,
 * Load waits for the end of the frame, and LoadAsync waits until activation is allowed. The last
 * test uses weak references to check that nothing in the world keeps a replaced scene's objects
 * alive.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Kiln.Tests.Physics;

namespace Kiln.Tests.Core;

public class SceneTests
{
    sealed class Marker : Component
    {
        public static int Destroyed;
        protected internal override void OnDestroy() => Destroyed++;
    }

    static TestWorld Make()
    {
        var t = new TestWorld();
        // Registration order matters: "Loading" becomes index 0 and "Main" index 1, and the tests
        // load by both name and number.
        t.World.Scenes.Add("Loading", _ => new SceneObject("loader"));
        t.World.Scenes.Add("Main", _ => new SceneObject("squad").AddComponent<Marker>());
        return t;
    }

    [Fact]
    public void Single_load_replaces_the_scene_but_keeps_persistent_objects()
    {
        using var t = Make();
        var loaded = new List<string>();
        t.World.Scenes.SceneLoaded += (s, _) => loaded.Add(s.Name);
        t.World.Scenes.LoadNow(0);
        var keeper = new SceneObject("GameLoader");
        // Only the root is registered; its child survives the load by belonging to it.
        t.World.KeepAcrossLoads(keeper);
        var keeperChild = new SceneObject("child", keeper.Transform);

        t.World.Scenes.Load("Main");
        Assert.NotNull(t.World.Find("loader")); // queued to the end of the frame
        t.Run(1);
        Assert.Null(t.World.Find("loader"));
        Assert.NotNull(t.World.Find("squad"));
        Assert.True(keeper.Exists() && keeperChild.Exists());
        Assert.Equal("Main", t.World.Scenes.Active.Name);
        Assert.Equal(1, t.World.Scenes.Active.BuildIndex);

        var firstSquad = t.World.Find("squad")!;
        t.World.Scenes.Load(1); // reload
        t.Run(1);
        // Reloading the active scene destroys its objects and builds new ones, so a reference held
        // from before is dead.
        Assert.False(firstSquad.Exists());
        Assert.NotSame(firstSquad, t.World.Find("squad"));
        Assert.Equal(["Loading", "Main", "Main"], loaded);
    }

    [Fact]
    public void Additive_load_keeps_the_current_scene()
    {
        using var t = Make();
        t.World.Scenes.LoadNow("Loading");
        t.World.Scenes.Load("Main", SceneLoadMode.Additive);
        t.Run(1);
        Assert.NotNull(t.World.Find("loader"));
        Assert.NotNull(t.World.Find("squad"));
        Assert.Equal(2, t.World.Scenes.Loaded.Count);
    }

    [Fact]
    public void Background_load_holds_at_point_nine_until_allowed()
    {
        using var t = Make();
        t.World.Scenes.LoadNow(0);
        var op = t.World.Scenes.LoadAsync("Main");
        op.AllowSceneActivation = false;
        // With activation held back, no number of frames completes the load: progress stops at 0.9
        // and the scene's build function has not run.
        t.Run(20);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Null(t.World.Find("squad"));
        op.AllowSceneActivation = true;
        t.Run(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(t.World.Find("squad"));
    }

    [Fact]
    public void Unknown_scenes_are_refused()
    {
        using var t = Make();
        // Assert.Throws wants the exact type, so an unknown name must not raise the derived
        // ArgumentOutOfRangeException that a bad index does.
        Assert.Throws<ArgumentException>(() => t.World.Scenes.Load("Nope"));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.World.Scenes.Load(5));
    }

    [Fact]
    public void A_replaced_scene_is_collected_after_its_bodies_and_queries_ran()
    {
        using var t = new TestWorld();
        // Weak references let the test ask about the objects without keeping them alive itself.
        var watched = new List<WeakReference>();
        t.World.Scenes.Add("Road", _ => BuildRoad(watched));
        t.World.Scenes.Add("Empty", _ => new SceneObject("menu"));
        t.World.Scenes.LoadNow("Road");
        PlayRoad(t);

        t.World.Scenes.Load("Empty");
        // The first frame swaps the scenes at its end, and the second runs with the new scene
        // alone before memory is collected.
        t.Run(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // A second collection takes objects that were held only until the finalizers had run.
        GC.Collect();
        Assert.All(watched, w => Assert.False(w.IsAlive));
    }

    // Not inlined, here and below: no local of the test may keep the scene's objects alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void PlayRoad(TestWorld t)
    {
        // Physics has to run and be queried while the road is loaded, so that any caches which
        // could hold on to its objects have been filled.
        for (var i = 0; i < 10; i++)
        {
            t.Run(1);
            Assert.NotEmpty(t.World.Physics.OverlapSphere(Vector3.Zero, 0.1f)); // fills the query scratch
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void BuildRoad(List<WeakReference> watched)
    {
        var ground = PhysicsFixtures.Ground();
        var squad = new SceneObject("squad");
        var body = PhysicsFixtures.SphereBody(new Vector3(0, 0.5f, 0), parent: squad.Transform);
        watched.Add(new WeakReference(ground.SceneObject));
        watched.Add(new WeakReference(squad));
        watched.Add(new WeakReference(body));
    }
}
