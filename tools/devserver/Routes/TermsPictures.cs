using StbImageWriteSharp;

namespace Crowdrun.DevServer;

/// <summary>
/// Stand-in terms pages drawn by code: a page with a coloured title band, its number in large segments and
/// grey bars where the lines of text would be. The real pictures are the publisher's content.
/// </summary>
public static class TermsPictures
{
    public const int Width = 720;
    public const int Height = 960;

    public static byte[] Page(int number)
    {
        var px = new byte[Width * Height * 3];
        Fill(px, 0, 0, Width, Height, 250, 250, 247);
        var (r, g, b) = number switch { 1 => (52, 120, 246), 2 => (40, 170, 110), _ => (235, 130, 40) };
        Fill(px, 0, 0, Width, 120, (byte)r, (byte)g, (byte)b);
        Digit(px, number, 40, 20, 80);
        var random = new Random(number);
        for (var y = 170; y < Height - 60; y += 34)
        {
            var paragraphEnd = random.Next(6) == 0;
            var w = paragraphEnd ? random.Next(200, 420) : random.Next(560, 640);
            Fill(px, 50, y, w, 12, 190, 190, 196);
            if (paragraphEnd) y += 24;
        }
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(px, Width, Height, ColorComponents.RedGreenBlue, stream, 85);
        return stream.ToArray();
    }

    static void Fill(byte[] px, int x0, int y0, int w, int h, byte r, byte g, byte b)
    {
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++)
            {
                var i = (y * Width + x) * 3;
                px[i] = r; px[i + 1] = g; px[i + 2] = b;
            }
    }

    // Seven segments: top, upper left, upper right, middle, lower left, lower right, bottom.
    static readonly bool[][] Segments =
    [
        [true, true, true, false, true, true, true], [false, false, true, false, false, true, false],
        [true, false, true, true, true, false, true], [true, false, true, true, false, true, true],
    ];

    static void Digit(byte[] px, int d, int x, int y, int size)
    {
        var s = Segments[Math.Clamp(d, 0, 3)];
        var t = size / 6;
        var half = size / 2;
        if (s[0]) Fill(px, x, y, half, t, 255, 255, 255);
        if (s[1]) Fill(px, x, y, t, half, 255, 255, 255);
        if (s[2]) Fill(px, x + half - t, y, t, half, 255, 255, 255);
        if (s[3]) Fill(px, x, y + half - t / 2, half, t, 255, 255, 255);
        if (s[4]) Fill(px, x, y + half, t, half, 255, 255, 255);
        if (s[5]) Fill(px, x + half - t, y + half, t, half, 255, 255, 255);
        if (s[6]) Fill(px, x, y + size - t, half, t, 255, 255, 255);
    }
}
