using System.Numerics;
using Kiln.Tests.Core;

namespace Kiln.Tests.UiTests;

/// <summary>A headless world with a screen size, scripted input and a canvas; pointer positions are window pixels.</summary>
public sealed class UiScene : IDisposable
{
    public TestWorld Test { get; } = new();
    public World World => Test.World;
    public ScriptedInput Input { get; } = new();
    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.RectTransform!;
    int frame;

    public UiScene(int width = 1000, int height = 800, Vector2? reference = null, float match = 0)
    {
        World.Device.ScreenWidth = width;
        World.Device.ScreenHeight = height;
        World.InputSource = Input;
        Canvas = UI.CreateCanvas("Canvas", 0, reference ?? new Vector2(width, height), match);
    }

    /// <summary>An image at a window rectangle (canvas scale 1 when the reference is the screen size).</summary>
    public Image Box(string name, Transform parent, float x, float y, float w, float h, Color? color = null)
    {
        var img = UI.CreateImage(name, parent, color ?? Color.White);
        var rt = img.RectTransform;
        var parentRt = (RectTransform)parent;
        // Place by the top-left corner of the parent, y down, as the window sees it.
        rt.Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h), new Vector2(0, 1));
        _ = parentRt;
        return img;
    }

    public void Step(int frames = 1)
    {
        World.Run(frames);
        frame += frames;
    }

    public ScriptedInput.FrameScript Next => Input.At(Input.Frame);

    public void Press(float x, float y) { Input.At(Input.Frame).Press(x, y); Step(); }
    public void MoveTo(float x, float y) { Input.At(Input.Frame).MoveTo(x, y); Step(); }
    public void Release() { Input.At(Input.Frame).Release(); Step(); }

    public void Click(float x, float y)
    {
        Press(x, y);
        Release();
    }

    public void Dispose() => Test.Dispose();
}
