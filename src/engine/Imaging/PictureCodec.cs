using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Kiln;

/// <summary>
/// PNG and JPEG through the managed stb ports (JPEG upsampling and colour of our own, EXIF orientation applied). Decoding takes no lock and may run on any thread: the size and the
/// structure are checked from the header before any pixel memory is taken, and the decoder reads through a
/// <see cref="GuardedStream"/> that ends it at a deadline. Encoding is serialised (the writer keeps static state).
/// </summary>
internal static class PictureCodec
{
    /// <summary>The largest side a game picture may have; larger ones are refused before decoding.</summary>
    public const int MaxSide = 4096;
    public const long MaxPixels = (long)MaxSide * MaxSide;

    /// <summary>How long one decode may take before it is given up.</summary>
    public static readonly TimeSpan DefaultTimeLimit = TimeSpan.FromSeconds(10);

    static readonly object encodeGate = new();

    public static bool TryDecode(byte[] data, out Picture? picture, out string? problem) =>
        TryDecode(data, DefaultTimeLimit, out picture, out problem);

    public static bool TryDecode(byte[] data, TimeSpan timeLimit, out Picture? picture, out string? problem)
    {
        picture = null;
        if (!PictureHeader.TryRead(data, out var width, out var height, out var why)) { problem = why; return false; }
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
        {
            problem = $"size {width}x{height} is out of range (at most {MaxSide}x{MaxSide})";
            return false;
        }
        var deadline = Environment.TickCount64 + (long)Math.Clamp(timeLimit.TotalMilliseconds, 0, int.MaxValue);
        try
        {
            var jpeg = PictureFormats.Detect(data) == PictureFormat.Jpeg;
            byte[]? pixels;
            int decodedWidth, decodedHeight;
            using (var input = new GuardedStream(jpeg ? data : PictureHeader.PngWithEnd(data), deadline))
            {
                if (jpeg) pixels = JpegDecoder.Decode(input, out decodedWidth, out decodedHeight);
                else
                {
                    var result = ImageResult.FromStream(input, ReadComponents.RedGreenBlueAlpha);
                    (pixels, decodedWidth, decodedHeight) = (result?.Data, result?.Width ?? 0, result?.Height ?? 0);
                }
            }
            if (pixels is null || decodedWidth != width || decodedHeight != height || pixels.Length != (long)width * height * 4)
            {
                problem = "decoder returned no pixels of the announced size";
                return false;
            }
            picture = new Picture(width, height, pixels, copy: false);
            if (jpeg) picture = PictureOrientation.Apply(picture, PictureOrientation.Read(data));
            problem = null;
            return true;
        }
        catch (Exception e)
        {
            problem = e.Message;
            return false;
        }
    }

    public static byte[] EncodePng(Picture p) => Encode(p, (w, s) => w.WritePng(p.Pixels, p.Width, p.Height, WriteComponents.RedGreenBlueAlpha, s));

    public static byte[] EncodeJpeg(Picture p, int quality) =>
        Encode(p, (w, s) => w.WriteJpg(p.Pixels, p.Width, p.Height, WriteComponents.RedGreenBlueAlpha, s, Math.Clamp(quality, 1, 100)));

    static byte[] Encode(Picture p, Action<ImageWriter, Stream> write)
    {
        using var output = new MemoryStream();
        lock (encodeGate) write(new ImageWriter(), output);
        return output.ToArray();
    }
}
