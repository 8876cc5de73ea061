/*
 * Get looks a picture up in a weak table, uploads it if it is new or its version has moved on, and
 * returns the texture. The table and the entry list share the same Entry objects, and Sweep walks
 * the list to free textures whose pictures are gone.
 */
using Raylib_cs;

namespace Kiln;

/// <summary>GPU copies of the pictures sprites use, uploaded on first draw and again after a change; freed when the picture is gone.</summary>
internal static unsafe class PictureTextures
{
    sealed class Entry(WeakReference<Picture> picture, Texture2D texture, int version)
    {
        public WeakReference<Picture> Picture { get; } = picture;
        public Texture2D Texture { get; set; } = texture;
        public int Version { get; set; } = version;
    }

    /// <summary>
    /// Keeps the texture handle reachable after its picture is collected; the entry's weak
    /// reference stops this list from keeping the picture alive.
    /// </summary>
    static readonly List<Entry> entries = [];
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Picture, Entry> byPicture = new();
    static int frames;

    public static Texture2D Get(Picture picture)
    {
        var version = Sprite.VersionOf(picture);
        if (byPicture.TryGetValue(picture, out var e))
        {
            if (e.Version != version)
            {
                Raylib.UnloadTexture(e.Texture);
                e.Texture = Upload(picture);
                e.Version = version;
            }
            return e.Texture;
        }
        e = new Entry(new WeakReference<Picture>(picture), Upload(picture), version);
        byPicture.Add(picture, e);
        entries.Add(e);
        return e.Texture;
    }

    /// <summary>Frees textures whose pictures were collected; cheap, called once a frame.</summary>
    public static void Sweep()
    {
        // Works on every 120th call, about every two seconds at 60 frames a second.
        if (++frames % 120 != 0) return;
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].Picture.TryGetTarget(out _)) continue;
            Raylib.UnloadTexture(entries[i].Texture);
            entries.RemoveAt(i);
        }
    }

    public static void Clear(bool unload)
    {
        if (unload)
            foreach (var e in entries) Raylib.UnloadTexture(e.Texture);
        entries.Clear();
        byPicture.Clear();
    }

    static Texture2D Upload(Picture picture)
    {
        Texture2D tex;
        // Pins the pixels while raylib copies them to the GPU; the image only borrows this memory,
        // so it is not unloaded.
        fixed (byte* p = picture.Pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        // Trilinear filtering blends between mipmaps, so they have to exist first.
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }
}
