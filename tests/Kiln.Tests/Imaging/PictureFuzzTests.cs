namespace Kiln.Tests.Imaging;

/// <summary>Seeded damage to real pictures, a few thousand inputs within a few seconds: the decoder always returns.</summary>
public sealed class PictureFuzzTests
{
    static readonly string[] Sources = ["quadrants.png", "interlaced.png", "palette.png", "deep16.png", "gray.png", "quadrants.jpg", "progressive.jpg", "gray.jpg"];

    [Fact]
    public void Damaged_pictures_decode_or_are_refused_and_never_hang_or_throw()
    {
        var sources = Sources.Select(n => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Imaging", "Fixtures", n))).ToArray();
        var decoded = 0;
        var ran = 0;
        var worker = new Thread(() => ran = Fuzz.Run(seed: 4_096, count: 4000, TimeSpan.FromSeconds(4), (random, i) =>
        {
            var input = i % 10 == 9
                ? [.. sources[i % sources.Length][..3], .. Fuzz.Bytes(random, random.Next(0, 300))] // a signature and noise
                : Fuzz.Mutate(random, sources[i % sources.Length]);
            if (!Picture.TryDecode(input, out var picture)) return;
            decoded++;
            Assert.InRange(picture!.Width, 1, Picture.MaxSide);
            Assert.InRange(picture.Height, 1, Picture.MaxSide);
            Assert.Equal(picture.Width * picture.Height * 4, picture.Pixels.Length);
        })) { IsBackground = true };
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(60)), "the decoder did not return");
        Assert.True(ran > 100, $"only {ran} inputs ran");
        Assert.InRange(decoded, 1, ran - 1); // the damage is mixed: some still decode, some are refused
    }
}
