using System.Buffers;
using System.Collections.Concurrent;
using System.IO.Pipelines;
using System.Text;
using Microsoft.AspNetCore.Connections;

namespace Crowdrun.DevServer;

/// <summary>
/// The request headers exactly in the order they came over the wire. Kestrel's header dictionary lists the
/// standard headers first, so the connection's bytes are read as the server consumes them: each request head is
/// parsed (its body skipped by Content-Length or chunks) and queued for the request middleware of that connection.
/// </summary>
public sealed class WireHeaders
{
    const int MaxHeadBytes = 64 * 1024;
    /// <summary>Where a request keeps its head (HttpContext.Items), null when the connection's bytes were not understood.</summary>
    public const string ItemKey = "wire-headers";
    readonly ConcurrentDictionary<string, ConnectionParser> connections = new();

    /// <summary>The connection middleware that records the bytes.</summary>
    public Func<ConnectionDelegate, ConnectionDelegate> Middleware => next => async connection =>
    {
        var parser = new ConnectionParser();
        connections[connection.ConnectionId] = parser;
        var transport = connection.Transport;
        connection.Transport = new TeePipe(transport, parser);
        try { await next(connection); }
        finally
        {
            connection.Transport = transport;
            connections.TryRemove(connection.ConnectionId, out _);
        }
    };

    /// <summary>
    /// The head of the request with this target on the connection, or null (then the caller uses the server's order).
    /// Every request takes its head, logged or not, so a head never passes to the request after it.
    /// </summary>
    public List<KeyValuePair<string, string>>? Take(string connectionId, string rawTarget) =>
        connections.TryGetValue(connectionId, out var parser) ? parser.Take(rawTarget) : null;

    sealed class TeePipe(IDuplexPipe inner, ConnectionParser parser) : IDuplexPipe
    {
        public PipeReader Input { get; } = new TeeReader(inner.Input, parser);
        public PipeWriter Output => inner.Output;
    }

    /// <summary>Hands the bytes the server consumed to the parser, then passes everything on unchanged.</summary>
    sealed class TeeReader(PipeReader inner, ConnectionParser parser) : PipeReader
    {
        ReadOnlySequence<byte> last;

        public override async ValueTask<ReadResult> ReadAsync(CancellationToken cancellationToken = default)
        {
            var result = await inner.ReadAsync(cancellationToken);
            last = result.Buffer;
            return result;
        }

        public override bool TryRead(out ReadResult result)
        {
            if (!inner.TryRead(out result)) return false;
            last = result.Buffer;
            return true;
        }

        public override void AdvanceTo(SequencePosition consumed) => AdvanceTo(consumed, consumed);

        public override void AdvanceTo(SequencePosition consumed, SequencePosition examined)
        {
            parser.Feed(last.Slice(0, consumed));
            inner.AdvanceTo(consumed, examined);
        }

        public override void CancelPendingRead() => inner.CancelPendingRead();
        public override void Complete(Exception? exception = null) => inner.Complete(exception);
    }

    /// <summary>Splits the byte stream of one connection into request heads and bodies.</summary>
    sealed class ConnectionParser
    {
        readonly Lock gate = new();
        readonly Queue<(string target, List<KeyValuePair<string, string>> headers)> heads = new();
        readonly List<byte> head = [];
        long bodyLeft;
        bool chunked, broken;
        // Chunked bodies: the size line being read, the bytes of the current chunk, the line end after it.
        readonly List<byte> line = [];
        long chunkLeft = -1;
        bool chunkTrailer;

        public List<KeyValuePair<string, string>>? Take(string rawTarget)
        {
            lock (gate)
            {
                // Heads the server answered by itself (a refused request) came before this one: they are passed over.
                if (!heads.Any(h => h.target == rawTarget)) return null;
                while (true)
                {
                    var (target, headers) = heads.Dequeue();
                    if (target == rawTarget) return headers;
                }
            }
        }

        public void Feed(ReadOnlySequence<byte> data)
        {
            lock (gate)
            {
                if (broken) return;
                foreach (var segment in data)
                    foreach (var b in segment.Span) Byte(b);
            }
        }

        void Byte(byte b)
        {
            if (bodyLeft > 0) { bodyLeft--; return; }
            if (chunked) { Chunk(b); return; }
            head.Add(b);
            if (head.Count > MaxHeadBytes) { broken = true; return; }
            var n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n')
            {
                var text = Encoding.Latin1.GetString(head.ToArray());
                head.Clear();
                if (text.Trim().Length > 0) Head(text);
            }
        }

        void Head(string text)
        {
            var lines = text.TrimStart('\r', '\n').Split("\r\n");
            var headers = new List<KeyValuePair<string, string>>();
            foreach (var l in lines.Skip(1))
            {
                var colon = l.IndexOf(':');
                if (colon <= 0) continue;
                var name = l[..colon];
                var value = Encoding.UTF8.GetString(Encoding.Latin1.GetBytes(l[(colon + 1)..].Trim()));
                headers.Add(new(name, value));
                if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase) && long.TryParse(value, out var length)) bodyLeft = length;
                if (name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase) && value.Contains("chunked", StringComparison.OrdinalIgnoreCase)) chunked = true;
            }
            var requestLine = lines[0].Split(' ');
            heads.Enqueue((requestLine.Length >= 2 ? requestLine[1] : "", headers));
        }

        void Chunk(byte b)
        {
            if (chunkLeft > 0) { chunkLeft--; return; }
            line.Add(b);
            if (line.Count < 2 || line[^2] != '\r' || line[^1] != '\n') return;
            var text = Encoding.ASCII.GetString(line.ToArray(), 0, line.Count - 2);
            line.Clear();
            if (chunkTrailer)
            {
                // After the last chunk: trailer lines until an empty one ends the body.
                if (text.Length == 0) { chunked = false; chunkTrailer = false; }
                return;
            }
            if (chunkLeft == 0) { chunkLeft = -1; return; } // the line end after a chunk's data
            var size = text.Split(';')[0].Trim();
            if (!long.TryParse(size, System.Globalization.NumberStyles.HexNumber, null, out var n)) { broken = true; return; }
            if (n == 0) chunkTrailer = true;
            else chunkLeft = n;
        }
    }
}
