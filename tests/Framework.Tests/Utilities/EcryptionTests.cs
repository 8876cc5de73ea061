/*
 * Checks the hash, HMAC, base64, gzip and Brotli helpers of Utility.Ecryption against values from
 * outside tools and against the platform's own streams. The decoders share one contract: input
 * they can't decode whole gives empty text and an error line in the log, not an exception or part
 * of the text. LogCapture collects those lines for each test, so several tests count or search
 * them after their calls. The later tests cover archives that unpack past the size limit, gzip
 * members in a row and archives cut short.
 */
using System.IO.Compression;
using System.Text;
using ZelvoFramework;
using static ZelvoFramework.Utility;

namespace Framework.Tests.Utilities;

/// <summary>Expected values were made with md5sum, openssl dgst -sha256 -hmac, base64 and gzip -9 -n on this machine.</summary>
[Collection(FrameworkCollection.Name)]
public sealed class EcryptionTests : IDisposable
{
    readonly LogCapture logs = new();
    readonly TempFolder temp = new();

    public void Dispose()
    {
        logs.Dispose();
        temp.Dispose();
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("hello", "5d41402abc4b2a76b9719d911017c592")]
    [InlineData("关卡 完成！", "29e254a2873b8438e9f09d47c6731707")]
    public void MD5_of_text_matches_md5sum(string text, string expected)
    {
        Assert.Equal(expected, Ecryption.MD5HashString(text));
        // The two methods differ on empty input: empty text has a digest, while a zero-length
        // array gives empty text. The expected value is swapped for that row alone.
        Assert.Equal(expected == "d41d8cd98f00b204e9800998ecf8427e" ? "" : expected, Ecryption.MD5HashBytes(Encoding.UTF8.GetBytes(text)));
    }

    [Fact]
    public void MD5_of_a_file_matches_md5sum_and_a_missing_file_gives_empty_text()
    {
        var path = temp.File("a.txt");
        File.WriteAllText(path, new string('a', 1000));
        Assert.Equal("cabe45dcc9ae5b66ba86600cca6b8ba8", Ecryption.MD5HashFile(path));
        Assert.Equal("", Ecryption.MD5HashFile(temp.File("absent.txt")));
        Assert.Equal("", Ecryption.MD5HashBytes(null));
    }

    /// <summary>
    /// The last row shows that an empty secret is a valid key with a digest of its own, unlike the
    /// null secret in the next test.
    /// </summary>
    [Theory]
    [InlineData("The quick brown fox jumps over the lazy dog", "key", "f7bc83f430538424b13298e6aa6fb143ef4d59a14946175997479dbc2d1a3cd8")]
    [InlineData("{\"a\":\"1\"}", "zv-secret", "6d609f48a4a1b18557fc8adbdb68b05a60c1ebb8a652084e7897ce3adb34430b")]
    [InlineData("", "", "b613679a0814d9ec772f95d778c35fc5ff1697c493715653c6c712144292c5ad")]
    public void Hmac_sha256_matches_openssl(string message, string secret, string expected)
    {
        Assert.Equal(expected, Ecryption.Sha256Hmac(message, secret));
    }

    [Fact]
    public void Hmac_with_a_missing_secret_gives_empty_text_without_throwing()
    {
        Assert.Equal("", Ecryption.Sha256Hmac("m", null!));
    }

    /// <summary>
    /// Text is encoded as UTF-8 first: five wide characters of 3 bytes and a space make 16 bytes,
    /// hence 24 characters ending in two padding signs.
    /// </summary>
    [Theory]
    [InlineData("abc", "YWJj")]
    [InlineData("关卡 完成！", "5YWz5Y2hIOWujOaIkO+8gQ==")]
    [InlineData("", "")]
    public void Base64_matches_the_base64_tool_both_ways(string text, string encoded)
    {
        Assert.Equal(encoded, Ecryption.Base64Encrypt(text));
        Assert.Equal(text, Ecryption.Base64Decrypt(encoded));
    }

    const string GzipText = "hello gzip 你好";
    const string GzipFromTool = "H4sIAAAAAAACA8tIzcnJV0ivyixQeLJ3wdOlewHXj5plEQAAAA==";

