/*
 * Draws two lines of mixed Latin and Chinese text through a real window host and checks the pixels
 * of the saved screenshot. Build places the labels, the host runs a few frames and writes the
 * picture, then CheckInk and CheckLine walk each label's own layout to find where its glyphs
 * should be. Expected places come from that layout, so drawing is compared with layout and not
 * with a stored image.
 */
using System.Numerics;

namespace Kiln.Tests.UiTests;

/// <summary>Draws Latin and Chinese text in a real window and checks every character left ink where the layout put it.</summary>
[Collection("Window")]
public class UiWindowTests
{
    static readonly string[] Lines = ["关卡 12", "温馨提示：随机皮肤的解锁概率为12.5%"];

    [WindowFact]
    public void EveryCharacterOfMixedTextIsDrawnInItsPlace()
    {
        using var display = VirtualDisplay.Ensure();
        var dir = Directory.CreateTempSubdirectory("kiln-ui-");
        try
        {
            var shot = Path.Combine(dir.FullName, "ui.png");
            using var world = new World(new FixedStepClock(1.0 / 60));
            using var host = new WindowHost(new WindowOptions { Title = "ui", MaxFrames = 4, ScreenshotPath = shot, TargetFps = 0, Resizable = false });
            host.FocusSource = WindowFocus.Held;
            Assert.True(host.Open(), host.Error);
            UiRenderer.AttachTo(host.Renderer!);
            host.Closing += UiRenderer.Release;
            var labels = Build();

            var result = host.Run(world);

            Assert.Equal(shot, result.Screenshot);
            Assert.True(Picture.TryDecode(File.ReadAllBytes(shot), out var picture));
            foreach (var label in labels) CheckInk(picture!, label);
        }
        finally { dir.Delete(true); }
    }

    static List<Kiln.Text> Build()
    {
        var canvas = UI.CreateCanvas("Canvas", 0, new Vector2(540, 960), 0);
        UI.CreateImage("Paper", canvas.RectTransform!, Color.White).RectTransform.Stretch();
        var labels = new List<Kiln.Text>();
        for (var i = 0; i < Lines.Length; i++)
        {
            var t = UI.CreateText($"Line{i}", canvas.RectTransform!, Lines[i], 26, Color.Black, TextAnchor.UpperLeft);
            t.RectTransform.Place(new Vector2(0, 1), new Vector2(20, -40 - 80 * i), new Vector2(520, 60), new Vector2(0, 1));
            labels.Add(t);
        }
        return labels;
    }

    /// <summary>Each visible character's advance box must hold dark pixels; Chinese ones plenty of them.</summary>
    static void CheckInk(Picture picture, Kiln.Text label)
    {
        var layout = label.Layout;
        var rect = label.RectTransform.GetScreenRect();
        for (var li = 0; li < layout.Lines.Count; li++)
            CheckLine(picture, label, layout, li, rect);
    }

    static void CheckLine(Picture picture, Kiln.Text label, TextLayout layout, int li, Rect rect)
    {
        var line = layout.Lines[li];
        var origin = label.LineOrigin(layout, li, label.RectTransform.Rect);
        for (var g = line.Start; g < line.Start + line.Count; g++)
        {
            var glyph = layout.Glyphs[g];
            if (glyph.Codepoint == ' ') continue;
            // The casts drop fractions and the end edges are excluded: a glyph from x 20 with
            // advance 26 covers columns 20 to 45.
            int x0 = (int)(rect.X + origin.X + glyph.X), x1 = (int)(rect.X + origin.X + glyph.X + glyph.Advance);
            int y0 = (int)(rect.Y + line.Top), y1 = (int)(rect.Y + line.Top + line.Height);
            int ink = 0, area = 0;
            for (var y = Math.Max(0, y0); y < Math.Min(picture.Height, y1); y++)
                for (var x = Math.Max(0, x0); x < Math.Min(picture.Width, x1); x++)
                {
                    area++;
                    if (picture.GetPixel(x, y).R < 0.5f) ink++;
                }
            // A box clipped away by the picture's edge has area 0; the Max avoids dividing by
            // zero, and the ink check below then fails with a readable message.
            var share = ink / (float)Math.Max(1, area);
            var what = $"'{char.ConvertFromUtf32(glyph.Codepoint)}' in \"{label.Value}\": {ink} dark of {area}";
            Assert.True(ink > 3, "nothing drawn for " + what);
            // Wide characters need more than 8% ink: a 26 by 30 box has 780 pixels, so at least 63
            // must be dark. The full-width colon and comma are mostly blank and only need the four
            // pixels above.
            if (FixedAdvanceMeasurer.IsWide(glyph.Codepoint) && glyph.Codepoint is not ('：' or '，'))
                Assert.True(share > 0.08f, "too little ink (a fallback glyph?) for " + what);
        }
    }
}
