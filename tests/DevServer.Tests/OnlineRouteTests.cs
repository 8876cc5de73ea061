/*
 * Posts bodies to the routes for game records, tracking and saved archives, and checks what they
 * accept and what they then hold. Post sends the request with the identity headers, and Code takes
 * the result out of a JSON reply; the tracker tests use the HTTP status instead. After a reply,
 * the tests read the stored rows through the route classes, so a refusal must also leave nothing
 * behind. The archive test goes further and follows one player's data through two uploads, a
 * sign-in and a download.
 */
using System.IO.Compression;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Crowdrun.DevServer;

namespace DevServer.Tests;

/// <summary>The online-service routes' checks over real HTTP: body shapes, the tracker signature, archive merging.</summary>
public sealed class OnlineRouteTests : ServerTest
{
    /// <summary>
    /// Returns both status and text because the routes differ in where they report a refusal. The
    /// extra headers are added after the three identity ones.
    /// </summary>
    async Task<(HttpStatusCode status, string text)> Post(string path, HttpContent content, params (string, string)[] headers)
    {
        var r = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + path) { Content = content };
        foreach (var (k, v) in new[] { ("umid", "m"), ("openid", "o"), ("uuid", "u") }.Concat(headers)) r.Headers.TryAddWithoutValidation(k, v);
        var reply = await http.SendAsync(r);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    static StringContent Json(string text) => new(text, Encoding.UTF8, "application/json");

    static int Code(string text) => JsonNode.Parse(text)!["code"]!.GetValue<int>();

    /// <summary>
    /// The first row is valid. The others each break one rule: a number in place of a string, two
    /// keys swapped, the type key missing, and an array in place of an object.
    /// </summary>
    [Theory]
    [InlineData("""{"gameVersion":"1","level":"2","model":"","time":"0","type":"0"}""", 200)]
    [InlineData("""{"gameVersion":"1","level":2,"model":"","time":"0","type":"0"}""", 400)]
    [InlineData("""{"level":"2","gameVersion":"1","model":"","time":"0","type":"0"}""", 400)]
    [InlineData("""{"gameVersion":"1","level":"2","model":"","time":"0"}""", 400)]
    [InlineData("""[1]""", 400)]
    public async Task Level_records_must_be_strings_in_key_order(string body, int code)
    {
        var (_, text) = await Post("mini/events/levelRecord", Json(body));
        Assert.Equal(code, Code(text));
        // A refused record must not be stored, so the count is 0 for the 400 rows.
        Assert.Equal(code == 200 ? 1 : 0, AnalyticsRoutes.Read(server, "mini/events/levelRecord").Count);
    }

    [Fact]
    public async Task Share_records_need_an_empty_body()
    {
        // Even an empty JSON object counts as a body here; the data travels in the headers.
        Assert.Equal(400, Code((await Post("mini/events/shareEvents", Json("{}"), ("location", "menu"), ("action", "click"))).text));
        Assert.Equal(200, Code((await Post("mini/events/shareEvents", new ByteArrayContent([]), ("location", "menu"), ("action", "click"))).text));
    }

