/*
 * Checks text measuring, line breaking and best-fit sizing. Most cases use advances fixed by rule,
 * so the expected widths can be worked out by hand; the last one measures with the shipped font.
 * Tests go either through a Text component in a UiScene or straight to TextLayout.Build by way of
 * Lines.
 */
using System.Numerics;
using Kiln.Tests.UiTests;

namespace Kiln.Tests.TextTests;

/// <summary>Layout with the fixed measurer: Chinese 1 em, everything else half an em.</summary>
public class TextLayoutTests
{
    static Kiln.Text Label(UiScene s, string value, float size = 40, float width = 1000)
    {
        var t = UI.CreateText("T", s.Root, value, size);
        t.RectTransform.SizeDelta = new Vector2(width, 200);
        return t;
    }

    /// <summary>
    /// For "关卡 12" at 40, two Chinese characters give 80 and three half-em characters give 60, so
    /// 140. Trailing spaces do not count: eight letters at 5 make 40. The label is only 50 wide,
    /// which must not affect the result.
    /// </summary>
    [Theory]
    [InlineData("关卡 12", 40f, 140f)]
    [InlineData("温馨提示：随机皮肤的解锁概率为12.5%", 20f, 15 * 20f + 5 * 10f)]
    [InlineData("<b>x3</b>", 40f, 40f)]
    [InlineData("a<size=80>b</size>", 40f, 20f + 40f)]
    [InlineData("trailing   ", 10f, 40f)]
    [InlineData("", 40f, 0f)]
    public void PreferredWidthIsTheUnwrappedLine(string value, float size, float expected)
    {
        using var s = new UiScene();
        Assert.Equal(expected, Label(s, value, size, width: 50).PreferredWidth, 3);
    }

    [Fact]
    public void PreferredHeightCountsTheWrappedLines()
    {
        using var s = new UiScene();
        // Ten characters of 20 need 200, so a width of 100 gives two lines.
        var t = Label(s, "一二三四五六七八九十", 20, width: 100);
        Assert.Equal(2 * 20 * TextLayout.LineHeightFactor, t.PreferredHeight, 3);
        t.Value = "line one\nline two\n\nfour";
        t.RectTransform.SizeDelta = new Vector2(1000, 200);
        // The blank line between the two breaks counts as well, which makes four.
        Assert.Equal(4 * 20 * TextLayout.LineHeightFactor, t.PreferredHeight, 3);
    }

    /// <summary>
    /// Rebuilds each line from its range of glyphs. TrimEnd drops the space at a break, which would
    /// otherwise show in the expected strings.
    /// </summary>
    static string[] Lines(string text, float width, float size = 10)
    {
        var layout = TextLayout.Build(RichText.Parse(text), size, FontStyle.Regular, width, 1, FixedAdvanceMeasurer.Instance);
        return layout.Lines.Select(l => string.Concat(Enumerable.Range(l.Start, l.Count).Select(i => char.ConvertFromUtf32(layout.Glyphs[i].Codepoint))).TrimEnd()).ToArray();
    }

    [Theory]
    [InlineData("hello big world", 50f, "hello big|world")]
    [InlineData("温馨提示：随机皮肤", 50f, "温馨提示：|随机皮肤")]   // the comma stays with the word before it
    [InlineData("一二三四，五", 40f, "一二三|四，五")]
    [InlineData("《关卡》十二", 30f, "《关|卡》十|二")]     // no break after an opening or before a closing mark
    [InlineData("abcdefghij", 25f, "abcde|fghij")]          // a word longer than the line breaks between letters
    [InlineData("Level 关卡12", 40f, "Level 关|卡12")]
    public void LinesBreakWhereTheLanguageAllows(string text, float width, string expected)
    {
        Assert.Equal(expected, string.Join("|", Lines(text, width)));
    }

    [Fact]
    public void BestFitShrinksTheSizeUntilTheTextFits()
    {
        using var s = new UiScene();
        var t = Label(s, "温馨提示：随机皮肤的解锁概率为12.5%", 60, width: 400);
        t.RectTransform.SizeDelta = new Vector2(400, 60);
        t.BestFit = true;
        t.MinSize = 10;
        var size = t.EffectiveFontSize;
        // The text is 17.5 em wide, so at 23 it needs 402.5 and wraps in 400. Height is therefore
        // the limit: two lines have to fit in 60.
        Assert.Equal(23, size);
        var layout = t.Layout;
        Assert.True(layout.Height <= 60.01f, $"height {layout.Height}");
        t.RectTransform.SizeDelta = new Vector2(2000, 200);
        // One line at 60 needs 1050, which fits in 2000, so the full size returns once the box
        // grows.
        Assert.Equal(60, t.EffectiveFontSize);
    }

    [Fact]
    public void TheShippedFontMeasuresLatinNarrowerThanChinese()
    {
        var regular = FontLibrary.Get(FontStyle.Regular)!;
        var m = new FontFileMeasurer(regular, FontLibrary.Get(FontStyle.Bold));
        Assert.Equal(1f, m.Advance('关', FontStyle.Regular), 3);
        Assert.InRange(m.Advance('1', FontStyle.Regular), 0.4f, 0.7f);
        Assert.InRange(m.Advance('i', FontStyle.Regular), 0.1f, m.Advance('m', FontStyle.Regular));
        var layout = TextLayout.Build(RichText.Parse("关卡 12"), 40, FontStyle.Regular, float.PositiveInfinity, 1, m);
        Assert.InRange(layout.Width, 100, 140);
    }
}
