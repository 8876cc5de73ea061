using System.Numerics;
using Kiln;

namespace Ostrand;

/// <summary>
/// Turns a drag of the pointer into a slide value: the distance since the press as a fraction of the
/// screen, times the gain. On the desktop the arrow keys move a virtual pointer that feeds the same value.
/// </summary>
public class SlideInput : Component
{
    public delegate void OnMouseDrag(Vector2 slide);

    public Vector2 slideCoefficient;
    public Vector3 slidePressedPos;
    public Vector3 slideReleasedPos;
    public float moveMagnitudeX;
    public float moveMagnitudeY;
    public bool pressed;

    /// <summary>Screen widths per second the arrow keys move the virtual pointer.</summary>
    public float keySlideSpeed = 0.6f;

    public event Action? onMouseDown;
    public event OnMouseDrag? onMouseDrag;
    public event Action? onMouseUp;

    bool keyDriven;

    protected override void Update() => ManageSlideControl();

    public void ManageSlideControl()
    {
        var input = World.Input;
        if (keyDriven)
        {
            ManageKeySlide(input);
            return;
        }

        if (input.GetButtonDown(0) && !pressed)
        {
            pressed = true;
            slidePressedPos = GetCorrectedMousePosition();
            slideReleasedPos = slidePressedPos;
            onMouseDown?.Invoke();
        }
        else if (input.GetButton(0) && pressed)
        {
            slideReleasedPos = GetCorrectedMousePosition();
            Drag();
        }
        else if (input.GetButtonUp(0) && pressed)
        {
            Release();
        }
        else if (!pressed && KeyDirection(input) != 0)
        {
            keyDriven = true;
            pressed = true;
            slidePressedPos = Vector3.Zero;
            slideReleasedPos = Vector3.Zero;
            onMouseDown?.Invoke();
            ManageKeySlide(input);
        }
    }

    void ManageKeySlide(InputState input)
    {
        var direction = KeyDirection(input);
        if (direction == 0 || input.GetButtonDown(0))
        {
            keyDriven = false;
            Release();
            return;
        }
        var width = World.Device.ScreenWidth;
        var x = slideReleasedPos.X + direction * keySlideSpeed * width * Time.DeltaTime;
        var edge = width * 0.5f;
        slideReleasedPos = slideReleasedPos with { X = Math.Clamp(x, -edge, edge) };
        Drag();
    }

    static int KeyDirection(InputState input) =>
        (input.GetKey(Key.Right) ? 1 : 0) - (input.GetKey(Key.Left) ? 1 : 0);

    void Drag()
    {
        var d = World.Device;
        moveMagnitudeX = Fraction(slideReleasedPos.X - slidePressedPos.X, slideCoefficient.X, d.ScreenWidth);
        moveMagnitudeY = Fraction(slideReleasedPos.Y - slidePressedPos.Y, slideCoefficient.Y, d.ScreenHeight);
        onMouseDrag?.Invoke(new Vector2(moveMagnitudeX, moveMagnitudeY));
    }

    void Release()
    {
        pressed = false;
        moveMagnitudeX = 0;
        moveMagnitudeY = 0;
        onMouseUp?.Invoke();
    }

    /// <summary>A window of no size gives no slide rather than an infinite one.</summary>
    static float Fraction(float pixels, float gain, int screenPixels)
    {
        if (screenPixels <= 0) return 0f;
        var v = pixels * gain / screenPixels;
        return float.IsFinite(v) ? v : 0f;
    }

    /// <summary>Pointer relative to the screen centre, y up (integer halves of the screen size).</summary>
    public Vector3 GetCorrectedMousePosition()
    {
        var d = World.Device;
        var p = World.Input.PointerPosition;
        var yUp = d.ScreenHeight - p.Y;
        return new Vector3(p.X - d.ScreenWidth / 2, yUp - d.ScreenHeight / 2, 0);
    }
}
