/*
 * Keeps each player's saved game in the archives table and serves it over HTTP. The two upload
 * routes check their input, turn the payload into text and end in Merge, which lays the uploaded
 * keys over the stored document in one transaction. The two download routes and the sign-in lookup
 * all go through Read. Map comes first: it creates the table and hands the version lookup to
 * LoginRoutes. Versions are memoised per server, so a write to the table must be followed by
 * Changed, or sign-in can go on reporting the old number.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Crowdrun.DevServer;

/// <summary>
/// The cloud archive, one document per player (umid and openid headers): a JSON object from stored key to the
/// text of its entry. Uploads carry only what changed, so each one is merged into the stored document key by key;
/// the version sent with the last accepted upload is the archive's version, reported at sign-in. Channel 1 carries
/// the document as Base64 inside JSON, channel 2 as a raw gzip body (downloaded as gzip JSON without envelope).
/// </summary>
public sealed class ArchiveRoutes : IRouteGroup
{
    /// <summary>
    /// 4,194,304 bytes, counted by Gunzip on the unpacked text of one upload, before it is merged.
    /// </summary>
    public const int MaxDocumentBytes = 4 * 1024 * 1024;

    public void Map(IEndpointRouteBuilder app, DevServer server)
    {
        // The primary key is more than an index: the ON CONFLICT clause in Merge names the same
        // two columns and needs it to turn a second insert into an update.
        server.Db.EnsureSchema("""
            CREATE TABLE IF NOT EXISTS archives (
              umid TEXT NOT NULL,
              openid TEXT NOT NULL,
              version INTEGER NOT NULL,
              document TEXT NOT NULL,
              updated TEXT NOT NULL,
              PRIMARY KEY (umid, openid));
            """);
        // The hook is static, but the server comes in as an argument, so one delegate can answer
        // for several servers.
        LoginRoutes.ArchivesVersion = VersionOfDevice;
        app.MapPost("/mini/archives/saveArchives", async (HttpRequest r) => SaveBase64(server, r, await Bodies.Text(r)));
        app.MapPost("/mini/archives/mongoSaveArchives", async (HttpRequest r) => SaveGzip(server, r, await Bodies.Bytes(r)));
        app.MapGet("/mini/archives/getArchivesCategory", (HttpRequest r) => GetBase64(server, r));
        app.MapGet("/mini/archives/mongoGetArchives", (HttpRequest r) => GetGzip(server, r));
    }

    /// <summary>
    /// Null unless both parts are known. An absent openid is replaced by the uuid header: umid "a"
    /// with only uuid "d1" gives ("a", "d1"). ReadVersionOfDevice makes the same substitution and
    /// has to stay in step.
    /// </summary>
    static (string umid, string openid)? Player(HttpRequest r)
    {
        // An absent header turns into "" here, not null, so the length tests cover both absent and
        // empty.
        var umid = r.Headers["umid"].ToString();
        var openid = r.Headers["openid"].ToString();
        if (openid.Length == 0) openid = r.Headers["uuid"].ToString();
        return umid.Length == 0 || openid.Length == 0 ? null : (umid, openid);
    }

    // Sign-in asks for a device's archive version every time; it changes only when an archive is stored or cleared.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<DevServer, Memo<string, int>> Versions = new();

    /// <summary>Forgets the archive versions worked out for sign-in (after archives changed).</summary>
    public static void Changed(DevServer server) => Versions.GetOrCreateValue(server).Forget();

    /// <summary>
    /// The memo is keyed by uuid and hangs on the server through a weak table, so it does not keep
    /// a discarded server alive.
    /// </summary>
    static int VersionOfDevice(DevServer server, string uuid) => Versions.GetOrCreateValue(server).Get(uuid, u => ReadVersionOfDevice(server, u));

    /// <summary>
    /// Takes two steps: the users row gives the device's umid and openid, and these give the
    /// archive. An unknown device and a player without an archive both yield 0.
    /// </summary>
    static int ReadVersionOfDevice(DevServer server, string uuid)
    {
        var player = server.Db.Query("SELECT umid, openid FROM users WHERE uuid = $u", r => (r.GetString(0), r.GetString(1)), ("$u", uuid)).FirstOrDefault();
        // The query yields value tuples, so no row shows up as a tuple of two nulls and not as
        // null itself.
        if (player == default) return 0;
        // An archive uploaded without an openid is stored under the uuid, so the lookup must use
        // the uuid as well.
        var openid = player.Item2.Length > 0 ? player.Item2 : uuid;
        return Read(server, player.Item1, openid)?.Version ?? 0;
    }

    /// <summary>
    /// Checks run from the headers to the members, their order, the version and the Base64; the
    /// first failure answers 400 before the database is touched.
    /// </summary>
    static IResult SaveBase64(DevServer server, HttpRequest request, string body)
    {
        if (Player(request) is not { } p) return Envelope.Fail(400, "missing umid or openid header");
        var members = Bodies.StringObject(body, out var problem);
        if (members is null) return Envelope.Fail(400, problem!);
        // KeyOrder answers null when it has no objection; otherwise its text becomes the reply.
        if (Bodies.KeyOrder(members, ["archivesVersion", "gameVersion", "archivesContent"]) is { } order) return Envelope.Fail(400, order);
        if (!int.TryParse(members.Get("archivesVersion"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var version))
            return Envelope.Fail(400, "archivesVersion is not a number");
        string text;
        try { text = Encoding.UTF8.GetString(Convert.FromBase64String(members.Get("archivesContent")!)); }
        catch (FormatException) { return Envelope.Fail(400, "archivesContent is not Base64"); }
        return Merge(server, p, version, text);
    }

    /// <summary>
    /// The body holds nothing but the compressed document, so both version numbers travel as
    /// headers here.
    /// </summary>
    static IResult SaveGzip(DevServer server, HttpRequest request, byte[] body)
    {
        if (Player(request) is not { } p) return Envelope.Fail(400, "missing umid or openid header");
        // A missing Content-Type makes the left side null, which ?? true turns into a refusal.
        // Only the start is compared, so parameters after the media type are accepted.
        if (!request.ContentType?.StartsWith("application/octet-stream", StringComparison.OrdinalIgnoreCase) ?? true)
            return Envelope.Fail(400, "Content-Type must be application/octet-stream");
        if (!int.TryParse(request.Headers["archivesVersion"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var version))
            return Envelope.Fail(400, "header archivesVersion is missing or not a number");
        // The number is checked and then dropped; only archivesVersion goes on to Merge.
        if (!int.TryParse(request.Headers["gameVersion"], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            return Envelope.Fail(400, "header gameVersion is missing or not a number");
        string text;
        // Gunzip reports an oversized document with the same exception type as corrupt data, so
        // both end as a 400 here.
        try { text = Gunzip(body); }
        catch (InvalidDataException e) { return Envelope.Fail(400, "the body is not gzip: " + e.Message); }
        return Merge(server, p, version, text);
    }

    /// <summary>
    /// Stored {"a":"1","b":"2"} with upload {"b":"3","c":"4"} becomes {"a":"1","b":"3","c":"4"}: a
    /// key left out of the upload stays. The version is replaced whatever the old one was, even by
    /// a lower number.
    /// </summary>
    static IResult Merge(DevServer server, (string umid, string openid) p, int version, string text)
    {
        JsonObject? upload;
        try { upload = Bodies.Json(text) as JsonObject; }
        catch (JsonException e) { return Envelope.Fail(400, "the archive is not JSON: " + e.Message); }
        // Valid JSON of another kind, such as an array, a number or null, ends here.
        if (upload is null) return Envelope.Fail(400, "the archive is not a JSON object");
        // The whole upload is checked before anything is written, so one bad entry rejects all of
        // it. A JSON null is a null node and fails the pattern too, which is why v! below holds.
        foreach (var (k, v) in upload)
            if (v is not JsonValue value || value.GetValueKind() != JsonValueKind.String) return Envelope.Fail(400, $"entry \"{k}\" is not a text");
        // Both commands carry tx, so the old document is read and the merged one written as one
        // unit. The returned 0 is not used.
        server.Db.InTransaction((c, tx) =>
        {
            using var find = c.CreateCommand();
            find.Transaction = tx;
            find.CommandText = "SELECT document FROM archives WHERE umid = $m AND openid = $o";
            find.Parameters.AddWithValue("$m", p.umid);
            find.Parameters.AddWithValue("$o", p.openid);
            // No row and a stored text that gives no object are treated alike: the merge starts
            // from an empty document.
            var document = find.ExecuteScalar() is string s ? Bodies.StoredObject(s) ?? [] : [];
            // A JsonNode can have only one parent, and these still belong to upload; assigning
            // them without a clone would throw.
            foreach (var (k, v) in upload) document[k] = v!.DeepClone();
            using var save = c.CreateCommand();
            save.Transaction = tx;
            save.CommandText = """
                INSERT INTO archives (umid, openid, version, document, updated) VALUES ($m, $o, $v, $d, $t)
                ON CONFLICT(umid, openid) DO UPDATE SET version = excluded.version, document = excluded.document, updated = excluded.updated
                """;
            save.Parameters.AddWithValue("$m", p.umid);
            save.Parameters.AddWithValue("$o", p.openid);
            save.Parameters.AddWithValue("$v", version);
            save.Parameters.AddWithValue("$d", document.ToJsonString(Envelope.Json));
            // The "O" format puts the year first at fixed width, so the text order used by Newest
            // follows time as long as the offset stays the same.
            save.Parameters.AddWithValue("$t", server.Clock().ToString("O"));
            save.ExecuteNonQuery();
            return 0;
        });
        // Comes after the transaction: forgetting earlier would let a sign-in in between memoise
        // the old version again.
        Changed(server);
        return Results.Text("{\"code\":200,\"msg\":\"success\"}", "application/json");
    }

    /// <summary>
    /// A player without an archive gets a 404 envelope here, while GetGzip answers the same case
    /// with version 0 and an empty text.
    /// </summary>
    static IResult GetBase64(DevServer server, HttpRequest request)
    {
        if (Player(request) is not { } p) return Envelope.Fail(400, "missing umid or openid header");
        var a = Read(server, p.umid, p.openid);
        if (a is null) return Envelope.Fail(404, "no archive");
        return Envelope.Ok(new JsonObject
        {
            ["archivesVersion"] = a.Value.Version,
            ["archivesContent"] = Convert.ToBase64String(Encoding.UTF8.GetBytes(a.Value.Document.ToJsonString(Envelope.Json))),
        });
    }

    /// <summary>
    /// This channel has no envelope to carry an error, so missing headers yield an empty body. The
    /// document goes in as a string, so the client parses JSON twice.
    /// </summary>
    static IResult GetGzip(DevServer server, HttpRequest request)
    {
        if (Player(request) is not { } p) return Results.Bytes([], "application/octet-stream");
        var a = Read(server, p.umid, p.openid);
        var data = new JsonObject { ["archivesVersion"] = a?.Version ?? 0, ["archivesContent"] = a?.Document.ToJsonString(Envelope.Json) ?? "" };
        using var output = new MemoryStream();
        // The gzip trailer is written on dispose, so this block must end before output is copied;
        // leaveOpen keeps output usable after it.
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(Encoding.UTF8.GetBytes(data.ToJsonString(Envelope.Json)));
        return Results.Bytes(output.ToArray(), "application/octet-stream");
    }

    /// <summary>
    /// The size is checked while unpacking, so a small body that expands enormously is stopped at
    /// most one buffer (81,920 bytes) past the limit. Exactly 4,194,304 bytes still pass.
    /// </summary>
    static string Gunzip(byte[] body)
    {
        using var input = new GZipStream(new MemoryStream(body), CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = input.Read(buffer)) > 0)
        {
            output.Write(buffer, 0, n);
            if (output.Length > MaxDocumentBytes) throw new InvalidDataException("the archive is larger than " + MaxDocumentBytes + " bytes");
        }
        return Encoding.UTF8.GetString(output.ToArray());
    }

    /// <summary>A player's stored archive, or null.</summary>
    public static (int Version, JsonObject Document, string Updated)? Read(DevServer server, string umid, string openid) =>
        server.Db.Query("SELECT version, document, updated FROM archives WHERE umid = $m AND openid = $o",
            r => ((int Version, JsonObject Document, string Updated)?)(r.GetInt32(0), Bodies.StoredObject(r.GetString(1)) ?? [], r.GetString(2)),
            ("$m", umid), ("$o", openid)).FirstOrDefault();

    /// <summary>The stored archives, the latest updated first, <paramref name="skip"/> on; documents as stored.</summary>
    public static List<(string Umid, string OpenId, int Version, string Document, string Updated)> Newest(DevServer server, int skip, int take) =>
        server.Db.Query("SELECT umid, openid, version, document, updated FROM archives ORDER BY updated DESC LIMIT $take OFFSET $skip",
            r => (r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetString(3), r.GetString(4)), ("$take", take), ("$skip", skip));
}
