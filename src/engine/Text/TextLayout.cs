/*
 * Lays out styled runs in three steps. Build flattens them into one list of measured characters,
 * Break walks that list and chooses where each line ends, and Emit places one line's glyphs and
 * returns the top of the next. Emit appends to the shared glyph and line lists, so lines must be
 * emitted from top to bottom; each TextLine refers to its glyphs by first index and count.
 */
namespace Kiln;

/// <summary>
/// Text broken into lines. Lines break at '\n', and, when a width is given, after spaces and around
/// Chinese characters, never before closing punctuation or after opening punctuation; a word longer than
/// the width breaks between letters. Line height is 1.3 × the largest size on the line × the spacing;
/// the em boxes sit centred in it on a shared baseline. Units are canvas units, y down from the top.
/// </summary>
public sealed class TextLayout
{
    public const float LineHeightFactor = 1.3f;

    readonly List<PlacedGlyph> glyphs = [];
    readonly List<TextLine> lines = [];

    public IReadOnlyList<TextRun> Runs { get; }
    public IReadOnlyList<PlacedGlyph> Glyphs => glyphs;
    public IReadOnlyList<TextLine> Lines => lines;
    /// <summary>The widest line (trailing spaces not counted).</summary>
    public float Width { get; private set; }
    public float Height { get; private set; }

    TextLayout(IReadOnlyList<TextRun> runs) => Runs = runs;

    readonly record struct Item(int Codepoint, float Advance, float Size, int Run, FontStyle Style);

    public static TextLayout Build(IReadOnlyList<TextRun> runs, float fontSize, FontStyle style, float maxWidth,
        float lineSpacing = 1, ITextMeasurer? measurer = null)
    {
        var m = measurer ?? TextMeasurement.Current;
        var layout = new TextLayout(runs);
        var items = new List<Item>();
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var size = run.Size ?? fontSize;
            var st = run.Bold ? FontStyle.Bold : style;
            foreach (var rune in run.Text.EnumerateRunes())
            {
                var cp = rune.Value;
                // Dropped so that "\r\n" breaks a line once.
                if (cp == '\r') continue;
                // A newline has no width but stays in the list, since Break looks for it there; it
                // never becomes a placed glyph.
                items.Add(new Item(cp, cp == '\n' ? 0 : m.Advance(cp, st) * size, size, r, st));
            }
        }
        // A width that is NaN, zero or negative turns wrapping off.
        layout.Break(items, fontSize, style, float.IsNaN(maxWidth) || maxWidth <= 0 ? float.PositiveInfinity : maxWidth, lineSpacing, m);
        return layout;
    }

    void Break(List<Item> items, float fontSize, FontStyle style, float maxWidth, float spacing, ITextMeasurer m)
    {
        var wrap = !float.IsPositiveInfinity(maxWidth);
        int lineStart = 0, lastBreak = -1;
        var x = 0f;
        var top = 0f;
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Codepoint == '\n')
            {
                top = Emit(items, lineStart, i, top, fontSize, style, spacing, m);
                lineStart = i + 1;
                x = 0;
                lastBreak = -1;
                continue;
            }
            // Noted before the width test, so a line can end right before the character that
            // overflows.
            if (i > lineStart && CanBreakBefore(items[i - 1].Codepoint, it.Codepoint)) lastBreak = i;
            // The small tolerance absorbs rounding in the summed advances. Requiring i > lineStart
            // puts at least one character on each wrapped line, however narrow the width, and
            // spaces may run past the edge.
            if (wrap && x + it.Advance > maxWidth + 0.001f && i > lineStart && !IsSpace(it.Codepoint))
            {
                // With 0.5 advances and a width of 2, "ab cde" overflows at d; the last break is
                // before c, so "ab " is emitted and c moves down. Without a break point the line
                // is cut before the current character.
                var at = lastBreak > lineStart ? lastBreak : i;
                top = Emit(items, lineStart, at, top, fontSize, style, spacing, m);
                lineStart = at;
                while (lineStart < i && IsSpace(items[lineStart].Codepoint)) lineStart++;
                x = 0;
                // Characters moved to the new line were measured on the old one, so x is summed
                // again.
                for (var k = lineStart; k < i; k++) x += items[k].Advance;
                lastBreak = -1;
            }
            x += it.Advance;
        }
        // Runs even when nothing is left, so empty text has one line and text ending in '\n' gets
        // an empty last line.
        top = Emit(items, lineStart, items.Count, top, fontSize, style, spacing, m);
        Height = top;
    }

    float Emit(List<Item> items, int start, int end, float top, float fontSize, FontStyle style, float spacing, ITextMeasurer m)
    {
        var first = glyphs.Count;
        float x = 0, width = 0, maxSize = 0;
        var ascentStyle = style;
        for (var i = start; i < end; i++)
        {
            var it = items[i];
            glyphs.Add(new PlacedGlyph(it.Codepoint, x, it.Advance, it.Size, it.Run, it.Style));
            x += it.Advance;
            if (!IsSpace(it.Codepoint)) width = x;
            // Strictly larger, so among equal sizes the first character's face sets the ascent.
            if (it.Size > maxSize) { maxSize = it.Size; ascentStyle = it.Style; }
        }
        // A line without characters takes its height from the base font size.
        if (maxSize <= 0) maxSize = fontSize;
        var height = maxSize * LineHeightFactor * spacing;
        // Half the spare height goes above the em box. For size 20, spacing 1 and ascent 0.88,
        // height is 26 and the baseline lies 3 + 17.6 = 20.6 below top.
        var baseline = top + (height - maxSize) * 0.5f + m.Ascent(ascentStyle) * maxSize;
        lines.Add(new TextLine(first, glyphs.Count - first, width, top, height, baseline));
        Width = MathF.Max(Width, width);
        return top + height;
    }

    static bool IsSpace(int c) => c is ' ' or '\t' or 0x3000 or 0xA0;

    /// <summary>
    /// The order of the tests matters. Refusing a break before a space puts it after the last of
    /// several spaces, and a preceding space allows a break before the punctuation rules are asked.
    /// Otherwise one neighbour must be wide, so Latin words stay whole.
    /// </summary>
    static bool CanBreakBefore(int prev, int cur)
    {
        if (IsSpace(cur)) return false;
        if (IsSpace(prev)) return true;
        if (NoBreakBefore(cur) || NoBreakAfter(prev)) return false;
        return FixedAdvanceMeasurer.IsWide(cur) || FixedAdvanceMeasurer.IsWide(prev);
    }

    static bool NoBreakBefore(int c) => c switch
    {
        '，' or '。' or '、' or '；' or '：' or '？' or '！' or '）' or '」' or '』' or '】' or '》' or '〉' or '”' or '’'
            or '％' or '…' or '·' or '．' or '］' or '｝' or ',' or '.' or ';' or ':' or '?' or '!' or ')' or ']' or '}' or '%' => true,
        _ => false,
    };

    static bool NoBreakAfter(int c) => c switch
    {
        '（' or '「' or '『' or '【' or '《' or '〈' or '“' or '‘' or '［' or '｛' or '(' or '[' or '{' => true,
        _ => false,
    };
}
