/*
 * Checks how RichText.Parse turns markup into styled runs and how Strip removes it, with runs
 * written as short strings for comparison.
 */
namespace Kiln.Tests.TextTests;

public class RichTextTests
{
    /// <summary>
    /// Writes a run as its text followed by the styles set on it, in the order bold, italic, size,
    /// colour: bold red A becomes A/b/FF0000.
    /// </summary>
    static string Describe(IReadOnlyList<TextRun> runs) => string.Join("|", runs.Select(r =>
        r.Text + (r.Bold ? "/b" : "") + (r.Italic ? "/i" : "") + (r.Size is { } s ? $"/{s}" : "") + (r.Color is { } c ? $"/{Color.ToByte(c.R):X2}{Color.ToByte(c.G):X2}{Color.ToByte(c.B):X2}" : "")));

    /// <summary>
    /// Styles nest, so closing size 10 returns to 20. An unclosed tag lasts to the end, while
    /// unknown, malformed or stray tags stay as plain text.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a <b>bold</b> z", "a |bold/b| z")]
    [InlineData("<color=#FF8800>x3</color>!", "x3/FF8800|!")]
    [InlineData("<color=red><b>A</b>B</color>", "A/b/FF0000|B/FF0000")]
    [InlineData("<size=20>s<size=10>t</size>u</size>", "s/20|t/10|u/20")]
    [InlineData("<i>it</i>", "it/i")]
    [InlineData("<color=\"#00FF00\">g</color>", "g/00FF00")]
    [InlineData("<b>open to the end", "open to the end/b")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("</b>stray", "</b>stray")]
    [InlineData("<color=#XYZ>bad</color>", "<color=#XYZ>bad</color>")]
    [InlineData("<size=-3>neg</size>", "<size=-3>neg</size>")]
    [InlineData("<u>unknown</u>", "<u>unknown</u>")]
    [InlineData("关卡 <color=#FFCC00>12</color>", "关卡 |12/FFCC00")]
    public void TagsSplitTheTextIntoRuns(string text, string expected)
    {
        Assert.Equal(expected, Describe(RichText.Parse(text)));
    }

    [Fact]
    public void StripLeavesWhatTheReaderSees()
    {
        Assert.Equal("Reward x3 coins", RichText.Strip("Reward <color=#FF8A00><b>x3</b></color> <size=30>coins</size>"));
        Assert.Equal("", RichText.Strip(null));
    }
}
