namespace Kiln.Tests.Web;

public sealed class ReplyBufferTests
{
    /// <summary>Writes <paramref name="total"/> numbered bytes in reads of <paramref name="read"/>, as a socket would.</summary>
    static (ReplyBuffer buffer, bool withinLimit) Fill(long? announced, int total, int read, long limit = 1L << 30)
    {
        var buffer = new ReplyBuffer(announced, limit);
        var ok = true;
        for (var done = 0; done < total && ok;)
        {
            var space = buffer.NextSpace().Span;
            var n = Math.Min(Math.Min(read, space.Length), total - done);
            for (var k = 0; k < n; k++) space[k] = (byte)(done + k);
            ok = buffer.Advance(n);
            done += n;
        }
        return (buffer, ok);
    }

    [Theory]
    [InlineData(1000L, 1000, 64)]       // as announced
    [InlineData(1000L, 400, 64)]        // shorter than announced
    [InlineData(1000L, 2_500_000, 7000)] // a file that grew past its announced length
    [InlineData(null, 2_500_000, 32768)] // no length: blocks joined once
    public void The_bytes_come_back_whole_and_in_order(long? announced, int total, int read)
    {
        var bytes = Fill(announced, total, read).buffer.ToArray();
        Assert.Equal(total, bytes.Length);
        for (var i = 0; i < total; i += 997) Assert.Equal((byte)i, bytes[i]);
        Assert.Equal((byte)(total - 1), bytes[^1]);
    }

    [Fact]
    public void An_announced_reply_is_handed_out_in_the_array_it_was_read_into()
    {
        var (buffer, _) = Fill(3 << 20, 3 << 20, 65536);
        buffer.NextSpace(); // the read that finds the end
        Assert.Same(buffer.ToArray(), buffer.ToArray());
    }

    [Fact]
    public void Passing_the_limit_is_reported()
    {
        Assert.False(Fill(null, 5000, 100, limit: 4096).withinLimit);
        Assert.True(Fill(null, 4096, 100, limit: 4096).withinLimit);
    }
}
