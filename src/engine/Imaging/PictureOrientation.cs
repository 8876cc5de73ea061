using System.Buffers.Binary;

namespace Kiln;

/// <summary>
/// The EXIF orientation a JPEG carries (a phone stores its photo as the sensor saw it and says how to turn it), and
/// the turn itself. Values 1 to 8 as TIFF defines them; anything unreadable counts as 1, upright.
/// </summary>
internal static class PictureOrientation
{
    const ushort OrientationTag = 0x0112, ShortType = 3;

    /// <summary>The orientation in the JPEG's Exif block before its first scan, or 1.</summary>
    public static int Read(ReadOnlySpan<byte> jpeg)
    {
        var i = 2;
        while (i + 4 <= jpeg.Length && jpeg[i] == 0xFF)
        {
            var marker = jpeg[i + 1];
            if (marker is 0xD8 or 0x01 or >= 0xD0 and <= 0xD7) { i += 2; continue; }
            if (marker is 0xDA or 0xD9) break;
            var length = BinaryPrimitives.ReadUInt16BigEndian(jpeg[(i + 2)..]);
            if (length < 2 || i + 2 + length > jpeg.Length) break;
            var segment = jpeg.Slice(i + 4, length - 2);
            if (marker == 0xE1 && segment.StartsWith("Exif\0\0"u8)) return FromTiff(segment[6..]);
            i += 2 + length;
        }
        return 1;
    }

    static int FromTiff(ReadOnlySpan<byte> tiff)
    {
        if (tiff.Length < 8) return 1;
        bool little;
        if (tiff.StartsWith("II"u8)) little = true;
        else if (tiff.StartsWith("MM"u8)) little = false;
        else return 1;
        if (U16(tiff, 2, little) != 42) return 1;
        var ifd = U32(tiff, 4, little);
        if (ifd > tiff.Length - 2) return 1;
        var entries = U16(tiff, (int)ifd, little);
        for (var e = 0; e < entries; e++)
        {
            var at = (int)ifd + 2 + e * 12;
            if (at + 12 > tiff.Length) return 1;
            if (U16(tiff, at, little) != OrientationTag) continue;
            if (U16(tiff, at + 2, little) != ShortType || U32(tiff, at + 4, little) != 1) return 1;
            var value = U16(tiff, at + 8, little);
            return value is >= 1 and <= 8 ? value : 1;
        }
        return 1;
    }

    static ushort U16(ReadOnlySpan<byte> b, int at, bool little) =>
        little ? BinaryPrimitives.ReadUInt16LittleEndian(b[at..]) : BinaryPrimitives.ReadUInt16BigEndian(b[at..]);

    static uint U32(ReadOnlySpan<byte> b, int at, bool little) =>
        little ? BinaryPrimitives.ReadUInt32LittleEndian(b[at..]) : BinaryPrimitives.ReadUInt32BigEndian(b[at..]);

    /// <summary>The picture as it is meant to be seen: <paramref name="orientation"/> undone (5 to 8 swap the sides).</summary>
    public static Picture Apply(Picture p, int orientation)
    {
        if (orientation is < 2 or > 8) return p;
        int w = p.Width, h = p.Height;
        var swap = orientation >= 5;
        int outW = swap ? h : w, outH = swap ? w : h;
        var src = p.Pixels;
        var dst = new byte[src.Length];
        for (var y = 0; y < outH; y++)
        {
            for (var x = 0; x < outW; x++)
            {
                var (sx, sy) = orientation switch
                {
                    2 => (w - 1 - x, y),         // mirrored left to right
                    3 => (w - 1 - x, h - 1 - y), // upside down
                    4 => (x, h - 1 - y),         // mirrored top to bottom
                    5 => (y, x),                 // mirrored along the diagonal
                    6 => (y, h - 1 - x),         // turned a quarter anticlockwise: shown turned clockwise
                    7 => (w - 1 - y, h - 1 - x), // mirrored along the other diagonal
                    _ => (w - 1 - y, x),         // 8: turned a quarter clockwise: shown turned anticlockwise
                };
                Buffer.BlockCopy(src, (sy * w + sx) * 4, dst, (y * outW + x) * 4, 4);
            }
        }
        return new Picture(outW, outH, dst, copy: false) { Name = p.Name };
    }
}
