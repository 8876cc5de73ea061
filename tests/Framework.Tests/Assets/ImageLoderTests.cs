/*
 * Exercises the image loader with a loopback server that picks its reply from the request path: a
 * PNG, a JPEG, damaged pictures or a 404. Successful loads land in a shared list of pictures and
 * addresses, while failures are recognised by their warning in the log, since they call nothing.
 * The tests cover the two caches, memory and files under the temporary folder, and compare the
 * server's request count to tell a cache hit from a transfer. A new process is imitated by
 * resetting GI and pointing it at the same folder.
 */
using ZelvoFramework;

namespace Framework.Tests.Assets;

[Collection(FrameworkCollection.Name)]
public sealed class ImageLoderTests : FrameworkTest
{
    readonly LoopbackServer server;
    readonly List<(Picture picture, string address)> got = [];

    public ImageLoderTests()
    {
        server = new LoopbackServer((r, _) =>
        {
            // The query is cut off first, so "/img?v=2" gets the same reply as "/img". The special
            // prefixes are tested before the jpg check because "/cut.jpg" would match that as
            // well.
            var path = r.Target.Split('?')[0];
            if (path.StartsWith("/broken")) return Reply.Bytes("not a picture"u8.ToArray(), "image/png");
            if (path.StartsWith("/cut")) return Reply.Bytes([0xFF, 0xD8, 0xFF, 0xE0, 0xFF, 0xFF], "image/jpeg");
            if (path.StartsWith("/huge")) return Reply.Bytes(Huge, "image/png");
            if (path.StartsWith("/missing")) return Reply.Text(404, "no");
            // Case is ignored here, so photo.JPG is also sent as a JPEG; a PNG found in its cache
            // file must have been encoded by the loader.
            if (path.Contains("jpg", StringComparison.OrdinalIgnoreCase) || path.StartsWith("/photo")) return Reply.Bytes(ImageFixtures.Jpeg, "image/jpeg");
            return Reply.Bytes(ImageFixtures.Png, "image/png");
        });
    }

