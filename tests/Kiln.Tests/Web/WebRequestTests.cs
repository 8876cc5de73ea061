/*
 * Tests WebRequest end to end against loopback servers and local files, covering results,
 * time-outs, aborts, packed replies, size limits and refused input. A test sends a request and
 * steps a TestWorld until the operation is done, because a finished transfer only posts its result
 * and a world step publishes it. Run does both in one call; tests that look at the state between
 * sending and finishing keep the operation and step the world themselves. The loopback server
 * records the requests it receives, so both ends can be checked.
 */
using System.Collections;
using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kiln.Tests.Core;

namespace Kiln.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so clock time and pending
    /// requests do not carry over from one case to the next.
    /// </summary>
    readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    void StepUntilDone(WebRequestOperation op) => world.StepUntil(() => op.IsDone, op.Request + " to be done");

    /// <summary>
    /// Returns the same request once it is done, whatever its result, so a caller can own it with
    /// using and must check Result itself.
    /// </summary>
    WebRequest Run(WebRequest request)
    {
        StepUntilDone(request.Send());
        return request;
    }

    /// <summary>
    /// An error status still carries a body here, and 204 covers a success with an empty one.
    /// </summary>
    public static TheoryData<int, string, WebRequestResult> Statuses => new()
    {
        { 200, "hello", WebRequestResult.Success },
        { 204, "", WebRequestResult.Success },
        { 404, "not here", WebRequestResult.ProtocolError },
        { 500, "{\"code\":500}", WebRequestResult.ProtocolError },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void The_status_decides_the_result_and_the_body_is_kept(int status, string body, WebRequestResult expected)
    {
        using var server = new LoopbackServer(_ => Reply.Text(status, body, ("X-Reply", "yes")));
        using var request = Run(WebRequest.Get(server.Url("/thing?x=1")));

        Assert.Equal(expected, request.Result);
        Assert.Equal(status, request.ResponseCode);
        Assert.Equal(body, request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes(body), request.Bytes);
        // The server sends X-Reply and the lookup uses lower case, so response header names must
        // match without regard to case.
        Assert.Equal("yes", request.GetResponseHeader("x-reply"));
        Assert.Equal(1f, request.DownloadProgress);
        if (expected == WebRequestResult.Success) Assert.Null(request.Error);
        else Assert.Contains(status.ToString(), request.Error);

        var seen = Assert.Single(server.Requests);
        Assert.Equal(("GET", "/thing?x=1"), (seen.Method, seen.Target));
    }

    /// <summary>
    /// Pins down the hand-over: a finished transfer changes nothing visible until the world steps,
    /// so game code never sees a request change in the middle of a frame.
    /// </summary>
    [Fact]
    public void Completion_is_published_by_the_world_step_on_its_own_thread()
    {
        using var server = new LoopbackServer(_ => Reply.Text(200, "ok"));
        using var request = WebRequest.Get(server.Url());
        var op = request.Send();
        int? completedOn = null;
        op.Completed += _ => completedOn = Environment.CurrentManagedThreadId;

        // The worker has finished and handed its result over; nothing may show until the world steps.
        Assert.True(world.World.WaitForPosted(TestWorld.OutsideWaitLimit));
        Assert.False(op.IsDone);
        Assert.Equal(WebRequestResult.InProgress, request.Result);
        Assert.Equal("", request.Text);

        StepUntilDone(op);
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        Assert.Equal(WebRequestResult.Success, request.Result);

        // A handler added after completion runs at once, inside the subscription itself; without
        // that, late subscribers would wait for an event that has already passed.
        var late = 0;
        op.Completed += _ => late++;
        Assert.Equal(1, late);
    }

    [Fact]
    public void A_routine_can_wait_for_a_request()
    {
        using var server = new LoopbackServer(_ => Reply.Text(200, "from routine"));
        string? got = null;
        IEnumerator Body()
        {
            using var request = WebRequest.Get(server.Url());
            yield return request.Send();
            // The text has to be copied out here, because the using disposes the request when the
            // routine ends.
            got = request.Text;
        }
        world.World.Routines.Start(null, Body());
        world.StepUntil(() => got is not null, "the routine's text");
        Assert.Equal("from routine", got);
    }

    [Fact]
    public void Redirects_are_followed()
    {
        using var server = new LoopbackServer(r => r.Target == "/start"
            ? Reply.Text(302, "", ("Location", "/final"))
            : Reply.Text(200, "arrived"));
        using var request = Run(WebRequest.Get(server.Url("/start")));
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("arrived", request.Text);
        Assert.Equal(["/start", "/final"], server.Requests.Select(r => r.Target));
    }

    [Fact]
    public void An_endless_redirect_chain_is_a_connection_error_not_a_success()
    {
        // Each answer adds an x to the target (/r, /rx, /rxx), so no address repeats and only a
        // limit on the number of redirects can end the chain.
        using var server = new LoopbackServer(r => Reply.Text(302, "", ("Location", r.Target + "x")));
        using var request = Run(WebRequest.Get(server.Url("/r")));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains("Redirect", request.Error);
        // The first request plus ten followed redirects makes 11.
        Assert.Equal(11, server.Count);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_on_the_worlds_clock_as_a_connection_error()
    {
        // A null reply leaves the request unanswered, so only the time-out can end it.
        using var server = new LoopbackServer(_ => null);
        using var request = WebRequest.Get(server.Url());
        request.Timeout = 1;
        var op = request.Send();
        // Waiting for the server does not step the world, so the whole second is still left to
        // count when the frames below begin.
        server.WaitForRequests(1);

        // Stops one frame short of the time-out, then takes the last one alone. At 60 frames a
        // second that is 59 frames still pending and done on the 60th.
        world.Run(world.FramesIn(1) - 1);
        Assert.False(op.IsDone);
        world.Step();
        Assert.True(op.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains("timeout", request.Error, StringComparison.OrdinalIgnoreCase);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void A_reply_still_dripping_at_the_time_out_fails_with_no_body()
    {
        var dripped = new ManualResetEventSlim();
        // The reply promises ten bytes, delivers three and then stalls, calling dripped.Set once
        // they are sent.
        using var server = new LoopbackServer(_ => Reply.Drip(10, 3, dripped.Set));
        using var request = WebRequest.Get(server.Url());
        request.Timeout = 3;
        var op = request.Send();
        Assert.True(dripped.Wait(TestWorld.OutsideWaitLimit));
        world.StepUntil(() => request.DownloadedBytes == 3, "the first three bytes");

        // The time-out runs from the send, and arriving bytes do not restart it, so three more
        // seconds are sure to pass it.
        world.RunSeconds(3);
        Assert.True(op.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // The three bytes already counted in DownloadedBytes are not handed out as a partial body.
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void A_paused_world_still_times_its_requests_out()
    {
        using var server = new LoopbackServer(_ => null);
        using var request = WebRequest.Get(server.Url());
        request.Timeout = 1;
        var op = request.Send();
        // Pausing must not stop the time that time-outs are measured in, or a silent server would
        // hold a request for as long as the pause lasts.
        world.World.SetPaused(true);
        world.RunSeconds(1);
        Assert.True(op.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
    }

    [Fact]
    public void Disposing_the_world_stops_its_transfers()
    {
        using var server = new LoopbackServer(_ => null);
        // The request joins this newer world rather than the fixture's, as the count of 1 below
        // shows.
        using var other = new TestWorld();
        using var request = WebRequest.Get(server.Url());
        request.Send();
        server.WaitForRequests(1);
        Assert.Equal(1, other.World.OutsideWorkCount);
        // Disposed here in mid-transfer and again by the using at the end of the test, so a second
        // Dispose has to be harmless.
        other.Dispose();
        Assert.True(other.World.WaitForOutsideWork(TestWorld.OutsideWaitLimit));
        Assert.False(request.IsDone); // nothing is published into a world that is gone
    }

    [Fact]
    public void A_closed_port_is_a_connection_error()
    {
        // Port 0 lets the system pick a free port; once the listener stops, nothing listens there
        // and the connection is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        using var request = Run(WebRequest.Get($"http://127.0.0.1:{port}/"));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // No status line ever arrived, so the code stays 0.
        Assert.Equal(0, request.ResponseCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void A_reply_cut_short_is_not_a_success()
    {
        // The header announces 100 bytes but only the ten of "only ten b" follow before the
        // connection closes.
        var raw = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close\r\n\r\nonly ten b");
        using var server = new LoopbackServer(_ => Reply.Raw(raw));
        using var request = Run(WebRequest.Get(server.Url()));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // The status came in before the body broke off, so the code reads 200 on a failed request.
        // Callers must judge by Result and not by ResponseCode.
        Assert.Equal(200, request.ResponseCode);
    }

    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    public void The_body_and_headers_reach_the_server(string method)
    {
        using var server = new LoopbackServer(_ => Reply.Text(200, "stored"));
        // The cast wraps after 255, giving a repeating pattern in which lost or reordered bytes
        // show up; 70,000 bytes is also more than 64 KiB.
        var body = Enumerable.Range(0, 70_000).Select(i => (byte)i).ToArray();
        using var request = method == "POST"
            ? WebRequest.Post(server.Url("/up"), body, "application/octet-stream")
            : WebRequest.Put(server.Url("/up"), body, "application/octet-stream");
        request.SetRequestHeader("X-Token", "abc");
        // Setting a name again in another case replaces the first value instead of adding a second
        // header.
        request.SetRequestHeader("x-token", "replaced");
        Run(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        var seen = Assert.Single(server.Requests);
        Assert.Equal(method, seen.Method);
        Assert.Equal(body, seen.Body);
        Assert.Equal("application/octet-stream", seen.Header("Content-Type"));
        Assert.Equal("replaced", seen.Header("X-Token"));
        Assert.Equal(1f, request.UploadProgress);
        Assert.Equal((ulong)body.Length, request.UploadedBytes);
    }

    [Fact]
    public void Content_type_set_as_a_header_goes_out_even_without_a_body()
    {
        using var server = new LoopbackServer(_ => Reply.Text(200, ""));
        using var json = WebRequest.Post(server.Url("/json"), Encoding.UTF8.GetBytes("{\"a\":\"1\"}"));
        json.SetRequestHeader("Content-Type", "application/json");
        Run(json);
        // A null body is sent as an empty one: Content-Length is 0 and the Content-Type header
        // still goes out.
        using var put = WebRequest.Put(server.Url("/put"), null);
        put.SetRequestHeader("Content-Type", "text/json;charset=utf-8");
        Run(put);

        var seen = server.Requests.ToDictionary(r => r.Target);
        Assert.Equal("application/json", seen["/json"].Header("Content-Type"));
        Assert.Equal("{\"a\":\"1\"}", Encoding.UTF8.GetString(seen["/json"].Body));
        Assert.Equal("text/json;charset=utf-8", seen["/put"].Header("Content-Type"));
        Assert.Equal("0", seen["/put"].Header("Content-Length"));
    }

    /// <summary>
    /// The cases are line breaks in value or name, a space or colon in the name, an empty name, and
    /// control characters. SetRequestHeader does not throw for them; the request completes with a
    /// ConnectionError, so callers have one place to look for failure.
    /// </summary>
    [Theory]
    [InlineData("X-A", "v\r\nX-Evil: 1")]
    [InlineData("X-A", "v\nX-Evil: 1")]
    [InlineData("X-A\r\nX-Evil", "1")]
    [InlineData("X A", "1")]
    [InlineData("X:A", "1")]
    [InlineData("", "1")]
    [InlineData("X-A", "bell\u0007")]
    [InlineData("X-A", "nul\0")]
    public void A_header_that_could_split_the_request_is_refused_and_nothing_is_sent(string name, string value)
    {
        using var server = new LoopbackServer(_ => Reply.Text(200, "should not happen"));
        using var request = WebRequest.Get(server.Url());
        request.SetRequestHeader(name, value);
        Run(request);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Equal(0, world.World.OutsideWorkCount); // no transfer was started
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void Ordinary_header_values_with_tabs_and_unicode_are_accepted()
    {
        using var server = new LoopbackServer(_ => Reply.Text(200, ""));
        using var request = WebRequest.Get(server.Url());
        // Tab is the control character that header values may contain, unlike the bell and nul
        // refused above.
        request.SetRequestHeader("X-Tabbed", "a\tb");
        request.SetRequestHeader("Authorization", "Bearer abc.def");
        request.SetRequestHeader("X-Device", "华为 Mate 40");
        Run(request);
        Assert.Equal(WebRequestResult.Success, request.Result);
        var seen = Assert.Single(server.Requests);
        Assert.Equal("Bearer abc.def", seen.Header("Authorization"));
        Assert.Equal("华为 Mate 40", seen.Header("X-Device"));
        Assert.Equal("a\tb", seen.Header("X-Tabbed"));
    }

    [Fact]
    public void File_addresses_are_read_from_disk()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kiln-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The space in the name matters: AbsoluteUri writes it as %20, while the address built
            // by hand further down keeps it raw, and both must open the same file.
            var path = Path.Combine(dir, "cached image.png");
            var bytes = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();
            File.WriteAllBytes(path, bytes);

            using var present = Run(WebRequest.Get(new Uri(path).AbsoluteUri));
            Assert.Equal(WebRequestResult.Success, present.Result);
            Assert.Equal(bytes, present.Bytes);
            Assert.Equal(1f, present.DownloadProgress);

            using var plain = Run(WebRequest.Get("file://" + path));
            Assert.Equal(bytes, plain.Bytes);

            // A missing file is reported like an unreachable server, with an empty body and no
            // exception.
            using var missing = Run(WebRequest.Get(new Uri(Path.Combine(dir, "nope.png")).AbsoluteUri));
            Assert.Equal(WebRequestResult.ConnectionError, missing.Result);
            Assert.Empty(missing.Bytes);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Covers plain words, an unsupported scheme, a relative path and an empty string. Each still
    /// completes its operation, so code waiting on it is not left hanging.
    /// </summary>
    [Theory]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("tool/time")]
    [InlineData("")]
    public void An_unusable_address_completes_as_a_connection_error(string url)
    {
        using var request = Run(WebRequest.Get(url));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void Aborting_a_silent_request_ends_it_at_once()
    {
        using var server = new LoopbackServer(_ => null);
        using var request = WebRequest.Get(server.Url());
        var op = request.Send();
        var completions = 0;
        op.Completed += _ => completions++;
        // Abort publishes the result itself: the operation is done on the next line without a
        // world step.
        request.Abort();
        Assert.True(op.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains("abort", request.Error, StringComparison.OrdinalIgnoreCase);
        // Gives the cancelled worker's own ending time to arrive; it must not raise Completed a
        // second time.
        world.Run(5);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_request_aborted_after_its_reply_arrived_but_before_the_frame_saw_it_does_not_succeed()
    {
        using var server = new LoopbackServer(_ => Reply.Text(200, "too late"));
        using var request = WebRequest.Get(server.Url());
        var op = request.Send();
        Assert.True(world.World.WaitForPosted(TestWorld.OutsideWaitLimit)); // the success is now queued for the next frame

        // The queued success is still applied by a later step, so it must find the request already
        // ended and leave the abort's result and empty body alone.
        request.Abort();
        world.Run(3);
        Assert.True(op.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void Progress_counts_the_bytes_of_a_large_reply()
    {
        var body = new byte[1 << 20];
        // The fixed seed gives the same 1,048,576 bytes on every run.
        new Random(3).NextBytes(body);
        using var server = new LoopbackServer(_ => new Reply(200, body, ContentType: null));
        using var request = Run(WebRequest.Get(server.Url()));
        Assert.Equal(body, request.Bytes);
        Assert.Equal((ulong)body.Length, request.DownloadedBytes);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Compressed_replies_are_unpacked_only_when_asked(bool decompress)
    {
        var text = string.Concat(Enumerable.Repeat("crowd ", 500));
        var packed = new MemoryStream();
        using (var gz = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            gz.Write(Encoding.UTF8.GetBytes(text));
        using var server = new LoopbackServer(_ => new Reply(200, packed.ToArray(), ContentType: null, Headers: [("Content-Encoding", "gzip")]));
        using var request = WebRequest.Get(server.Url());
        request.Decompress = decompress;
        Run(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        if (decompress) Assert.Equal(text, request.Text);
        else Assert.Equal(packed.ToArray(), request.Bytes);
        // Accept-Encoding offers gzip only when Decompress is set; a missing header gives null,
        // which counts as false here.
        Assert.Equal(decompress, Assert.Single(server.Requests).Header("Accept-Encoding")?.Contains("gzip") ?? false);
    }

    [Fact]
    public void A_broken_compressed_reply_is_a_data_processing_error()
    {
        // These eight bytes lack the 1F 8B that opens a gzip stream, so the transfer succeeds and
        // the unpacking fails. That is why the result is not a ConnectionError.
        using var server = new LoopbackServer(_ => new Reply(200, [1, 2, 3, 4, 5, 6, 7, 8], ContentType: null, Headers: [("Content-Encoding", "gzip")]));
        using var request = WebRequest.Get(server.Url());
        request.Decompress = true;
        Run(request);
        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
    }

    /// <summary>
    /// The first row needs the named charset, since a lone E9 is not valid UTF-8. The second starts
    /// with the UTF-8 byte order mark, and the third has no content type and falls back to UTF-8.
    /// </summary>
    [Theory]
    [InlineData("text/plain; charset=iso-8859-1", new byte[] { 0x63, 0x61, 0x66, 0xE9 }, "café")]
    [InlineData("application/json", new byte[] { 0xEF, 0xBB, 0xBF, 0x7B, 0x7D }, "{}")]
    [InlineData(null, new byte[] { 0xE5, 0x85, 0xB3 }, "关")]
    public void Text_follows_the_named_charset_and_drops_a_byte_order_mark(string? contentType, byte[] body, string expected)
    {
        using var server = new LoopbackServer(_ => new Reply(200, body, ContentType: contentType));
        using var request = Run(WebRequest.Get(server.Url()));
        Assert.Equal(expected, request.Text);
        // Only Text drops the mark: in the second row Bytes keeps all five bytes while Text has
        // two characters.
        Assert.Equal(body, request.Bytes);
    }

    [Fact]
    public void Sending_twice_returns_the_same_operation_and_one_request()
    {
        using var server = new LoopbackServer(_ => Reply.Text(200, "once"));
        using var request = WebRequest.Get(server.Url());
        var first = request.Send();
        Assert.Same(first, request.Send());
        StepUntilDone(first);
        // The worker ends its count just after posting, so the frame that applies the reply may still see it:
        // counted once, it comes back to 0; counted twice it never would.
        Assert.True(world.World.WaitForOutsideWork(TestWorld.OutsideWaitLimit));
        Assert.Equal(0, world.World.OutsideWorkCount);
        Assert.Single(server.Requests);
    }
    static byte[] Gzip(byte[] data)
    {
        var packed = new MemoryStream();
        // The gzip stream writes its trailer when disposed, so the using has to end before
        // ToArray; leaveOpen keeps the memory stream usable after that.
        using (var gz = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true)) gz.Write(data);
        return packed.ToArray();
    }

    public static TheoryData<string, string> BadPackedReplies => new()
    {
        { "bomb", "past the limit" },
        { "cut gzip", "checksum" },
        { "cut brotli", "truncated" },
        { "unasked coding", "not asked for" },
    };

    [Theory]
    [MemberData(nameof(BadPackedReplies))]
    public void A_packed_reply_that_is_too_big_cut_or_unknown_is_a_data_processing_error(string kind, string reason)
    {
        var text = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, 2000).Select(i => $"row {i};")));
        var brotli = new MemoryStream();
        using (var br = new BrotliStream(brotli, CompressionLevel.Fastest, leaveOpen: true)) br.Write(text);
        // The bomb is 4 MiB of zeros that packs far below the 1 MiB limit, so the limit must also
        // hold for unpacked bytes. Cutting eight bytes off gzip removes just its checksum and
        // length, so all the text unpacks but cannot be verified. The last case labels plain text
        // with a coding the request did not offer.
        var (body, coding) = kind switch
        {
            "bomb" => (Gzip(new byte[4 << 20]), "gzip"),
            "cut gzip" => (Gzip(text)[..^8], "gzip"),
            "cut brotli" => (brotli.ToArray()[..^3], "br"),
            _ => (text, "compress"),
        };
        using var server = new LoopbackServer(_ => new Reply(200, body, ContentType: null, Headers: [("Content-Encoding", coding)]));
        using var request = WebRequest.Get(server.Url());
        request.Decompress = true;
        request.MaxReplyBytes = 1 << 20;
        Run(request);
        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        // Whatever was unpacked before the failure is withheld, so damaged data cannot pass for a
        // short reply.
        Assert.Empty(request.Bytes);
        Assert.Contains(kind == "bomb" ? "more than" : reason, request.Error);
    }

    [Fact]
    public void A_reply_over_the_size_limit_fails_whether_or_not_it_announced_its_length()
    {
        var body = new byte[300_000];
        using var announced = new LoopbackServer(_ => new Reply(200, body, ContentType: null));
        // This reply has neither a Content-Length nor a chunked coding, and the closing connection
        // marks its end. Only counting bytes as they arrive can show that 100,000 was passed.
        using var chunked = new LoopbackServer(_ => Reply.Raw(
            [.. Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"), .. body]));
        foreach (var server in new[] { announced, chunked })
        {
            using var request = WebRequest.Get(server.Url());
            request.MaxReplyBytes = 100_000;
            Run(request);
            Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
            Assert.Contains("limit", request.Error);
        }
    }

    [Fact]
    public void File_reads_take_regular_files_only_within_the_limit_and_the_time_out()
    {
        using var temp = new TempFolder();
        var fifo = temp.File("pipe");
        // Opening a pipe for reading normally blocks until a writer appears, and none does here,
        // so the kind of file has to be checked before a plain open.
        Process.Start("mkfifo", fifo).WaitForExit();
        var big = temp.File("big.bin");
        File.WriteAllBytes(big, new byte[200_000]);

        var start = world.Clock.RealSeconds;
        foreach (var (url, why) in new[]
        {
            ("file://" + fifo, "not a regular file"),
            ("file:///dev/zero", "not a regular file"),
            ("file://" + temp.Path, "folder"),
            ("file://" + big, "limit"),
        })
        {
            using var request = WebRequest.Get(url);
            request.Timeout = 2;
            request.MaxReplyBytes = 100_000;
            Run(request);
            // A file over the limit is a DataProcessingError, as for a reply from a server; things
            // that are not regular files are ConnectionErrors.
            Assert.Equal(url.EndsWith("big.bin") ? WebRequestResult.DataProcessingError : WebRequestResult.ConnectionError, request.Result);
            Assert.Contains(why, request.Error);
        }
        // Each request may take two seconds, so all four together finishing in less proves that
        // none was ended by its time-out.
        Assert.True(world.Clock.RealSeconds - start < 2, "a refused file waited for its time-out");
    }

    /// <summary>
    /// On Unix, .NET parses an absolute path such as /etc/hostname as a file Uri, so successful
    /// parsing is not enough: the file scheme must be written out before the disk is read.
    /// </summary>
    [Theory]
    [InlineData("/etc/hostname")]
    [InlineData("~/x")]
    public void A_bare_path_is_not_read_as_a_file(string url)
    {
        using var request = Run(WebRequest.Get(url));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void A_preview_shows_the_start_of_the_text_and_the_size()
    {
        using var server = new LoopbackServer(_ => Reply.Text(200, "关卡" + new string('x', 5000)));
        using var request = Run(WebRequest.Get(server.Url()));
        // The argument counts characters but the size counts UTF-8 bytes: two Chinese characters
        // of three bytes each plus 5000 x's make 5006.
        Assert.Equal("关卡xxx… (5006 bytes in all)", request.TextPreview(5));
        // The text has 5002 characters, so a preview of 10,000 returns it unchanged, with no
        // ellipsis or size.
        Assert.Equal(request.Text, request.TextPreview(10_000));
    }
}
