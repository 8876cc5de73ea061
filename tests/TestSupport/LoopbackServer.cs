using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kiln.Testing;

/// <summary>One request as the server read it off the socket.</summary>
public sealed record SeenRequest(string Method, string Target, IReadOnlyList<(string name, string value)> Headers, byte[] Body)
{
    /// <summary>The header's value; a header sent more than once gives its values joined with ", ".</summary>
    public string? Header(string name)
    {
        var values = Headers.Where(h => string.Equals(h.name, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.value).ToList();
        return values.Count == 0 ? null : string.Join(", ", values);
    }

    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>
/// How the server answers one request: status, body, content type (none when null), more headers;
/// <see cref="Write"/>, when set, writes the whole reply itself.
/// </summary>
public sealed record Reply(int Status, byte[] Body, string? ContentType = "text/plain; charset=utf-8", string? Location = null, bool Silent = false,
    Func<Stream, CancellationToken, Task>? Write = null, string? ExtraHeaders = null, IReadOnlyList<(string name, string value)>? Headers = null)
{
    /// <summary>Closes the connection without a byte of reply.</summary>
    public static readonly Reply Drop = new(0, [], Write: (_, _) => Task.CompletedTask);

    /// <summary>Writes exactly these bytes and closes: garbage, a cut head or a cut body.</summary>
    public static Reply Raw(byte[] bytes) => new(0, [], Write: (s, ct) => s.WriteAsync(bytes, ct).AsTask());

    public static Reply Text(int status, string body, params (string name, string value)[] headers) =>
        new(status, Encoding.UTF8.GetBytes(body), Headers: headers);
    public static Reply Bytes(byte[] body, string contentType) => new(200, body, contentType);
    public static Reply Redirect(string location) => new(302, [], Location: location);
    /// <summary>
    /// A 200 announcing <paramref name="length"/> bytes of which only <paramref name="sent"/> stars come: then
    /// <paramref name="onSent"/> is told and the rest is held back until the server stops.
    /// </summary>
    public static Reply Drip(int length, int sent, Action onSent) => new(0, [], Write: async (stream, ct) =>
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n{new string('*', sent)}"), ct);
        await stream.FlushAsync(ct);
        onSent();
        await Task.Delay(Timeout.Infinite, ct);
    });

    /// <summary>Keeps the connection open and never answers.</summary>
    public static readonly Reply Never = new(0, [], Silent: true);
}

/// <summary>
/// A small HTTP/1.1 server on a raw socket on 127.0.0.1 (a free port): it records every request and answers through
/// the handler, one request per connection. Independent of the HTTP stack under test, so the engine's web
/// requests and the framework's HTTP client are tested against the same server.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly ConcurrentQueue<SeenRequest> seen = new();
    readonly ConcurrentBag<TcpClient> open = [];
    readonly CancellationTokenSource stop = new();
    readonly Func<SeenRequest, int, Reply> handler;
    readonly object arrived = new();
    int count;

    /// <summary>A handler that returns null leaves the connection open and silent until the server is disposed.</summary>
    public LoopbackServer(Func<SeenRequest, Reply?> handler) : this((r, _) => handler(r) ?? Reply.Never) { }

    /// <param name="handler">Gets the request and its 0-based number.</param>
    public LoopbackServer(Func<SeenRequest, int, Reply> handler)
    {
        this.handler = handler;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>A server that answers every request with one fixed JSON (or other) body.</summary>
    public static LoopbackServer Answering(string body, string contentType = "application/json") =>
        new(_ => new Reply(200, Encoding.UTF8.GetBytes(body), contentType));

    /// <summary>A loopback port nothing listens on (at the moment of asking).</summary>
    public static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    public int Port { get; }
    public string Url(string path = "") => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";
    public SeenRequest[] Requests => [.. seen];
    public int Count => Volatile.Read(ref count);

    /// <summary>Blocks until <paramref name="n"/> requests have arrived; throws if they do not come within half a minute.</summary>
    public void WaitForRequests(int n = 1)
    {
        lock (arrived)
            while (Count < n)
                if (!Monitor.Wait(arrived, TestWorld.OutsideWaitLimit))
                    throw new TestWaitException($"{Count} of {n} request(s) reached the server within {TestWorld.OutsideWaitLimit.TotalSeconds:0} s");
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            open.Add(client);
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            if (request is null) return;
            seen.Enqueue(request);
            var n = Interlocked.Increment(ref count) - 1;
            lock (arrived) Monitor.PulseAll(arrived);
            var reply = handler(request, n);
            if (reply.Silent)
            {
                try { await Task.Delay(Timeout.Infinite, stop.Token); }
                catch (OperationCanceledException) { }
                return;
            }
            if (reply.Write is not null)
            {
                await reply.Write(stream, stop.Token);
                await stream.FlushAsync();
                return;
            }
            var head = new StringBuilder();
            head.Append($"HTTP/1.1 {reply.Status} {Reason(reply.Status)}\r\n");
            var headers = reply.Headers ?? [];
            if (reply.ContentType is not null) head.Append($"Content-Type: {reply.ContentType}\r\n");
            if (!headers.Any(h => h.name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)))
                head.Append($"Content-Length: {reply.Body.Length}\r\n");
            if (reply.Location is not null) head.Append($"Location: {reply.Location}\r\n");
            foreach (var (name, value) in headers) head.Append($"{name}: {value}\r\n");
            if (reply.ExtraHeaders is not null) head.Append(reply.ExtraHeaders);
            head.Append("Connection: close\r\n\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
            await stream.WriteAsync(reply.Body);
            await stream.FlushAsync();
        }
        catch (Exception) { }
        finally { client.Dispose(); }
    }

    static string Reason(int status) => status switch
    {
        200 => "OK", 204 => "No Content", 302 => "Found", 404 => "Not Found", 500 => "Internal Server Error", _ => "Status",
    };

    static async Task<SeenRequest?> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        // head: up to the blank line
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one) == 0) return null;
            buffer.Add(one[0]);
            if (buffer.Count > 64 * 1024) return null;
        }
        var lines = Encoding.UTF8.GetString(buffer.ToArray()).Split("\r\n", StringSplitOptions.None);
        var first = lines[0].Split(' ');
        var headers = new List<(string, string)>();
        foreach (var line in lines.Skip(1))
        {
            if (line.Length == 0) continue;
            var colon = line.IndexOf(':');
            headers.Add((line[..colon].Trim(), line[(colon + 1)..].Trim()));
        }
        var length = headers.Where(h => h.Item1.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            .Select(h => int.Parse(h.Item2)).FirstOrDefault();
        var body = new byte[length];
        var read = 0;
        while (read < length)
        {
            var n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0) break;
            read += n;
        }
        return new SeenRequest(first[0], first[1], headers, body);
    }

    static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        foreach (var c in open) c.Dispose();
    }
}
