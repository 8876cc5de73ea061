using System.Buffers.Binary;

namespace Kiln;

/// <summary>
/// Reads the size a PNG or JPEG announces and checks the structure a decoder walks before its pixels: every JPEG
/// segment up to the first scan must lie whole inside the data. The stb decoder spins for good on a JPEG that ends
/// inside a segment (an APPn or COM block cut short), so nothing reaches it that fails here.
/// </summary>
internal static class PictureHeader
{
    /// <summary>The announced size, or false with the reason the data cannot be a picture.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out int width, out int height, out string problem) =>
        PictureFormats.Detect(data) switch
        {
            PictureFormat.Png => TryReadPng(data, out width, out height, out problem),
            PictureFormat.Jpeg => TryReadJpeg(data, out width, out height, out problem),
            _ => Fail("not PNG or JPEG data", out width, out height, out problem),
        };

    static bool TryReadPng(ReadOnlySpan<byte> data, out int width, out int height, out string problem)
    {
        // signature (8), IHDR length (4) and type (4), width, height, five single bytes, CRC
        if (data.Length < 33) return Fail("PNG data ends inside its header", out width, out height, out problem);
        if (BinaryPrimitives.ReadUInt32BigEndian(data[8..]) != 13 || !data.Slice(12, 4).SequenceEqual("IHDR"u8))
            return Fail("PNG data does not begin with its header chunk", out width, out height, out problem);
        width = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(data[16..]));
        height = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(data[20..]));
        problem = "";
        return true;
    }

    static ReadOnlySpan<byte> EndChunk => [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];

    /// <summary>
    /// The PNG with its end chunk added when every chunk is whole, image data was among them and only the end chunk is
    /// missing (browsers show such a file); the data unchanged otherwise.
    /// </summary>
    public static byte[] PngWithEnd(byte[] data)
    {
        var at = 8L;
        var sawImageData = false;
        while (at + 12 <= data.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan((int)at));
            var type = data.AsSpan((int)at + 4, 4);
            if (at + 12 + length > data.Length) return data;
            if (type.SequenceEqual("IEND"u8)) return data;
            sawImageData |= type.SequenceEqual("IDAT"u8);
            at += 12 + length;
        }
        return at == data.Length && sawImageData ? [.. data, .. EndChunk] : data;
    }

    static bool TryReadJpeg(ReadOnlySpan<byte> data, out int width, out int height, out string problem)
    {
        width = height = 0;
        var i = 2; // past the start-of-image marker
        while (true)
        {
            if (i >= data.Length) return Fail("JPEG data ends before its image data", out width, out height, out problem);
            if (data[i] != 0xFF) return Fail($"JPEG data has no marker at byte {i}", out width, out height, out problem);
            while (i < data.Length && data[i] == 0xFF) i++; // fill bytes
            if (i >= data.Length) return Fail("JPEG data ends inside a marker", out width, out height, out problem);
            var marker = data[i++];
            if (marker is >= 0xD0 and <= 0xD7 or 0x01) continue; // no length
            if (marker is 0x00 or 0xD8 or 0xD9)
                return Fail($"JPEG data has marker FF{marker:X2} before its image data", out width, out height, out problem);
            if (i + 2 > data.Length) return Fail($"JPEG data ends inside the length of segment FF{marker:X2}", out width, out height, out problem);
            var length = BinaryPrimitives.ReadUInt16BigEndian(data[i..]);
            if (length < 2) return Fail($"JPEG segment FF{marker:X2} has length {length}", out width, out height, out problem);
            if (i + length > data.Length)
                return Fail($"JPEG data ends inside segment FF{marker:X2} ({length} bytes at byte {i}, {data.Length - i} there)", out width, out height, out problem);
            var segment = data.Slice(i + 2, length - 2);
            if (marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC))
            {
                // frame header: precision, height, width, components and three bytes for each
                if (segment.Length < 6 || segment[5] is 0 or > 4 || segment.Length != 6 + 3 * segment[5])
                    return Fail("JPEG frame header is malformed", out width, out height, out problem);
                height = BinaryPrimitives.ReadUInt16BigEndian(segment[1..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(segment[3..]);
            }
            else if (marker == 0xDA)
            {
                if (width == 0 || height == 0) return Fail("JPEG data has no frame size before its scan", out width, out height, out problem);
                if (segment.Length < 1 || segment.Length != 4 + 2 * segment[0])
                    return Fail("JPEG scan header is malformed", out width, out height, out problem);
                if (i + length >= data.Length) return Fail("JPEG data ends at its scan header", out width, out height, out problem);
                problem = "";
                return true;
            }
            i += length;
        }
    }

    static bool Fail(string why, out int width, out int height, out string problem)
    {
        width = height = 0;
        problem = why;
        return false;
    }
}
