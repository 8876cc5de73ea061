/*
 * Serves canned HTTP replies to tests over a loopback socket and records what each client sent.
 * The constructor starts listening and launches AcceptLoop, which gives every connection its own
 * Serve task. Serve reads one request, queues it in Requests, asks the handler for a reply and
 * writes it. The handler runs on pool threads and can be called for several connections at once.
 * Dispose cancels pending reads and writes and closes the sockets that were kept open.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kiln.Tests.Web;

/// <summary>A request as the server read it off the socket.</summary>
public sealed record RecordedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    /// <summary>
    /// Case is ignored because ReadRequest builds the dictionary with a case-insensitive comparer;
    /// an absent header gives null.
    /// </summary>
    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;
}

/// <summary>What the server writes back; <see cref="Raw"/> replaces the whole reply when set.</summary>
public sealed record ServerReply(int Status, byte[] Body, IReadOnlyList<(string name, string value)> Headers, byte[]? Raw = null)
{
    public static ServerReply Text(int status, string body, params (string, string)[] headers) =>
        new(status, Encoding.UTF8.GetBytes(body), headers);
}

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 over a raw socket: one request per connection, then close.
/// A handler that returns null leaves the connection open and silent until the server is disposed.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so the real number is known only after Start.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly Func<RecordedRequest, ServerReply?> handler;
    readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Filled by the accept loop and read by Dispose on another thread, hence a concurrent
    /// collection.
    /// </summary>
    readonly ConcurrentBag<TcpClient> clients = [];

    public ConcurrentQueue<RecordedRequest> Requests { get; } = new();
    public int Port { get; }

    public LoopbackHttpServer(Func<RecordedRequest, ServerReply?> handler)
    {
        this.handler = handler;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, which is how
            // the loop ends.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch { return; }
            clients.Add(client);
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
            // Queued before the handler runs, so the request is on record even when the handler
            // returns null or throws.
            Requests.Enqueue(request);
            var reply = handler(request);
            if (reply is null) return; // stay silent; the socket closes on Dispose
            await stream.WriteAsync(reply.Raw ?? Encode(reply), stop.Token);
            await stream.FlushAsync(stop.Token);
            // Marks the end of the data after the last written byte, for clients that read until
            // the connection ends.
            client.Client.Shutdown(SocketShutdown.Send);
            client.Close();
        }
        catch { client.Close(); }
    }

    async Task<RecordedRequest?> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // The head is read one byte at a time so that no byte of the body is taken with it. The
        // result is null if the client closes first or the head passes 64 KiB.
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, stop.Token) == 0) return null;
            head.Add(one[0]);
            if (head.Count > 64 * 1024) return null;
        }
        var lines = Encoding.UTF8.GetString([.. head]).Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
        {
            var colon = line.IndexOf(':');
            var name = line[..colon];
            var value = line[(colon + 1)..].Trim();
            // Repeated headers are joined in order of arrival, so "a" followed by "b" becomes "a,
            // b".
            headers[name] = headers.TryGetValue(name, out var old) ? old + ", " + value : value;
        }
        // The body is as long as Content-Length says, or empty without that header. If the client
        // closes early, the read below throws and Serve closes the connection.
        var body = new byte[headers.TryGetValue("Content-Length", out var len) ? int.Parse(len) : 0];
        await stream.ReadExactlyAsync(body, stop.Token);
        return new RecordedRequest(first[0], first[1], headers, body);
    }

    static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    static byte[] Encode(ServerReply reply)
    {
        var head = new StringBuilder($"HTTP/1.1 {reply.Status} {Reason(reply.Status)}\r\n");
        // A length given by the handler is kept as it is, even when it differs from the body, so a
        // test can announce a false one.
        if (!reply.Headers.Any(h => h.name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)))
            head.Append($"Content-Length: {reply.Body.Length}\r\n");
        foreach (var (name, value) in reply.Headers) head.Append($"{name}: {value}\r\n");
        head.Append("Connection: close\r\n\r\n");
        return [.. Encoding.ASCII.GetBytes(head.ToString()), .. reply.Body];
    }

    static string Reason(int status) => status switch
    {
        200 => "OK", 204 => "No Content", 302 => "Found", 404 => "Not Found", 500 => "Internal Server Error", _ => "Status",
    };

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        foreach (var c in clients) c.Close();
    }
}
