/*
 * Pins down the order in which the engine calls component hooks. Recorder and Stepper write each
 * call into a list, and the tests run whole frames and compare the list with the expected
 * sequence. The first test follows one component from creation to destruction, the second the
 * order among several as they are switched off and on.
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
        // Awake and OnEnable run inside AddComponent; Start waits for the first frame.
        Assert.Equal(["awake", "enable"], r.Calls);
        t.Run(2);
        Assert.Equal(["awake", "enable", "start", "fixed", "update", "late", "fixed", "update", "late"], r.Calls);
        SceneObject.Destroy(r.SceneObject);
        // Destroy only marks the object. It is gone once the next frame has run.
        Assert.False(r.SceneObject.IsDestroyed);
        t.Run(1);
        Assert.True(r.SceneObject.IsDestroyed);
        Assert.Equal(["disable", "destroy"], r.Calls[^2..]);
    }

    sealed class Stepper : Component
    {
        /// <summary>
        /// Set by the test after AddComponent and before the first frame, as Update uses it without
        /// a null check.
        /// </summary>
        public List<string>? Log;
        protected internal override void Update() => Log!.Add(Name);
        protected internal override void LateUpdate() => Log!.Add(Name + "'");
    }

    [Fact]
    public void Components_switched_off_and_on_step_again_in_the_order_they_were_added()
    {
        using var t = new TestWorld(0.02);
        var log = new List<string>();
        var steppers = new[] { "a", "b", "c", "d" }.Select(n => new SceneObject(n).AddComponent<Stepper>()).ToArray();
        foreach (var s in steppers) s.Log = log;
        string[] Frame() { log.Clear(); t.Run(1); return [.. log]; }

        Assert.Equal(["a", "b", "c", "d", "a'", "b'", "c'", "d'"], Frame());
        // One is switched off by its component, the other by its object. They come back in reverse
        // order, c before b, so the expected order can't come from the order of switching on.
        steppers[1].Enabled = false;
        steppers[2].SceneObject.SetActive(false);
        Assert.Equal(["a", "d", "a'", "d'"], Frame());
        steppers[2].SceneObject.SetActive(true);
        steppers[1].Enabled = true;
        Assert.Equal(["a", "b", "c", "d", "a'", "b'", "c'", "d'"], Frame());
        // One made while switched off starts once it is switched on, after the others.
        var late = new SceneObject("e");
        late.SetActive(false);
        late.AddComponent<Stepper>().Log = log;
        // Four steppers with two hooks each make 8 calls, so "e" is still silent.
        Assert.Equal(8, Frame().Length);
        late.SetActive(true);
        Assert.Equal(["a", "b", "c", "d", "e", "a'", "b'", "c'", "d'", "e'"], Frame());
    }
}
