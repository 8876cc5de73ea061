/*
 * Checks Easing.Evaluate, which maps a progress from 0 to 1 onto an eased value. One theory pins
 * points on the curves, and two more run over each Ease value to check the ends, the clamping and
 * the joins. The last test looks at the overshoot of the back curves.
 */
namespace Kiln.Tests.Tweens;

/// <summary>
/// As an example of the table, InBack at 0.5 is 0.25 × (2.70158 × 0.5 − 1.70158) = −0.0876975, and
/// OutBack is its mirror, 1 + 0.0876975.
/// </summary>
public class EasingTests
{
    // Values worked out by hand from the curve formulas (back overshoot s = 1.70158, in-out back s × 1.525).
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.75f, 1.0996818f)]
    [InlineData(Ease.Spring, 0.5f, 0.9709785f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.5f)]
    public void Curve_passes_through_hand_computed_value(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    /// <summary>
    /// Reads the enum, so a new Ease joins the theories that use this without an edit; the table of
    /// computed values has to be extended by hand.
    /// </summary>
    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Ends_are_exact_and_progress_outside_the_range_is_clamped(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // NaN counts as no progress, so it cannot spread into the animated value.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Curve_is_continuous_near_the_ends(Ease ease)
    {
        // A wrong branch or constant shows up as a jump next to 0 or 1.
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.99f, 1.01f);
        // The in-out curves switch halves at 0.5, so the two sides must meet there.
        Assert.InRange(Easing.Evaluate(ease, 0.4999f) - Easing.Evaluate(ease, 0.5001f), -0.01f, 0.01f);
    }

    [Fact]
    public void Back_curves_overshoot_on_their_side_only()
    {
        // Samples 0.01 to 0.99 and leaves out the ends, where the values are exactly 0 and 1 and
        // the strict comparisons below would fail.
        var samples = Enumerable.Range(1, 99).Select(i => i / 100f).ToArray();
        Assert.True(samples.Max(t => Easing.Evaluate(Ease.OutBack, t)) > 1.09f);
        Assert.True(samples.Min(t => Easing.Evaluate(Ease.OutBack, t)) > 0f);
        // InBack dips to about −0.1 near 0.42; OutBack mirrors this with about 1.1 near 0.58.
        Assert.True(samples.Min(t => Easing.Evaluate(Ease.InBack, t)) < -0.09f);
        Assert.True(samples.Max(t => Easing.Evaluate(Ease.InBack, t)) < 1f);
    }
}
