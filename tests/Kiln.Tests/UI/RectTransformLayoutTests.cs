/*
 * Checks how RectTransform turns anchors, pivot, position and size into world poses and window
 * rectangles, under a canvas scaler, after a resize, and through reparenting and cloning. Tests
 * set values on elements in a disposable UiScene and read the results back without stepping a
 * frame. Anchored and world positions count y upwards, while GetScreenRect counts it down from the
 * window's top, so expected y values are flipped.
 */
using System.Numerics;

namespace Kiln.Tests.UiTests;

public class RectTransformLayoutTests
{
    // Reference 1080 x 1920 fitted to the width: 540 wide is half scale, 1080 wide is full scale.
    [Theory]
    // screen,     anchor,   pivot,    position,     size,        expected window rect x, y, w, h
    [InlineData(540, 960, 1f, 1f, 1f, 1f, -20f, -20f, 200f, 100f, 430f, 10f, 100f, 50f)]
    [InlineData(1080, 2340, 1f, 1f, 1f, 1f, -20f, -20f, 200f, 100f, 860f, 20f, 200f, 100f)]
    [InlineData(540, 960, 0f, 0f, 0f, 0f, 10f, 10f, 100f, 100f, 5f, 905f, 50f, 50f)]
    [InlineData(1080, 2340, 0f, 0f, 0f, 0f, 10f, 10f, 100f, 100f, 10f, 2230f, 100f, 100f)]
    [InlineData(540, 960, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 400f, 200f, 170f, 430f, 200f, 100f)]
    [InlineData(1080, 2340, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 100f, 400f, 200f, 340f, 970f, 400f, 200f)]
    public void AnchorsPivotAndSizeUnderAScaler(int sw, int sh, float ax, float ay, float px, float py, float x, float y, float w, float h,
        float ex, float ey, float ew, float eh)
    {
        using var s = new UiScene(sw, sh, new Vector2(1080, 1920), match: 0);
        var rt = UI.CreateRect("E", s.Root);
        // In the first case the scale is 540 / 1080 = 0.5. The right edge lies at 1080 - 20 = 1060
        // and the left at 860, which gives window x 430; the top is 20 * 0.5 = 10. In the third,
        // the top is 110 units up, so window y is 960 - 55 = 905.
        rt.Place(new Vector2(ax, ay), new Vector2(x, y), new Vector2(w, h), new Vector2(px, py));

        var r = rt.GetScreenRect();

        Assert.Equal(ex, r.X, 2);
        Assert.Equal(ey, r.Y, 2);
        Assert.Equal(ew, r.Width, 2);
        Assert.Equal(eh, r.Height, 2);
    }

    [Fact]
    public void StretchedElementFollowsTheScreenWhenItResizes()
    {
        using var s = new UiScene(540, 960, new Vector2(1080, 1920), match: 0);
        var panel = UI.CreateRect("Panel", s.Root).Stretch(new Vector4(40, 100, 40, 100));
        var child = UI.CreateRect("Child", panel);
        child.Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(50, 50), new Vector2(1, 0));

        // 1080 - 2 * 40 by 1920 - 2 * 100. After the resize the scale is 1 and the canvas 2340
        // tall, so the height becomes 2140 while the width stays.
        Assert.Equal(new Vector2(1000, 1720), panel.Size);
        s.World.Device.ScreenWidth = 1080;
        s.World.Device.ScreenHeight = 2340;

