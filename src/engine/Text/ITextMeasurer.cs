namespace Kiln;

/// <summary>Glyph widths for text layout, in em (multiply by the font size).</summary>
public interface ITextMeasurer
{
    float Advance(int codepoint, FontStyle style);
    /// <summary>Height of the em box above the baseline, in em (the rest is below it).</summary>
    float Ascent(FontStyle style);
}
