/*
 * Draws two like red 3D labels side by side, puts an opaque green canvas card over the left one
 * and counts red pixels in each half of the screenshot. The canvas has order -5, so a left half
 * without red shows that even a canvas sorted below zero covers world labels. The right half must
 * hold red, which rules out passing because no label was drawn.
 */
using System.Numerics;

namespace Kiln.Tests.UiTests;

/// <summary>A 3D label belongs to the world: every screen-space canvas, even one sorted below zero, covers it.</summary>
[Collection("Window")]
public class WorldLabelOrderWindowTests
{
    /// <summary>
    /// Its red channel is 20/255, about 0.08, so CountRed cannot take the card for label ink.
    /// </summary>
    static readonly Color Card = Color.FromBytes(20, 200, 60);

    [WindowFact]
    public void A_world_label_draws_beneath_an_opaque_canvas_box_and_shows_beside_it()
    {
        using var display = VirtualDisplay.Ensure();
        var dir = Directory.CreateTempSubdirectory("kiln-label-order-");
        try
        {
            var shot = Path.Combine(dir.FullName, "order.png");
            using var world = new World(new FixedStepClock(1.0 / 60));
            using var host = new WindowHost(new WindowOptions { Title = "order", MaxFrames = 4, ScreenshotPath = shot, TargetFps = 0, Resizable = false });
            host.FocusSource = WindowFocus.Held;
            Assert.True(host.Open(), host.Error);
            UiRenderer.AttachTo(host.Renderer!);
            host.Closing += UiRenderer.Release;

            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.DrawSky = false;
            camera.ClearColor = Color.Black;
            // Two big red labels side by side, 10 units ahead; the card covers only the left one.
            Label("Covered", new Vector3(-1.6f, 0, 10));
            Label("Open", new Vector3(1.6f, 0, 10));
            var canvas = UI.CreateCanvas("Hud", -5, new Vector2(540, 960), 0);
            var card = UI.CreateImage("Card", canvas.RectTransform!, Card);
            // Anchored at the left middle of a 540 by 960 canvas, the card spans x 0 to 270 and y
            // 230 to 730, which contains the whole left area that CountRed scans.
            card.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(270, 500), new Vector2(0, 0.5f));

            var result = host.Run(world);

            Assert.Equal(shot, result.Screenshot);
            Assert.True(Picture.TryDecode(File.ReadAllBytes(shot), out var picture));
            Assert.Equal(0, CountRed(picture!, 0, 270));
            Assert.True(CountRed(picture!, 270, 540) > 200, "the uncovered label left no ink");
        }
        finally { dir.Delete(true); }
    }

    static void Label(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var label = o.AddComponent<TextLabel3D>();
        label.Text = "x8";
        label.Size = 2.5f;
        label.Color = Color.FromBytes(255, 0, 0);
        label.OutlineWidth = 0;
    }

    /// <summary>
    /// Scans rows 300 to 659, a band around the middle row 480, and columns x0 up to but not
    /// including x1, so the two halves share no column.
    /// </summary>
    static int CountRed(Picture picture, int x0, int x1)
    {
        var n = 0;
        for (var y = 300; y < 660; y++)
            for (var x = x0; x < x1; x++)
            {
                var c = picture.GetPixel(x, y);
                if (c.R > 0.5f && c.G < 0.3f && c.B < 0.3f) n++;
            }
        return n;
    }
}
