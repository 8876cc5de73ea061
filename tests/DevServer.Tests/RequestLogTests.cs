/*
 * Checks that the request log stays within its limits, is served in pages and gives every row its
 * own headers, and that tracker events are not stored twice. The server runs with the small limits
 * in Small, so that a hundred requests are enough to overflow it. Tests fill the log over HTTP or
 * raw sockets, then read it through server.Requests, the paging route or the database file.
 * RequestLogOptionTests needs no server and covers only the parsing of the limits.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace DevServer.Tests;

/// <summary>The request log kept within its bounds, its pages, and each row with the headers of its own request.</summary>
public sealed class RequestLogTests : ServerTest
{
    /// <summary>
    /// The numbers are balanced against the tests: rows with a full 1000-byte body use up the
    /// 30,000 bytes after about 27, before the 40-row limit, while rows without a body reach 40
    /// first. Changing one value can leave a limit untested.
    /// </summary>
    static readonly RequestLogLimits Small = new() { MaxRows = 40, MaxBytes = 30_000, BodyBytes = 1000 };

    protected override DevServerOptions Options(string dbPath) => new() { Port = 0, DbPath = dbPath, Log = Small };

    [Fact]
    public async Task On_one_keep_alive_connection_each_logged_request_carries_its_own_headers()
    {
        // Requests for the dashboard and its icon are not logged, yet their headers pass over the
        // same connection. Each has a header name of its own, so headers carried over to the next
        // logged request would show.
        var text =
            "GET / HTTP/1.1\r\nHost: 127.0.0.1\r\ndashboard-only: 1\r\n\r\n" +
            "GET /favicon.ico HTTP/1.1\r\nHost: 127.0.0.1\r\nicon-only: 1\r\n\r\n" +
            "GET /tool/time HTTP/1.1\r\nHost: 127.0.0.1\r\nfirst: 1\r\n\r\n" +
            "GET /?route=x HTTP/1.1\r\nHost: 127.0.0.1\r\ndashboard-again: 1\r\n\r\n" +
            "POST /some/where HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Length: 2\r\nsecond: 2\r\n\r\nhi" +
            "GET /tool/time HTTP/1.1\r\nHost: 127.0.0.1\r\nthird: 3\r\nConnection: close\r\n\r\n";
        var (status, _) = await RawHttp.Send(server.Port, text);
        Assert.Equal(200, status);
        var logged = server.Requests.Read();
        Assert.Equal(["/tool/time", "/some/where", "/tool/time"], logged.Select(r => r.Path));
        Assert.Equal(["Host", "first"], logged[0].Headers.Select(h => h.Key));
        Assert.Equal(["Host", "Content-Length", "second"], logged[1].Headers.Select(h => h.Key));
        Assert.Equal(["Host", "third", "Connection"], logged[2].Headers.Select(h => h.Key));
    }

    [Fact]
    public async Task The_newest_rows_are_kept_within_the_byte_budget_and_the_row_count_and_long_bodies_are_cut()
    {
        for (var i = 0; i < 100; i++)
            await http.PostAsync(server.BaseUrl + "big/" + i, new ByteArrayContent(Encoding.ASCII.GetBytes(new string('b', 5000))));
        var kept = server.Requests.Read();
        // About 1 100 bytes a row: the budget binds before the row count.
        Assert.InRange(kept.Count, 20, Small.MaxRows - 1);
        // The survivors must be the latest ones without a gap: with 27 rows kept, they are /big/73
        // to /big/99.
        Assert.Equal(Enumerable.Range(100 - kept.Count, kept.Count).Select(i => "/big/" + i), kept.Select(r => r.Path));
        // BodyLength keeps the 5000 bytes that were sent although only 1000 are stored, and Cut
        // marks the difference.
        Assert.All(kept, r => Assert.Equal((1000, 5000L, true), (r.Body.Length, r.BodyLength, r.Cut)));
        Assert.InRange(StoredBytes(), 1, Small.MaxBytes);

        // Rows without bodies are small, so now the row limit decides: 60 to 99 remain, and every
        // big row has been pushed out.
        for (var i = 0; i < 100; i++) await http.GetAsync(server.BaseUrl + "small/" + i);
        kept = server.Requests.Read();
        Assert.Equal(Enumerable.Range(60, 40).Select(i => "/small/" + i), kept.Select(r => r.Path));
        Assert.All(kept, r => Assert.Equal((0, 0L, false), (r.Body.Length, r.BodyLength, r.Cut)));
    }

    long StoredBytes()
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + server.DatabasePath);
        db.Open();
        using var sum = db.CreateCommand();
        // Casting to BLOB makes length count bytes; on text it would count characters and come out
        // too low for anything beyond ASCII.
        sum.CommandText = "SELECT SUM(length(CAST(headers AS BLOB)) + length(CAST(body AS BLOB))) FROM requests";
        return (long)sum.ExecuteScalar()!;
    }

    [Fact]
    public async Task A_chunked_body_is_cut_with_the_length_it_had()
    {
        var chunk = new string('c', 700);
        // Chunk sizes are hexadecimal: 2BC is 700, so two chunks make 1400 bytes. No
        // Content-Length announces the total, so the server has to go on counting after it stops
        // storing at 1000.
        var body = $"2BC\r\n{chunk}\r\n2BC\r\n{chunk}\r\n0\r\n\r\n";
        var (status, _) = await RawHttp.Send(server.Port, $"POST /chunks HTTP/1.1\r\nHost: 127.0.0.1\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n{body}");
        Assert.Equal(404, status);
        var row = Assert.Single(server.Requests.Read());
        Assert.Equal((1000, 1400L, true), (row.Body.Length, row.BodyLength, row.Cut));
    }

    [Fact]
    public async Task Dev_requests_answers_pages_that_follow_on_by_id()
    {
        // With a limit of 10 the pages hold 10, 10 and 5 rows, and a fourth, empty one ends the
        // loop. That makes 30 requests in all, below the 40-row limit, so nothing is pushed out
        // while paging.
        for (var i = 0; i < 25; i++) await http.GetAsync(server.BaseUrl + "tool/time?i=" + i);
        // A row on another path, which the path filter has to leave out.
        await http.GetAsync(server.BaseUrl + "other");
        var seen = new List<string>();
        long after = 0;
        while (true)
        {
            var page = JsonNode.Parse(await http.GetStringAsync(server.BaseUrl + $"dev/requests?path=tool/time&limit=10&after={after}"))!.AsArray();
            if (page.Count == 0) break;
            Assert.InRange(page.Count, 1, 10);
            seen.AddRange(page.Select(r => r!["Query"]!.GetValue<string>()));
            // The last id of a page is the starting point of the next and is itself excluded; if
            // it were included, rows would repeat and the loop would never end.
            after = page[^1]!["Id"]!.GetValue<long>();
        }
        Assert.Equal(Enumerable.Range(0, 25).Select(i => "?i=" + i), seen);
        var bad = await http.GetAsync(server.BaseUrl + "dev/requests?limit=many");
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        Assert.Equal(400, JsonNode.Parse(await bad.Content.ReadAsStringAsync())!["code"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_tracker_event_is_kept_once_however_often_its_batch_is_resent()
    {
        // The time is derived from the sequence number, 1001 for 1, so a resent event is identical
        // in both.
        static string Batch(params int[] seqs) => new JsonObject
        {
            ["$uid"] = "u", ["$timezone"] = "8",
            ["$events"] = new JsonArray([.. seqs.Select(s => (JsonNode)new JsonObject { ["$action"] = "a", ["$time"] = 1000 + s, ["$seq"] = s })]),
        }.ToJsonString();
        async Task<HttpStatusCode> Send(string body)
        {
            var r = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + "v1/track/" + TrackerRoutes.DefaultAppId) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            // The signature is the MD5 of the body followed by the key, in lowercase hex, so it
            // has to be computed from the exact text that is sent.
            r.Headers.TryAddWithoutValidation("sign", Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(body + TrackerRoutes.DefaultKey))));
            try { return (await http.SendAsync(r)).StatusCode; }
            catch (HttpRequestException) { return 0; }
        }

        server.Faults.Set("v1/track/" + TrackerRoutes.DefaultAppId, FaultMode.LostReply);
        // The client sees a failure and sends the same batch again, as a real one would after
        // losing the reply.
        Assert.Equal((HttpStatusCode)0, await Send(Batch(1, 2, 3)));
        Assert.Equal((HttpStatusCode)0, await Send(Batch(1, 2, 3)));
        server.Faults.Clear();
        Assert.Equal(HttpStatusCode.OK, await Send(Batch(1, 2, 3)));
        // Only 4 is new here, and it comes twice within one batch, so repeats must be caught
        // inside a batch as well as between batches.
        Assert.Equal(HttpStatusCode.OK, await Send(Batch(2, 3, 4, 4)));

        var events = TrackerRoutes.Read(server).SelectMany(b => b.Body["$events"]!.AsArray()).Select(e => e!["$seq"]!.GetValue<int>());
        Assert.Equal([1, 2, 3, 4], events);
        // The same sequence number at another time is another event (a reinstall counts again).
        var again = new JsonObject { ["$uid"] = "u", ["$timezone"] = "8", ["$events"] = new JsonArray(new JsonObject { ["$action"] = "a", ["$time"] = 5, ["$seq"] = 1 }) }.ToJsonString();
        // Sequence number 1 was stored with time 1001 and now comes with time 5, so it counts as a
        // fifth event.
        Assert.Equal(HttpStatusCode.OK, await Send(again));
        Assert.Equal(5, TrackerRoutes.Read(server).Sum(b => b.Body["$events"]!.AsArray().Count));
    }
}

/// <summary>
/// Parses the log options without starting a server. The byte budget accepts 4294967296, which is
/// beyond 32 bits, while 3000000000 for the body size is over the 32-bit limit and is refused with
/// the same message as zero. An option with its value missing gets that message too.
/// </summary>
public sealed class RequestLogOptionTests
{
    [Theory]
    [InlineData(new[] { "--log-rows", "5", "--log-bytes", "4294967296", "--log-body-bytes", "10" }, null)]
    [InlineData(new[] { "--log-rows", "0" }, "--log-rows needs a whole number above 0")]
    [InlineData(new[] { "--log-body-bytes", "3000000000" }, "--log-body-bytes needs a whole number above 0")]
    [InlineData(new[] { "--log-bytes" }, "--log-bytes needs a whole number above 0")]
    public void The_log_limits_are_read_from_the_command_line(string[] args, string? error)
    {
        var options = DevServerOptions.Parse(args, out var problem);
        // Compares the whole message, and on success it also requires that no problem is reported.
        Assert.Equal(error, problem);
        if (error is null) Assert.Equal(new RequestLogLimits { MaxRows = 5, MaxBytes = 4294967296, BodyBytes = 10 }, options!.Log);
    }
}