    public override void Dispose()
    {
        // A callback can come before its cache file is finished, so the writes are awaited while
        // the loader and the folder are still in place.
        Loader.WaitForCacheFiles();
        server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Looked up on each use, so after GI.ResetForTests the tests get the fresh loader and not one
    /// held from before.
    /// </summary>
    ImageLoder Loader => GI.Http.GetImageLoder();
    string CacheDir => Path.Combine(Temp.Path, "Caches", "Image");

    void Record(Picture p, string address) => got.Add((p, address));

    /// <summary>
    /// Loads one image that is expected to succeed. It waits for the list to grow past its earlier
    /// length, so it can be called repeatedly in a test; a failed load adds nothing and would never
    /// end the wait. Waiting for the cache files afterwards lets the caller inspect them at once.
    /// </summary>
    void Load(string url, bool memory, bool local)
    {
        var before = got.Count;
        Loader.GetTexture(url, Record, memory, local);
        StepUntil(() => got.Count > before, "the image " + url);
        Loader.WaitForCacheFiles();
    }

    [Fact]
    public void A_png_and_a_jpeg_over_loopback_decode_to_their_pixels()
    {
        Load(server.Url("a.png"), false, false);
        Load(server.Url("b.jpg"), false, false);
        var (png, pngAddress) = got[0];
        Assert.Equal(server.Url("a.png"), pngAddress);
        Assert.Equal((4, 3), (png.Width, png.Height));
        Assert.Equal((0, 0, 255, 255), png.GetPixelBytes(0, 0));
        // (3, 2) is the last pixel of the 4×3 picture, so the two checks also fix which corner is
        // the origin.
        Assert.Equal((255, 0, 0, 255), png.GetPixelBytes(3, 2));
        var jpeg = got[1].picture;
        Assert.Equal((8, 8), (jpeg.Width, jpeg.Height));
        var (r, g, b, _) = jpeg.GetPixelBytes(4, 4);
        // JPEG is lossy, so the green is checked within a margin of 10 and not exactly.
        Assert.True(r < 10 && g > 245 && b < 10, $"green expected, got {r},{g},{b}");
        Assert.False(Directory.Exists(CacheDir));
    }

    [Fact]
    public void An_image_kept_in_memory_comes_back_inside_the_call_without_a_transfer()
    {
        var url = server.Url("icon.png");
        Load(url, true, false);
        var requests = server.Count;
        var inside = false;
        Loader.GetTexture(url, (Picture p) => inside = true, true, false);
        // Nothing is stepped between the call and this check, so the flag can be set by a callback
        // inside the call alone.
        Assert.True(inside);
        Assert.Equal(requests, server.Count);
        Assert.Same(got[0].picture, Loader.GetTexture(url));
    }

    [Fact]
    public void With_the_local_cache_the_next_run_loads_from_the_cache_file()
    {
        var url = server.Url("banner.png");
        Load(url, false, true);
        var file = Loader.GetPath(url);
        Assert.Equal(Path.Combine(CacheDir, Utility.Ecryption.MD5HashString(url) + ".png"), file);
        Assert.True(File.Exists(file));
        Assert.Equal(PictureFormat.Png, Picture.DetectFormat(File.ReadAllBytes(file)));

        // a new process: fresh loader, same persistent folder
        GI.ResetForTests();
        // Set after the reset and before the next load, so that the fresh loader looks in the
        // folder that holds the cached file.
        AppPaths.PersistentDataPath = Temp.Path;
        var requests = server.Count;
        Load(url, false, true);
        Assert.Equal(requests, server.Count);
        // The callback receives the address the image really came from, here the cache file and
        // not the requested url.
        Assert.Equal("file://" + file, got[1].address);
        Assert.Equal((4, 3), (got[1].picture.Width, got[1].picture.Height));
        // the cache file was rewritten in place, not copied under a name made from "file://…"
        Assert.Single(Directory.GetFiles(CacheDir));
    }

    [Fact]
    public void A_local_image_in_memory_is_found_under_its_file_address()
    {
        var url = server.Url("m.png");
        Load(url, false, true);
        GI.ResetForTests();
        AppPaths.PersistentDataPath = Temp.Path;
        Load(url, true, true); // from the file, kept in memory under the file address
        var inside = "";
        Loader.GetTexture(url, (_, address) => inside = address, true, true);
        Assert.Equal(Loader.GetCahePath(url), inside);
    }

    [Theory]
    [InlineData("photo.JPG", ".JPG", PictureFormat.Png)]
    [InlineData("photo.jpg", ".jpg", PictureFormat.Jpeg)]
    [InlineData("pic.png", ".png", PictureFormat.Png)]
    public void The_cache_file_keeps_the_extension_and_only_a_lowercase_jpg_is_stored_as_jpeg(string name, string ext, PictureFormat stored)
    {
        var url = server.Url(name);
        Load(url, false, true);
        var file = Loader.GetPath(url);
        Assert.EndsWith(ext, file, StringComparison.Ordinal);
        Assert.Equal(stored, Picture.DetectFormat(File.ReadAllBytes(file)));
    }

    /// <summary>
    /// Pairs an address with the extension its cache file should have. Query and fragment are
    /// dropped first, so "a.png?v=1.2#frag" gives ".png" and not something after the last dot. Dots
    /// in the host or in a folder do not count, and an ending such as ".%2fescape" is not kept.
    /// </summary>
    public static TheoryData<string, string> AwkwardAddresses => new()
    {
        { "http://host/img", "" },
        { "https://cdn.host.net/img", "" },
        { "http://127.0.0.1:8080/img", "" },
        { "a.png?v=2", ".png" },
        { "http://x.test/a.png?v=1.2#frag", ".png" },
        { "http://x.test/dir.v2/img", "" },
        { "http://x.test/a.b/../../../etc/passwd", "" },
        { "http://x.test/a.png/..%2f..%2fescape", "" },
        { "http://x.test/file.tar.gz", ".gz" },
        { "http://x.test/trailing.", "" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(AwkwardAddresses))]
    public void Cache_file_names_are_plain_names_inside_the_cache_folder(string url, string ext)
    {
        var path = Loader.GetPath(url);
        Assert.Equal(Path.Combine(CacheDir, Utility.Ecryption.MD5HashString(url) + ext), path);
        // Resolving the full path first means that a separator or ".." left in the name would
        // change the parent folder and fail here.
        Assert.Equal(CacheDir, Path.GetDirectoryName(Path.GetFullPath(path)));
        Assert.Equal("file://" + path, Loader.GetCahePath(url));
    }

    [Theory]
    [InlineData("img")]
    [InlineData("img?v=2")]
    [InlineData("a.png?v=2")]
    [InlineData("deep.dir/img")]
    public void Downloading_awkward_addresses_writes_one_plain_file_and_no_folders(string path)
    {
        var url = server.Url(path);
        Load(url, false, true);
        Assert.Empty(Directory.GetDirectories(CacheDir));
        var file = Assert.Single(Directory.GetFiles(CacheDir));
        Assert.Equal(Loader.GetPath(url), file);
        // The one entry is the Caches folder; anything written beside it would raise the count.
        Assert.Single(Directory.GetFileSystemEntries(Temp.Path));
    }

    /// <summary>
    /// broken.png arrives with a good status but does not decode, and missing.png is a 404. Both
    /// caches are requested, so the test can show that neither keeps a failure.
    /// </summary>
    [Theory]
    [InlineData("broken.png")]
    [InlineData("missing.png")]
    public void A_failed_download_warns_and_calls_nothing(string name)
    {
        var url = server.Url(name);
        Loader.GetTexture(url, Record, true, true);
        StepUntil(() => Logs.Texts.Any(t => t.StartsWith("doload image fail url:" + url)), "the warning");
        World.Run(5);
        Assert.Empty(got);
        Assert.False(File.Exists(Loader.GetPath(url)));
        Assert.Null(Loader.GetTexture(url));
    }

    /// <summary>A small PNG whose header announces 8192 x 8192.</summary>
    static readonly byte[] Huge = HugePng();

    /// <summary>
    /// Encodes a real 4×4 PNG and overwrites its big-endian width and height, which start at byte
    /// 16, after the 8-byte signature and the chunk's length and type. The chunk checksum is not
    /// recomputed, so the size must be judged before any checksum for the expected message to
    /// appear.
    /// </summary>
    static byte[] HugePng()
    {
        var b = new Picture(4, 4).EncodePng();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), 8192);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), 8192);
        return b;
    }

    [Theory]
    [InlineData("cut.jpg", "JPEG data ends inside segment FFE0")]
    [InlineData("huge.png", "size 8192x8192 is out of range")]
    public void A_picture_the_decoder_must_not_see_fails_with_one_line_and_no_callback(string name, string reason)
    {
        var url = server.Url(name);
        Loader.GetTexture(url, Record, true, true);
        StepUntil(() => Logs.Texts.Any(t => t.StartsWith("doload image fail url:" + url)), "the warning");
        World.Run(5);
        Assert.Empty(got);
        Assert.Contains(reason, Assert.Single(Logs.Texts, t => t.Contains(url)));
        Assert.False(File.Exists(Loader.GetPath(url)));
    }

    [Fact]
    public void A_file_address_outside_the_cache_folder_is_never_read()
    {
        var secret = Temp.File("secret.png");
        File.WriteAllBytes(secret, ImageFixtures.Png);
        // Four spellings of one existing, valid PNG, so a missing or unreadable file cannot be the
        // cause of the failure.
        foreach (var url in new[] { "file://" + secret, "FILE://" + secret, new Uri(secret).AbsoluteUri, secret })
        {
            Loader.GetTexture(url, Record, true, false);
            StepUntil(() => Logs.Texts.Any(t => t.StartsWith("doload image fail url:" + url)), "the refusal of " + url);
        }
        World.Run(5);
        Assert.Empty(got);
    }

    [Fact]
    public void The_memory_cache_is_bounded_by_the_bytes_of_its_pictures()
    {
        // Room for ten pictures: 64 × 64 pixels at 4 bytes are 16,384 bytes each, 163,840
        // together. Of p0 to p29 the oldest go first, which leaves p20 to p29 in order of
        // insertion.
        Loader.MaxCacheBytes = 10 * 64 * 64 * 4;
        for (var i = 0; i < 30; i++) Loader.Cache("p" + i, new Picture(64, 64));
        Assert.Equal(Enumerable.Range(20, 10).Select(i => "p" + i), Loader.allLoadsTexture.Select(c => c.url));
        Assert.Equal(Loader.MaxCacheBytes, Loader.CachedBytes);

        Loader.Cache("big", new Picture(256, 256)); // larger than the whole budget: it alone stays
        Assert.Equal("big", Assert.Single(Loader.allLoadsTexture).url);
        Loader.Clear();
        Assert.Equal(0, Loader.CachedBytes);
    }

    [Fact]
    public void The_memory_cache_keeps_the_fifty_one_most_recent()
    {
        // One tiny picture is shared by all entries, so the limit on the count decides what is
        // dropped. Of u0 to u59, 51 stay, so u8 is the last one dropped and u9 the oldest one
        // kept.
        var picture = new Picture(1, 1);
        for (var i = 0; i < 60; i++) Loader.Cache("u" + i, picture);
        Assert.Equal(51, Loader.allLoadsTexture.Count);
        Assert.Equal(Enumerable.Range(9, 51).Select(i => "u" + i), Loader.allLoadsTexture.Select(c => c.url));
        Assert.Null(Loader.GetTexture("u8"));
        Assert.NotNull(Loader.GetTexture("u9"));
        Loader.Clear();
        Assert.Empty(Loader.allLoadsTexture);
    }

    [Fact]
    public void Sixty_real_downloads_kept_in_memory_leave_the_last_fifty_one()
    {
        for (var i = 0; i < 60; i++) Loader.GetTexture(server.Url($"n{i}.png"), Record, true, false);
        StepUntil(() => got.Count == 60, "sixty images");
        Assert.Equal(51, Loader.allLoadsTexture.Count);
        // The downloads overlap and may finish in any order, so the expected list follows the
        // callbacks and not the order of the requests.
        Assert.Equal(got.Skip(9).Select(g => g.address), Loader.allLoadsTexture.Select(c => c.url));
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_image_is_still_cached()
    {
        var url = server.Url("cb.png");
        var called = false;
        // Both caches are requested, so the checks below show that the exception stops neither the
        // memory entry nor the file.
        Loader.GetTexture(url, (Picture _) => { called = true; throw new InvalidOperationException("ui bug"); }, true, true);
        StepUntil(() => called, "the callback");
        Loader.WaitForCacheFiles();
        Assert.NotNull(Loader.GetTexture(url));
        Assert.True(File.Exists(Loader.GetPath(url)));
        Assert.Contains(Logs.Lines, l => l.level == LogLevel.Error && l.text.Contains("ui bug"));
    }
}
