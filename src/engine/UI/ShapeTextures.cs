using Raylib_cs;

namespace Kiln;

/// <summary>
/// White, anti-aliased rounded-square textures (corner radius R, a 2-pixel straight middle) that the
/// UI stretches nine-slice into rounded rectangles, pills and circles of any size.
/// </summary>
internal static unsafe class ShapeTextures
{
    static readonly int[] radii = [4, 8, 16, 32, 64, 128];
    static readonly Dictionary<int, Texture2D> cache = [];
    static Texture2D white;

    /// <summary>The texture whose corner radius is the smallest one at or above <paramref name="pixels"/>.</summary>
    public static (Texture2D texture, int radius) Rounded(float pixels)
    {
        var r = radii[^1];
        foreach (var candidate in radii)
            if (candidate >= pixels) { r = candidate; break; }
        if (!cache.TryGetValue(r, out var tex)) cache[r] = tex = Make(r);
        return (tex, r);
    }

    /// <summary>A 1×1 white texture for solid triangles.</summary>
    public static Texture2D White
    {
        get
        {
            if (white.Id == 0)
            {
                var img = Raylib.GenImageColor(1, 1, new Raylib_cs.Color(255, 255, 255, 255));
                white = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
            }
            return white;
        }
    }

    public static void Clear(bool unload)
    {
        if (unload)
        {
            foreach (var t in cache.Values) Raylib.UnloadTexture(t);
            if (white.Id != 0) Raylib.UnloadTexture(white);
        }
        cache.Clear();
        white = default;
    }

    static Texture2D Make(int r)
    {
        var size = 2 * r + 2;
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance from the rounded square's edge, measured at the pixel centre.
                float cx = Math.Clamp(x + 0.5f, r, r + 2), cy = Math.Clamp(y + 0.5f, r, r + 2);
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var a = Math.Clamp(r - d + 0.5f, 0f, 1f);
                var i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(a * 255);
            }
        }
        Texture2D tex;
        fixed (byte* p = px)
        {
            var img = new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }
}
