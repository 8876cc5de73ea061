namespace Kiln;

/// <summary>
/// An image in memory: <see cref="Width"/> × <see cref="Height"/> pixels of RGBA8, rows from the top.
/// Decoding and encoding need no window or graphics device.
/// </summary>
public sealed class Picture
{
    public int Width { get; }
    public int Height { get; }

    /// <summary>A label for logs and lookups (a loaded file's name); empty unless set.</summary>
    public string Name { get; set; } = "";

    /// <summary>Width × Height × 4 bytes: red, green, blue, alpha; the first row is the top one.</summary>
    public byte[] Pixels { get; }

    /// <summary>A transparent picture of the given size.</summary>
    public Picture(int width, int height) : this(width, height, new byte[checked(Area(width, height) * 4)], copy: false) { }

    /// <summary>A picture over a copy of <paramref name="rgba"/>, which must hold exactly width × height × 4 bytes.</summary>
    public Picture(int width, int height, byte[] rgba) : this(width, height, rgba, copy: true) { }

    internal Picture(int width, int height, byte[] rgba, bool copy)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != Area(width, height) * 4)
            throw new ArgumentException($"{width}x{height} RGBA needs {Area(width, height) * 4} bytes, got {rgba.Length}", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = copy ? (byte[])rgba.Clone() : rgba;
    }

    static long Area(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is not a picture size");
        return (long)width * height;
    }

    /// <summary>
    /// Decodes PNG or JPEG bytes on the calling thread; false (and no picture) for anything else, damaged data or a
    /// size past <see cref="MaxSide"/>. The main thread uses <see cref="DecodeAsync"/> instead.
    /// </summary>
    public static bool TryDecode(byte[]? data, out Picture? picture)
    {
        picture = null;
        return data is { Length: > 0 } && PictureCodec.TryDecode(data, out picture, out _);
    }

    /// <summary>
    /// Decodes on a worker thread within <paramref name="timeLimit"/> (10 s by default); the result appears on this
    /// world's main thread at the start of a later frame. Pictures larger than 4096×4096 are refused unread.
    /// </summary>
    public static PictureDecodeOperation DecodeAsync(byte[]? data, TimeSpan? timeLimit = null) =>
        PictureDecodeOperation.Start(data, timeLimit ?? PictureCodec.DefaultTimeLimit);

    /// <summary>The largest width and height a picture is decoded at.</summary>
    public const int MaxSide = PictureCodec.MaxSide;

    /// <summary>The format the bytes announce (by their signature), without decoding them.</summary>
    public static PictureFormat DetectFormat(ReadOnlySpan<byte> data) => PictureFormats.Detect(data);

    public byte[] EncodePng() => PictureCodec.EncodePng(this);

    /// <summary>Baseline JPEG; alpha is dropped. <paramref name="quality"/> is 1 to 100.</summary>
    public byte[] EncodeJpeg(int quality = 90) => PictureCodec.EncodeJpeg(this, quality);

    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = Index(x, y);
        Pixels[i] = Color.ToByte(c.R);
        Pixels[i + 1] = Color.ToByte(c.G);
        Pixels[i + 2] = Color.ToByte(c.B);
        Pixels[i + 3] = Color.ToByte(c.A);
    }

    /// <summary>The four channel bytes of one pixel.</summary>
    public (byte r, byte g, byte b, byte a) GetPixelBytes(int x, int y)
    {
        var i = Index(x, y);
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(x >= 0 && x < Width ? nameof(y) : nameof(x), $"({x}, {y}) is outside {Width}x{Height}");
        return (y * Width + x) * 4;
    }

    public override string ToString() => $"Picture {Width}x{Height}";
}
