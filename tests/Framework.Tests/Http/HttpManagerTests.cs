/*
 * Sends requests through GI.Http to a loopback server and checks both sides: what the server
 * received and which callback ran, with what text. Ok and Fail collect the results in lists, and
 * the tests step frames until the sum of both reaches the expected number, then often step some
 * more to catch a surplus callback or retry. Time-outs run on the test clock, so they can be
 * measured closely. Methods that take a path need FrameworkConfig.BaseUrl to be set first, while
 * the others take a whole address.
 */
using System.Text;
using ZelvoFramework;

namespace Framework.Tests.Http;

[Collection(FrameworkCollection.Name)]
public sealed class HttpManagerTests : FrameworkTest
{
    readonly List<string> ok = [];
    readonly List<string> failed = [];
    /// <summary>
    /// Filled by both callbacks, so the thread can be checked whichever one ran.
    /// </summary>
    readonly List<int> callbackThreads = [];

    void Ok(string text)
    {
        ok.Add(text);
        callbackThreads.Add(Environment.CurrentManagedThreadId);
    }

    void Fail(string text)
    {
        failed.Add(text);
        callbackThreads.Add(Environment.CurrentManagedThreadId);
    }

    /// <summary>
    /// Counts successes and failures together, so a wait ends on either outcome and the assertions
    /// then say which one was right.
    /// </summary>
    int Calls => ok.Count + failed.Count;

    void WaitForCallback() => StepUntil(() => Calls > 0, "a callback");

    /// <summary>Steps a little longer so a second callback, if there were one, would show up.</summary>
    void Settle(int frames = 20) => Test.Settle(frames);

    /// <summary>Steps until a callback; the test-clock time it took.</summary>
    double SecondsUntilCallback()
    {
        var start = Clock.RealSeconds;
        Test.StepUntil(() => Calls > 0, "a callback");
        return Clock.RealSeconds - start;
    }

    [Fact]
    public void A_get_calls_success_once_on_the_main_thread_on_a_later_frame_and_logs_its_line()
    {
        using var server = new LoopbackServer((_, _) => Reply.Text(200, "pong"));
        var url = server.Url("ping");
        GI.Http.Get(url, Ok, Fail);
        // Even a fast answer must wait for a later frame; no callback may run inside the call
        // itself.
        Assert.Equal(0, Calls);
        WaitForCallback();
        Settle();

        Assert.Equal(["pong"], ok);
        Assert.Empty(failed);
        // The test thread steps the frames, so it is the main thread here. Assert.Single also
        // proves that there was one callback.
        Assert.Equal(Environment.CurrentManagedThreadId, Assert.Single(callbackThreads));
        Assert.Contains("ZVFM.HttpManager.Get.done = " + url + " result:pong loop = 0", Logs.Texts);
        // No header was passed here; the Post1 test passes headers and expects this line.
        Assert.DoesNotContain(Logs.Texts, t => t.StartsWith("ZVFM.HttpManager.Get.url"));
        Assert.Equal("GET", server.Requests.Single().Method);
    }

    [Fact]
    public void Failing_once_then_answering_makes_two_requests_and_one_success()
    {
        // The handler's second argument counts requests from zero, so the first one fails and the
        // next succeeds.
        using var server = new LoopbackServer((_, n) => n == 0 ? Reply.Text(500, "down") : Reply.Text(200, "up"));
        GI.Http.Get(server.Url("x"), Ok, Fail, null, loop: 3);
        WaitForCallback();
        Settle();
        Assert.Equal(["up"], ok);
        Assert.Empty(failed);
        Assert.Equal(2, server.Count);
        // The logged number is the attempts still left: with loop 3 it is 2 after the first reply
        // and 1 after the second, where the success ends the chain.
        Assert.Contains("ZVFM.HttpManager.Get.done = " + server.Url("x") + " result:down loop = 2", Logs.Texts);
        Assert.Contains("ZVFM.HttpManager.Get.done = " + server.Url("x") + " result:up loop = 1", Logs.Texts);
    }

