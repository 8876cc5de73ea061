using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kiln;

/// <summary>
/// A picture region for images: a rectangle of a <see cref="Kiln.Picture"/> (pixels from its top left)
/// with an optional nine-slice border in pixels (left, bottom, right, top). Sprites cut from one picture
/// share its texture.
/// </summary>
public sealed class Sprite
{
    static readonly ConditionalWeakTable<Picture, StrongBox<int>> versions = new();

    Sprite(string name, Picture picture, Rect region, Vector4 border)
    {
        Name = name;
        Picture = picture;
        Region = region;
        Border = border;
    }

    public string Name { get; set; }
    public Picture Picture { get; }
    /// <summary>Pixels of the region, from the picture's top left.</summary>
    public Rect Region { get; }
    public Vector4 Border { get; set; }
    public int Width => (int)Region.Width;
    public int Height => (int)Region.Height;
    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>A sprite over a whole picture.</summary>
    public static Sprite Create(Picture picture, string name = "", Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return new Sprite(name, picture, new Rect(0, 0, picture.Width, picture.Height), border);
    }

    /// <summary>A sprite over a region of a picture (pixels from its top left).</summary>
    public static Sprite Create(Picture picture, Rect region, string name = "", Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var full = new Rect(0, 0, picture.Width, picture.Height);
        if (region.Width <= 0 || region.Height <= 0 || region.Intersect(full) != region)
            throw new ArgumentOutOfRangeException(nameof(region), $"{region} is outside the {picture.Width}x{picture.Height} picture");
        return new Sprite(name, picture, region, border);
    }

    /// <summary>A one-colour sprite (placeholders, generated pictures).</summary>
    public static Sprite Solid(int width, int height, Color color, string name = "")
    {
        var picture = new Picture(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) picture.SetPixel(x, y, color);
        return Create(picture, name);
    }

    /// <summary>Call after changing the picture's pixels so the next frame uploads them again.</summary>
    public void MarkPixelsChanged() => MarkChanged(Picture);

    public static void MarkChanged(Picture picture) => versions.GetOrCreateValue(picture).Value++;

    internal static int VersionOf(Picture picture) => versions.TryGetValue(picture, out var v) ? v.Value : 0;

    public override string ToString() => $"Sprite '{Name}' {Width}x{Height}";
}
