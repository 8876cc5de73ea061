using System.Numerics;
using System.Text;

namespace Kiln;

/// <summary>
/// This frame's input as data. Pointer positions are window pixels with the origin at the top left.
/// Button 0 is the primary button (left mouse or the first touch).
/// </summary>
public sealed class InputState
{
    const int Buttons = 3;
    readonly bool[] held = new bool[Buttons], down = new bool[Buttons], up = new bool[Buttons];
    readonly HashSet<Key> keysHeld = [], keysDown = [], keysUp = [];
    readonly StringBuilder typed = new();

    public Vector2 PointerPosition { get; set; }
    /// <summary>Pointer movement since the previous frame.</summary>
    public Vector2 PointerDelta { get; private set; }
    public float ScrollDelta { get; set; }
    /// <summary>Characters typed this frame (for input fields).</summary>
    public string TypedText => typed.ToString();
    Vector2 lastPointer;

    public bool GetButton(int button) => button is >= 0 and < Buttons && held[button];
    public bool GetButtonDown(int button) => button is >= 0 and < Buttons && down[button];
    public bool GetButtonUp(int button) => button is >= 0 and < Buttons && up[button];
    public bool GetKey(Key key) => keysHeld.Contains(key);
    public bool GetKeyDown(Key key) => keysDown.Contains(key);
    public bool GetKeyUp(Key key) => keysUp.Contains(key);
    public bool AnyKeyDown => keysDown.Count > 0 || down.Any(d => d);

    /// <summary>Set by the UI when the pointer went down on an element that takes input, so the game does not also react.</summary>
    public bool PointerOverUI { get; set; }

    internal void BeginFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
        keysDown.Clear();
        keysUp.Clear();
        typed.Clear();
        ScrollDelta = 0;
        // The delta is measured from where the pointer stood when the frame began.
        lastPointer = PointerPosition;
        PointerDelta = Vector2.Zero;
    }

    // ---- written by input sources ----------------------------------------------------------------

    public void SetPointer(Vector2 position)
    {
        PointerPosition = position;
        PointerDelta = position - lastPointer;
    }

    public void SetButton(int button, bool isDown)
    {
        if (button is < 0 or >= Buttons || held[button] == isDown) return;
        held[button] = isDown;
        if (isDown) down[button] = true;
        else up[button] = true;
    }

    public void SetKey(Key key, bool isDown)
    {
        if (isDown)
        {
            if (keysHeld.Add(key)) keysDown.Add(key);
        }
        else if (keysHeld.Remove(key)) keysUp.Add(key);
    }

    public void Type(string text) => typed.Append(text);
}

/// <summary>Fills the frame's input state (the window, or a script in tests).</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
