/*
 * Checks how Color is built from hue, saturation and value and from hex text. Hue is a fraction of
 * a full turn, so 1 comes back to the red of 0.
 */
namespace Kiln.Tests.Rendering;

public class ColorTests
{
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(1f / 3, 0f, 1f, 0f)]
    [InlineData(2f / 3, 0f, 0f, 1f)]
    [InlineData(1f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0f, 1f, 1f)]
    public void Hue_runs_round_the_colour_circle(float h, float r, float g, float b)
    {
        var c = Color.FromHsv(h, 1, 1);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
    }

    [Fact]
    public void Saturation_and_value_scale_the_channels()
    {
        // hue 0, saturation 0.8, value 0.8: the first stair of a flight
        var c = Color.FromHsv(0, 0.8f, 0.8f);
        Assert.Equal(0.8f, c.R, 4);
        // The lowest channel is value * (1 - saturation) = 0.8 * 0.2 = 0.16.
        Assert.Equal(0.16f, c.G, 4);
        Assert.Equal(0.16f, c.B, 4);
        Assert.Equal(1f, c.A);
    }

    [Theory]
    [InlineData("#FF8000", true, 255, 128, 0, 255)]
    [InlineData("00ff0080", true, 0, 255, 0, 128)]
    [InlineData("#12345", false, 0, 0, 0, 0)]
    [InlineData("#GG0000", false, 0, 0, 0, 0)]
    [InlineData("", false, 0, 0, 0, 0)]
    public void Hex_text_parses_or_is_refused(string text, bool ok, byte r, byte g, byte b, byte a)
    {
        // The leading # is optional and six digits mean full alpha. Five digits, letters past F
        // and empty text return false without throwing.
        Assert.Equal(ok, Color.TryParseHex(text, out var c));
        if (ok) Assert.Equal(Color.FromBytes(r, g, b, a), c);
    }
}
