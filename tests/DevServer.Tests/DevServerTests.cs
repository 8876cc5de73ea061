/*
 * Drives a running server through real HTTP requests and checks both the replies and what its
 * request log kept. Each class instance works on the inherited server, HTTP client and temporary
 * folder; the Options override decides how that server is started. Tests send a request, read the
 * JSON envelope through Json, then compare it with state reached directly through the server
 * object: its configuration, clock, faults or log. The server keeps state between requests, so the
 * order of calls within a test matters. Only the command-line test leaves the server alone and
 * calls the option parser directly.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace DevServer.Tests;

/// <summary>The local publisher server over real HTTP on a free loopback port: routes, fault modes, request log.</summary>
public sealed class DevServerTests : ServerTest
{
    /// <summary>
    /// Port 0 asks the system for a free port, which tests read back from server.Port or BaseUrl.
    /// The 0.3 seconds and the 3 MiB are asserted again in the fault mode test, so change them in
    /// both places.
    /// </summary>
    protected override DevServerOptions Options(string dbPath) => new() { Port = 0, DbPath = dbPath, SlowSeconds = 0.3, HugeBytes = 3 * 1024 * 1024 };

    /// <summary>
    /// Builds a complete sign-in as one player. A message can be sent only once, so every sign-in
    /// needs a new call; the same uuid stands for the same player coming back, another uuid for a
    /// different one.
    /// </summary>
    HttpRequestMessage SignInRequest(string uuid = "u-1")
    {
        var r = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + "mini/login/login?dataVersion=0&gameVersion=3&newArchiveVersion=1");
        // The log test expects these seven names in just this order, and the empty device and
        // userTag values are sent as headers too.
        foreach (var (k, v) in new[] { ("channel", "wx"), ("platform", "1"), ("umid", "m"), ("uuid", uuid), ("device", ""), ("openid", "o"), ("userTag", "") })
            r.Headers.TryAddWithoutValidation(k, v);
        return r;
    }

    /// <summary>
    /// Reads the envelope whatever the HTTP status is, so refusals can be inspected as well. The
    /// cast throws when the reply is an array or a bare value, which fails the test.
    /// </summary>
    async Task<JsonObject> Json(HttpResponseMessage reply) => (JsonObject)JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;

    /// <summary>
    /// Port 0 was requested, so a port above zero shows that the real one was read back after
    /// binding.
    /// </summary>
    [Fact]
    public async Task It_listens_on_loopback_only()
    {
        Assert.StartsWith("http://127.0.0.1:", server.BaseUrl);
        Assert.True(server.Port > 0);
        var reply = await http.GetAsync(server.BaseUrl + "tool/time");
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
    }

    [Fact]
    public async Task It_listens_on_the_address_it_is_told()
    {
        // A second server needs its own database file, and await using stops it at the end of the
        // test even when an assertion throws.
        await using var other = await Crowdrun.DevServer.DevServer.StartAsync(new DevServerOptions { Port = 0, DbPath = folder.File("h.db"), Host = IPAddress.Parse("127.0.0.2") });
        Assert.Equal($"http://127.0.0.2:{other.Port}/", other.BaseUrl);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(other.BaseUrl + "tool/time")).StatusCode);
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync($"http://127.0.0.1:{other.Port}/tool/time"));
    }

    [Fact]
    public async Task Sign_in_answers_the_whole_login_data_with_every_field_of_its_type_and_a_lasting_tag()
    {
        var first = await Json(await http.SendAsync(SignInRequest()));
        Assert.Equal(200, first["code"]!.GetValue<int>());
        var data = first["data"]!.AsObject();
        // Comparing sequences checks the order of the keys as well as their names, so a reordered
        // reply fails.
        Assert.Equal(["archivesVersion", "gameConfig", "adConfig", "userTag"], data.Select(p => p.Key));
        var config = data["gameConfig"]!.AsObject();
        // An exact count catches a field added or lost, which the four type checks below would
        // miss.
        Assert.Equal(28, config.Count);
        // The kinds matter to a typed client: trackNum travels as text such as "100", while
        // isprotocol is a real JSON number.
        Assert.Equal(System.Text.Json.JsonValueKind.String, config["trackNum"]!.GetValueKind());
        Assert.Equal(System.Text.Json.JsonValueKind.True, config["isVerified"]!.GetValueKind());
        Assert.Equal(System.Text.Json.JsonValueKind.Number, config["isprotocol"]!.GetValueKind());
        Assert.Equal(System.Text.Json.JsonValueKind.Object, config["user_ad_rule"]!.GetValueKind());
        var tag = data["userTag"]!.GetValue<string>();

        // The tag has to follow the uuid: a second sign-in as u-1 repeats it, and u-2 gets another
        // although umid and openid are the same.
        var again = await Json(await http.SendAsync(SignInRequest()));
        Assert.Equal(tag, again["data"]!["userTag"]!.GetValue<string>());
        var other = await Json(await http.SendAsync(SignInRequest("u-2")));
        Assert.NotEqual(tag, other["data"]!["userTag"]!.GetValue<string>());

        // No identity headers are sent here, and the refusal is read from the code field of the
        // envelope.
        var bare = await Json(await http.GetAsync(server.BaseUrl + "mini/login/login?gameVersion=1"));
        Assert.Equal(400, bare["code"]!.GetValue<int>());
    }

    [Fact]
    public async Task Sign_in_follows_every_change_of_the_archive_version_and_the_configuration()
    {
        // Signs in afresh on each call, so every assertion sees the state the server holds at that
        // moment and not an earlier reply.
        async Task<JsonNode> Data() => (await Json(await http.SendAsync(SignInRequest())))["data"]!;
        Assert.Equal(0, (await Data())["archivesVersion"]!.GetValue<int>());
        // The version is sent as the string "7" but comes back from sign-in as the number 7. The
        // content is a JSON object in Base64.
        var body = new JsonObject { ["archivesVersion"] = "7", ["gameVersion"] = "3", ["archivesContent"] = Convert.ToBase64String(Encoding.UTF8.GetBytes("""{"k":"v"}""")) }.ToJsonString();
        var save = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + "mini/archives/saveArchives") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        // These three values repeat those of SignInRequest; with others the archive would belong
        // to another player and the next sign-in would not report version 7.
        foreach (var (k, v) in new[] { ("umid", "m"), ("openid", "o"), ("uuid", "u-1") }) save.Headers.TryAddWithoutValidation(k, v);
        Assert.Equal(200, (await Json(await http.SendAsync(save)))["code"]!.GetValue<int>());
        Assert.Equal(7, (await Data())["archivesVersion"]!.GetValue<int>());
        server.ClearOnlineData();
        Assert.Equal(0, (await Data())["archivesVersion"]!.GetValue<int>());

        // SetField must show in the very next sign-in without a restart, and Reset must bring back
        // the default of "100".
        server.Config.SetField("trackNum", JsonValue.Create("50"));
        Assert.Equal("50", (await Data())["gameConfig"]!["trackNum"]!.GetValue<string>());
        server.Config.Reset();
        Assert.Equal("100", (await Data())["gameConfig"]!["trackNum"]!.GetValue<string>());
    }

    [Fact]
    public async Task Time_follows_the_server_clock()
    {
        // A fixed clock makes the reply exact. The trailing 123 milliseconds would be lost if the
        // route rounded to whole seconds.
        server.Clock = () => DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_123);
        var reply = await Json(await http.GetAsync(server.BaseUrl + "tool/time"));
        Assert.Equal(1_700_000_000_123, reply["data"]!.GetValue<long>());
    }

    /// <summary>
    /// Each row gives an ID number, the expected envelope code and the expected isAdult, which is
    /// looked at only when the code is 200. The first two rows share their first 17 digits and
    /// differ in the check character, X against 1. The 15-digit rows use the older form, with a
    /// two-digit year and no check character.
    /// </summary>
    [Theory]
    [InlineData("11010519491231002X", 200, 1)]
    [InlineData("110105194912310021", 400, 0)] // wrong check digit
    [InlineData("110105491231002", 200, 1)]
    [InlineData("110105491331002", 400, 0)] // month 13
    [InlineData("11010520201231002", 400, 0)] // 17 characters
    [InlineData("110105202012310028", 200, 0)] // a child
    public async Task The_real_name_check_tests_the_number_and_keeps_only_a_token(string id, int code, int adult)
    {
        var id18 = id;
        // Only the child's row meets this condition. Its last digit is computed here, so the digit
        // written in the row need not be right; every other row is sent as it stands.
        if (id.Length == 18 && code == 200 && adult == 0) id18 = id[..17] + RealNameRoutes.CheckDigit(id);
        var body = new JsonObject { ["idNum"] = id18, ["realName"] = "王五", ["uuid"] = "u-9" }.ToJsonString();
        var reply = await Json(await http.PostAsync(server.BaseUrl + RealNameRoutes.Route, new StringContent(body, Encoding.UTF8, "application/json")));
        Assert.Equal(code, reply["code"]!.GetValue<int>());
        if (code == 200)
        {
            Assert.Equal(adult, reply["data"]!["isAdult"]!.GetValue<int>());
            // The token has 32 lowercase hex digits, a form in which neither the name nor the
            // number can be read.
            Assert.Matches("^[0-9a-f]{32}$", reply["data"]!["pi"]!.GetValue<string>());
        }
        // This part runs for refused numbers too: personal data must stay out of the log whatever
        // the outcome. Single also fails if the request was logged twice or not at all.
        var logged = server.Requests.Read(RealNameRoutes.Route).Single();
        Assert.DoesNotContain(id18, logged.Body);
        Assert.DoesNotContain("王五", logged.Body);
        // The placeholder keeps the length, so the two-character name becomes <2 characters>, and
        // a reader of the log still sees that the field was filled in.
        Assert.Contains("\"realName\":\"<2 characters>\"", logged.Body);
    }

    [Fact]
    public async Task The_data_path_serves_the_policy_text_and_three_jpeg_pages()
    {
        var assets = server.DataUrl + "comm/company/zelvo/app/src/main/assets/";
        var text = await http.GetStringAsync(assets + "privacypolicy.txt");
        Assert.StartsWith("隐私政策", text);
        for (var page = 1; page <= 3; page++)
        {
            var bytes = await http.GetByteArrayAsync(assets + $"agreement_{page}.jpg");
            // FF D8 is the marker that opens every JPEG file, which is enough to tell an image
            // from an error page.
            Assert.Equal([0xFF, 0xD8], bytes[..2]);
        }
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(assets + "agreement_4.jpg")).StatusCode);
        // The slashes are percent-encoded so that the client does not fold the dots away before
        // sending; the server receives them inside the company segment and must answer 404.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(server.DataUrl + "comm/company/..%2F..%2Fetc/app/src/main/assets/privacypolicy.txt")).StatusCode);
    }

    [Fact]
    public async Task Every_request_is_logged_with_method_path_query_headers_in_order_and_body()
    {
        await http.SendAsync(SignInRequest());
        await http.PostAsync(server.BaseUrl + "some/where?x=1", new StringContent("hello", Encoding.UTF8, "text/plain"));
        var all = server.Requests.Read();
        Assert.Equal(2, all.Count);
        var signIn = all[0];
        Assert.Equal(("GET", "/mini/login/login", "?dataVersion=0&gameVersion=3&newArchiveVersion=1"), (signIn.Method, signIn.Path, signIn.Query));
        // The client adds headers of its own, such as Host, so only the seven that SignInRequest
        // set are compared.
        var own = signIn.Headers.Select(h => h.Key).Where(k => k is "channel" or "platform" or "umid" or "uuid" or "device" or "openid" or "userTag");
        Assert.Equal(["channel", "platform", "umid", "uuid", "device", "openid", "userTag"], own);
        Assert.Equal(("POST", "/some/where", "?x=1", "hello"), (all[1].Method, all[1].Path, all[1].Query, all[1].Body));

        // The table is there for anyone to read, in the database file.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + server.DatabasePath);
        // A separate connection reads the file while the server is running, so the rows must
        // already be committed and not merely held in memory.
        db.Open();
        using var count = db.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM requests";
        Assert.Equal(2L, (long)count.ExecuteScalar()!);
    }

    /// <summary>
    /// Writes raw bytes because HttpClient chooses header order by itself. Four requests go out in
    /// one write on one connection, so the server has to assign each header block to the right
    /// request.
    /// </summary>
    [Fact]
    public async Task Headers_are_logged_in_wire_order_across_requests_sharing_a_connection()
    {
        using var client = new System.Net.Sockets.TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, server.Port);
        var stream = client.GetStream();
        // The body itself looks like a request. Code that searched the bytes for header blocks
        // without counting Content-Length would take /fake for a request and shift the headers of
        // those that follow.
        const string body = "x\r\n\r\nGET /fake HTTP/1.1\r\nHost: y\r\n\r\n";
        // The orders are deliberately irregular: Content-Type comes before Host, and zeta before
        // Alpha, so sorted or regrouped headers would fail.
        var text =
            "GET /tool/time?a=1 HTTP/1.1\r\nuuid: 1\r\nContent-Type: application/json\r\nHost: h\r\nAccept: */*\r\n\r\n" +
            $"POST /echo HTTP/1.1\r\nHost: h\r\nContent-Length: {body.Length}\r\nzeta: z\r\nAlpha: a\r\n\r\n{body}" +
            "POST /chunks HTTP/1.1\r\nTransfer-Encoding: chunked\r\nHost: h\r\nlast: 1\r\n\r\n3\r\nabc\r\n0\r\n\r\n" +
            "GET /tool/time HTTP/1.1\r\nHost: h\r\nuserTag: t\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(text));
        using var reader = new StreamReader(stream);
        // Reading to the end works only because the last request asks for Connection: close;
        // otherwise it would wait until the ten-second limit.
        await reader.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(10));

        var logged = server.Requests.Read();
        Assert.Equal(["/tool/time", "/echo", "/chunks", "/tool/time"], logged.Select(r => r.Path));
        Assert.Equal(["uuid", "Content-Type", "Host", "Accept"], logged[0].Headers.Select(h => h.Key));
        Assert.Equal(["Host", "Content-Length", "zeta", "Alpha"], logged[1].Headers.Select(h => h.Key));
        Assert.Equal(body, logged[1].Body);
        Assert.Equal(["Transfer-Encoding", "Host", "last"], logged[2].Headers.Select(h => h.Key));
        // The logged body is the decoded text, without the chunk sizes around it.
        Assert.Equal("abc", logged[2].Body);
        Assert.Equal(["Host", "userTag", "Connection"], logged[3].Headers.Select(h => h.Key));
    }

    [Fact]
    public async Task Each_fault_mode_misbehaves_as_named_and_none_switches_it_off()
    {
        var url = server.BaseUrl + "tool/time";
        // Each Set replaces the previous mode of this route, so the blocks below run in sequence
        // on one server.
        server.Faults.Set("tool/time", FaultMode.Status500);
        Assert.Equal(HttpStatusCode.InternalServerError, (await http.GetAsync(url)).StatusCode);

        server.Faults.Set("tool/time", FaultMode.Code500);
        var envelope = await Json(await http.GetAsync(url));
        Assert.Equal(500, envelope["code"]!.GetValue<int>());

        server.Faults.Set("tool/time", FaultMode.Garbage);
        // GetStringAsync throws on an error status, so the garbage has to arrive as a successful
        // reply that merely fails to parse.
        var garbage = await http.GetStringAsync(url);
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonNode.Parse(garbage));

        // The slow mode holds the reply for its delay, then answers as the route does.
        server.Faults.Set("tool/time", FaultMode.Slow);
        // Two signals replace real waiting: asked reports the delay the server wanted, and release
        // lets the reply go. Asynchronous continuations keep the test's code from running inside
        // the server's call.
        var asked = new TaskCompletionSource<TimeSpan>(TaskCreationOptions.RunContinuationsAsynchronously);
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        server.Faults.SlowWait = (delay, ct) => { asked.TrySetResult(delay); return release.Task.WaitAsync(ct); };
        // Not awaited yet: the reply cannot finish before release is set, so awaiting here would
        // hang.
        var slow = http.GetAsync(url);
        Assert.Equal(TimeSpan.FromSeconds(0.3), await asked.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.False(slow.IsCompleted);
        release.SetResult();
        Assert.Equal(HttpStatusCode.OK, (await slow.WaitAsync(TimeSpan.FromSeconds(10))).StatusCode);

        server.Faults.Set("tool/time", FaultMode.Drop);
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => http.GetAsync(url));

        server.Faults.Set("tool/time", FaultMode.Huge);
        Assert.Equal(3 * 1024 * 1024, (await http.GetByteArrayAsync(url)).Length);

        server.Faults.Set("tool/time", FaultMode.Silent);
        // A client's timeout cannot be changed after its first request, hence a separate client
        // that gives up after half a second.
        using (var quick = new HttpClient { Timeout = TimeSpan.FromSeconds(0.5) })
            await Assert.ThrowsAnyAsync<TaskCanceledException>(() => quick.GetAsync(url));

        server.Faults.Set("tool/time", FaultMode.None);
        Assert.Equal(200, (await Json(await http.GetAsync(url)))["code"]!.GetValue<int>());
        // Eight requests were sent, one for each mode including None, so even dropped and
        // unanswered requests must be logged, and each just once.
        Assert.Equal(8, server.Requests.Read("tool/time").Count);
    }

    [Fact]
    public async Task A_fault_for_every_route_spares_the_control_routes_which_set_and_clear_it()
    {
        var set = await http.PutAsync(server.BaseUrl + "dev/fault?route=*&mode=code500", null);
        Assert.Equal(HttpStatusCode.OK, set.StatusCode);
        Assert.Equal(500, (await Json(await http.SendAsync(SignInRequest())))["code"]!.GetValue<int>());
        // The code500 fault on * is still active here, so a plain HTTP 400 shows that the control
        // route is spared and reports the unknown mode itself.
        Assert.Equal(HttpStatusCode.BadRequest, (await http.PutAsync(server.BaseUrl + "dev/fault?route=*&mode=sometimes", null)).StatusCode);
        await http.PutAsync(server.BaseUrl + "dev/fault?route=*&mode=none", null);
        Assert.Equal(200, (await Json(await http.SendAsync(SignInRequest())))["code"]!.GetValue<int>());
    }

    /// <summary>
    /// A null error marks arguments that must parse. In the first row the slashes around
    /// /tool/time/ have to be trimmed, because the fault is looked up as tool/time.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--port", "0", "--db", "x.db", "--fault", "mini/login/login=silent", "--fault", "/tool/time/=drop" }, null)]
    [InlineData(new[] { "--port", "70000" }, "--port needs a port number from 0 to 65535")]
    [InlineData(new[] { "--fault", "mini/login/login=sometimes" }, "--fault needs ROUTE=MODE")]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus' (try --help)")]
    public void The_command_line_is_read_or_refused_in_one_line(string[] args, string? error)
    {
        var options = DevServerOptions.Parse(args, out var problem);
        if (error is null)
        {
            Assert.NotNull(options);
            Assert.Equal(FaultMode.Silent, options.Faults["mini/login/login"]);
            Assert.Equal(FaultMode.Drop, options.Faults["tool/time"]);
        }
        else
        {
            Assert.Null(options);
            // Compares only the beginning, so the message may go on, for instance with a list of
            // modes.
            Assert.StartsWith(error, problem);
        }
    }
}
