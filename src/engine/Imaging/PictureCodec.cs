using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Kiln;

/// <summary>
/// PNG and JPEG through the managed stb ports. They keep some state in static fields, so calls are serialised;
/// sizes are checked from the header before any pixel memory is taken.
/// </summary>
internal static class PictureCodec
{
    public const int MaxSide = 16384;
    public const long MaxPixels = 64L * 1024 * 1024;

    static readonly object gate = new();

    public static bool TryDecode(byte[] data, out Picture? picture, out string? problem)
    {
        picture = null;
        problem = null;
        if (PictureFormats.Detect(data) == PictureFormat.Unknown) { problem = "not PNG or JPEG data"; return false; }
        try
        {
            lock (gate)
            {
                using (var header = new MemoryStream(data, writable: false))
                {
                    var info = ImageInfo.FromStream(header);
                    if (info is not { } i) { problem = "unreadable header"; return false; }
                    if (i.Width <= 0 || i.Height <= 0 || i.Width > MaxSide || i.Height > MaxSide || (long)i.Width * i.Height > MaxPixels)
                    {
                        problem = $"size {i.Width}x{i.Height} is out of range";
                        return false;
                    }
                }
                var result = ImageResult.FromMemory(data, ReadComponents.RedGreenBlueAlpha);
                if (result?.Data is not { } pixels || pixels.Length != (long)result.Width * result.Height * 4)
                {
                    problem = "decoder returned no pixels";
                    return false;
                }
                picture = new Picture(result.Width, result.Height, pixels, copy: false);
                return true;
            }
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
        lock (gate) write(new ImageWriter(), output);
        return output.ToArray();
    }
}
