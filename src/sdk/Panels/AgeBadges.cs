/*
 * Draws age-rating badges pixel by pixel and offers them to the resource store, one path for each
 * language and rating. EnsureRegistered hands over only a drawing function, and Draw makes the
 * picture when that function is called. Draw must lay the tile first, because RoundedTile writes
 * the whole square; the digits and the plus sign go over it.
 */
using Kiln;
using ZelvoFramework;

namespace ZelvoSDK;

/// <summary>
/// The age badges of the SDK's picture set ("age" + rating, for each language): a rounded tile in the rating's
/// colour with the rating drawn in large segments and a plus sign, made by code on first use.
/// </summary>
public static class AgeBadges
{
    public const int Size = 160;
    public static readonly int[] Ratings = [7, 8, 12, 16];
    static readonly SystemLanguage[] Languages = [SystemLanguage.ChineseSimplified, SystemLanguage.English];

    public static void EnsureRegistered(ResourceStore resources)
    {
        foreach (var language in Languages)
            foreach (var rating in Ratings)
            {
                var path = string.Format(LanguageManager.SDKImagePath, language, "age" + rating);
                var r = rating;
                // A path already in the store keeps its picture, so a repeated call adds nothing.
                if (!resources.Contains(path)) resources.RegisterLazy(path, () => Draw(r));
            }
    }

    public static Picture Draw(int rating)
    {
        var p = new Picture(Size, Size);
        // Ratings up to 8 are green and 12 is blue; the rest, 16 among them, are orange.
        var back = rating switch
        {
            <= 8 => Color.FromBytes(46, 170, 90),
            12 => Color.FromBytes(40, 120, 230),
            _ => Color.FromBytes(235, 120, 30),
        };
        RoundedTile(p, back);
        var digits = rating.ToString(System.Globalization.CultureInfo.InvariantCulture);
        const int h = 84, w = 44, gap = 10;
        // Digits, the gaps between them, one more gap and 34 for the plus sign. For 16 that is 88
        // + 10 + 10 + 34 = 142, so x starts at (160 - 142) / 2 = 9.
        var total = digits.Length * w + (digits.Length - 1) * gap + gap + 34;
        var x = (Size - total) / 2;
        var y = (Size - h) / 2 + 6;
        foreach (var d in digits)
        {
            Digit(p, d - '0', x, y, w, h);
            x += w + gap;
        }
        // The plus sign, smaller, beside the number.
        Fill(p, x + 4, y + 14, 30, 8, Color.White);
        // Crosses the flat bar at its middle: both bars centre on x + 19, y + 18.
        Fill(p, x + 15, y + 3, 8, 30, Color.White);
        return p;
    }

    static void RoundedTile(Picture p, Color c)
    {
        const float radius = 30;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                // How far the pixel lies beyond the inner square from 30 to 129, and 0 within it.
                // At x = 10 dx is 20; only where dx and dy are both above 0 does the edge curve.
                var dx = Math.Max(0, Math.Max(radius - x, x - (Size - 1 - radius)));
                var dy = Math.Max(0, Math.Max(radius - y, y - (Size - 1 - radius)));
                var outside = MathF.Sqrt(dx * dx + dy * dy) - radius;
                // Fades the edge over one pixel: outside at -0.5 gives 1, at 0 gives 0.5 and at
                // 0.5 gives 0.
                var alpha = Math.Clamp(0.5f - outside, 0, 1);
                var edge = outside > -6 ? 0.78f : 1f; // a darker rim
                p.SetPixel(x, y, new Color(c.R * edge, c.G * edge, c.B * edge, alpha));
            }
    }

    static void Fill(Picture p, int x0, int y0, int w, int h, Color c)
    {
        // Clips the rectangle to the picture, so parts beyond the border are skipped; a width or
        // height of 0 draws nothing.
        for (var y = Math.Max(0, y0); y < Math.Min(Size, y0 + h); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Size, x0 + w); x++)
                p.SetPixel(x, y, c);
    }

    // Segments: top, upper left, upper right, middle, lower left, lower right, bottom.
    static readonly bool[][] Segments =
    [
        [true, true, true, false, true, true, true], [false, false, true, false, false, true, false],
        [true, false, true, true, true, false, true], [true, false, true, true, false, true, true],
        [false, true, true, true, false, true, false], [true, true, false, true, false, true, true],
        [true, true, false, true, true, true, true], [true, false, true, false, false, true, false],
        [true, true, true, true, true, true, true], [true, true, true, true, false, true, true],
    ];

    static void Digit(Picture p, int d, int x, int y, int w, int h)
    {
        // The clamp keeps the index inside the table: a minus sign would arrive as -3 and be drawn
        // as 0.
        var s = Segments[Math.Clamp(d, 0, 9)];
        const int t = 9;
        var half = h / 2;
        var white = Color.White;
        if (s[0]) Fill(p, x, y, w, t, white);
        if (s[1]) Fill(p, x, y, t, half, white);
        if (s[2]) Fill(p, x + w - t, y, t, half, white);
        // Centres the bar on the half line: with h = 84 it starts at y + 38 and covers 9 rows.
        if (s[3]) Fill(p, x, y + half - t / 2, w, t, white);
        if (s[4]) Fill(p, x, y + half, t, half, white);
        if (s[5]) Fill(p, x + w - t, y + half, t, half, white);
        if (s[6]) Fill(p, x, y + h - t, w, t, white);
    }
}
