using System.Net.Http.Headers;

namespace Kiln;

/// <summary>
/// The worker side of one request: runs on the thread pool, touches nothing of the world, and turns every way a
/// transfer can end into a <see cref="WebOutcome"/>. Progress counters are read from the main thread while it runs.
/// </summary>
internal sealed class WebTransfer(string method, byte[]? body, IReadOnlyList<KeyValuePair<string, string>> headers, bool decompress, long maxBytes)
{
    public const string TimeoutError = "Request timeout";

    long received, expected = -1, sent;
    long status;
    ReplyBuffer? buffer;
    IReadOnlyDictionary<string, string> responseHeaders = WebOutcome.NoHeaders;

    public long Received => Interlocked.Read(ref received);
    /// <summary>Announced length of the reply, or -1 when unknown.</summary>
    public long Expected => Interlocked.Read(ref expected);
    public long Sent => Interlocked.Read(ref sent);
    public long BodyLength => body?.Length ?? 0;

    public async Task<WebOutcome> RunAsync(Uri uri, Func<bool> aborted, CancellationToken ct)
    {
        try
        {
            return uri.IsFile ? await ReadFileAsync(uri.LocalPath, ct).ConfigureAwait(false)
                              : await SendAsync(uri, ct).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (aborted())
        {
            return WebOutcome.Failed("Request aborted");
        }
        catch (OperationCanceledException)
        {
            // What arrived before the time-out is no reply: the request fails with an empty body.
            return WebOutcome.Failed(TimeoutError, status, [], responseHeaders);
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            return new WebOutcome(WebRequestResult.DataProcessingError, status, Drain(), $"Cannot decode the reply: {e.Message}", responseHeaders);
        }
        catch (HttpRequestException e)
        {
            return Partial(e.InnerException is { } inner && !string.IsNullOrEmpty(inner.Message) && !e.Message.Contains(inner.Message)
                ? $"{e.Message} ({inner.Message})" : e.Message);
        }
        catch (Exception e)
        {
            return Partial($"{e.GetType().Name}: {e.Message}");
        }
    }

    WebOutcome Partial(string error) => WebOutcome.Failed(error, status, Drain(), responseHeaders);

    static bool IsDecodeFailure(Exception e)
    {
        for (var x = e; x is not null; x = x.InnerException)
            if (x is InvalidDataException) return true;
        return false;
    }

    async Task<WebOutcome> SendAsync(Uri uri, CancellationToken ct)
    {
        using var message = new HttpRequestMessage(new HttpMethod(method), uri);
        HttpContent? content = body is null ? null : new ProgressContent(body, n => Interlocked.Exchange(ref sent, n));
        foreach (var (name, value) in headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            // Content-Type and its kin belong to the body; a bodiless request gets an empty one to carry them.
            content ??= new ProgressContent([], n => Interlocked.Exchange(ref sent, n));
            if (!content.Headers.TryAddWithoutValidation(name, value))
                Log.Warning($"WebRequest: header '{name}' could not be set on {method} {uri}");
        }
        // The handler sends a bodiless request again by itself (up to three times) when the server closes before
        // answering; with a body, even an empty one, it never does, so each attempt the caller counts goes out once.
        message.Content = content ?? new ProgressContent([], n => Interlocked.Exchange(ref sent, n));
        // Unpacked here rather than by the handler, so the result is bounded and a cut stream is caught.
        if (decompress && !message.Headers.Contains("Accept-Encoding"))
            message.Headers.TryAddWithoutValidation("Accept-Encoding", "gzip, br");

        using var response = await WebHttp.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
        status = (long)response.StatusCode;
        responseHeaders = CollectHeaders(response);

        var length = response.Content.Headers.ContentLength;
        if (length > maxBytes)
            return new WebOutcome(WebRequestResult.DataProcessingError, status, [], $"Reply of {length} bytes is larger than the limit of {maxBytes}", responseHeaders);
        if (length is { } l) Interlocked.Exchange(ref expected, l);

        buffer = new ReplyBuffer(length, maxBytes);
        await using (var stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false))
            if (!await CopyAsync(stream, ct).ConfigureAwait(false))
                return new WebOutcome(WebRequestResult.DataProcessingError, status, [], $"Reply is larger than the limit of {maxBytes} bytes", responseHeaders);

        var bytes = Drain();
        if (decompress && Unpack(ref bytes) is { } problem)
            return new WebOutcome(WebRequestResult.DataProcessingError, status, [], "Cannot decode the reply: " + problem, responseHeaders);
        var code = (int)response.StatusCode;
        if (code >= 400)
            return new WebOutcome(WebRequestResult.ProtocolError, status, bytes, $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd(), responseHeaders);
        // The handler hands back the redirect itself once it stops following (limit reached, or https to http).
        if (code is >= 300 and < 400 && response.Headers.Location is not null)
            return WebOutcome.Failed($"Redirect not followed (more than {WebHttp.MaxRedirects} redirects, or an unsafe target)", status, bytes, responseHeaders);
        return new WebOutcome(WebRequestResult.Success, status, bytes, null, responseHeaders);
    }

