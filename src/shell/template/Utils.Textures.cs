using Kiln;

namespace Ostrand;

public static partial class Utils
{
    /// <summary>Files above this size are not read as pictures (a picture this large is a mistake or hostile).</summary>
    public const long MaxTextureFileBytes = 64L * 1024 * 1024;

    /// <summary>
    /// A PNG or JPEG picture read from the file at <paramref name="path"/>, named after the file (without extension).
    /// A missing file logs "File does not exist " and the path; a file that is too large, unreadable or not a picture
    /// logs one line. Each of these gives null.
    /// </summary>
    public static Picture? LoadTexture(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            Log.Info("File does not exist " + path);
            return null;
        }
        byte[] bytes;
        try
        {
            using var file = GuardedFile.OpenRead(path);
            if (file.Length > MaxTextureFileBytes)
            {
                Log.Warning($"Utils.LoadTexture: '{path}' is {file.Length} bytes, above the {MaxTextureFileBytes} byte limit");
                return null;
            }
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Utils.LoadTexture: '{path}' could not be read ({e.Message})");
            return null;
        }
        if (!Picture.TryDecode(bytes, out var picture) || picture is null)
        {
            Log.Warning($"Utils.LoadTexture: '{path}' is not a PNG or JPEG picture");
            return null;
        }
        picture.Name = Path.GetFileNameWithoutExtension(path);
        return picture;
    }

    /// <summary>A 100 × 100 picture filled with <paramref name="color"/>.</summary>
    public static Picture GetColoredTexture(Color color)
    {
        const int side = 100;
        var picture = new Picture(side, side);
        var (r, g, b, a) = (Color.ToByte(color.R), Color.ToByte(color.G), Color.ToByte(color.B), Color.ToByte(color.A));
        var px = picture.Pixels;
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = a;
        }
        return picture;
    }
}
