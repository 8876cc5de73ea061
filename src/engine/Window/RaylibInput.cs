/*
 * Copies raylib's current input state into the given InputState on each Poll.
 */
using Raylib_cs;

namespace Kiln;

/// <summary>Reads the window's mouse, keyboard, typed characters and wheel into the frame's input.</summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// The index is the number SetButton receives: right is 1.
    /// </summary>
    static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    public void Poll(InputState state)
    {
        state.SetPointer(Raylib.GetMousePosition());
        for (var b = 0; b < Buttons.Length; b++) state.SetButton(b, Raylib.IsMouseButtonDown(Buttons[b]));
        foreach (var (key, rk) in KeyMap.Pairs) state.SetKey(key, Raylib.IsKeyDown(rk));
        // raylib queues typed characters; 0 means the queue is empty.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // ConvertFromUtf32 throws on surrogates such as 0xD800 and beyond 0x10FFFF.
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) state.Type(char.ConvertFromUtf32(c));
        }
        state.ScrollDelta = Raylib.GetMouseWheelMove();
    }
}
