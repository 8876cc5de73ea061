namespace Kiln;

/// <summary>Widths from the shipped font's own advance table, so measured and drawn text agree.</summary>
public sealed class FontFileMeasurer(FontFile regular, FontFile? bold = null) : ITextMeasurer
{
    FontFile Face(FontStyle style) => style == FontStyle.Bold && bold is not null ? bold : regular;

    public float Advance(int codepoint, FontStyle style)
    {
        if (codepoint == '\t') return 4 * Face(style).AdvanceEm(' ');
        return Face(style).AdvanceEm(codepoint);
    }

    public float Ascent(FontStyle style) => Face(style).TypoAscender;
}
