/*
 * Builds the reply that a loopback test server sends for each Fault. Simple cases use ready-made
 * Reply factories, while others write the HTTP head by hand so that it can disagree with the body
 * that follows. The dripping and endless bodies are written by callbacks that run until they
 * finish or their token is cancelled. Any value without its own case gets a plain 200 reply.
 */
using System.IO.Compression;
using System.Text;

namespace Framework.Tests.Support;

/// <summary>The ways a server can misbehave, as replies of the loopback server.</summary>
public enum Fault { Status500, Garbage, Truncated, Silence, SlowDrip, Dropped, RedirectLoop, HugeAnnounced, HugeStream, GzipBomb, Fine }

public static class FaultReplies
{
    /// <summary>
    /// Packed once per process and shared by the replies that send it.
    /// </summary>
    static readonly byte[] Bomb = MakeBomb();

    static byte[] MakeBomb()
    {
        var packed = new MemoryStream();
        // The gzip stream has to be closed before ToArray, because closing writes the final block
        // and trailer.
        using (var gz = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            // 64 blocks of 1 MiB make 64 MiB once unpacked, while runs of zeros pack very small.
            for (var i = 0; i < 64; i++) gz.Write(zeros);
        }
        return packed.ToArray();
    }

    /// <summary>The reply for one fault; <paramref name="random"/> varies the garbage and the cut.</summary>
    public static Reply For(Fault fault, Random random, Func<string, string> url) => fault switch
    {
        Fault.Status500 => Reply.Text(500, "{\"code\":500}"),
        Fault.Garbage => Reply.Raw(RandomBytes(random, random.Next(1, 400))),
        Fault.Truncated => Reply.Raw(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 5000\r\nConnection: close\r\n\r\n")
            .Concat(RandomBytes(random, random.Next(0, 4999))).ToArray()),
        Fault.Silence => Reply.Never,
        Fault.SlowDrip => new Reply(0, [], Write: async (s, ct) =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n"), ct);
            // One byte every 100 ms takes about 100 s for the announced 1000 bytes. Data keeps
            // arriving, so a limit on idle time alone would not end the request.
            for (var i = 0; i < 1000; i++)
            {
                await s.WriteAsync(new byte[] { (byte)'x' }, ct);
                // Pushes each byte out by itself, so that the drip is not gathered in a buffer.
                await s.FlushAsync(ct);
                await Task.Delay(100, ct);
            }
        }),
        Fault.Dropped => Reply.Drop,
        Fault.RedirectLoop => Reply.Redirect(url("loop")),
        Fault.HugeAnnounced => Reply.Raw(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1099511627776\r\n\r\nabc")),
        Fault.HugeStream => new Reply(0, [], Write: async (s, ct) =>
        {
            // No length is announced, so the body would end only with the connection, and the loop
            // below does not stop before cancellation.
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"), ct);
            var block = new byte[64 * 1024];
            while (!ct.IsCancellationRequested) await s.WriteAsync(block, ct);
        }),
        Fault.GzipBomb => new Reply(200, Bomb, "application/json", ExtraHeaders: "Content-Encoding: gzip\r\n"),
        _ => Reply.Text(200, "fine"),
    };

    /// <summary>
    /// Draws from the caller's Random, so an equal seed and call order give equal bytes. A length
    /// of 0 is allowed; the truncated case asks for 4998 at most, always short of its announced
    /// 5000.
    /// </summary>
    static byte[] RandomBytes(Random random, int n)
    {
        var b = new byte[n];
        random.NextBytes(b);
        return b;
    }
}
