/*
 * Reads go to whichever world is current at the moment of the call; no state is kept here, so a
 * world switch shows on the next read.
 */
using System.Numerics;

namespace Kiln;

/// <summary>Shortcuts to the current world's input.</summary>
public static class Input
{
    static InputState S => World.Current.Input;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool GetButton(int b) => S.GetButton(b);
    public static bool GetButtonDown(int b) => S.GetButtonDown(b);
    public static bool GetButtonUp(int b) => S.GetButtonUp(b);
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
}
