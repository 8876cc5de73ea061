using System.Numerics;
using Raylib_cs;

namespace Kiln;

/// <summary>
/// Raylib glyph atlases of the shipped font, one per face and pixel size, holding only the characters
/// asked for so far (printable ASCII from the start). A text that needs a new character rebuilds its
/// atlas with it. Pixel sizes up to 48 are exact, so most text is drawn 1:1 and stays sharp; larger
/// sizes share atlases in steps and are scaled slightly. The least recently used atlases are freed
/// beyond <see cref="MaxAtlases"/>.
/// </summary>
internal static unsafe class GlyphAtlases
{
    public const int MaxAtlases = 128;
    const int MaxPixelSize = 320;

    internal sealed class Atlas(FontStyle style, int size)
    {
        public FontStyle Style { get; } = style;
        public int Size { get; } = size;
        public Font Font;
        public readonly HashSet<int> Wanted = [];
        public readonly Dictionary<int, int> Index = [];
        public bool Dirty = true;
        public long LastUsed;
    }

    static readonly Dictionary<(FontStyle, int), Atlas> atlases = [];
    static readonly HashSet<int> reportedMissing = [];
    static long clock;

    /// <summary>The atlas size for a wanted em size in pixels.</summary>
    public static int Bucket(float pixels)
    {
        var p = Math.Clamp(pixels, 1, MaxPixelSize);
        // 3D labels change size every frame: coarser steps above small text keep the number of atlases bounded.
        if (p <= 32) return (int)MathF.Round(p);
        if (p <= 64) return (int)MathF.Round(p / 2) * 2;
        if (p <= 128) return (int)MathF.Round(p / 4) * 4;
        return (int)MathF.Round(p / 16) * 16;
    }

    /// <summary>Marks characters as needed at a size; the atlas is rebuilt before its next use.</summary>
    public static void Require(FontStyle style, float pixels, IEnumerable<int> codepoints)
    {
        var font = FontLibrary.Get(style);
        if (font is null) return;
        var atlas = Get(style, Bucket(pixels));
        foreach (var cp in codepoints)
        {
            if (cp <= ' ' || atlas.Wanted.Contains(cp)) continue;
            if (!font.Contains(cp))
            {
                if (reportedMissing.Add(cp)) Log.Warning($"Font: U+{cp:X4} '{char.ConvertFromUtf32(cp)}' is not in the shipped font (add it to tools/fonts/extra-chars.txt and run tools/fonts/subset.sh)");
                continue;
            }
            atlas.Wanted.Add(cp);
            atlas.Dirty = true;
        }
    }

    /// <summary>
    /// Draws one glyph with its pen at <paramref name="penX"/> and its baseline at <paramref name="baseline"/>
    /// (window pixels), <paramref name="pixels"/> pixels to the em.
    /// </summary>
    public static void Draw(FontStyle style, int codepoint, float penX, float baseline, float pixels, Raylib_cs.Color tint)
    {
        if (codepoint <= ' ' || pixels < 0.5f) return;
        var file = FontLibrary.Get(style);
        if (file is null) return;
        var atlas = Get(style, Bucket(pixels));
        if (!atlas.Wanted.Contains(codepoint))
        {
            Require(style, pixels, [codepoint]);
            if (!atlas.Wanted.Contains(codepoint)) return;
        }
        if (atlas.Dirty) Build(atlas, file);
        if (!atlas.Index.ContainsKey(codepoint)) return;
        atlas.LastUsed = ++clock;
        var scale = pixels / atlas.Size;
        var exact = MathF.Abs(scale - 1) < 0.03f;
        if (exact) scale = 1;
        var top = baseline - file.Ascender * atlas.Size * scale;
        var pen = new Vector2(penX, top);
        if (exact) pen = new Vector2(MathF.Round(pen.X), MathF.Round(pen.Y));
        Raylib.DrawTextCodepoint(atlas.Font, codepoint, pen, atlas.Font.BaseSize * scale, tint);
    }

    internal static int Count => atlases.Count;
    internal static bool Holds(FontStyle style, int size) => atlases.ContainsKey((style, size));

    internal static Atlas Get(FontStyle style, int size)
    {
        if (atlases.TryGetValue((style, size), out var atlas)) return atlas;
        // Evict before adding: the new atlas must never be the one thrown out, or its font is never freed.
        if (atlases.Count >= MaxAtlases) Evict();
        atlas = new Atlas(style, size) { LastUsed = ++clock };
        for (var c = 33; c < 127; c++) atlas.Wanted.Add(c);
        atlases[(style, size)] = atlas;
        return atlas;
    }

    static void Build(Atlas atlas, FontFile file)
    {
        if (atlas.Font.Texture.Id != 0)
        {
            // Glyphs already queued this frame still point at the old texture: draw them first.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadFont(atlas.Font);
        }
        var codepoints = atlas.Wanted.ToArray();
        // Raylib's size is the ascender-to-descender height; ours is the em.
        var rlSize = Math.Max(1, (int)MathF.Round(atlas.Size * (file.Ascender - file.Descender)));
        atlas.Font = Raylib.LoadFontFromMemory(file.FileType, file.Data, rlSize, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(atlas.Font.Texture, TextureFilter.Bilinear);
        atlas.Index.Clear();
        for (var i = 0; i < atlas.Font.GlyphCount; i++) atlas.Index[atlas.Font.Glyphs[i].Value] = i;
        atlas.Dirty = false;
    }

    static void Evict()
    {
        var oldest = atlases.Values.OrderBy(a => a.LastUsed).First();
        if (oldest.Font.Texture.Id != 0)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadFont(oldest.Font);
        }
        atlases.Remove((oldest.Style, oldest.Size));
    }

    /// <summary>Drops every atlas, freeing it when the window is still open.</summary>
    public static void Clear(bool unload)
    {
        if (unload)
            foreach (var a in atlases.Values)
                if (a.Font.Texture.Id != 0) Raylib.UnloadFont(a.Font);
        atlases.Clear();
    }
}
