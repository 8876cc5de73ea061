/*
 * Scans text once, gathering plain characters in a buffer and changing style state whenever a tag
 * is recognised. Parse owns the scan and the state: counters for bold and italic, stacks for
 * colour and size. TryApply judges each tag and calls Flush before it changes anything, so the
 * gathered text becomes a run in the style it was written under. Strip joins the text of the same
 * runs.
 */
using System.Globalization;
using System.Text;

namespace Kiln;

/// <summary>
/// Splits rich text into styled runs. Tags: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt; or a colour
/// name, &lt;size=N&gt;, each closed by its &lt;/tag&gt;; they nest. A tag that is not understood, and a
/// closing tag without its opening one, stay in the text as written; a tag left open runs to the end.
/// </summary>
public static class RichText
{
    static readonly Dictionary<string, Color> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = Color.Green,
        ["blue"] = Color.Blue, ["yellow"] = Color.Yellow, ["grey"] = Color.Gray, ["gray"] = Color.Gray,
        ["orange"] = Color.FromBytes(255, 165, 0), ["purple"] = Color.FromBytes(128, 0, 128),
        ["cyan"] = Color.FromBytes(0, 255, 255), ["magenta"] = Color.FromBytes(255, 0, 255),
    };

    public static IReadOnlyList<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        // Counted, so that in <b><b>x</b>y</b> the y is still bold.
        int bold = 0, italic = 0;
        var sb = new StringBuilder();

        void Flush()
        {
            // Adjacent tags therefore add no empty run.
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null, bold > 0, italic > 0));
            sb.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            var close = c == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0) { sb.Append(c); i++; continue; }
            var tag = text.Substring(i + 1, close - i - 1);
            // Only the '<' is kept and the scan moves on by one character, so a real tag further
            // on still works: in "1 < 2 <b>x</b>" the first '<' pairs with the '>' of <b>, fails,
            // and <b> is then found by itself.
            if (!TryApply(tag, colors, sizes, ref bold, ref italic, Flush)) { sb.Append(c); i++; continue; }
            i = close + 1;
        }
        Flush();
        return runs;
    }

    /// <summary>The text without its tags (what the reader sees).</summary>
    public static string Strip(string? text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text)) sb.Append(r.Text);
        return sb.ToString();
    }

    /// <summary>
    /// Returns false with the state untouched and nothing flushed when the tag is not accepted.
    /// Kinds are tracked apart, so tags may overlap: in &lt;b&gt;&lt;i&gt;x&lt;/b&gt;y&lt;/i&gt;
    /// the y is italic only.
    /// </summary>
    static bool TryApply(string tag, Stack<Color> colors, Stack<float> sizes, ref int bold, ref int italic, Action flush)
    {
        switch (tag.ToLowerInvariant())
        {
            case "b": flush(); bold++; return true;
            case "i": flush(); italic++; return true;
            case "/b" when bold > 0: flush(); bold--; return true;
            case "/i" when italic > 0: flush(); italic--; return true;
            case "/color" when colors.Count > 0: flush(); colors.Pop(); return true;
            case "/size" when sizes.Count > 0: flush(); sizes.Pop(); return true;
        }
        var eq = tag.IndexOf('=');
        if (eq <= 0) return false;
        var name = tag[..eq].Trim().ToLowerInvariant();
        var value = tag[(eq + 1)..].Trim().Trim('"', '\'');
        if (name == "color")
        {
            Color col;
            var known = value.StartsWith('#') ? Color.TryParseHex(value, out col) : names.TryGetValue(value, out col);
            if (!known) return false;
            flush();
            colors.Push(col);
            return true;
        }
        if (name == "size")
        {
            // Written as !(size > 0) so that NaN is refused too; infinity fails the upper limit,
            // while 1000 itself passes.
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size > 0) || size > 1000) return false;
            flush();
            sizes.Push(size);
            return true;
        }
        return false;
    }
}
