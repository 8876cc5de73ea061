using System.Numerics;

namespace Kiln;

/// <summary>
/// A text label, plain or rich (see <see cref="RichText"/>), in the shipped Latin + Chinese font. Sizes
/// are canvas units; the glyphs are rendered at their final pixel size, so text stays sharp at any window
/// size. Labels do not take the pointer unless <see cref="Graphic.RaycastTarget"/> is set: a press on a
/// button's caption reaches the button below it.
/// </summary>
public class Text : Graphic
{
    string value = "";
    TextLayout? cached;
    (string, float, FontStyle, bool, float, float, float, float, float, int) cacheKey;
    float fittedSize;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => value;
        set => this.value = value ?? "";
    }

    public float FontSize { get; set; } = 32;
    public FontStyle FontStyle { get; set; } = FontStyle.Regular;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool SupportRichText { get; set; } = true;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Overflow;
    public float LineSpacing { get; set; } = 1;

    /// <summary>Shrinks the size (down to <see cref="MinSize"/>) until the text fits its rectangle.</summary>
    public bool BestFit { get; set; }
    public float MinSize { get; set; } = 10;
    /// <summary>Upper bound for best fit; 0 means <see cref="FontSize"/>.</summary>
    public float MaxSize { get; set; }

    public Color OutlineColor { get; set; } = Color.Clear;
    /// <summary>Outline thickness in canvas units (0 = none).</summary>
    public float OutlineWidth { get; set; }
    public Color ShadowColor { get; set; } = Color.Clear;
    /// <summary>Shadow offset in canvas units, y up.</summary>
    public Vector2 ShadowOffset { get; set; } = new(2, -3);

    // What the glyph atlases were last asked to hold for this label.
    internal (TextLayout? layout, float scale, IUiBackend? backend) Prepared { get; set; }

    // Set by an input field that edits this label.
    internal int CaretIndex { get; set; } = -1;
    internal Color CaretColor { get; set; } = Color.Black;

    /// <summary>The runs the label shows (the text split by its rich-text tags, or one run).</summary>
    public IReadOnlyList<TextRun> Runs => SupportRichText ? RichText.Parse(value) : [new TextRun(value)];

    /// <summary>Width of the text on one line (no wrapping), in canvas units.</summary>
    public float PreferredWidth => TextLayout.Build(Runs, FontSize, FontStyle, float.PositiveInfinity, LineSpacing).Width;

    /// <summary>Height of the text wrapped at the rectangle's current width, in canvas units.</summary>
    public float PreferredHeight => TextLayout.Build(Runs, FontSize, FontStyle, WrapWidth, LineSpacing).Height;

    /// <summary>The size used for drawing: <see cref="FontSize"/>, or the best-fit size.</summary>
    public float EffectiveFontSize
    {
        get
        {
            _ = Layout;
            return fittedSize;
        }
    }

    /// <summary>The lines as they are drawn now.</summary>
    public TextLayout Layout
    {
        get
        {
            var rect = Transform is RectTransform rt ? rt.Rect : default;
            var key = (value, FontSize, FontStyle, SupportRichText, WrapWidth, BestFit ? rect.Height : -1, LineSpacing,
                BestFit ? MinSize : 0, BestFit ? MaxSize : 0, TextMeasurement.Generation);
            if (cached is not null && key == cacheKey) return cached;
            fittedSize = BestFit ? FitSize(rect) : FontSize;
            cached = TextLayout.Build(Runs, fittedSize, FontStyle, WrapWidth, LineSpacing);
            cacheKey = key;
            return cached;
        }
    }

    float WrapWidth => HorizontalOverflow == HorizontalWrapMode.Wrap && Transform is RectTransform rt ? MathF.Max(1, rt.Rect.Width) : float.PositiveInfinity;

    float FitSize(Rect rect)
    {
        var max = MaxSize > 0 ? MaxSize : FontSize;
        var min = MathF.Min(MinSize, max);
        bool Fits(float s)
        {
            var l = TextLayout.Build(Runs, s, FontStyle, WrapWidth, LineSpacing);
            return l.Height <= rect.Height + 0.01f && (HorizontalOverflow == HorizontalWrapMode.Wrap || l.Width <= rect.Width + 0.01f)
                && (HorizontalOverflow == HorizontalWrapMode.Overflow || !HasBrokenWord(l));
        }
        if (Fits(max)) return max;
        int lo = (int)MathF.Ceiling(min), hi = (int)MathF.Floor(max);
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (Fits(mid)) lo = mid;
            else hi = mid - 1;
        }
        return Math.Max(lo, 1);
    }

    // A line that ends inside a Latin word means the word did not fit the width.
    static bool HasBrokenWord(TextLayout l)
    {
        for (var i = 0; i + 1 < l.Lines.Count; i++)
        {
            var line = l.Lines[i];
            if (line.Count == 0) continue;
            var last = l.Glyphs[line.Start + line.Count - 1].Codepoint;
            var next = l.Lines[i + 1].Count > 0 ? l.Glyphs[l.Lines[i + 1].Start].Codepoint : ' ';
            if (char.IsAsciiLetterOrDigit((char)Math.Min(last, 0xFFFF)) && char.IsAsciiLetterOrDigit((char)Math.Min(next, 0xFFFF))) return true;
        }
        return false;
    }

    /// <summary>Where line <paramref name="line"/>'s glyphs start, from the rectangle's top-left corner (x right, y down).</summary>
    public Vector2 LineOrigin(TextLayout layout, int line, Rect rect)
    {
        var (ax, ay) = ((int)Alignment % 3 * 0.5f, (int)Alignment / 3 * 0.5f);
        var l = layout.Lines[line];
        return new Vector2((rect.Width - l.Width) * ax, (rect.Height - layout.Height) * ay + l.Top);
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        if (Transform is not RectTransform rt || (value.Length == 0 && CaretIndex < 0)) return;
        ctx.DrawText(this, rt);
    }
}
