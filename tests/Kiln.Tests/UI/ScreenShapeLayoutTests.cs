/*
 * Checks canvas scaling and landscape placement. Each test builds a UiScene at one pixel size and
 * reads scale, root size or element rectangles; the resize tests then change the device's screen
 * size and read again. No step or draw comes between, so layout has to notice the new size when it
 * is read.
 */
using System.Numerics;

namespace Kiln.Tests.UiTests;

/// <summary>A canvas that turns its reference with the screen and fits it whole, and elements with a landscape placement.</summary>
public class ScreenShapeLayoutTests
{
    static UiScene Turning(int width, int height)
    {
        var s = new UiScene(width, height, new Vector2(1080, 1920));
        var scaler = s.Canvas.GetComponent<CanvasScaler>()!;
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        scaler.TurnWithScreen = true;
        return s;
    }

    /// <summary>
    /// At 1300 × 1000 the ratio 1.3 keeps the portrait reference: the smaller of 1300/1080 and
    /// 1000/1920 is 0.52083, and 1300/0.52083 gives 2496 units. At 900 × 600 the ratio 1.5 turns
    /// it: 900/1920 is 0.46875, and 600/0.46875 gives 1280.
    /// </summary>
    [Theory]
    // The whole reference fits: portrait and square screens see 1080 × 1920, landscape ones (1.4 : 1 and wider) 1920 × 1080.
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 2340, 1f, 1080f, 2340f)]
    [InlineData(800, 800, 0.41667f, 1920f, 1920f)]
    [InlineData(1300, 1000, 0.52083f, 2496f, 1920f)]
    [InlineData(900, 600, 0.46875f, 1920f, 1280f)]
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    [InlineData(2560, 1080, 1f, 2560f, 1080f)]
    public void An_expanding_canvas_that_turns_keeps_the_whole_reference_in_view(int w, int h, float scale, float cw, float ch)
    {
        using var s = Turning(w, h);
        Assert.Equal(scale, s.Canvas.ScaleFactor, 4);
        Assert.Equal(cw, s.Root.Size.X, 0);
        Assert.Equal(ch, s.Root.Size.Y, 0);
    }

    [Fact]
    public void A_match_rule_decides_the_match_for_each_screen_size()
    {
        using var s = new UiScene(540, 960, new Vector2(1080, 1920), match: 0.5f);
        var scaler = s.Canvas.GetComponent<CanvasScaler>()!;
        // 1 matches height and 0 matches width, overriding the fixed 0.5. At 1920 × 1080 height
        // gives 1080/1920 = 0.5625, where width would give 1.78.
        scaler.MatchRule = (w, h) => w > h ? 1 : 0;
        Assert.Equal(0.5f, s.Canvas.ScaleFactor, 4);
        s.World.Device.ScreenWidth = 1920;
        s.World.Device.ScreenHeight = 1080;
        Assert.Equal(1080f / 1920, s.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void An_element_moves_to_its_landscape_place_and_back_as_the_window_is_resized()
    {
        using var s = Turning(540, 960);
        var button = UI.CreateRect("Button", s.Root);
        // At canvas scale 0.5 this is 280 × 80 pixels, centred on 270, so its left edge is 130.
        // Screen rectangles count y from the top, hence 960 - 205 - 80.
        button.Place(new Vector2(0.5f, 0), new Vector2(0, 410), new Vector2(560, 160));
        var label = UI.CreateRect("Label", button).Stretch();
        // The placement's own scale halves 400 × 120 to 200 × 60, on a canvas whose scale is 1 at
        // 1920 × 1080.
        button.LandscapePlacement = UiPlacement.At(new Vector2(1, 0), new Vector2(-90, 170), new Vector2(400, 120), scale: 0.5f);

        // Portrait: bottom centre, 410 units up (half scale in pixels).
        Assert.Equal(new Rect(130, 960 - 205 - 80, 280, 80), Rounded(button.GetScreenRect()));
        s.World.Device.ScreenWidth = 1920;
        s.World.Device.ScreenHeight = 1080;
        // Landscape: its bottom-right corner 90 units in from the window's, 170 up, at half its size; the label follows.
        Assert.Equal(new Rect(1920 - 90 - 200, 1080 - 170 - 60, 200, 60), Rounded(button.GetScreenRect()));
        Assert.Equal(Rounded(button.GetScreenRect()), Rounded(label.GetScreenRect()));
        s.World.Device.ScreenWidth = 540;
        s.World.Device.ScreenHeight = 960;
        Assert.Equal(new Rect(130, 960 - 205 - 80, 280, 80), Rounded(button.GetScreenRect()));
        // The landscape scale of 0.5 must not stay behind in portrait.
        Assert.Equal(Vector3.One, button.LocalScale);
    }

    [Fact]
    public void A_tween_in_between_moves_the_element_until_the_shape_changes()
    {
        using var s = Turning(540, 960);
        var e = UI.CreateRect("E", s.Root);
        e.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        e.LandscapePlacement = UiPlacement.At(new Vector2(0.5f), new Vector2(300, 0), new Vector2(100, 100));
        // Read only for its effect: the portrait placement is settled before the element is moved.
        _ = e.GetScreenRect();
        e.LocalPosition += new Vector3(40, 0, 0);
        Assert.Equal(new Vector2(40, 0), e.AnchoredPosition);
        s.World.Device.ScreenWidth = 1920;
        s.World.Device.ScreenHeight = 1080;
        // 300 and not 340: the new placement replaces the tweened offset instead of adding to it.
        Assert.Equal(new Vector2(300, 0), e.AnchoredPosition);
    }

    /// <summary>
    /// Whole pixels, so that float error does not upset the exact comparison.
    /// </summary>
    static Rect Rounded(Rect r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));
}
