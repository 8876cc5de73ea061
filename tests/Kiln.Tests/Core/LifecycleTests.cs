/*
 * Records every lifecycle hook of one component and compares the sequence across frames. Awake and
 * OnEnable run inside AddComponent, while Start waits for the first frame and precedes its fixed
 * step. The 0.02 s frame matches the fixed step, so each frame holds exactly one FixedUpdate.
 */
namespace Kiln.Tests.Core;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        public readonly List<string> Calls = [];
        protected internal override void Awake() => Calls.Add("awake");
        protected internal override void OnEnable() => Calls.Add("enable");
        protected internal override void Start() => Calls.Add("start");
        protected internal override void Update() => Calls.Add("update");
        protected internal override void FixedUpdate() => Calls.Add("fixed");
        protected internal override void LateUpdate() => Calls.Add("late");
        protected internal override void OnDisable() => Calls.Add("disable");
        protected internal override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void Hooks_run_in_frame_order_and_start_once()
    {
        using var t = new TestWorld(0.02);
        var r = new SceneObject("a").AddComponent<Recorder>();
        Assert.Equal(["awake", "enable"], r.Calls);
        t.Run(2);
        Assert.Equal(["awake", "enable", "start", "fixed", "update", "late", "fixed", "update", "late"], r.Calls);
        SceneObject.Destroy(r.SceneObject);
        // Destroy only marks the object; OnDisable and OnDestroy come during the next frame run.
        Assert.False(r.SceneObject.IsDestroyed);
        t.Run(1);
        Assert.True(r.SceneObject.IsDestroyed);
        Assert.Equal(["disable", "destroy"], r.Calls[^2..]);
    }
}