    [Fact]
    public void Gzip_made_by_the_gzip_tool_decodes_from_base64_and_from_bytes()
    {
        Assert.Equal(GzipText, Ecryption.GzipDecrypt(GzipFromTool));
        Assert.Equal(GzipText, Ecryption.GzipDecrypt(Convert.FromBase64String(GzipFromTool)));
    }

    [Fact]
    public void Our_gzip_is_a_gzip_member_with_the_same_checksum_and_size_as_the_tool_wrote()
    {
        var ours = Ecryption.GzipEncryptByte(GzipText);
        var tool = Convert.FromBase64String(GzipFromTool);
        // 1f 8b marks a gzip file and 8 names the deflate method.
        Assert.Equal(new byte[] { 0x1f, 0x8b, 8 }, ours[..3]);
        Assert.Equal(tool[^8..], ours[^8..]); // CRC-32 and length of the input do not depend on the compressor
        Assert.Equal(GzipText, Ecryption.GzipDecrypt(Ecryption.GzipEncrypt(GzipText)));
        // The text form must be the base64 of the byte form, so either can be decoded by the
        // matching overload.
        Assert.Equal(Convert.ToBase64String(ours), Ecryption.GzipEncrypt(GzipText));
    }

    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("关卡 完成！ 🏃")]
    public void Brotli_round_trips_through_base64(string text)
    {
        var packed = Ecryption.CompressBrotliString(text);
        // Unpacked with the platform's decoder as well, since a matching error in both helpers
        // would cancel out in a plain round trip.
        using var decoder = new BrotliStream(new MemoryStream(Convert.FromBase64String(packed)), CompressionMode.Decompress);
        using var reader = new StreamReader(decoder, Encoding.UTF8);
        Assert.Equal(text, reader.ReadToEnd());
        Assert.Equal(text, Ecryption.DecompressBrotliString(packed));
    }

    /// <summary>
    /// The inputs fail at different stages: the first isn't base64 at all, while the last is valid
    /// base64 that holds only 6 bytes of a 10-byte gzip header.
    /// </summary>
    public static TheoryData<string> BadBase64Inputs => ["not base64 at all!", "AAAA", "SGVsbG8=", Convert.ToBase64String(new byte[] { 0x1f, 0x8b, 8, 0, 0, 0 })];

    [Theory]
    [MemberData(nameof(BadBase64Inputs))]
    public void Decoders_give_empty_text_and_a_log_line_on_bad_input(string input)
    {
        Assert.Equal("", Ecryption.GzipDecrypt(input));
        Assert.Equal("", Ecryption.DecompressBrotliString(input));
        // Only the start of the line is compared, so the text that follows the prefix is free to
        // change.
        Assert.Contains(logs.Lines, l => l.level == LogLevel.Error && l.text.StartsWith("ZV.Ecryption.GzipDecrypt.error"));
        Assert.Contains(logs.Lines, l => l.level == LogLevel.Error && l.text.StartsWith("ZV.Ecryption.DecompressBrotliString.error"));
    }

    [Fact]
    public void Gzip_of_bytes_that_are_not_gzip_gives_empty_text()
    {
        Assert.Equal("", Ecryption.GzipDecrypt(Encoding.UTF8.GetBytes("plain text")));
        // The cast picks the byte overload; a bare null would fit the string one too.
        Assert.Equal("", Ecryption.GzipDecrypt((byte[]?)null));
        Assert.Equal("", Ecryption.Base64Decrypt("%%%"));
    }
    /// <summary>Zeros packed by the given compressor: a few hundred bytes to a few hundred KB that unpack past the limit.</summary>
    static byte[] Bomb(Func<Stream, Stream> compressor, long size)
    {
        var output = new MemoryStream();
        // The packer must be closed before output is read, because a compressor writes its last
        // block on disposal.
        using (var packer = compressor(output))
        {
            var zeros = new byte[1 << 20];
            // Writes whole blocks of 1 MiB, so a size that isn't a multiple is rounded up.
            for (long done = 0; done < size; done += zeros.Length) packer.Write(zeros);
        }
        return output.ToArray();
    }

    [Fact]
    public void Bombs_past_the_limit_give_empty_text_and_one_log_line_without_unpacking_them()
    {
        // One MiB past the limit is enough to cross it and keeps the test quick.
        var size = Ecryption.MaxDecodedBytes + (1L << 20);
        var gzip = Bomb(s => new GZipStream(s, CompressionLevel.Fastest, leaveOpen: true), size);
        var brotli = Bomb(s => new BrotliStream(s, CompressionLevel.Fastest, leaveOpen: true), size);
        // Read after both archives are built, so only the three decoding calls count. The bound at
        // the end gives each call three times the limit, room for the bytes and the decoded text.
        var before = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal("", Ecryption.GzipDecrypt(gzip));
        Assert.Equal("", Ecryption.GzipDecrypt(Convert.ToBase64String(gzip)));
        Assert.Equal("", Ecryption.DecompressBrotliString(Convert.ToBase64String(brotli)));

        var errors = logs.Lines.Where(l => l.level == LogLevel.Error).Select(l => l.text).ToArray();
        // One line per call, so a failure isn't logged again on its way out of the base64
        // overload.
        Assert.Equal(3, errors.Length);
        Assert.All(errors, e => Assert.Contains("unpacks to more than 64 MB", e));
        // Each call may fill its limit once, never the whole bomb (and never a copy per doubling).
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 3 * 3L * Ecryption.MaxDecodedBytes);
    }

    [Fact]
    public void Gzip_members_in_a_row_decode_whole_and_a_cut_in_the_last_one_still_fails()
    {
        var first = Ecryption.GzipEncryptByte("first member 关卡 ");
        var second = Ecryption.GzipEncryptByte(string.Concat(Enumerable.Range(0, 300).Select(i => $"line {i} ")));
        // The gzip format lets members follow one another, and their contents join into one text.
        var both = first.Concat(second).ToArray();
        Assert.Equal("first member 关卡 " + string.Concat(Enumerable.Range(0, 300).Select(i => $"line {i} ")), Ecryption.GzipDecrypt(both));
        // Three bytes are gone from the second member's trailer. The first member is whole, yet
        // its text must be withheld too.
        Assert.Equal("", Ecryption.GzipDecrypt(both[..^3]));
        // Ends halfway through the second member, so its compressed data stops early.
        Assert.Equal("", Ecryption.GzipDecrypt(both[..(first.Length + second.Length / 2)]));
    }

    /// <summary>
    /// A positive number is a divisor, so 2 keeps the first half; a negative one is the count of
    /// bytes dropped from the end. The gzip trailer is 8 bytes, so -8 removes the checksum and
    /// length and leaves the data whole.
    /// </summary>
    public static TheoryData<string, int> CutGzip => new()
    {
        { "inside the data", 2 },
        { "inside the trailer", -4 },
        { "without the trailer", -8 },
        { "one byte short", -1 },
    };

    [Theory]
    [MemberData(nameof(CutGzip))]
    public void Cut_gzip_fails_like_brotli_instead_of_giving_part_of_the_text(string where, int cut)
    {
        var text = string.Concat(Enumerable.Range(0, 400).Select(i => $"line {i} 关卡 "));
        var whole = Ecryption.GzipEncryptByte(text);
        var brotli = Convert.FromBase64String(Ecryption.CompressBrotliString(text));
        // The minus turns the count around: for -4 the range is ..^4, everything but the last four
        // bytes.
        var gzipCut = cut > 0 ? whole[..(whole.Length / cut)] : whole[..^-cut];
        var brotliCut = cut > 0 ? brotli[..(brotli.Length / cut)] : brotli[..^-cut];

        // Decoding the uncut archive first proves that the failures below come from the cut.
        Assert.Equal(text, Ecryption.GzipDecrypt(whole));
        Assert.Equal("", Ecryption.GzipDecrypt(gzipCut));
        Assert.Equal("", Ecryption.GzipDecrypt(Convert.ToBase64String(gzipCut)));
        Assert.Equal("", Ecryption.DecompressBrotliString(Convert.ToBase64String(brotliCut)));
        var errors = logs.Lines.Where(l => l.level == LogLevel.Error).Select(l => l.text).ToArray();
        // Three failing calls give three lines, and the good decode adds none. The case name and
        // the lines go into the message because the count alone wouldn't explain a failure.
        Assert.True(errors.Length == 3, where + ": " + string.Join(" | ", errors));
    }
}
