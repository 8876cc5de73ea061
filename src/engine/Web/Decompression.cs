using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kiln;

/// <summary>
/// Gzip and Brotli decoding with an output limit, for data from outside (server replies, stored texts). A few hundred
/// bytes can unpack to gigabytes, and the stream decoders stop quietly at a cut, so every result is either the whole,
/// checked output or a failure with a reason.
/// </summary>
public static class Decompression
{
    /// <summary>The most any decoder here gives back unless the caller states another limit.</summary>
    public const int DefaultLimit = 64 * 1024 * 1024;

    /// <summary>A gzip member is at least a 10-byte header, an empty block and an 8-byte trailer.</summary>
    const int MinGzipLength = 18;
    const int Chunk = 64 * 1024;

    /// <summary>
    /// The bytes of gzip data (one member or several in a row), checked against the last trailer (CRC-32 and length),
    /// so a cut or damaged input fails instead of giving part of the text. False with <paramref name="problem"/> when it is not whole gzip or unpacks to
    /// more than <paramref name="limit"/> bytes.
    /// </summary>
    public static bool TryGunzip(byte[] data, out byte[] output, out string problem, int limit = DefaultLimit)
    {
        output = [];
        if (data.Length == 0) { problem = "empty input"; return false; }
        if (data.Length < MinGzipLength) { problem = "input too short"; return false; }
        if (data[0] != 0x1F || data[1] != 0x8B || data[2] != 8) { problem = "not gzip data"; return false; }
        var crc = new Crc32();
        var got = Inflate(new GZipStream(new MemoryStream(data, writable: false), CompressionMode.Decompress), limit, crc, out problem);
        if (got is null) return false;
        var expectedCrc = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(data.Length - 8));
        var expectedSize = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(data.Length - 4));
        // A cut can only reach the last member, so the last trailer must match the last member's output: the whole
        // output for one member, its tail when members were concatenated (gzip allows that).
        var whole = crc.Value == expectedCrc && (uint)got.Length == expectedSize;
        if (!whole && !(expectedSize < (uint)got.Length && Crc32.Of(got.AsSpan(got.Length - (int)expectedSize)) == expectedCrc))
        {
            problem = "truncated or damaged data (checksum or length does not match)";
            return false;
        }
        output = got;
        return true;
    }

    /// <summary>The bytes of a Brotli stream; false when it is cut, damaged or unpacks to more than <paramref name="limit"/> bytes.</summary>
    public static bool TryBrotli(byte[] data, out byte[] output, out string problem, int limit = DefaultLimit)
    {
        output = [];
        if (data.Length == 0) { problem = "empty input"; return false; }
        using var decoder = new BrotliDecoder();
        var sink = new LimitedBuffer(limit);
        ReadOnlySpan<byte> source = data;
        var chunk = ArrayPool<byte>.Shared.Rent(Chunk);
        try
        {
            while (true)
            {
                // The block decoder says why it stopped; the stream decoder would stop quietly at a cut.
                var status = decoder.Decompress(source, chunk, out var consumed, out var written);
                source = source[consumed..];
                if (!sink.TryWrite(chunk.AsSpan(0, written))) { problem = TooLarge(limit); return false; }
                switch (status)
                {
                    case OperationStatus.Done:
                        output = sink.ToArray();
                        problem = "";
                        return true;
                    case OperationStatus.DestinationTooSmall:
                        continue;
                    case OperationStatus.NeedMoreData:
                        problem = "truncated data";
                        return false;
                    default:
                        problem = "invalid data";
                        return false;
                }
            }
        }
        finally { ArrayPool<byte>.Shared.Return(chunk); }
    }

    static byte[]? Inflate(Stream decoder, int limit, Crc32 crc, out string problem)
    {
        var chunk = ArrayPool<byte>.Shared.Rent(Chunk);
        try
        {
            using (decoder)
            {
                var sink = new LimitedBuffer(limit);
                int n;
                while ((n = decoder.Read(chunk, 0, Chunk)) > 0)
                {
                    if (!sink.TryWrite(chunk.AsSpan(0, n))) { problem = TooLarge(limit); return null; }
                    crc.Append(chunk.AsSpan(0, n));
                }
                problem = "";
                return sink.ToArray();
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            problem = "invalid data: " + e.Message;
            return null;
        }
        finally { ArrayPool<byte>.Shared.Return(chunk); }
    }

    static string TooLarge(int limit) => $"unpacks to more than {limit / (1024 * 1024)} MB";

    /// <summary>A growing byte buffer that refuses to pass <c>limit</c> bytes.</summary>
    sealed class LimitedBuffer(int limit)
    {
        byte[] data = [];
        int length;

        public bool TryWrite(ReadOnlySpan<byte> bytes)
        {
            if (bytes.Length > limit - length) return false;
            if (length + bytes.Length > data.Length)
            {
                var grown = new byte[(int)Math.Min(limit, Math.Max((long)data.Length * 2, length + bytes.Length + Chunk))];
                data.AsSpan(0, length).CopyTo(grown);
                data = grown;
            }
            bytes.CopyTo(data.AsSpan(length));
            length += bytes.Length;
            return true;
        }

        public byte[] ToArray() => length == data.Length ? data : data.AsSpan(0, length).ToArray();
    }

    /// <summary>CRC-32 as gzip writes it (IEEE polynomial, reflected).</summary>
    sealed class Crc32
    {
        static readonly uint[] table = BuildTable();
        uint crc = 0xFFFFFFFF;

        public uint Value => ~crc;

        public static uint Of(ReadOnlySpan<byte> bytes)
        {
            var c = new Crc32();
            c.Append(bytes);
            return c.Value;
        }

        public void Append(ReadOnlySpan<byte> bytes)
        {
            var c = crc;
            foreach (var b in bytes) c = table[(c ^ b) & 0xFF] ^ (c >> 8);
            crc = c;
        }

        static uint[] BuildTable()
        {
            var t = new uint[256];
            for (uint i = 0; i < 256; i++)
            {
                var c = i;
                for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
                t[i] = c;
            }
            return t;
        }
    }
}
