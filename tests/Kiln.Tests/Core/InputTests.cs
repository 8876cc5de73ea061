/*
 * Feeds scripted input to a world and checks the state that results on each frame. Events are
 * queued by frame number with ScriptedInput.At, and the tests sample World.Input in the
 * InputProcessed event, which fires after the source is polled. Down and up edges last one frame,
 * while held state and pointer position carry over until changed.
 */
using System.Numerics;

namespace Kiln.Tests.Core;

public class InputTests
{
    [Fact]
    public void Scripted_input_gives_down_held_and_up_edges_per_frame()
    {
        using var t = new TestWorld();
        var script = new ScriptedInput();
        t.World.InputSource = script;
        script.At(0).Press(100, 200).KeyDown(Key.Left);
        script.At(2).MoveTo(150, 200);
        script.At(3).Release().KeyUp(Key.Left);
        var seen = new List<string>();
        t.World.InputProcessed += () =>
        {
            var i = t.World.Input;
            seen.Add($"{i.GetButtonDown(0)}{i.GetButton(0)}{i.GetButtonUp(0)} {i.PointerPosition.X} {i.GetKey(Key.Left)}");
        };
        t.Run(5);
        Assert.Equal([
            "TrueTrueFalse 100 True",
            "FalseTrueFalse 100 True",
            "FalseTrueFalse 150 True",
            "FalseFalseTrue 150 False",
            "FalseFalseFalse 150 False"], seen);
        Assert.Equal(new Vector2(150, 200), t.World.Input.PointerPosition);
    }

    [Fact]
    public void Pointer_delta_is_zero_on_a_frame_without_movement()
    {
        using var t = new TestWorld();
        var script = new ScriptedInput();
        t.World.InputSource = script;
        script.At(0).MoveTo(10, 10);
        script.At(1).MoveTo(40, 10);
        var deltas = new List<float>();
        t.World.InputProcessed += () => deltas.Add(t.World.Input.PointerDelta.X);
        // Deltas are taken against the previous frame, starting from 0: 10 - 0, 40 - 10, then 0
        // with no event.
        t.Run(3);
        Assert.Equal([10f, 30f, 0f], deltas);
    }
}