    [Theory]
    [InlineData(true, HttpStatusCode.OK)]
    [InlineData(false, HttpStatusCode.Unauthorized)]
    public async Task Tracker_batches_are_checked_against_the_md5_of_body_and_key(bool rightKey, HttpStatusCode status)
    {
        var body = """{"$uid":"o","$client":"pc","$timezone":"+08","$events":[{"$action":"$login"}]}""";
        var key = rightKey ? TrackerRoutes.DefaultKey : "wrong";
        // The signature is the MD5 of the body text with the key directly after it, in lowercase
        // hex. It covers the exact text, so the string that is signed must be the one that is
        // sent.
        var sign = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(body + key)));
        var (got, _) = await Post("v1/track/" + TrackerRoutes.DefaultAppId, Json(body), ("sign", sign));
        Assert.Equal(status, got);
        Assert.Equal(rightKey ? 1 : 0, TrackerRoutes.Read(server).Count);
        // An unknown app id gives NotFound in both rows, so it is reported even when the signature
        // is wrong as well.
        Assert.Equal(HttpStatusCode.NotFound, (await Post("v1/track/nobody", Json(body), ("sign", sign))).status);
    }

    static byte[] Gzip(string text)
    {
        using var o = new MemoryStream();
        // The inner stream must be closed before ToArray, as closing writes the end of the gzip
        // data. The argument true keeps the memory stream open for that read.
        using (var g = new GZipStream(o, CompressionLevel.Fastest, true)) g.Write(Encoding.UTF8.GetBytes(text));
        return o.ToArray();
    }

    [Fact]
    public async Task Archive_uploads_on_both_channels_merge_key_by_key_and_the_version_comes_back_at_sign_in()
    {
        // Each archive key holds a string that is itself JSON, so the inner quotes are escaped.
        var first = new JsonObject { ["a"] = "{\"t\":1,\"k\":\"a\",\"v\":1}", ["b"] = "{\"t\":0,\"k\":\"b\",\"v\":\"x\"}" }.ToJsonString();
        // The first channel sends JSON, with the archive in Base64 and the version in the body.
        var body = new JsonObject { ["archivesVersion"] = "1", ["gameVersion"] = "1", ["archivesContent"] = Convert.ToBase64String(Encoding.UTF8.GetBytes(first)) };
        Assert.Equal(200, Code((await Post("mini/archives/saveArchives", Json(body.ToJsonString()))).text));

        // The second channel sends gzip bytes with the version in a header. Only key a is in this
        // upload, so b can survive only if the archives are merged.
        var raw = new ByteArrayContent(Gzip(new JsonObject { ["a"] = "{\"t\":1,\"k\":\"a\",\"v\":2}" }.ToJsonString()));
        raw.Headers.ContentType = new("application/octet-stream");
        Assert.Equal(200, Code((await Post("mini/archives/mongoSaveArchives", raw, ("archivesVersion", "2"), ("gameVersion", "1"))).text));
        // Three bytes that are not gzip, sent as version 3. The stored version checked below must
        // still be 2.
        var bad = new ByteArrayContent([1, 2, 3]);
        bad.Headers.ContentType = new("application/octet-stream");
        Assert.Equal(400, Code((await Post("mini/archives/mongoSaveArchives", bad, ("archivesVersion", "3"), ("gameVersion", "1"))).text));

        var stored = ArchiveRoutes.Read(server, "m", "o")!.Value;
        Assert.Equal(2, stored.Version);
        // Key a has the value of the second upload and b that of the first.
        Assert.Equal("{\"t\":1,\"k\":\"a\",\"v\":2}", stored.Document["a"]!.GetValue<string>());
        Assert.Equal("{\"t\":0,\"k\":\"b\",\"v\":\"x\"}", stored.Document["b"]!.GetValue<string>());

        // Signs in with another uuid but the same umid and openid: the archive belongs to the
        // player, not the device.
        var signIn = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + "mini/login/login?dataVersion=0&gameVersion=1");
        foreach (var (k, v) in new[] { ("umid", "m"), ("uuid", "device-2"), ("openid", "o") }) signIn.Headers.TryAddWithoutValidation(k, v);
        var login = JsonNode.Parse(await (await http.SendAsync(signIn)).Content.ReadAsStringAsync())!;
        Assert.Equal(2, login["data"]!["archivesVersion"]!.GetValue<int>());

        var get = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + "mini/archives/mongoGetArchives?gameVersion=1");
        foreach (var (k, v) in new[] { ("umid", "m"), ("openid", "o") }) get.Headers.TryAddWithoutValidation(k, v);
        var bytes = await (await http.SendAsync(get)).Content.ReadAsByteArrayAsync();
        using var unzip = new StreamReader(new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress));
        var data = JsonNode.Parse(await unzip.ReadToEndAsync())!;
        Assert.Equal(2, data["archivesVersion"]!.GetValue<int>());
        // The content is a string holding JSON, which is why it is parsed a second time. It has
        // the two keys a and b.
        Assert.Equal(2, JsonNode.Parse(data["archivesContent"]!.GetValue<string>())!.AsObject().Count);
    }

    [Fact]
    public async Task A_lost_reply_keeps_what_the_route_received_and_the_client_sees_no_answer()
    {
        // With this fault the route does its work and only the answer is lost, so a client that
        // sees an error cannot tell that its record was kept.
        server.Faults.Set("mini/events/adRecord", FaultMode.LostReply);
        var body = """{"action":"show","clickLocation":"","location":"","advertId":"a","type":"reward","clientTime":"1"}""";
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => Post("mini/events/adRecord", Json(body)));
        Assert.Single(AnalyticsRoutes.Read(server, "mini/events/adRecord"));
    }
}
