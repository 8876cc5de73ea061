namespace Kiln.Tests.TextTests;

// Shares static atlas state with the in-process window tests.
[Collection("Window")]
public class GlyphAtlasCacheTests
{
    [Fact]
    public void Many_sizes_stay_bounded_and_the_newest_atlas_is_kept()
    {
        GlyphAtlases.Clear(unload: false);
        try
        {
            // 3D labels sweep through sizes as they approach; every size asked for must stay cached while in use.
            for (var px = 1; px <= 320; px++)
            {
                var size = GlyphAtlases.Bucket(px);
                GlyphAtlases.Get(FontStyle.Regular, size);
                GlyphAtlases.Get(FontStyle.Bold, size);
                Assert.True(GlyphAtlases.Holds(FontStyle.Regular, size));
                Assert.True(GlyphAtlases.Holds(FontStyle.Bold, size));
                Assert.True(GlyphAtlases.Count <= GlyphAtlases.MaxAtlases);
            }
        }
        finally { GlyphAtlases.Clear(unload: false); }
    }

    [Theory]
    [InlineData(12f, 12)]
    [InlineData(31.6f, 32)]
    [InlineData(47f, 48)]
    [InlineData(91f, 92)]
    [InlineData(1000f, 320)]
    public void Sizes_fall_into_buckets(float pixels, int bucket) => Assert.Equal(bucket, GlyphAtlases.Bucket(pixels));
}
