/*
 * Feeds damaged, oversized and slow pictures to Picture's decoder and checks that it answers in
 * time and refuses what it should. Synchronous cases go through DecodeWithin, which puts a time
 * limit around Picture.TryDecode. The JPEG inputs are built from a fixture by inserting an EXIF
 * segment or cutting the bytes short. The last two tests use Picture.DecodeAsync with a TestWorld,
 * where a result becomes visible only when the world steps.
 */
using System.Buffers.Binary;

namespace Kiln.Tests.Imaging;

/// <summary>Pictures from a server that lies: cut inside a segment, oversized, or slow to decode.</summary>
public sealed class HostilePictureTests
{
    static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Imaging", "Fixtures", name));

    /// <summary>Decodes on a thread of its own so that a decoder that spins fails the test instead of hanging the run.</summary>
    internal static bool DecodeWithin(byte[] data, out Picture? picture, double seconds = 20)
    {
        // A lambda cannot capture an out parameter, so the thread writes to locals, which are read
        // only after Join has succeeded.
        Picture? found = null;
        var ok = false;
        // A background thread does not keep the test process alive if the decoder never returns.
        var worker = new Thread(() => ok = Picture.TryDecode(data, out found)) { IsBackground = true };
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(seconds)), "the decoder did not return");
        picture = found;
        return ok;
    }

    /// <summary>A JPEG the way a camera writes one: an EXIF block of <paramref name="exifBytes"/> before the picture.</summary>
    static byte[] CameraJpeg(int exifBytes)
    {
        var plain = Fixture("quadrants.jpg");
        var exif = new byte[exifBytes];
        new Random(7).NextBytes(exif);
        "Exif\0\0"u8.CopyTo(exif);
        var segment = new byte[4 + exif.Length];
        segment[0] = 0xFF;
        segment[1] = 0xE1;
        // The segment length counts its own two bytes but not the marker: 3000 EXIF bytes give
        // 3002. The field has 16 bits, so exifBytes can be at most 65533.
        BinaryPrimitives.WriteUInt16BigEndian(segment.AsSpan(2), (ushort)(exif.Length + 2));
        exif.CopyTo(segment, 4);
        // The start marker is written first, then the new segment, then the fixture without its
        // own two-byte start marker.
        return [0xFF, 0xD8, .. segment, .. plain[2..]];
    }

    public static TheoryData<string, byte[]> CutJpegs()
    {
        var good = Fixture("quadrants.jpg");
        // The EXIF segment ends at byte 3006 (2 + 4 + 3000), so a cut at 1500 falls inside it, and
        // a cut at 6 keeps just the start marker, the segment marker and the length.
        var camera = CameraJpeg(3000);
        var data = new TheoryData<string, byte[]>
        {
            { "six bytes FF D8 FF E0 FF FF", [0xFF, 0xD8, 0xFF, 0xE0, 0xFF, 0xFF] },
            { "camera picture cut inside its EXIF block", camera[..1500] },
            { "camera picture cut right after the EXIF length", camera[..6] },
            { "cut inside the scan header", good[..(IndexOf(good, 0xDA) + 4)] },
        };
        for (var cut = 6; cut < 20; cut++) data.Add($"good JPEG cut at byte {cut}", good[..cut]);
        return data;
    }

    /// <summary>
    /// Compares raw byte pairs after the start marker and does not walk the segments, so a matching
    /// pair inside a segment's data would be found too.
    /// </summary>
    static int IndexOf(byte[] jpeg, byte marker)
    {
        for (var i = 2; i + 1 < jpeg.Length; i++)
            if (jpeg[i] == 0xFF && jpeg[i + 1] == marker) return i;
        throw new InvalidOperationException("marker not found");
    }

    [Theory]
    [MemberData(nameof(CutJpegs))]
    public void A_jpeg_cut_inside_a_segment_is_refused_without_reaching_the_decoder(string what, byte[] data)
    {
        Assert.False(DecodeWithin(data, out var picture), what);
        Assert.Null(picture);
        // The header reader alone must refuse the same bytes, which shows that the refusal does
        // not depend on decoding.
        Assert.False(PictureHeader.TryRead(data, out _, out _, out var problem));
        Assert.Contains("JPEG", problem);
    }

    [Fact]
    public void A_whole_camera_jpeg_still_decodes()
    {
        Assert.True(DecodeWithin(CameraJpeg(3000), out var picture));
        Assert.Equal((16, 16), (picture!.Width, picture.Height));
    }

    [Fact]
    public void Random_bodies_that_start_like_a_jpeg_all_return()
    {
        var random = new Random(20_240_1);
        for (var i = 0; i < 400; i++)
        {
            // At least 6 bytes, so the four fixed ones below fit; the upper bound is exclusive, so
            // the longest body has 599.
            var body = new byte[random.Next(6, 600)];
            random.NextBytes(body);
            body[0] = 0xFF; body[1] = 0xD8; body[2] = 0xFF; body[3] = 0xE0;
            // Either answer is accepted; the test fails only if the decoder does not return in
            // time.
            DecodeWithin(body, out _);
        }
    }

    public static TheoryData<int, int, bool> Sizes => new()
    {
        { 4096, 1, true },
        { 1, 4096, true },
        { 4097, 1, false },
        { 8192, 8192, false },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Pictures_up_to_4096_a_side_are_decoded_and_larger_ones_refused_unread(int width, int height, bool decodes)
    {
        // The real picture stays within 4096 a side and only the header announces more. WithSize
        // also renews the checksum, so a refusal comes from the size and not from a checksum
        // mismatch. For the 4096 rows the announced and real sizes agree, and the picture decodes.
        var png = new Picture(Math.Min(width, 4096), Math.Min(height, 4096)).EncodePng();
        var announced = PictureTests.WithSize(png, width, height);
        Assert.Equal(decodes, DecodeWithin(announced, out var picture));
        if (decodes) Assert.Equal((width, height), (picture!.Width, picture.Height));
    }

    [Fact]
    public void A_decode_off_the_main_thread_is_published_on_it_at_a_later_frame()
    {
        using var world = new TestWorld();
        var op = Picture.DecodeAsync(Fixture("quadrants.png"));
        var bad = Picture.DecodeAsync([0xFF, 0xD8, 0xFF, 0xE0, 0xFF, 0xFF]);
        Assert.False(op.IsDone);

        // Both results are handed over, yet neither shows before a frame publishes it on this thread.
        Assert.True(world.World.WaitForOutsideWork(TestWorld.OutsideWaitLimit));
        Assert.False(op.IsDone || bad.IsDone);
        world.Step();
        Assert.True(op.IsDone && bad.IsDone);
        Assert.Equal((4, 4), (op.Picture!.Width, op.Picture.Height));
        Assert.Null(op.Problem);
        Assert.Null(bad.Picture);
        Assert.Contains("JPEG", bad.Problem);
    }

    [Fact]
    public void A_decode_past_its_time_limit_fails_once_with_the_reason()
    {
        using var world = new TestWorld();
        var big = new Picture(2048, 2048).EncodePng();
        // With a limit of zero the time is already up when the decode starts, so the outcome does
        // not depend on the machine's speed.
        var op = Picture.DecodeAsync(big, TimeSpan.Zero);
        world.StepUntil(() => op.IsDone, "the decode's end");
        Assert.Null(op.Picture);
        Assert.Contains("time limit", op.Problem);
        world.Run(30);
        Assert.Null(op.Picture); // a late result from the worker does not overturn it
    }
}
