/*
 * Drives a slider in a headless scene and checks how its value, its event and its rectangles
 * respond. Scene builds the slider with a given range and returns it with the UiScene that owns
 * the world, so each test disposes that scene. Pointer tests go through Press, MoveTo and Release,
 * which step the world once each; the others set properties and read the result without a step.
 */
using System.Numerics;

namespace Kiln.Tests.UiTests;

public class SliderTests
{
    // A 400-wide slider centred in an 800 x 600 screen: its handle area (inset by half the height, 20)
    // spans window x 220..580.
    static (UiScene, Slider) Scene(float min = 0, float max = 10, bool whole = false)
    {
        var s = new UiScene(800, 600);
        var slider = UI.CreateSlider("S", s.Root, new Vector2(400, 40), Color.Gray, Color.Green, Color.White);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        return (s, slider);
    }

    [Fact]
    public void ThePointerSetsTheValueAlongTheTrackAndIsClampedAtTheEnds()
    {
        var (s, slider) = Scene();
        using var _s = s;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The handle area is 360 wide, so 90 pixels in is 90 / 360 = 0.25 of the range 0..10, or
        // 2.5; 270 pixels in gives 7.5.
        s.Press(220 + 90, 300);
        Assert.Equal(2.5f, slider.Value, 3);
        s.MoveTo(220 + 270, 300);
        Assert.Equal(7.5f, slider.Value, 3);
        s.MoveTo(900, 300);
        Assert.Equal(10f, slider.Value, 3);
        s.MoveTo(-50, 300);
        Assert.Equal(0f, slider.Value, 3);
        s.Release();

        Assert.Equal([2.5f, 7.5f, 10f, 0f], values.Select(v => MathF.Round(v, 3)));
    }

    /// <summary>
    /// NaN falls to the minimum, and a reversed range (10..0) still clamps, so 20 becomes 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(-5f, 5f, false, float.NaN, -5f)]
    [InlineData(10f, 0f, false, 20f, 10f)]
    public void ValuesAreClampedAndRounded(float min, float max, bool whole, float set, float expected)
    {
        var (s, slider) = Scene(min, max, whole);
        using var _s = s;
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void TheFillAndHandleFollowTheValueAndNoChangeRaisesNothing()
    {
        var (s, slider) = Scene();
        using var _s = s;
        var raised = 0;
        slider.OnValueChanged.AddListener(_ => raised++);
        slider.Value = 4;
        slider.Value = 4;
        slider.SetValueWithoutNotify(6);
        Assert.Equal(1, raised);
        Assert.Equal(0.6f, slider.FillRect!.AnchorMax.X, 4);
        Assert.Equal(0.6f, slider.HandleRect!.AnchorMin.X, 4);
        // The value is 6 here, so a maximum of 5 must pull it down to the new end of the range.
        slider.MaxValue = 5;
        Assert.Equal(5, slider.Value);
        Assert.Equal(1f, slider.NormalizedValue);
    }

    [Fact]
    public void ANonInteractableSliderIgnoresThePointer()
    {
        var (s, slider) = Scene();
        using var _s = s;
        slider.Value = 5;
        slider.Interactable = false;
        // This point is on the track and would give 10 / 360 * 10, about 0.28, if the press were
        // taken.
        s.Press(230, 300);
        s.Release();
        Assert.Equal(5, slider.Value);
    }
}
