using System.Text;

namespace Kiln;

/// <summary>
/// One HTTP (or "file://") transfer. The work runs on the thread pool; the result is published on the main thread of
/// the world that sent it, at the start of a frame, so everything a routine or a callback reads stays consistent.
/// A request sent with no world on the thread completes on the worker thread instead.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const int DefaultTimeoutSeconds = 30;

    readonly object gate = new();
    readonly List<KeyValuePair<string, string>> headers = [];
    readonly byte[]? body;
    string? refusal;
    WebTransfer? transfer;
    CancellationTokenSource? cancel;
    WebRequestOperation? operation;
    WebOutcome? outcome;
    string? text;
    volatile bool done;
    bool aborted, disposed;

    public string Url { get; }
    public string Method { get; }

    /// <summary>Seconds the whole transfer may take; 0 or less means <see cref="DefaultTimeoutSeconds"/>.</summary>
    public int Timeout { get; set; }

    /// <summary>
    /// Ask for a compressed reply and unpack it (to at most <see cref="Decompression.DefaultLimit"/> bytes). Off by
    /// default: the bytes arrive as the server sent them.
    /// </summary>
    public bool Decompress { get; set; }

    /// <summary>The most a reply (or file) may hold; a larger one ends as a <see cref="WebRequestResult.DataProcessingError"/>.</summary>
    public long MaxReplyBytes { get; set; } = DefaultMaxReplyBytes;

    /// <summary>The size limit new requests start with: 512 MB, well above any picture or reply the game expects.</summary>
    public static long DefaultMaxReplyBytes { get; set; } = 512L * 1024 * 1024;

    public WebRequest(string url, string method, byte[]? body = null)
    {
        Url = url ?? "";
        Method = string.IsNullOrWhiteSpace(method) ? "GET" : method.Trim().ToUpperInvariant();
        this.body = body;
    }

    public static WebRequest Get(string url) => new(url, "GET");

    /// <summary>A POST of exactly <paramref name="body"/>; with no content type the caller's headers supply one.</summary>
    public static WebRequest Post(string url, byte[]? body, string? contentType = null) => WithType(new(url, "POST", body ?? []), contentType);

    public static WebRequest Put(string url, byte[]? body, string? contentType = null) => WithType(new(url, "PUT", body ?? []), contentType);

    static WebRequest WithType(WebRequest r, string? contentType)
    {
        if (!string.IsNullOrEmpty(contentType)) r.SetRequestHeader("Content-Type", contentType);
        return r;
    }

    /// <summary>
    /// Sets (or replaces) a header. A name or value that could break the request apart is refused: the request then
    /// completes as a <see cref="WebRequestResult.ConnectionError"/> without going out.
    /// </summary>
    public void SetRequestHeader(string name, string value)
    {
        lock (gate)
        {
            if (operation is not null) { Log.Warning($"WebRequest: header '{name}' set after Send is ignored"); return; }
            var problem = WebHeaderRules.Check(name, value);
            if (problem is not null)
            {
                refusal ??= $"Refused: {problem}";
                Log.Warning($"WebRequest: {problem}; {Method} {Url} will not be sent");
                return;
            }
            if (WebHeaderRules.IsStackOwned(name)) { Log.Warning($"WebRequest: header '{name}' is set by the HTTP stack; ignored"); return; }
            var i = headers.FindIndex(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
            if (i >= 0) headers[i] = new(name, value);
            else headers.Add(new(name, value));
        }
    }

    public string? GetRequestHeader(string name)
    {
        lock (gate)
            return headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
    }

    /// <summary>Starts the transfer; yield the returned operation in a routine to wait for it. A second call returns the same operation.</summary>
    public WebRequestOperation Send()
    {
        var owner = World.CurrentOrNull;
        WebOutcome? immediate = null;
        lock (gate)
        {
            if (operation is not null) { Log.Warning($"WebRequest: {Method} {Url} was already sent"); return operation; }
            operation = new WebRequestOperation(this);
            if (disposed) immediate = WebOutcome.Failed("Request was disposed before it was sent");
            else if (aborted) immediate = WebOutcome.Failed("Request aborted");
            else if (refusal is not null) immediate = WebOutcome.Failed(refusal);
            else if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "file"))
                immediate = WebOutcome.Failed($"Cannot send to '{Url}': not an absolute http, https or file address");
            // A bare path ("/etc/passwd") parses as a file address too; only a written "file:" reads the disk.
            else if (uri.IsFile && !Url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
                immediate = WebOutcome.Failed($"Cannot send to '{Url}': a local file is read only through a file:// address");
            else
            {
                var seconds = Timeout > 0 ? Timeout : DefaultTimeoutSeconds;
                // A world times its requests out on its own clock (its watchdog); without one, a timer does.
                cancel = owner is null ? new CancellationTokenSource(TimeSpan.FromSeconds(seconds)) : new CancellationTokenSource();
                transfer = new WebTransfer(Method, body, [.. headers], Decompress, Math.Min(Math.Max(0, MaxReplyBytes), Array.MaxLength));
                var (t, token) = (transfer, cancel.Token);
                if (owner is not null)
                {
                    WebWatchdog.Of(owner).Watch(this, seconds);
                    owner.BeginOutsideWork();
                }
                _ = Task.Run(async () => Deliver(owner, await t.RunAsync(uri, IsAborted, token).ConfigureAwait(false), counted: owner is not null));
            }
        }
        if (immediate is not null) Deliver(owner, immediate, counted: false);
        return operation;
    }

    bool IsAborted()
    {
        lock (gate) return aborted;
    }

    void Deliver(World? owner, WebOutcome result, bool counted)
    {
        lock (gate)
        {
            cancel?.Dispose();
            cancel = null;
        }
        if (owner is null) Apply(result);
        else if (counted) owner.PostResult(() => Apply(result));
        else owner.Post(() => Apply(result));
    }

    /// <summary>The watchdog's deadline passed (main thread): the transfer stops and the request fails with no body.</summary>
    internal void TimeOut()
    {
        CancelTransfer();
        Apply(WebOutcome.Failed(WebTransfer.TimeoutError));
    }

    internal void CancelTransfer()
    {
        lock (gate)
        {
            try { cancel?.Cancel(); }
            catch (ObjectDisposedException) { }
        }
    }

    /// <summary>Publishes the outcome (main thread); the first one wins, so an abort is never overturned.</summary>
    void Apply(WebOutcome result)
    {
        lock (gate)
        {
            if (done) return;
            outcome = result;
            done = true;
        }
        operation!.RaiseCompleted();
    }

    /// <summary>Stops the transfer. A request not yet done completes at once as a connection error, never as a success.</summary>
    public void Abort()
    {
        lock (gate)
        {
            aborted = true;
            if (done || operation is null) return;
            try { cancel?.Cancel(); }
            catch (ObjectDisposedException) { }
        }
        Apply(WebOutcome.Failed("Request aborted"));
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
        }
        if (operation is not null && !done) Abort();
    }

    // ---- what came back (meaningful once IsDone) ----------------------------------------------------

    public bool IsDone => done;
    public WebRequestResult Result => done ? outcome!.Result : WebRequestResult.InProgress;
    public long ResponseCode => done ? outcome!.ResponseCode : 0;
    public string? Error => done ? outcome!.Error : null;

    /// <summary>The reply body; empty until done, and empty when nothing was received.</summary>
    public byte[] Bytes => done ? outcome!.Body : [];

    /// <summary>The reply body as text, in the charset the server named (UTF-8 when it named none or one the runtime lacks).</summary>
    public string Text
    {
        get
        {
            if (!done) return "";
            return text ??= Decode(outcome!.Body, GetResponseHeader("Content-Type"));
        }
    }

    public IReadOnlyDictionary<string, string> ResponseHeaders => done ? outcome!.Headers : WebOutcome.NoHeaders;

    public string? GetResponseHeader(string name) => ResponseHeaders.TryGetValue(name, out var v) ? v : null;

    public ulong DownloadedBytes => (ulong)(transfer?.Received ?? 0);
    public ulong UploadedBytes => (ulong)(transfer?.Sent ?? 0);

    /// <summary>0 to 1; stays 0 while the reply's length is unknown, 1 once a reply arrived whole.</summary>
    public float DownloadProgress
    {
        get
        {
            if (done && outcome!.Result is WebRequestResult.Success or WebRequestResult.ProtocolError) return 1f;
            var t = transfer;
            if (t is null || t.Expected <= 0) return 0f;
            return (float)Math.Min(1.0, (double)t.Received / t.Expected);
        }
    }

    public float UploadProgress
    {
        get
        {
            var t = transfer;
            if (t is null) return 0f;
            if (t.BodyLength == 0) return done && outcome!.Result is WebRequestResult.Success or WebRequestResult.ProtocolError ? 1f : 0f;
            return (float)Math.Min(1.0, (double)t.Sent / t.BodyLength);
        }
    }

    /// <summary>
    /// The start of <see cref="Text"/>, at most <paramref name="maxChars"/> characters followed by how much was left out;
    /// decodes only that start, so a log line of a huge reply costs little.
    /// </summary>
    public string TextPreview(int maxChars)
    {
        if (!done) return "";
        maxChars = Math.Max(0, maxChars);
        var body = outcome!.Body;
        var encoding = EncodingOf(GetResponseHeader("Content-Type"));
        var span = WithoutPreamble(body, encoding);
        // No charset needs more than 4 bytes a character, so this many bytes give more characters than are shown.
        var take = (int)Math.Min(span.Length, (long)maxChars * 4 + 4);
        var start = encoding.GetString(span[..take]);
        if (take == span.Length && start.Length <= maxChars) return start;
        return start[..Math.Min(maxChars, start.Length)] + $"… ({body.Length} bytes in all)";
    }

    static string Decode(byte[] bytes, string? contentType)
    {
        var encoding = EncodingOf(contentType);
        return encoding.GetString(WithoutPreamble(bytes, encoding));
    }

    static ReadOnlySpan<byte> WithoutPreamble(byte[] bytes, Encoding encoding)
    {
        var span = bytes.AsSpan();
        var bom = encoding.Preamble;
        return bom.Length > 0 && span.StartsWith(bom) ? span[bom.Length..] : span;
    }

    static Encoding EncodingOf(string? contentType)
    {
        var charset = contentType is null ? null
            : contentType.Split(';').Select(p => p.Trim()).FirstOrDefault(p => p.StartsWith("charset=", StringComparison.OrdinalIgnoreCase))?[8..].Trim('"', ' ');
        if (string.IsNullOrEmpty(charset)) return Encoding.UTF8;
        // A charset the runtime lacks or refuses (utf-7, a typo) reads as UTF-8 rather than losing the reply.
        try { return Encoding.GetEncoding(charset); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException) { return Encoding.UTF8; }
    }

    public override string ToString() => $"{Method} {Url}";
}
