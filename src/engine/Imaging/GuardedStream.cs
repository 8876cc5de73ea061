namespace Kiln;

/// <summary>
/// The bytes handed to the decoder. It throws where a decoder would otherwise loop without end: a seek past the
/// end (a segment length that overruns the data), repeated reads at the end, or any read after the deadline.
/// </summary>
internal sealed class GuardedStream(byte[] data, long deadlineMillis) : MemoryStream(data, writable: false)
{
    const int ReadsAtEndAllowed = 2;
    int readsAtEnd;

    public override int Read(byte[] buffer, int offset, int count) => Counted(base.Read(buffer, offset, count));

    public override int Read(Span<byte> buffer) => Counted(base.Read(buffer));

    public override int ReadByte()
    {
        CheckDeadline();
        var b = base.ReadByte();
        if (b < 0) Counted(0);
        return b;
    }

    public override long Seek(long offset, SeekOrigin loc)
    {
        CheckDeadline();
        var at = base.Seek(offset, loc);
        if (at > Length) throw new InvalidDataException("the data ends inside a block it announces");
        return at;
    }

    int Counted(int n)
    {
        CheckDeadline();
        if (n == 0 && ++readsAtEnd > ReadsAtEndAllowed) throw new InvalidDataException("the data ends before the picture does");
        return n;
    }

    void CheckDeadline()
    {
        if (Environment.TickCount64 > deadlineMillis) throw new TimeoutException("decoding took longer than its time limit");
    }
}