    /// <summary>Unpacks a gzip or Brotli body in place; null when done (or nothing to do), else the reason it failed.</summary>
    string? Unpack(ref byte[] bytes)
    {
        if (!responseHeaders.TryGetValue("Content-Encoding", out var coding)) return null;
        var limit = (int)Math.Min(maxBytes, Decompression.DefaultLimit);
        byte[] output;
        string problem;
        switch (coding.Trim().ToLowerInvariant())
        {
            case "gzip" or "x-gzip":
                if (!Decompression.TryGunzip(bytes, out output, out problem, limit)) return problem;
                break;
            case "br":
                if (!Decompression.TryBrotli(bytes, out output, out problem, limit)) return problem;
                break;
            case "identity" or "":
                return null;
            default:
                return $"the reply is packed as '{coding}', which was not asked for";
        }
        bytes = output;
        var unpacked = new Dictionary<string, string>(responseHeaders, StringComparer.OrdinalIgnoreCase);
        unpacked.Remove("Content-Encoding");
        unpacked.Remove("Content-Length");
        responseHeaders = unpacked;
        return null;
    }

    async Task<WebOutcome> ReadFileAsync(string path, CancellationToken ct)
    {
        if (method != "GET") return WebOutcome.Failed($"A file address can only be read, not sent a {method}");
        FileStream opened;
        try { opened = GuardedFile.OpenRead(path); }
        catch (FileRefusedException e) { return WebOutcome.Failed($"Cannot read '{path}': {e.Reason}"); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return WebOutcome.Failed($"Cannot read '{path}': it does not exist"); }
        await using var stream = opened;
        if (stream.Length > maxBytes)
            return new WebOutcome(WebRequestResult.DataProcessingError, 0, [], $"File of {stream.Length} bytes is larger than the limit of {maxBytes}", WebOutcome.NoHeaders);
        Interlocked.Exchange(ref expected, stream.Length);
        buffer = new ReplyBuffer(stream.Length, maxBytes);
        if (!await CopyAsync(stream, ct).ConfigureAwait(false))
            return new WebOutcome(WebRequestResult.DataProcessingError, 0, [], $"File is larger than the limit of {maxBytes} bytes", WebOutcome.NoHeaders);
        status = 200;
        return new WebOutcome(WebRequestResult.Success, 200, Drain(), null, WebOutcome.NoHeaders);
    }

    /// <summary>Reads into the buffer, counting; false when the reply passes the size limit.</summary>
    async Task<bool> CopyAsync(Stream from, CancellationToken ct)
    {
        int n;
        while ((n = await from.ReadAsync(buffer!.NextSpace(), ct).ConfigureAwait(false)) > 0)
        {
            Interlocked.Add(ref received, n);
            if (!buffer.Advance(n)) return false;
        }
        return true;
    }

    byte[] Drain() => buffer is null ? [] : buffer.ToArray();

    static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var all = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(response.Headers);
        Add(response.Content.Headers);
        return all;

        void Add(HttpHeaders h)
        {
            foreach (var (name, values) in h.NonValidated)
                all[name] = string.Join(", ", values);
        }
    }
}
