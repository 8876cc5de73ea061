namespace Kiln;

/// <summary>
/// Collects a reply up to a limit. With a known length it fills one array of exactly that size (no doubling, no
/// final copy); otherwise it keeps blocks and joins them once at the end.
/// </summary>
internal sealed class ReplyBuffer
{
    const int Block = 1024 * 1024;

    readonly long limit;
    readonly List<byte[]> blocks = [];
    byte[]? exact;
    int used; // bytes used in exact, or in the last block
    long length;

    public ReplyBuffer(long? expected, long limit)
    {
        this.limit = limit;
        if (expected is > 0 and <= int.MaxValue && expected <= limit) exact = new byte[expected.Value];
    }

    public long Length => length;

    /// <summary>Where the next read may write: the rest of the exact array, or of the current block.</summary>
    public Memory<byte> NextSpace()
    {
        if (exact is not null)
        {
            if (used < exact.Length) return exact.AsMemory(used);
            // More than announced (a file that grew): go on in blocks after the exact part.
            blocks.Add(exact);
            exact = null;
        }
        if (blocks.Count == 0 || used == blocks[^1].Length)
        {
            blocks.Add(new byte[Block]);
            used = 0;
        }
        return blocks[^1].AsMemory(used);
    }

    /// <summary>Counts <paramref name="n"/> bytes written into <see cref="NextSpace"/>; false once past the limit.</summary>
    public bool Advance(int n)
    {
        used += n;
        length += n;
        return length <= limit;
    }

    public byte[] ToArray()
    {
        if (exact is not null && used == exact.Length && blocks.Count == 0) return exact;
        var all = new byte[length];
        var at = 0;
        if (exact is not null) { exact.AsSpan(0, used).CopyTo(all); at = used; }
        for (var i = 0; i < blocks.Count; i++)
        {
            var n = (int)Math.Min(blocks[i].Length, length - at);
            blocks[i].AsSpan(0, n).CopyTo(all.AsSpan(at));
            at += n;
        }
        return all;
    }
}
