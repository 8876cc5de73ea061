/*
 * Checks who may use the control routes and what a stranger's request can reach. GuardTests runs a
 * server with a token and tries many spellings of the same paths, while ForgeryTests runs one with
 * the inherited options and varies Host, Origin and the form key. Most requests go through
 * RawHttp, because HttpClient would tidy up paths before sending. A refusal is checked twice: by
 * its status, and by the faults, configuration or log being unchanged afterwards.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace DevServer.Tests;

/// <summary>The token guard, the real-name redaction and the forgery checks, over raw sockets so every spelling arrives as typed.</summary>
public sealed class GuardTests : ServerTest
{
    /// <summary>
    /// Tests search the log and the database for this exact text, so it has to be a string that no
    /// other header, path or body contains.
    /// </summary>
    const string Token = "s3cret-token";

    /// <summary>
    /// Setting a token is what makes the control routes of this server ask for one.
    /// </summary>
    protected override DevServerOptions Options(string dbPath) => new() { Port = 0, DbPath = dbPath, Token = Token };

    /// <summary>
    /// Ends with a line break because RawHttp pastes header text straight into the request; without
    /// it the next header would run on in the same line.
    /// </summary>
    const string FormType = "Content-Type: application/x-www-form-urlencoded\r\n";

    /// <summary>
    /// The last column says whether routing matches the spelling to a route. Case, a trailing
    /// slash, percent-encoded letters and dot segments still match, so /x/../dev/requests is
    /// /dev/requests. Doubled slashes do not, and /%3F is a path holding a question mark, not the
    /// root with a query.
    /// </summary>
    [Theory]
    [InlineData("GET", "/DEV/requests", "", true)]
    [InlineData("GET", "/dEV/Requests", "", true)]
    [InlineData("GET", "/dev/requests/", "", true)]
    [InlineData("GET", "/%64ev/requests", "", true)]
    [InlineData("GET", "/dev/%72equests", "", true)]
    [InlineData("GET", "/x/../dev/requests", "", true)]
    [InlineData("GET", "/./dev/./requests", "", true)]
    [InlineData("GET", "/%2e%2e/dev/requests", "", true)]
    [InlineData("GET", "//dev/requests", "", false)]
    [InlineData("GET", "/dev//requests", "", false)]
    [InlineData("GET", "/DEV/CONFIG", "", true)]
    [InlineData("PUT", "/DEV/fault?route=tool/time&mode=drop", "", true)]
    [InlineData("PUT", "/dev/FAULT/?route=tool/time&mode=drop", "", true)]
    [InlineData("DELETE", "/dEV/requests", "", true)]
    [InlineData("PUT", "/Dev/Config", "{\"isbn\":\"x\"}", true)]
    [InlineData("POST", "/DASHBOARD/config", "f.isbn=changed", true)]
    [InlineData("POST", "/dashboard/CONFIG/", "f.isbn=changed", true)]
    [InlineData("POST", "/x/../Dashboard/config", "f.isbn=changed", true)]
    [InlineData("GET", "/?route=", "", true)]
    [InlineData("GET", "/%3F", "", false)]
    public async Task Every_spelling_routing_takes_for_a_control_route_needs_the_token(string method, string target, string body, bool routed)
    {
        // Runs before the values below are noted, so any row it leaves in the log is already part
        // of the count.
        await http.PutAsync(server.BaseUrl + "dev/fault?route=tool/time&mode=none&token=" + Token, null);
        var isbn = server.Config.GameConfig["isbn"]!.ToString();
        var logged = server.Requests.Read().Count;
        // Bodies that start with f. are dashboard forms and need the form type; the JSON body is
        // sent without a content type.
        var form = body.StartsWith("f.") ? FormType : "";

        var (without, _) = await RawHttp.Request(server.Port, method, target, body, form);
        // A broad check first: any of the three counts as a refusal. The last lines of the test
        // narrow it to 401 for a matched spelling and 404 for the rest.
        Assert.Contains(without, new[] { 401, 404, 405 });
        // Nothing took effect: no fault, the log not cleared, the configuration unchanged.
        Assert.Empty(server.Faults.Snapshot());
        // The count may grow, since the refused request can be logged itself. A smaller count
        // would mean that the DELETE row had cleared the log.
        Assert.True(server.Requests.Read().Count >= logged);
        Assert.Equal(isbn, server.Config.GameConfig["isbn"]!.ToString());

        // Sends the identical request again with only the token header added, so a different
        // outcome can come from nothing but the token.
        var (with, _) = await RawHttp.Request(server.Port, method, target, body, form + $"{DashboardGuard.HeaderName}: {Token}\r\n");
        // Where routing takes the spelling, the token is what lets it through; elsewhere nothing answers it.
        if (routed) Assert.Equal((401, true), (without, with is >= 200 and < 400));
        else Assert.Equal((404, 404), (without, with));
    }

    /// <summary>
    /// Redaction has to recognise the route the way routing does. If it compared the raw path, a
    /// spelling such as /%61pp would reach the handler and leave the name in the log.
    /// </summary>
    [Theory]
    [InlineData("/app/antiAddiction/authenticationCheck")]
    [InlineData("/APP/antiaddiction/authenticationcheck")]
    [InlineData("/app/antiAddiction/authenticationCheck/")]
    [InlineData("/%61pp/antiAddiction/authenticationCheck")]
    [InlineData("/app/x/../antiAddiction/./authenticationCheck")]
    public async Task The_real_name_is_kept_out_of_the_log_however_its_path_is_spelt(string target)
    {
        var body = new JsonObject { ["idNum"] = "11010519491231002X", ["realName"] = "王五", ["uuid"] = "u-9" }.ToJsonString();
        var (status, reply) = await RawHttp.Request(server.Port, "POST", target, body, "Content-Type: application/json\r\n");
        // Success is checked first: had the request missed the handler, a log without the name
        // would prove nothing about this route.
        Assert.Equal(200, status);
        Assert.Contains("\"code\":200", reply);
        var all = string.Join('\n', server.Requests.Read().Select(r => r.Path + r.Query + r.Body));
        Assert.DoesNotContain("11010519491231002X", all);
        Assert.DoesNotContain("王五", all);
        // The placeholder shows that the body was logged with the number replaced, and not simply
        // left out.
        Assert.Contains("<18 characters>", all);
    }

    /// <summary>
    /// The token arrives as a query value, with its name in capitals or with %74 for the letter t,
    /// or as a header. The /tool/time rows show that it is removed on ordinary routes as well.
    /// </summary>
    [Theory]
    [InlineData("/dev/config?token=" + Token, "")]
    [InlineData("/dev/config?TOKEN=" + Token, "")]
    [InlineData("/dev/config?%74oken=" + Token + "&x=1", "")]
    [InlineData("/tool/time?token=" + Token, "")]
    [InlineData("/dev/config", DashboardGuard.HeaderName + ": " + Token + "\r\n")]
    [InlineData("/tool/time", "x-dev-token: " + Token + "\r\n")]
    public async Task The_token_is_never_stored(string target, string headers)
    {
        // The status is of no interest here; what counts is the row the request leaves behind.
        await RawHttp.Request(server.Port, "GET", target, "", headers);
        var row = Assert.Single(server.Requests.Read());
        Assert.DoesNotContain(Token, row.Query + row.Body + string.Join('\n', row.Headers.Select(h => h.Key + h.Value)));
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + server.DatabasePath);
        db.Open();
        using var all = db.CreateCommand();
        // Looks at the stored columns themselves, in case the token were hidden only on reading.
        // ExecuteScalar returns just the first row, which is enough because Single has shown there
        // is only one.
        all.CommandText = "SELECT query || headers || body FROM requests";
        Assert.DoesNotContain(Token, (string)all.ExecuteScalar()!);
    }
}

/// <summary>The default loopback server against pages of other sites: Host names, Origin and the forms' key.</summary>
public sealed class ForgeryTests : ServerTest
{
    /// <summary>
    /// Loopback names and addresses pass, whatever their case, with a trailing dot or as a
    /// subdomain of localhost. A name that merely begins with one, such as 127.0.0.1.evil.example,
    /// must not, nor may a private address like 10.1.2.3. The xn-- rows are odd international names
    /// that must end in 400 and not in a server error.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", 200)]
    [InlineData("localhost", 200)]
    [InlineData("LOCALHOST.", 200)]
    [InlineData("app.localhost", 200)]
    [InlineData("127.0.0.7", 200)]
    [InlineData("[::1]", 200)]
    [InlineData("evil.example", 400)]
    [InlineData("127.0.0.1.evil.example", 400)]
    [InlineData("localhost.evil.example", 400)]
    [InlineData("10.1.2.3", 400)]
    [InlineData("xn--localhost", 400)]
    [InlineData("xn--", 400)]
    public async Task Only_the_names_it_serves_are_answered(string host, int status)
    {
        // Tried on a control route with the port in Host, then on an ordinary route without it, as
        // the check has to cover both.
        var (got, _) = await RawHttp.Request(server.Port, "GET", "/dev/requests", host: host + ":" + server.Port);
        Assert.Equal(status, got);
        Assert.Equal(status, (await RawHttp.Request(server.Port, "GET", "/tool/time", host: host)).status);
    }

    [Fact]
    public async Task A_name_it_is_told_is_answered_too()
    {
        // The option is given twice and both names must be kept. They go through the parser, so
        // the command line is tested together with the check.
        var options = DevServerOptions.Parse(["--port", "0", "--db", folder.File("n.db"), "--allow-host", "game.lan", "--allow-host", "192.168.7.9"], out _)!;
        await using var named = await Crowdrun.DevServer.DevServer.StartAsync(options);
        // The port and the case of the Host header are ignored when names are compared:
        // game.lan:80 and GAME.LAN both match game.lan.
        foreach (var (host, status) in new[] { ("game.lan:80", 200), ("GAME.LAN", 200), ("192.168.7.9", 200), ("other.lan", 400) })
            Assert.Equal(status, (await RawHttp.Request(named.Port, "GET", "/tool/time", host: host)).status);
        Assert.Null(DevServerOptions.Parse(["--allow-host", "a:1"], out var error));
        Assert.Equal("--allow-host needs a host name or address without a port", error);
    }

    /// <summary>
    /// A null key leaves the field out altogether, which is a different case from a wrong key. The
    /// value is escaped because a text such as "own page" contains a space.
    /// </summary>
    string Form(string isbn, string? key) =>
        "f.isbn=" + Uri.EscapeDataString(isbn) + (key is null ? "" : "&" + DashboardGuard.FormField + "=" + key);

    /// <summary>
    /// Each refused request fails for its own reason, so that one check cannot cover for another.
    /// The texts a to d differ, so a failed comparison shows which request got through.
    /// </summary>
    [Fact]
    public async Task A_form_from_another_page_changes_nothing()
    {
        var isbn = server.Config.GameConfig["isbn"]!.ToString();
        var form = "Content-Type: application/x-www-form-urlencoded\r\n";
        var own = $"Origin: http://127.0.0.1:{server.Port}\r\n";
        // A page elsewhere knows no key; one that somehow had it still comes from another origin.
        Assert.Equal(403, (await RawHttp.Request(server.Port, "POST", "/dashboard/config", Form("a", null), form)).status);
        // The origin is right and only the key is wrong.
        Assert.Equal(403, (await RawHttp.Request(server.Port, "POST", "/dashboard/config", Form("b", "0011"), form + own)).status);
        // The key is right, but port 1 makes it another origin even though the address is the
        // same.
        Assert.Equal(403, (await RawHttp.Request(server.Port, "POST", "/dashboard/config", Form("c", server.Guard.FormKey), form + "Origin: http://127.0.0.1:1\r\n")).status);
        // Same-site is not enough: a page on another port of this host is same-site without being
        // same-origin.
        Assert.Equal(403, (await RawHttp.Request(server.Port, "POST", "/dashboard/config", Form("d", server.Guard.FormKey), form + "Sec-Fetch-Site: same-site\r\n")).status);
        // Control routes take no form key, so here the foreign Origin alone has to stop the
        // request.
        Assert.Equal(403, (await RawHttp.Request(server.Port, "PUT", "/dev/fault?route=*&mode=drop", "", "Origin: http://evil.example\r\n")).status);
        Assert.Equal(isbn, server.Config.GameConfig["isbn"]!.ToString());
        Assert.Empty(server.Faults.Snapshot());

        // Key, Origin and fetch header all agree. Host carries the port so that it names the same
        // origin as the Origin header.
        var (status, reply) = await RawHttp.Request(server.Port, "POST", "/dashboard/config", Form("own page", server.Guard.FormKey), form + own + "Sec-Fetch-Site: same-origin\r\n",
            host: "127.0.0.1:" + server.Port);
        Assert.Equal(302, status);
        // The raw reply is needed to see the redirect, which HttpClient would follow by default.
        Assert.Contains("Location: /?note=the%20configuration%20was%20saved", reply);
        Assert.Equal("own page", server.Config.GameConfig["isbn"]!.ToString());
    }

    /// <summary>
    /// Most rows repeat a key. JsonNode accepts that while parsing and throws only when the object
    /// is first read, so the failure can surface deep in a handler, or in a string that holds JSON
    /// of its own. The dashboard rows send a type it does not take and a multipart body without
    /// parts.
    /// </summary>
    [Theory]
    [InlineData("mini/events/levelRecord", "application/json", """{"gameVersion":"1","level":"2","level":"3","model":"","time":"0","type":"0"}""")]
    [InlineData("app/antiAddiction/authenticationCheck", "application/json", """{"idNum":"1","idNum":"2","realName":"a","uuid":"u"}""")]
    [InlineData("mini/archives/saveArchives", "application/json", """{"archivesVersion":"1","gameVersion":"1","archivesContent":"eyJhIjoiMSIsImEiOiIyIn0="}""")]
    [InlineData("mini/archives/saveRankArchive", "application/json", """{"rankContents":"eyJhIjoxLCJhIjoyfQ=="}""")]
    [InlineData("mini/subscribe/subscribeMessage", "application/json", """{"template_id":"t","data":"{\"a\":1,\"a\":2}","expire":"1","messageType":"m"}""")]
    [InlineData("app/events/batchOutputConsumeRecord", "application/json", """[{"a":1,"a":2}]""")]
    [InlineData("dev/config", "application/json", """{"isbn":"a","isbn":"b"}""")]
    [InlineData("dashboard/config", "application/json", """{"f.isbn":"x"}""")]
    [InlineData("dashboard/config", "multipart/form-data", "not multipart")]
    public async Task A_bad_body_is_a_400_envelope_and_the_dashboard_still_renders(string path, string type, string body)
    {
        // Without a boundary the header itself would be invalid. With one, the failure comes from
        // the body, in which that boundary never appears.
        if (type.StartsWith("multipart")) type += "; boundary=b";
        var r = new HttpRequestMessage(path == "dev/config" ? HttpMethod.Put : HttpMethod.Post, server.BaseUrl + path) { Content = new StringContent(body, Encoding.UTF8) };
        r.Content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(type);
        // All routes get the same player headers and a matching Origin, so that the 400 is due to
        // the body and not to a missing header. An origin has no trailing slash, hence the trim.
        foreach (var (k, v) in new[] { ("umid", "m"), ("openid", "o"), ("uuid", "u"), ("miniPlatform", "1"), ("Origin", server.BaseUrl.TrimEnd('/')) }) r.Headers.TryAddWithoutValidation(k, v);
        var reply = await http.SendAsync(r);
        var text = await reply.Content.ReadAsStringAsync();
        // Either HTTP status will do, but the envelope must say 400. The reply text is added to
        // the message to explain a failure.
        Assert.True(reply.StatusCode is HttpStatusCode.OK or HttpStatusCode.BadRequest, $"{reply.StatusCode}: {text}");
        Assert.Equal(400, JsonNode.Parse(text)!["code"]!.GetValue<int>());
        // The bad request must leave nothing behind that breaks a later page or an ordinary route.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(server.BaseUrl)).StatusCode);
        Assert.Equal(200, JsonNode.Parse(await http.GetStringAsync(server.BaseUrl + "tool/time"))!["code"]!.GetValue<int>());
    }

    /// <summary>
    /// A declared length can be refused before the body is read; a chunked one is found too long
    /// only while reading. The unknown route shows that the limit does not depend on a handler.
    /// </summary>
    [Theory]
    [InlineData("mini/events/levelRecord", false)]
    [InlineData("unknown/route", false)]
    [InlineData("mini/events/levelRecord", true)]
    public async Task A_body_beyond_the_server_limit_is_a_413_envelope(string path, bool chunked)
    {
        HttpContent content = new ByteArrayContent(new byte[9 * 1024 * 1024]);
        if (chunked) content = new StreamContent(new MemoryStream(new byte[9 * 1024 * 1024]));
        content.Headers.ContentType = new("application/json");
        var r = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + path) { Content = content };
        // Has to be set explicitly: a MemoryStream has a known length, so the client would
        // otherwise send Content-Length.
        r.Headers.TransferEncodingChunked = chunked;
        HttpResponseMessage reply;
        try { reply = await http.SendAsync(r); }
        catch (HttpRequestException) { return; } // the server may close while the rest of the body is still being sent
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.StatusCode);
        Assert.Equal(413, JsonNode.Parse(await reply.Content.ReadAsStringAsync())!["code"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_form_field_beyond_the_form_limit_is_a_400_envelope()
    {
        // At 5 MiB the field is meant to meet the form limit and not the body limit, so the answer
        // is 400 instead of 413. The key is valid, which rules out a 403.
        var big = "f.isbn=" + new string('x', 5 * 1024 * 1024) + "&" + DashboardGuard.FormField + "=" + server.Guard.FormKey;
        var reply = await http.PostAsync(server.BaseUrl + "dashboard/config", new StringContent(big, Encoding.ASCII, "application/x-www-form-urlencoded"));
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Equal(400, JsonNode.Parse(await reply.Content.ReadAsStringAsync())!["code"]!.GetValue<int>());
    }
}
