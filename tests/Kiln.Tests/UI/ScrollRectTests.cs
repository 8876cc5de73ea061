/*
 * Checks how a ScrollRect moves its content by wheel, drag, flick and assigned position. Scene
 * builds the view and runs one frame with the new content height; the caller disposes the returned
 * scene. The content's anchored y is 0 at the top and grows as it scrolls down, up to the hidden
 * length, 1000 - 400 = 600 by default, while the normalized position runs the other way, from 1 to
 * 0.
 */
using System.Numerics;

namespace Kiln.Tests.UiTests;

public class ScrollRectTests
{
    // A 400 x 400 view centred in 800 x 600 (window y 100..500) over a 1000-tall content pinned to its top.
    static (UiScene, ScrollRect) Scene(ScrollMovement movement, float contentHeight = 1000)
    {
        var s = new UiScene(800, 600);
        var scroll = UI.CreateScrollView("List", s.Root, new Vector2(400, 400), Color.White);
        scroll.Movement = movement;
        scroll.Content!.SizeDelta = new Vector2(0, contentHeight);
        s.Step();
        return (s, scroll);
    }

    [Fact]
    public void ClampedContentStopsAtBothEnds()
    {
        var (s, scroll) = Scene(ScrollMovement.Clamped);
        using var _s = s;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // One notch moves 40 units, as the single notch back to 560 shows, so 40 notches ask for
        // 1600 and the clamp stops them at 600.
        for (var i = 0; i < 40; i++) { s.Next.MoveTo(400, 300).Scroll(-1); s.Step(); }
        Assert.Equal(600f, scroll.Content!.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        s.Next.Scroll(1); s.Step();
        Assert.Equal(560f, scroll.Content.AnchoredPosition.Y, 2);

        s.Press(400, 300);
        s.MoveTo(400, 100);
        // The drag keeps going with the pointer outside the window, and each overshoot must end
        // exactly on its limit.
        s.MoveTo(400, -400);
        Assert.Equal(600f, scroll.Content.AnchoredPosition.Y, 2);
        s.MoveTo(400, 2000);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 2);
        s.Release();
    }

    [Theory]
    [InlineData(0.5f, 300f)]
    [InlineData(0f, 600f)]
    [InlineData(1f, 0f)]
    [InlineData(0.25f, 450f)]
    public void NormalisedPositionMapsToTheHiddenLength(float normalized, float anchoredY)
    {
        var (s, scroll) = Scene(ScrollMovement.Clamped);
        using var _s = s;
        // The anchored y is (1 - normalized) * 600, so 0.25 gives 450.
        scroll.VerticalNormalizedPosition = normalized;
        Assert.Equal(anchoredY, scroll.Content!.AnchoredPosition.Y, 2);
        Assert.Equal(normalized, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void ContentSmallerThanTheViewStaysAtTheTop()
    {
        var (s, scroll) = Scene(ScrollMovement.Clamped, 200);
        using var _s = s;
        // With 200 of content in a 400-high view nothing is hidden, so an upward drag has no
        // distance to cover.
        s.Press(400, 300);
        s.MoveTo(400, 200);
        s.Release();
        s.Step(3);
        Assert.Equal(0f, scroll.Content!.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void ElasticContentPulledPastTheTopSpringsBack()
    {
        var (s, scroll) = Scene(ScrollMovement.Elastic);
        using var _s = s;
        s.Press(400, 300);
        // This short move comes first, then the long pull down to 500. Content below its top
        // position has a negative y.
        s.MoveTo(400, 320);
        s.MoveTo(400, 500);
        var pulled = scroll.Content!.AnchoredPosition.Y;
        Assert.InRange(pulled, -199f, -1f); // resisted: less than the 200 the pointer moved
        s.Release();
        s.Step(60);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void AFlickGlidesOnAndSlowsDown()
    {
        var (s, scroll) = Scene(ScrollMovement.Clamped, 5000);
        using var _s = s;
        s.Press(400, 450);
        s.MoveTo(400, 430);
        // Repeated upward moves give the content its speed, and 5000 of content leaves a hidden
        // length of 4600 to glide through.
        for (var y = 400; y >= 200; y -= 40) s.MoveTo(400, y);
        s.Release();
        var atRelease = scroll.Content!.AnchoredPosition.Y;
        s.Step(10);
        var later = scroll.Content.AnchoredPosition.Y;
        Assert.True(later > atRelease + 10, $"{later} should glide past {atRelease}");
        s.Step(600);
        // Compared exactly, so the velocity has to end at zero and not just fade towards it.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void ValueChangedReportsTheNormalisedPosition()
    {
        var (s, scroll) = Scene(ScrollMovement.Clamped);
        using var _s = s;
        var seen = new List<Vector2>();
        scroll.OnValueChanged.AddListener(seen.Add);
        scroll.VerticalNormalizedPosition = 0.5f;
        s.Step();
        // The assignment and the frame after it must together report the change once, not twice.
        Assert.Single(seen);
        Assert.Equal(0.5f, seen[0].Y, 3);
    }
}
