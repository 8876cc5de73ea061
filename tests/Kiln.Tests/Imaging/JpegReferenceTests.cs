/*
 * Compares Picture's JPEG decoding with reference pictures and with StbImageSharp called directly.
 * Where the reference is a PNG fixture from another decoder, Difference finds the worst channel
 * error and a few levels are allowed. Where StbImageSharp is the reference, the bytes must be
 * identical.
 */
using StbImageSharp;

namespace Kiln.Tests.Imaging;

/// <summary>JPEG decodes held against libjpeg's and Pillow's (fixtures made by Fixtures/make-jpeg-fixtures.py).</summary>
public sealed class JpegReferenceTests
{
    static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Imaging", "Fixtures", name));

    static Picture Decode(byte[] data)
    {
        Assert.True(Picture.TryDecode(data, out var picture));
        return picture!;
    }

    /// <summary>The largest difference of any channel of any pixel, and where it is.</summary>
    static (int most, int x, int y) Difference(Picture expected, Picture actual)
    {
        // Checked first, because the loops below read both pictures with the expected picture's
        // size.
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        var worst = (most: 0, x: 0, y: 0);
        for (var y = 0; y < expected.Height; y++)
            for (var x = 0; x < expected.Width; x++)
            {
                var (er, eg, eb, _) = expected.GetPixelBytes(x, y);
                var (ar, ag, ab, _) = actual.GetPixelBytes(x, y);
                // Bytes are subtracted as int, so the difference can be negative before Abs and
                // does not wrap. The largest channel counts, not the sum: differences of 3, 1 and
                // 4 give 4. Alpha is left out.
                var d = Math.Max(Math.Abs(er - ar), Math.Max(Math.Abs(eg - ag), Math.Abs(eb - ab)));
                if (d > worst.most) worst = (d, x, y);
            }
        return worst;
    }

    /// <summary>
    /// Halving the chroma horizontally gives 32 samples a row for both widths. At 64 the last
    /// sample covers two pixels, at 63 only one, so both kinds of right edge are tested.
    /// </summary>
    [Theory]
    [InlineData(64)]
    [InlineData(63)]
    public void A_4_2_2_jpeg_decodes_its_right_edge_as_libjpeg_does(int width)
    {
        var reference = Decode(Fixture($"edge422-{width}-libjpeg.png"));
        var decoded = Decode(Fixture($"edge422-{width}.jpg"));
        // The two decoders' IDCTs differ by a level or two; the wrongly weighted edge column was 75 levels off.
        Assert.InRange(Difference(reference, decoded).most, 0, 4);
    }

    /// <summary>
    /// EXIF orientations 5 to 8 swap width and height, so the size check matters as much as the
    /// pixels.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void A_jpeg_is_turned_upright_by_its_exif_orientation(int orientation)
    {
        var upright = Decode(Fixture($"orient-{orientation}-upright.png"));
        var decoded = Decode(Fixture($"orient-{orientation}.jpg"));
        Assert.Equal((upright.Width, upright.Height), (decoded.Width, decoded.Height));
        Assert.InRange(Difference(upright, decoded).most, 0, 4);
    }

    /// <summary>
    /// The two names starting with "4:" are not files: the switch in the test encodes a picture for
    /// them.
    /// </summary>
    public static TheoryData<string> Unchanged => new() { "quadrants.jpg", "progressive.jpg", "gray.jpg", "orient-1.jpg", "4:2:0", "4:4:4 large" };

    [Theory]
    [MemberData(nameof(Unchanged))]
    public void Jpegs_without_a_horizontally_halved_plane_decode_exactly_as_before(string name)
    {
        var data = name switch
        {
            "4:2:0" => Noise(40, 24).EncodeJpeg(80),  // the writer halves chroma both ways at this quality
            "4:4:4 large" => Noise(300, 200).EncodeJpeg(95),
            _ => Fixture(name),
        };
        // Four channels are requested so that the layout matches Picture.Pixels byte for byte,
        // even for a grey JPEG.
        var before = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(before.Data, Decode(data).Pixels);
    }

    static Picture Noise(int width, int height)
    {
        // The fixed seed gives the same picture on each run, and noise puts strong colour changes
        // between neighbouring pixels.
        var random = new Random(7);
        var rgba = new byte[width * height * 4];
        random.NextBytes(rgba);
        // JPEG stores no alpha, so the source is made opaque.
        for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        return new Picture(width, height, rgba);
    }
}
