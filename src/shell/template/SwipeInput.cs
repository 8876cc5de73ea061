using System.Numerics;
using Kiln;

namespace Ostrand;

public enum SwipeDirection { Right = 0, Left = 1, Up = 2, Down = 3 }

/// <summary>
/// Turns a press and release of the pointer into one of four swipes. A move shorter than
/// <see cref="moveThreshold"/> raises nothing and leaves the swipe pending until the next press.
/// </summary>
public class SwipeInput : Component
{
    public bool pressed;
    public float moveThreshold = 50f;
    public Vector2 pressedMousePosition;
    public Vector2 currentMousePosition;

    public event Action? onSwipeRight, onSwipeDown, onSwipeLeft, onSwipeUp;

    protected override void Update()
    {
        if (Input.GetButtonDown(0))
        {
            pressedMousePosition = Input.PointerPosition;
            pressed = true;
        }
        else if (Input.GetButtonUp(0) && pressed)
        {
            currentMousePosition = Input.PointerPosition;
            if (Swipe(pressedMousePosition, currentMousePosition) is { } direction)
            {
                pressed = false;
                Raise(direction);
            }
        }
    }

    /// <summary>
    /// The swipe from <paramref name="from"/> to <paramref name="to"/> (window pixels, y down), or null when it is too
    /// short. The axis is the one with the larger share of the screen; only that axis is measured against the threshold.
    /// </summary>
    public SwipeDirection? Swipe(Vector2 from, Vector2 to)
    {
        var d = to - from;
        var w = Math.Max(1, World.Device.ScreenWidth);
        var h = Math.Max(1, World.Device.ScreenHeight);
        var share = new Vector2(d.X / w, d.Y / h);
        if (MathF.Abs(share.X) > MathF.Abs(share.Y))
        {
            if (MathF.Abs(d.X) >= moveThreshold) return d.X < 0 ? SwipeDirection.Left : SwipeDirection.Right;
        }
        // Window y grows downwards: a drag towards the top of the screen is up.
        else if (MathF.Abs(d.Y) >= moveThreshold) return d.Y > 0 ? SwipeDirection.Down : SwipeDirection.Up;
        return null;
    }

    void Raise(SwipeDirection direction)
    {
        switch (direction)
        {
            case SwipeDirection.Right: onSwipeRight?.Invoke(); break;
            case SwipeDirection.Left: onSwipeLeft?.Invoke(); break;
            case SwipeDirection.Up: onSwipeUp?.Invoke(); break;
            case SwipeDirection.Down: onSwipeDown?.Invoke(); break;
        }
    }
}