        Assert.Equal(new Vector2(1000, 2140), panel.Size);
        var r = child.GetScreenRect();
        Assert.Equal(1080 - 40 - 10 - 50, r.X, 2);
        Assert.Equal(2340 - 100 - 10 - 50, r.Y, 2);
    }

    [Theory]
    [InlineData(540, 1920, 0f, 0.5f)]
    [InlineData(540, 1920, 1f, 1f)]
    [InlineData(540, 1920, 0.5f, 0.70710678f)]
    [InlineData(2160, 960, 0f, 2f)]
    [InlineData(2160, 960, 1f, 0.5f)]
    [InlineData(2160, 960, 0.5f, 1f)]
    public void MatchWidthOrHeightBlendsTheRatiosInLogSpace(int sw, int sh, float match, float expected)
    {
        // At 540 x 1920 the width ratio is 0.5 and the height ratio 1. Halfway in log space is
        // sqrt(0.5 * 1) = 0.7071, where a plain average would give 0.75. At 2160 x 960 the ratios
        // 2 and 0.5 cancel out to 1.
        using var s = new UiScene(sw, sh, new Vector2(1080, 1920), match);
        Assert.Equal(expected, s.Canvas.ScaleFactor, 4);
        Assert.Equal(sw / expected, s.Root.Size.X, 1);
        Assert.Equal(sh / expected, s.Root.Size.Y, 1);
    }

    [Fact]
    public void MatchIsClampedAndConstantPixelSizeUsesItsFactor()
    {
        using var s = new UiScene(800, 600);
        var scaler = s.Canvas.GetComponent<CanvasScaler>()!;
        scaler.MatchWidthOrHeight = 3;
        Assert.Equal(1, scaler.MatchWidthOrHeight);
        // In this mode the canvas is the window divided by the factor, 800 / 2 by 600 / 2, and the
        // match has no say.
        scaler.UiScaleMode = CanvasScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 2;
        Assert.Equal(new Vector2(400, 300), s.Root.Size);
    }

    [Fact]
    public void DirectMovesOfTheTransformBecomeTheAnchoredPosition()
    {
        using var s = new UiScene(800, 600);
        var rt = UI.CreateRect("E", s.Root);
        rt.Place(new Vector2(0, 0), new Vector2(50, 60), new Vector2(20, 20));

        // The anchored position is derived back from the move: (50, 60) plus (5, -10) gives (55,
        // 50).
        rt.LocalPosition += new Vector3(5, -10, 0);
        Assert.Equal(new Vector2(55, 50), rt.AnchoredPosition);

        rt.Position = new Vector3(100, 100, 0); // canvas world = window pixels, y up
        Assert.Equal(new Vector2(100, 100), rt.AnchoredPosition);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseOrTheAnchoredPosition()
    {
        using var s = new UiScene(800, 600);
        var a = UI.CreateRect("A", s.Root);
        a.Place(new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 200), Vector2.Zero);
        var b = UI.CreateRect("B", s.Root);
        b.Place(new Vector2(0, 0), new Vector2(400, 300), new Vector2(200, 200), Vector2.Zero);
        var e = UI.CreateRect("E", a);
        e.Place(new Vector2(0, 0), new Vector2(10, 20), new Vector2(5, 5), Vector2.Zero);
        var before = e.Position;

        // E sits at (110, 120) in the world. Measured from B's corner at (400, 300) that is (-290,
        // -180). Back under A without keeping the pose, those numbers stay and the world position
        // changes instead.
        e.SetParent(b, worldPositionStays: true);
        Assert.Equal(before, e.Position);
        Assert.Equal(new Vector2(-290, -180), e.AnchoredPosition);

        e.SetParent(a, worldPositionStays: false);
        Assert.Equal(new Vector2(-290, -180), e.AnchoredPosition);
        Assert.Equal(new Vector3(100 - 290, 100 - 180, 0), e.Position);
    }

    [Fact]
    public void OffsetsAndSizeWithCurrentAnchors()
    {
        using var s = new UiScene(800, 600);
        var rt = UI.CreateRect("E", s.Root);
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 1);
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);

        Assert.Equal(new Vector2(760, 540), rt.Size);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);

        // SizeDelta is the size minus the span between the anchors, so a height of 100 in a
        // 600-high parent gives -500. The x value stays 760 - 800 = -40.
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, 100);
        Assert.Equal(100, rt.Size.Y, 3);
        Assert.Equal(new Vector2(-40, -500), rt.SizeDelta);
    }

    [Fact]
    public void WorldCornersTurnAndScaleWithTheTransform()
    {
        using var s = new UiScene(800, 600);
        var rt = UI.CreateRect("E", s.Root);
        rt.SizeDelta = new Vector2(100, 50);
        rt.LocalScale = new Vector3(2, 2, 1);
        var c = rt.GetWorldCorners();
        // Scaled to 200 x 100 around (400, 300). Index 0 is the bottom left corner and index 2 the
        // top right.
        Assert.Equal(new Vector3(300, 250, 0), c[0]);
        Assert.Equal(new Vector3(500, 350, 0), c[2]);

        rt.LocalEulerAngles = new Vector3(0, 0, 90);
        c = rt.GetWorldCorners();
        // Corners keep their index as they turn: the offset (-100, -50) from the centre becomes
        // (50, -100), which puts corner 0 at (450, 200).
        Assert.Equal(450, c[0].X, 3);
        Assert.Equal(200, c[0].Y, 3);
    }

    [Fact]
    public void ACloneKeepsItsLayoutUnderANewParent()
    {
        using var s = new UiScene(800, 600);
        var holder = UI.CreateRect("Holder", s.Root).Stretch();
        var cell = UI.CreateRect("Cell", s.Root);
        cell.Place(new Vector2(0, 1), new Vector2(15, -25), new Vector2(100, 40), new Vector2(0, 1));
        var label = UI.CreateRect("Label", cell).Stretch(5);

        var copy = (RectTransform)SceneObject.Clone(cell.SceneObject, holder).Transform;

        // Holder fills the root, so the same anchored layout must land on the same window
        // rectangle.
        Assert.Equal(cell.GetScreenRect(), copy.GetScreenRect());
        var copiedLabel = (RectTransform)copy.Find("Label")!;
        Assert.Equal(label.GetScreenRect(), copiedLabel.GetScreenRect());
        // The copied label follows its own parent, 200 - 2 * 5 = 190, while the original keeps 100
        // - 2 * 5 = 90.
        copy.SizeDelta = new Vector2(200, 40);
        Assert.Equal(190, copiedLabel.Size.X, 3);
        Assert.Equal(90, label.Size.X, 3);
    }

    [Fact]
    public void ACanvasUnderAMovedPlainObjectStillCoversTheWindow()
    {
        using var s = new UiScene(800, 600);
        var holder = new SceneObject("Holder");
        holder.Transform.Position = new Vector3(123, -45, 90);
        holder.Transform.LocalScale = new Vector3(2, 2, 2);
        var canvas = UI.CreateCanvas("Overlay", 0, new Vector2(800, 600), 0);
        // The holder's offset and doubled scale must not show in the canvas: its top left corner
        // still has to fall on window (0, 0), and 10 units must still measure 10 pixels.
        canvas.Transform.SetParent(holder.Transform, true);
        var corner = UI.CreateRect("Corner", canvas.RectTransform);
        corner.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(10, 10), new Vector2(0, 1));

        var r = corner.GetScreenRect();
        Assert.Equal(0, r.X, 2);
        Assert.Equal(0, r.Y, 2);
        Assert.Equal(10, r.Width, 2);
    }
}
