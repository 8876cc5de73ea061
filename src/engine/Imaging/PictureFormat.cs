namespace Kiln;

/// <summary>The encoded formats a picture is read from.</summary>
public enum PictureFormat { Unknown, Png, Jpeg }

internal static class PictureFormats
{
    static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The format named by the first bytes; nothing else is handed to a decoder.</summary>
    public static PictureFormat Detect(ReadOnlySpan<byte> data)
    {
        if (data.StartsWith(PngSignature)) return PictureFormat.Png;
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return PictureFormat.Jpeg;
        return PictureFormat.Unknown;
    }
}
