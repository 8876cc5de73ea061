namespace Kiln;

/// <summary>
/// Collects a reply up to a limit. With a known length it fills one array of exactly that size and hands that same
/// array out (no doubling, no final copy); otherwise, or past the announced length, it keeps blocks and joins them
/// once at the end.
/// </summary>
internal sealed class ReplyBuffer
{
    const int Block = 1024 * 1024;

    readonly long limit;
    readonly List<byte[]> blocks = [];
    readonly byte[]? exact;
    int exactUsed, lastUsed;
    long length;

    public ReplyBuffer(long? expected, long limit)
    {
        this.limit = limit;
        if (expected is > 0 and <= int.MaxValue && expected <= limit) exact = new byte[expected.Value];
    }

    public long Length => length;

    bool InExact => exact is not null && exactUsed < exact.Length;

    /// <summary>Where the next read may write: the rest of the exact array, or of the current block.</summary>
    public Memory<byte> NextSpace()
    {
        if (InExact) return exact.AsMemory(exactUsed);
        if (blocks.Count == 0 || lastUsed == blocks[^1].Length)
        {
            blocks.Add(new byte[Block]);
            lastUsed = 0;
        }
        return blocks[^1].AsMemory(lastUsed);
    }

    /// <summary>Counts <paramref name="n"/> bytes written into <see cref="NextSpace"/>; false once past the limit.</summary>
    public bool Advance(int n)
    {
        if (InExact) exactUsed += n;
        else lastUsed += n;
        length += n;
        return length <= limit;
    }

    public byte[] ToArray()
    {
        if (exact is not null && exactUsed == exact.Length && length == exactUsed) return exact;
        var all = new byte[length];
        exact.AsSpan(0, exactUsed).CopyTo(all);
        var at = exactUsed;
        foreach (var block in blocks)
        {
            var n = (int)Math.Min(block.Length, length - at);
            block.AsSpan(0, n).CopyTo(all.AsSpan(at));
            at += n;
        }
        return all;
    }
}
