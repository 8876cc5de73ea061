/*
 * Pins the order of phases inside one frame by having each phase write a line to a shared static
 * list. The main test hooks a probe component, routines, delays, a tween, a posted action, an
 * input source, a renderer and two scene loads into one world, runs a single frame and compares
 * the whole list. A second test checks on which frames a routine waiting for a fixed step resumes.
 * Because the list is static, it has to be cleared before the measured frame.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Kiln.Tests.Core;

/// <summary>
/// Every phase of one frame, as the world runs it. Any reordering of <see cref="World.Step"/> changes the record.
/// </summary>
public class FrameOrderTests
{
    static readonly List<string> record = [];
    static void Note(string what) => record.Add(what);

    sealed class Probe : Component
    {
        public Body? Body;
        public SceneObject? Doomed;
        /// <summary>
        /// Two invariant decimals hide float error and culture differences, so positions can be
        /// compared as text. Body must be assigned before the first fixed step.
        /// </summary>
        string Z => Body!.Transform.Position.Z.ToString("0.00", CultureInfo.InvariantCulture);
        bool addedChild;

        protected internal override void Start() => Note("start probe");

        protected internal override void FixedUpdate()
        {
            Note($"fixed z={Z}");
            // Without this guard the second fixed step would add another Child, and a further
            // "start child" would enter the record.
            if (addedChild) return;
            addedChild = true;
            AddComponent<Child>(); // started between this fixed step and the next
        }

        protected internal override void Update()
        {
            Note("update");
            // Both requests are deferred: the object is destroyed after the late and tween phases,
            // and the queued scene is built after that.
            SceneObject.Destroy(Doomed);
            World.Scenes.Load("Queued", SceneLoadMode.Additive);
        }

        protected internal override void LateUpdate() => Note("late");

        public IEnumerator EachFrame() { while (true) { yield return null; Note("routine"); } }
        public IEnumerator EndOfFrame() { while (true) { yield return Wait.EndOfFrame; Note("end of frame"); } }
        /// <summary>
        /// Resumes once the physics step has moved the body: at speed 1 and a 0.02 s step,
        /// FixedUpdate sees 0.00 and this line then sees 0.02.
        /// </summary>
        public IEnumerator AfterFixed() { while (true) { yield return Wait.FixedStep; Note($"after fixed z={Z}"); } }
    }

    sealed class Child : Component
    {
        protected internal override void Start() => Note("start child");
    }

    sealed class Farewell : Component
    {
        protected internal override void OnDestroy() => Note($"destroy {SceneObject.Name}");
    }

    sealed class Renderer : IFrameRenderer
    {
        public void Render(World world) => Note("render");
    }

    sealed class Source : IInputSource
    {
        public void Poll(InputState state) => Note("poll");
    }

    [Fact]
    public void One_frame_runs_its_phases_in_this_order()
    {
        record.Clear();
        using var t = new TestWorld(0.04); // two fixed steps of 0.02 s a frame
        var w = t.World;
        w.Scenes.Add("Async", _ => Note("async scene built"));
        w.Scenes.Add("Queued", _ =>
        {
            Note("queued scene built");
            var built = new SceneObject("built");
            built.AddComponent<Farewell>();
            SceneObject.Destroy(built); // gone before the frame is drawn
        });
        w.Scenes.BackgroundLoadFrames = 1;
        w.Scenes.LoadAsync("Async", SceneLoadMode.Additive);
        t.Run(1); // the background load takes this frame; it activates on the next

        var body = new SceneObject("body").AddComponent<Body>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, 1);
        var doomed = new SceneObject("doomed");
        doomed.AddComponent<Farewell>();
        var probe = new SceneObject("probe").AddComponent<Probe>();
        probe.Body = body;
        probe.Doomed = doomed;
        // Starting a routine runs it up to its first yield, so each of the three is already
        // waiting when the measured frame begins.
        probe.StartRoutine(probe.EachFrame());
        probe.StartRoutine(probe.EndOfFrame());
        probe.StartRoutine(probe.AfterFixed());
        // Both delays fall due within the 0.04 s frame. The longer one is scheduled first, so the
        // expected order can only come from due time.
        w.Delays.Schedule(null, 0.03f, () => Note("delay due later"));
        w.Delays.Schedule(null, 0.01f, () => Note("delay due sooner"));
        var value = 0f;
        Tween.To(() => value, v => value = v, 1, 10).OnUpdate(() => Note("tween"));
        w.Post(() => Note("posted"));
        w.InputSource = new Source();
        w.InputProcessed += () => Note("input processed");
        w.Renderer = new Renderer();
        w.FrameEnded += () => Note("frame ended");
        // Drops whatever the setup and the warm-up frame noted, leaving only the measured frame.
        record.Clear();

        t.Run(1);

        Assert.Equal(
        [
            "posted",
            "poll",
            "input processed",
            "async scene built",
            "start probe",
            "fixed z=0.00",
            "after fixed z=0.02",
            "start child",
            "fixed z=0.02",
            "after fixed z=0.04",
            "update",
            "routine",
            "delay due sooner",
            "delay due later",
            "late",
            "tween",
            "destroy doomed",
            "queued scene built",
            "destroy built",
            "render",
            "end of frame",
            "frame ended",
        ], record);
    }

    [Fact]
    public void A_routine_waiting_for_a_fixed_step_sleeps_through_frames_without_one()
    {
        using var t = new TestWorld(0.01); // a fixed step of 0.02 s every second frame
        var resumedOn = new List<int>();
        IEnumerator Body()
        {
            for (var i = 0; i < 3; i++)
            {
                yield return Wait.FixedStep;
                // Frames count from 0. Time builds up to 0.01 on frame 0 and reaches 0.02 on frame
                // 1, which gives the first step, then again on frames 3 and 5.
                resumedOn.Add(t.World.Time.FrameCount);
            }
        }
        new SceneObject("o").AddComponent<Child>().StartRoutine(Body());
        t.Run(7);
        Assert.Equal([1, 3, 5], resumedOn);
    }
}
