using System.Net.Http.Headers;

namespace Kiln;

/// <summary>
/// The worker side of one request: runs on the thread pool, touches nothing of the world, and turns every way a
/// transfer can end into a <see cref="WebOutcome"/>. Progress counters are read from the main thread while it runs.
/// </summary>
internal sealed class WebTransfer(string method, byte[]? body, IReadOnlyList<KeyValuePair<string, string>> headers, bool decompress)
{
    const int ReadChunk = 32 * 1024;
    const int MaxPresize = 16 * 1024 * 1024;

    long received, expected = -1, sent;
    long status;
    MemoryStream? buffer;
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
            return Partial("Request timeout");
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
        message.Content = content;

        using var response = await WebHttp.Client(decompress)
            .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
        status = (long)response.StatusCode;
        responseHeaders = CollectHeaders(response);

        var length = response.Content.Headers.ContentLength;
        if (length > Array.MaxLength)
            return new WebOutcome(WebRequestResult.DataProcessingError, status, [], $"Reply of {length} bytes is too large to hold", responseHeaders);
        if (length is { } l) Interlocked.Exchange(ref expected, l);

        buffer = new MemoryStream(length is { } n and > 0 ? (int)Math.Min(n, MaxPresize) : 0);
        await using (var stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false))
            if (!await CopyAsync(stream, ct).ConfigureAwait(false))
                return new WebOutcome(WebRequestResult.DataProcessingError, status, [], "Reply is too large to hold", responseHeaders);

        var bytes = Drain();
        var code = (int)response.StatusCode;
        if (code >= 400)
            return new WebOutcome(WebRequestResult.ProtocolError, status, bytes, $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd(), responseHeaders);
        // The handler hands back the redirect itself once it stops following (limit reached, or https to http).
        if (code is >= 300 and < 400 && response.Headers.Location is not null)
            return WebOutcome.Failed($"Redirect not followed (more than {WebHttp.MaxRedirects} redirects, or an unsafe target)", status, bytes, responseHeaders);
        return new WebOutcome(WebRequestResult.Success, status, bytes, null, responseHeaders);
    }

    async Task<WebOutcome> ReadFileAsync(string path, CancellationToken ct)
    {
        if (method != "GET") return WebOutcome.Failed($"A file address can only be read, not sent a {method}");
        if (!File.Exists(path)) return WebOutcome.Failed($"Cannot open file '{path}': it does not exist");
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, ReadChunk, useAsync: true);
        if (stream.Length > Array.MaxLength)
            return new WebOutcome(WebRequestResult.DataProcessingError, 0, [], $"File of {stream.Length} bytes is too large to hold", WebOutcome.NoHeaders);
        Interlocked.Exchange(ref expected, stream.Length);
        buffer = new MemoryStream((int)Math.Min(stream.Length, MaxPresize));
        if (!await CopyAsync(stream, ct).ConfigureAwait(false))
            return new WebOutcome(WebRequestResult.DataProcessingError, 0, [], "File is too large to hold", WebOutcome.NoHeaders);
        status = 200;
        return new WebOutcome(WebRequestResult.Success, 200, Drain(), null, WebOutcome.NoHeaders);
    }

    /// <summary>Copies into the buffer, counting; false when the reply outgrows what one array can hold.</summary>
    async Task<bool> CopyAsync(Stream from, CancellationToken ct)
    {
        var chunk = new byte[ReadChunk];
        int n;
        while ((n = await from.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (buffer!.Length + n > Array.MaxLength) return false;
            buffer.Write(chunk, 0, n);
            Interlocked.Add(ref received, n);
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
