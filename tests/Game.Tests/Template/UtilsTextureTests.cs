/*
 * Checks the texture helpers: loading a picture file, the result for missing or damaged files, and
 * making a plain coloured texture. Files are written to a temporary folder that is removed with
 * the test, and LogCapture collects the lines logged meanwhile.
 */
using Kiln;
using Ostrand;

namespace Game.Tests.Template;

[Collection("game")]
public sealed class UtilsTextureTests
{
    [Fact]
    public void A_picture_file_loads_named_after_the_file()
    {
        using var folder = new TempFolder();
        var original = Utils.GetColoredTexture(new Color(1, 0, 0, 1));
        // One odd pixel with x and y different makes swapped axes or flipped rows show up in the
        // comparison.
        original.SetPixel(3, 4, new Color(0, 0, 1, 1));
        var path = folder.File("badge.png");
        File.WriteAllBytes(path, original.EncodePng());

        var loaded = Utils.LoadTexture(path)!;
        Assert.Equal("badge", loaded.Name);
        Assert.Equal(original.Pixels, loaded.Pixels);
    }

    [Fact]
    public void A_missing_or_broken_file_gives_nothing_and_one_line()
    {
        using var folder = new TempFolder();
        using var logs = new LogCapture();
        var missing = folder.File("none.png");
        Assert.Null(Utils.LoadTexture(missing));
        Assert.Equal([(LogLevel.Info, "File does not exist " + missing)], logs.Lines);

        logs.Clear();
        var broken = folder.File("broken.png");
        // Begins like a PNG but breaks off within the signature, so the file exists yet cannot be
        // decoded.
        File.WriteAllBytes(broken, [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        Assert.Null(Utils.LoadTexture(broken));
        Assert.Single(logs.Lines, l => l.level == LogLevel.Warning && l.text.Contains(broken));
    }

    [Fact]
    public void A_coloured_texture_is_100_by_100_of_that_colour()
    {
        var picture = Utils.GetColoredTexture(new Color(0, 1, 0, 0.5f));
        Assert.Equal((100, 100), (picture.Width, picture.Height));
        // Four bytes make a pixel; an alpha of 0.5 is 127.5 of 255 and is stored as 128.
        Assert.Equal(100 * 100, picture.Pixels.Chunk(4).Count(p => p is [0, 255, 0, 128]));
    }
}