    /// <summary>
    /// Zero and negative values still give one attempt. int.MinValue is the edge where subtracting
    /// one before the comparison would wrap round to a large positive number.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(-2, 1)]
    [InlineData(int.MinValue, 1)]
    public void A_server_that_always_fails_gets_loop_attempts_and_one_failure_with_the_last_body(int loop, int attempts)
    {
        using var server = new LoopbackServer((_, n) => Reply.Text(500, "error " + (n + 1)));
        GI.Http.Get(server.Url("x"), Ok, Fail, null, loop);
        WaitForCallback();
        Settle();
        Assert.Empty(ok);
        // The server numbers its bodies, so with loop 3 the text must be "error 3"; earlier
        // failures are not reported to the caller.
        Assert.Equal(["error " + attempts], failed);
        Assert.Equal(attempts, server.Count);
    }

    [Fact]
    public void A_server_that_never_answers_fails_with_empty_text_after_the_time_out_of_each_attempt()
    {
        using var server = new LoopbackServer((_, _) => Reply.Never);
        GI.Http.Get(server.Url("silent"), Ok, Fail, null, loop: 2, timeout: 1);
        // Two attempts of one second each add up to two seconds, so each attempt gets the full
        // time-out and no pause lies between them.
        Assert.InRange(SecondsUntilCallback(), 1.99, 2.1);
        Assert.Equal([""], failed);
        // The time-outs follow the test clock but the sockets do not, so the server may register
        // the second request after the callback has come.
        server.WaitForRequests(2);
        Assert.Equal(2, server.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_time_out_of_zero_or_less_means_the_configured_default(int timeout)
    {
        // Differs from the usual 5, so a wait of about one second proves that the configured value
        // was read.
        FrameworkConfig.HttpTimeout = 1;
        using var server = new LoopbackServer((_, _) => Reply.Never);
        GI.Http.Get(server.Url("silent"), Ok, Fail, null, 1, timeout);
        Assert.InRange(SecondsUntilCallback(), 0.99, 1.1);
        Assert.Equal([""], failed);
    }

    [Fact]
    public void A_reply_still_dripping_at_the_time_out_gives_the_failure_callback_empty_text()
    {
        var dripped = new ManualResetEventSlim();
        using var server = new LoopbackServer((_, _) => Reply.Drip(10, 3, dripped.Set)); // the other seven never come
        GI.Http.Get(server.Url("drip"), Ok, Fail, null, 1, timeout: 3);
        StepUntil(() => server.Count == 1, "the request");
        Assert.True(dripped.Wait(TestWorld.OutsideWaitLimit)); // "***" has arrived; the test clock stood still meanwhile
        Assert.InRange(SecondsUntilCallback(), 2.9, 3.1);
        // The part that had arrived is discarded, not passed on as if it were the server's answer.
        Assert.Equal([""], failed);
        Assert.Empty(ok);
    }

    [Fact]
    public void The_default_time_out_is_five_seconds()
    {
        Assert.Equal(5, FrameworkConfig.HttpTimeout);
        Assert.Equal(5, HttpManager.Seconds(0));
        Assert.Equal(7, HttpManager.Seconds(7));
        // A configured value of zero is not usable either, so Seconds falls back to 5 in place of
        // returning it.
        FrameworkConfig.HttpTimeout = 0;
        Assert.Equal(5, HttpManager.Seconds(-3));
    }

    [Fact]
    public void A_redirect_is_followed_to_the_answer()
    {
        // Declared before it is created because the handler needs the server's own address; the
        // handler runs when a request arrives, by which time the variable is set.
        LoopbackServer? server = null;
        server = new LoopbackServer((r, _) => r.Target == "/old" ? Reply.Redirect(server!.Url("new")) : Reply.Text(200, "moved here"));
        using (server)
        {
            GI.Http.Get(server.Url("old"), Ok, Fail);
            WaitForCallback();
            Assert.Equal(["moved here"], ok);
            Assert.Equal(["/old", "/new"], server.Requests.Select(r => r.Target));
        }
    }

    [Fact]
    public void An_error_status_hands_the_servers_body_to_the_failure_callback()
    {
        using var server = new LoopbackServer((_, _) => Reply.Text(404, "{\"code\":404}"));
        GI.Http.Get(server.Url("missing"), Ok, Fail);
        WaitForCallback();
        Assert.Equal(["{\"code\":404}"], failed);
    }

    [Fact]
    public void Path_requests_join_the_base_address_and_the_path()
    {
        using var server = new LoopbackServer((_, _) => Reply.Text(200, "t"));
        // Get1 joins this base with its path, so it has to be set before the call. The query in
        // the path must reach the server unchanged.
        FrameworkConfig.BaseUrl = server.Url();
        GI.Http.Get1("tool/time?zone=8", Ok, Fail);
        WaitForCallback();
        Assert.Equal("/tool/time?zone=8", server.Requests.Single().Target);
        Assert.Equal(["t"], ok);
    }

    public static TheoryData<string, string?, string> Post1Bodies => new()
    {
        { "none", null, "" },
        { "empty", "{}", "{}" },
        { "one", "{\"a\":\"1\"}", "{\"a\":\"1\"}" },
    };

    [Theory]
    [MemberData(nameof(Post1Bodies))]
    public void Post1_sends_the_dictionary_as_one_json_object(string kind, string? _, string expected)
    {
        using var server = new LoopbackServer((_, _) => Reply.Text(200, "ok"));
        FrameworkConfig.BaseUrl = server.Url();
        // A missing dictionary and an empty one are different cases: null sends no body at all, an
        // empty one sends "{}".
        var form = kind switch { "none" => null, "empty" => new Dictionary<string, string>(), _ => new Dictionary<string, string> { ["a"] = "1" } };
        var header = new Dictionary<string, string> { ["Content-Type"] = "application/json", ["zv-token"] = "abc" };
        GI.Http.Post1("user/login", form, Ok, Fail, header);
        WaitForCallback();

        var r = server.Requests.Single();
        Assert.Equal("POST", r.Method);
        Assert.Equal("/user/login", r.Target);
        Assert.Equal(expected, r.BodyText);
        // The length counts UTF-8 bytes, not characters.
        Assert.Equal(Encoding.UTF8.GetByteCount(expected).ToString(), r.Header("Content-Length"));
        Assert.Equal("application/json", r.Header("Content-Type"));
        Assert.Equal("abc", r.Header("zv-token"));
        // The line with address and headers has the Get prefix for a POST too, while the closing
        // line says Post. Both texts are matched as they stand.
        Assert.Contains("ZVFM.HttpManager.Get.url = " + server.Url("user/login") + " header:{\"Content-Type\":\"application/json\",\"zv-token\":\"abc\"}", Logs.Texts);
        Assert.Contains("ZVFM.HttpManager.Post.done = " + server.Url("user/login") + " result:ok", Logs.Texts);
    }

    [Fact]
    public void Post1_keeps_non_ascii_text_as_utf8()
    {
        using var server = new LoopbackServer((_, _) => Reply.Text(200, "ok"));
        FrameworkConfig.BaseUrl = server.Url();
        GI.Http.Post1("p", new Dictionary<string, string> { ["name"] = "玩家 \"1\"" }, Ok, Fail);
        WaitForCallback();
        Assert.Equal("{\"name\":\"玩家 \\\"1\\\"\"}", server.Requests.Single().BodyText);
    }

    [Fact]
    public void Put_carries_its_fixed_content_type_and_no_body()
    {
        using var server = new LoopbackServer((_, _) => Reply.Text(200, "put ok"));
        FrameworkConfig.BaseUrl = server.Url();
        GI.Http.Put1("archive/1", Ok, Fail);
        WaitForCallback();
        var r = server.Requests.Single();
        Assert.Equal("PUT", r.Method);
        Assert.Equal("text/json;charset=utf-8", r.Header("Content-Type"));
        Assert.Empty(r.Body);
        Assert.Equal(["put ok"], ok);
        // A PUT logs its result under the Post prefix.
        Assert.Contains("ZVFM.HttpManager.Post.done = " + server.Url("archive/1") + " result:put ok", Logs.Texts);
    }

    [Fact]
    public void Text_and_byte_posts_send_exactly_their_bytes_with_the_callers_content_type()
    {
        using var server = new LoopbackServer((_, _) => Reply.Text(200, "ok"));
        FrameworkConfig.BaseUrl = server.Url();
        var header = new Dictionary<string, string> { ["Content-Type"] = "application/octet-stream" };
        GI.Http.Post3("three", "文本", Ok, Fail, header);
        // Post4 takes a whole address, unlike Post3 and Post5, which join a path to the base.
        GI.Http.Post4(server.Url("four"), "four", Ok, Fail, null, 5);
        GI.Http.Post5("five", [0, 1, 2, 255], Ok, Fail, header);
        StepUntil(() => Calls == 3, "three callbacks");

        // The three posts are in flight together and may arrive in any order, so they are looked
        // up by target.
        var byTarget = server.Requests.ToDictionary(r => r.Target);
        Assert.Equal(Encoding.UTF8.GetBytes("文本"), byTarget["/three"].Body);
        Assert.Equal("application/octet-stream", byTarget["/three"].Header("Content-Type"));
        Assert.Equal("four", byTarget["/four"].BodyText);
        // Without headers from the caller no Content-Type is added.
        Assert.Null(byTarget["/four"].Header("Content-Type"));
        // 255 cannot occur in UTF-8 text, so it would not survive if the bytes passed through a
        // string.
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, byTarget["/five"].Body);
    }

    [Fact]
    public void A_form_post_is_url_encoded_and_tried_once()
    {
        using var server = new LoopbackServer((_, _) => Reply.Text(500, "no"));
        FrameworkConfig.BaseUrl = server.Url();
        var form = new WebForm();
        form.AddField("name", "a b&c");
        form.AddField("level", 3);
        GI.Http.Post2("form", form, Ok, Fail);
        WaitForCallback();
        // The extra frames give a retry time to reach the server; Single then shows there was
        // none.
        Settle();
        var r = server.Requests.Single();
        // The ampersand inside the value becomes %26, since a bare one would start a new field,
        // and the space becomes %20, not a plus sign. The fields keep the order in which they were
        // added.
        Assert.Equal("name=a%20b%26c&level=3", r.BodyText);
        Assert.Equal(WebForm.ContentType, r.Header("Content-Type"));
        Assert.Equal(["no"], failed);
    }

    [Fact]
    public void The_byte_get_hands_over_the_reply_bytes()
    {
        byte[] body = [9, 8, 7, 0, 200];
        using var server = new LoopbackServer((_, _) => Reply.Bytes(body, "application/octet-stream"));
        byte[]? got = null;
        // The declared byte[] parameter selects the overload that delivers raw bytes.
        GI.Http.Get(server.Url("bin"), (byte[] b) => got = b, Fail);
        StepUntil(() => got is not null, "bytes");
        Assert.Equal(body, got);
    }

    [Fact]
    public void A_file_address_is_read_from_the_file()
    {
        var path = Temp.File("config.json");
        File.WriteAllText(path, "{\"local\":true}");
        GI.Http.Get(new Uri(path).AbsoluteUri, Ok, Fail);
        WaitForCallback();
        Assert.Equal(["{\"local\":true}"], ok);

        GI.Http.Get(new Uri(Temp.File("absent.json")).AbsoluteUri, Ok, Fail);
        // The first callback is still counted, so the total to wait for is 2. A missing file ends
        // like a failed request without a reply, with empty text.
        StepUntil(() => Calls == 2, "the second callback");
        Assert.Equal([""], failed);
    }

    [Fact]
    public void Stopping_the_handle_while_a_retry_is_in_flight_ends_the_chain_without_a_callback()
    {
        using var server = new LoopbackServer((_, n) => n == 0 ? Reply.Text(500, "first fails") : Reply.Never);
        var handle = GI.Http.Get(server.Url("x"), Ok, Fail, null, loop: 3, timeout: 1);
        // Waiting for the second request makes sure that the stop hits the retry and not the first
        // attempt. The handle from the first call has to cover the whole chain.
        StepUntil(() => server.Count == 2, "the retry");
        GI.GRoutine.Stop(handle);
        Test.RunSeconds(2.5); // past the retry's time-out
        Assert.Equal(0, Calls);
        Assert.Equal(2, server.Count);
    }

    [Fact]
    public void Stopping_a_path_request_before_its_answer_calls_nothing()
    {
        using var server = new LoopbackServer((_, _) => Reply.Text(200, "late"));
        FrameworkConfig.BaseUrl = server.Url();
        var handle = GI.Http.Post1("p", null, Ok, Fail);
        GI.GRoutine.Stop(handle);
        // Whether the request still reached the server is left open; what counts is that neither
        // callback runs.
        Settle(60);
        Assert.Equal(0, Calls);
    }

    [Fact]
    public void A_throwing_success_callback_is_logged_and_never_followed_by_the_failure_callback()
    {
        using var server = new LoopbackServer((_, _) => Reply.Text(200, "fine"));
        var successes = 0;
        // Three attempts are allowed, so an exception mistaken for a failed request would show up
        // as a second request or a call to Fail.
        GI.Http.Get(server.Url("x"), (string _) => { successes++; throw new InvalidOperationException("caller bug"); }, Fail, null, loop: 3);
        StepUntil(() => successes > 0, "the success callback");
        Settle();
        Assert.Equal(1, successes);
        Assert.Empty(failed);
        Assert.Equal(1, server.Count);
        Assert.Contains(Logs.Lines, l => l.level == LogLevel.Error && l.text.Contains("caller bug"));
    }

    [Fact]
    public void A_throwing_failure_callback_is_logged_once()
    {
        using var server = new LoopbackServer((_, _) => Reply.Text(500, "x"));
        var failures = 0;
        GI.Http.Get(server.Url("x"), Ok, _ => { failures++; throw new InvalidOperationException("fail bug"); }, null, loop: 2);
        StepUntil(() => failures > 0, "the failure callback");
        Settle();
        Assert.Equal(1, failures);
        // Both attempts are used before the single failure callback; its exception starts no
        // further attempt.
        Assert.Equal(2, server.Count);
    }

    /// <summary>
    /// A line break in a value would add a header line of its own to the request. The other cases
    /// are a control character in the value, a space in the name and a line break at the end of the
    /// name.
    /// </summary>
    [Theory]
    [InlineData("X-Name", "evil\r\nInjected: yes")]
    [InlineData("X-Name", "bell\u0007")]
    [InlineData("Bad Name", "v")]
    [InlineData("X-Name\n", "v")]
    public void A_header_with_line_breaks_or_control_characters_is_refused_through_the_failure_callback(string name, string value)
    {
        using var server = new LoopbackServer((_, _) => Reply.Text(200, "should not be asked"));
        var header = new Dictionary<string, string> { [name] = value };
        var handle = GI.Http.Get(server.Url("x"), Ok, Fail, header);
        // A refused request still returns a handle, so callers can treat it like any other and
        // learn of the refusal through Fail.
        Assert.NotNull(handle);
        WaitForCallback();
        Settle();
        Assert.Equal([""], failed);
        Assert.Empty(ok);
        // The refusal happens before anything is sent.
        Assert.Equal(0, server.Count);
    }

    [Fact]
    public void An_address_that_is_not_one_fails_without_throwing()
    {
        GI.Http.Get("not a url", Ok, Fail);
        // Null takes the same way as a malformed address: one failure with empty text and no
        // exception at the call.
        GI.Http.Get(null!, Ok, Fail);
        StepUntil(() => Calls == 2, "two failures");
        Assert.Equal(["", ""], failed);
    }

    [Fact]
    public void Many_requests_in_flight_each_get_their_own_answer()
    {
        using var server = new LoopbackServer((r, _) => Reply.Text(200, r.Target.TrimStart('/')));
        for (var i = 0; i < 20; i++) GI.Http.Get(server.Url("n" + i), Ok, Fail);
        StepUntil(() => Calls == 20, "twenty answers");
        // Answers may come in any order, so both lists are sorted. The server echoes each path, so
        // a mixed-up or repeated answer would break the match.
        Assert.Equal(Enumerable.Range(0, 20).Select(i => "n" + i).Order(), ok.Order());
    }

    [Fact]
    public void The_client_does_not_look_inside_the_envelope()
    {
        // The HTTP status is 200 while the code inside the body is 500. The status alone decides,
        // so this is a success and the caller has to read the envelope.
        using var server = new LoopbackServer((_, _) => Reply.Text(200, "{\"code\":500,\"msg\":\"bad\",\"data\":{\"t\":1}}"));
        GI.Http.Get(server.Url("x"), Ok, Fail);
        WaitForCallback();
        var envelope = RootData.Parse(Assert.Single(ok))!;
        Assert.Equal(500, envelope.code);
        Assert.Equal("bad", envelope.msg);
        // The nested object stays as raw JSON text for the caller to parse.
        Assert.Equal("{\"t\":1}", envelope.data);
        Assert.Null(RootData.Parse("not json"));
    }
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_server_that_closes_before_replying_gets_one_request_per_attempt(int loop)
    {
        // An earlier answer leaves a pooled connection behind, the case where the stack itself would resend.
        using var server = new LoopbackServer((_, n) => n == 0 ? Reply.Text(200, "warm") : Reply.Drop);
        GI.Http.Get(server.Url("warm"), Ok, Fail);
        WaitForCallback();
        // Clearing the list brings Calls back to zero; otherwise the next WaitForCallback would
        // return at once on the old answer.
        ok.Clear();
        callbackThreads.Clear();

        GI.Http.Get(server.Url("x"), Ok, Fail, null, loop);
        WaitForCallback();
        Settle();
        Assert.Equal([""], failed);
        // The warm-up counts as one request, so loop 3 gives 4 in all. A resend by the connection
        // layer would push the count higher.
        Assert.Equal(1 + loop, server.Count);
    }

    [Fact]
    public void Untyped_lambdas_pick_the_text_get()
    {
        using var server = new LoopbackServer((_, _) => Reply.Text(200, "text"));
        string? got = null;
        // The assignment compiles only if t is a string, so building the test already checks that
        // the overloads do not clash for untyped lambdas.
        GI.Http.Get(server.Url("x"), t => got = t, _ => { });
        StepUntil(() => got is not null, "the text");
        Assert.Equal("text", got);
    }

    [Theory]
    [InlineData("text/plain; charset=utf-7")]
    [InlineData("text/plain; charset=no-such-charset")]
    [InlineData("text/plain; charset=\"\"")]
    public void A_charset_the_runtime_lacks_reads_as_utf8(string contentType)
    {
        // The body is UTF-8 whatever the header claims, so the text comes out right only if the
        // unusable charset is ignored.
        using var server = new LoopbackServer((_, _) => new Reply(200, Encoding.UTF8.GetBytes("关卡 ok"), contentType));
        GI.Http.Get(server.Url("x"), Ok, Fail);
        WaitForCallback();
        Assert.Equal(["关卡 ok"], ok);
    }

    [Fact]
    public void A_large_reply_is_logged_as_a_bounded_preview()
    {
        var body = Encoding.UTF8.GetBytes(new string('a', 100_000) + "END");
        using var server = new LoopbackServer((_, _) => new Reply(200, body));
        GI.Http.Get(server.Url("big"), Ok, Fail);
        WaitForCallback();
        // The caller gets the whole reply; the cut applies to the log alone. The body is plain
        // ASCII, so bytes and characters count the same.
        Assert.Equal(body.Length, Assert.Single(ok).Length);
        var line = Assert.Single(Logs.Texts, t => t.StartsWith("ZVFM.HttpManager.Get.done"));
        Assert.Contains("a… (100003 bytes in all) loop = 0", line);
        // The allowance of 200 covers the prefix, the address, the size note and the loop number
        // around the preview.
        Assert.InRange(line.Length, 0, HttpCall.LogPreviewChars + 200);
    }

    [Fact]
    public void With_the_log_off_no_done_line_is_built()
    {
        using var server = new LoopbackServer((_, _) => Reply.Text(200, "quiet"));
        // The switch is static, so it is put back in the finally block even when an assertion or
        // the wait fails.
        Log.Enabled = false;
        try
        {
            // A header is passed so that the line with address and headers would be due as well if
            // logging were on.
            GI.Http.Get(server.Url("x"), Ok, Fail, new Dictionary<string, string> { ["A"] = "b" });
            WaitForCallback();
        }
        finally { Log.Enabled = true; }
        Assert.Equal(["quiet"], ok);
        Assert.DoesNotContain(Logs.Texts, t => t.Contains("HttpManager"));
    }
}
