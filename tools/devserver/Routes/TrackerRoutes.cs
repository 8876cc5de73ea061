using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Crowdrun.DevServer;

/// <summary>
/// The BI tracking server: "v1/track/{appId}" takes a batch {"$uid","$client","$timezone","$events"} signed in the
/// header "sign" with the lowercase hex MD5 of the body text followed by the app's key. A wrong or missing signature
/// is answered 401, an unknown app 404. A client resends a batch whose reply it lost, so each event is kept once,
/// known by its player, "$seq" and "$time" (table "tracker_events"); an accepted batch goes to "tracker_batches"
/// with the events not seen before, or not at all when there are none.
/// </summary>
public sealed class TrackerRoutes : IRouteGroup
{
    public const string DefaultAppId = "crowdrun";
    public const string DefaultKey = "crowdrun-local-key";

    public void Map(IEndpointRouteBuilder app, DevServer server)
    {
        server.Db.EnsureSchema("""
            CREATE TABLE IF NOT EXISTS tracker_batches (
              id INTEGER PRIMARY KEY AUTOINCREMENT,
              time TEXT NOT NULL,
              app TEXT NOT NULL,
              uid TEXT NOT NULL,
              events INTEGER NOT NULL,
              body TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS tracker_events (
              app TEXT NOT NULL,
              uid TEXT NOT NULL,
              seq TEXT NOT NULL,
              time TEXT NOT NULL,
              PRIMARY KEY (app, uid, seq, time));
            """);
        app.MapPost("/v1/track/{appId}", async (string appId, HttpRequest request) => Track(server, appId, request, await Bodies.Bytes(request)));
    }

    static IResult Track(DevServer server, string appId, HttpRequest request, byte[] bytes)
    {
        if (!server.TrackerApps.TryGetValue(appId, out var key)) return Envelope.Refuse(404, "unknown app " + appId);
        var text = Encoding.UTF8.GetString(bytes);
        var expected = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text + key)));
        var sign = request.Headers["sign"].ToString();
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(sign), Encoding.ASCII.GetBytes(expected)))
            return Envelope.Refuse(401, "bad signature");
        JsonObject? o;
        try { o = Bodies.Json(text) as JsonObject; }
        catch (JsonException e) { return Envelope.Refuse(400, "not JSON: " + e.Message); }
        if (o is null || o["$events"] is not JsonArray events || o["$uid"] is null || o["$timezone"] is null)
            return Envelope.Refuse(400, "a batch needs $uid, $timezone and $events");
        if (events.Any(e => e is not JsonObject)) return Envelope.Refuse(400, "every event of $events must be an object");
        var uid = o["$uid"]!.ToString();
        server.Db.InTransaction((c, tx) =>
        {
            using var seen = c.CreateCommand();
            seen.Transaction = tx;
            seen.CommandText = "INSERT OR IGNORE INTO tracker_events (app, uid, seq, time) VALUES ($a, $u, $s, $t)";
            seen.Parameters.AddWithValue("$a", appId);
            seen.Parameters.AddWithValue("$u", uid);
            var sq = seen.Parameters.Add("$s", Microsoft.Data.Sqlite.SqliteType.Text);
            var t = seen.Parameters.Add("$t", Microsoft.Data.Sqlite.SqliteType.Text);
            var fresh = new JsonArray();
            foreach (var e in events)
            {
                var (seq, time) = (Key(e!["$seq"]), Key(e["$time"]));
                // An event that names neither is known by the whole of it.
                if (seq.Length == 0 && time.Length == 0) seq = e.ToJsonString();
                sq.Value = seq;
                t.Value = time;
                if (seen.ExecuteNonQuery() == 1) fresh.Add(e.DeepClone());
            }
            if (fresh.Count == 0) return 0;
            o["$events"] = fresh;
            using var keep = c.CreateCommand();
            keep.Transaction = tx;
            keep.CommandText = "INSERT INTO tracker_batches (time, app, uid, events, body) VALUES ($t, $a, $u, $n, $b)";
            keep.Parameters.AddWithValue("$t", server.Clock().ToString("O"));
            keep.Parameters.AddWithValue("$a", appId);
            keep.Parameters.AddWithValue("$u", uid);
            keep.Parameters.AddWithValue("$n", fresh.Count);
            keep.Parameters.AddWithValue("$b", fresh.Count == events.Count ? text : o.ToJsonString(Envelope.Json));
            keep.ExecuteNonQuery();
            return 0;
        });
        return Results.Text("{\"code\":200}", "application/json");
    }

    static string Key(JsonNode? node) => node switch
    {
        null => "",
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => node.ToJsonString(),
    };

    /// <summary>The accepted batches, oldest first.</summary>
    public static List<(string App, string Uid, JsonObject Body, string Time)> Read(DevServer server) =>
        server.Db.Query("SELECT app, uid, body, time FROM tracker_batches ORDER BY id",
            r => (r.GetString(0), r.GetString(1), Bodies.StoredObject(r.GetString(2)) ?? Bodies.Unreadable(r.GetString(2)), r.GetString(3)));

    /// <summary>The newest batches, <paramref name="skip"/> on.</summary>
    public static List<(string App, string Uid, string Body, string Time)> Newest(DevServer server, int skip, int take) =>
        server.Db.Query("SELECT app, uid, body, time FROM tracker_batches ORDER BY id DESC LIMIT $take OFFSET $skip",
            r => (r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3)), ("$take", take), ("$skip", skip));
}
