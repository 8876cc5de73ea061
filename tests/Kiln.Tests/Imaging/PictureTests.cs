/*
 * Covers Picture's ordinary work: decoding PNG and JPEG fixtures, encoding, pixel access,
 * construction and refusal of anything that is not a whole picture. PNG results are compared
 * exactly, JPEG results through AssertNear because the format loses detail. Decode loads a fixture
 * and fails the test at once if it is refused. WithSize and Crc32 forge a PNG header with a valid
 * checksum for the size-limit cases here and in HostilePictureTests.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kiln.Tests.Imaging;

public sealed class PictureTests
{
    static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Imaging", "Fixtures", name));

    static Picture Decode(string name)
    {
        Assert.True(Picture.TryDecode(Fixture(name), out var picture), $"{name} did not decode");
        return picture!;
    }

    /// <summary>
    /// The bounds are computed as int, so 0 - 8 is -8 and does not wrap. Alpha gets no tolerance,
    /// since a decoded JPEG must be fully opaque.
    /// </summary>
    static void AssertNear((byte r, byte g, byte b, byte a) expected, (byte r, byte g, byte b, byte a) actual, int tolerance)
    {
        Assert.InRange(actual.r, expected.r - tolerance, expected.r + tolerance);
        Assert.InRange(actual.g, expected.g - tolerance, expected.g + tolerance);
        Assert.InRange(actual.b, expected.b - tolerance, expected.b + tolerance);
        Assert.Equal(expected.a, actual.a);
    }

    /// <summary>
    /// One pixel is read from each 2 x 2 quadrant. Only the bottom right one differs between the
    /// files: its alpha is 127 or 255.
    /// </summary>
    [Theory]
    [InlineData("quadrants.png", 127)]
    [InlineData("interlaced.png", 127)]
    [InlineData("palette.png", 255)]
    [InlineData("deep16.png", 255)]
    public void Png_quadrants_decode_exactly_with_the_top_row_first(string name, int lastAlpha)
    {
        var p = Decode(name);
        Assert.Equal((4, 4), (p.Width, p.Height));
        Assert.Equal(4 * 4 * 4, p.Pixels.Length);
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), p.GetPixelBytes(0, 0));
        Assert.Equal(((byte)0, (byte)255, (byte)0, (byte)255), p.GetPixelBytes(3, 1));
        Assert.Equal(((byte)0, (byte)0, (byte)255, (byte)255), p.GetPixelBytes(1, 2));
        Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)lastAlpha), p.GetPixelBytes(3, 3));
    }

    [Theory]
    [InlineData("quadrants.png")]
    [InlineData("interlaced.png")]
    [InlineData("palette.png")]
    public void A_whole_png_that_lacks_only_its_end_chunk_decodes_as_browsers_show_it(string name)
    {
        var whole = Fixture(name);
        // Proves that the last 12 bytes are exactly the end chunk: a zero length, the type and the
        // checksum. Otherwise the cut below could take image data as well.
        Assert.True(whole.AsSpan(whole.Length - 12).SequenceEqual((byte[])[0, 0, 0, 0, .. "IEND"u8, 0xAE, 0x42, 0x60, 0x82]));
        Assert.True(Picture.TryDecode(whole[..^12], out var picture));
        Assert.Equal(Decode(name).Pixels, picture!.Pixels);
    }

    [Fact]
    public void A_grey_png_becomes_opaque_rgba()
    {
        var p = Decode("gray.png");
        Assert.Equal((4, 2), (p.Width, p.Height));
        // Listed row by row, four to a row: index 6 is pixel (2, 1) and holds 63.
        byte[] expected = [0, 0, 255, 255, 127, 127, 63, 63];
        for (var i = 0; i < 8; i++)
        {
            var v = expected[i];
            Assert.Equal((v, v, v, (byte)255), p.GetPixelBytes(i % 4, i / 4));
        }
    }

    [Theory]
    [InlineData("quadrants.jpg")]
    [InlineData("progressive.jpg")]
    public void Jpeg_quadrants_decode_close_to_their_colours(string name)
    {
        var p = Decode(name);
        Assert.Equal((16, 16), (p.Width, p.Height));
        // The sample points 3 and 12 lie well inside the 8-pixel quadrants, away from the borders
        // where JPEG blurs colours together.
        AssertNear((255, 0, 0, 255), p.GetPixelBytes(3, 3), 8);
        AssertNear((0, 255, 0, 255), p.GetPixelBytes(12, 3), 8);
        AssertNear((0, 0, 255, 255), p.GetPixelBytes(3, 12), 8);
        AssertNear((255, 255, 255, 255), p.GetPixelBytes(12, 12), 8);
    }

    [Fact]
    public void A_grey_jpeg_becomes_opaque_rgba()
    {
        var p = Decode("gray.jpg");
        AssertNear((102, 102, 102, 255), p.GetPixelBytes(8, 8), 3);
    }

    [Fact]
    public void Png_encoding_round_trips_every_byte_including_alpha()
    {
        // Width and height differ, so swapping them anywhere would be noticed.
        var p = new Picture(37, 21);
        var rng = new Random(5);
        // Alpha is random too, so colour bytes under a low alpha must also survive unchanged.
        rng.NextBytes(p.Pixels);
        var png = p.EncodePng();

        Assert.Equal(PictureFormat.Png, Picture.DetectFormat(png));
        // The width follows the 8-byte signature, the 4-byte chunk length and the 4-byte type, at
        // offset 16; the height is the next four bytes.
        Assert.Equal(37, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(21, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.True(Picture.TryDecode(png, out var back));
        Assert.Equal(p.Pixels, back!.Pixels);
    }

    [Fact]
    public void Jpeg_encoding_keeps_the_picture_close_and_drops_alpha()
    {
        var p = new Picture(32, 32);
        for (var y = 0; y < 32; y++)
            for (var x = 0; x < 32; x++)
                p.SetPixel(x, y, x < 16 ? new Color(1, 0.5f, 0, 0.2f) : new Color(0.1f, 0.2f, 0.9f));
        var jpeg = p.EncodeJpeg(95);

        Assert.Equal(PictureFormat.Jpeg, Picture.DetectFormat(jpeg));
        Assert.True(Picture.TryDecode(jpeg, out var back));
        Assert.Equal((32, 32), (back!.Width, back.Height));
        // 0.5 becomes 128 and 0.1 becomes 26, as 127.5 and 25.5 round up. The source alpha of 0.2
        // must come back as 255. Columns 4 and 27 keep away from the colour edge at 16.
        AssertNear((255, 128, 0, 255), back.GetPixelBytes(4, 4), 10);
        AssertNear((26, 51, 230, 255), back.GetPixelBytes(27, 27), 10);
        // A lower quality must give a smaller file, which shows that the argument reaches the
        // encoder.
        Assert.True(p.EncodeJpeg(10).Length < jpeg.Length);
    }

    /// <summary>
    /// Cutting 20 bytes removes the 12-byte end chunk and 8 bytes of the chunk before it. That must
    /// be refused, although a PNG that lacks only its end chunk decodes. The two false sizes carry
    /// a correct checksum, so the size itself has to be rejected.
    /// </summary>
    public static TheoryData<string, byte[]?> NotPictures => new()
    {
        { "null", null },
        { "empty", [] },
        { "text", Encoding.UTF8.GetBytes("<html>404 Not Found</html>") },
        { "gif", Fixture("small.gif") },
        { "bmp", Fixture("small.bmp") },
        { "png signature only", Fixture("quadrants.png")[..8] },
        { "png cut in half", Fixture("quadrants.png")[..46] },
        { "png cut inside its image data", Fixture("quadrants.png")[..^20] },
        { "jpeg cut after the header", Fixture("quadrants.jpg")[..40] },
        { "png claiming 100000 x 100000", WithSize(Fixture("quadrants.png"), 100_000, 100_000) },
        { "png claiming 0 x 4", WithSize(Fixture("quadrants.png"), 0, 4) },
    };

    /// <summary>
    /// Null counts as refused input here: TryDecode must return false for it, not throw.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotPictures))]
    public void Anything_but_a_whole_png_or_jpeg_is_refused_without_throwing(string what, byte[]? data)
    {
        Assert.False(Picture.TryDecode(data, out var picture), what);
        Assert.Null(picture);
    }

    [Fact]
    public void Pixels_are_read_and_written_through_colours()
    {
        var p = new Picture(2, 3);
        Assert.Equal(Color.Clear, p.GetPixel(1, 2));
        p.SetPixel(1, 2, new Color(1, 0, 0.5f, 1));
        Assert.Equal(((byte)255, (byte)0, (byte)128, (byte)255), p.GetPixelBytes(1, 2));
        // The offset is (x + y * width) * 4, here (1 + 2 * 2) * 4 = 20. The other pixels are still
        // zero, so the first 255 in the array is this pixel's red.
        Assert.Equal(((1 + 2 * 2) * 4), Array.IndexOf(p.Pixels, (byte)255));
        // x = 2 is the first column outside. Its computed offset, 8, would still lie inside the
        // array and hit the next row, so an array bounds check alone would not catch it.
        Assert.Throws<ArgumentOutOfRangeException>(() => p.GetPixel(2, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => p.SetPixel(0, -1, Color.White));
    }

    [Fact]
    public void A_picture_from_bytes_copies_them_and_checks_their_length()
    {
        var rgba = new byte[2 * 2 * 4];
        var p = new Picture(2, 2, rgba);
        // Changing the source array afterwards must not reach the picture.
        rgba[0] = 9;
        Assert.Equal(0, p.Pixels[0]);
        // One byte short of the 16 that 2 x 2 pixels need.
        Assert.Throws<ArgumentException>(() => new Picture(2, 2, new byte[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Picture(0, 2));
    }

    [Fact]
    public void Decoding_from_many_threads_at_once_gives_the_same_pixels()
    {
        var png = Fixture("quadrants.png");
        var jpg = Fixture("progressive.jpg");
        // Decoded on one thread beforehand, to have something to hold the parallel results
        // against.
        var expectedPng = Decode("quadrants.png").Pixels;
        var expectedJpg = Decode("progressive.jpg").Pixels;
        // Even and odd turns take different formats, so PNG and JPEG decodes can overlap while all
        // of them share the same input arrays.
        Parallel.For(0, 64, i =>
        {
            Assert.True(Picture.TryDecode(i % 2 == 0 ? png : jpg, out var p));
            Assert.Equal(i % 2 == 0 ? expectedPng : expectedJpg, p!.Pixels);
        });
    }

    /// <summary>Rewrites the IHDR size and its checksum, as a hostile file would.</summary>
    internal static byte[] WithSize(byte[] png, int width, int height)
    {
        // Works on a copy, so the caller's bytes stay as they were. The fixed offsets hold because
        // IHDR is the first chunk of a PNG.
        var b = (byte[])png.Clone();
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        // A chunk's checksum covers its type and data but not its length: 4 + 13 = 17 bytes from
        // offset 12, so it is stored at 29.
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(29), Crc32(b.AsSpan(12, 17)));
        return b;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, computed bit by bit from the lowest bit up. It starts with all
    /// ones and is inverted at the end. For the four letters IEND it gives AE 42 60 82, the bytes
    /// that the end-chunk test expects.
    /// </summary>
    static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var d in data)
        {
            crc ^= d;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
