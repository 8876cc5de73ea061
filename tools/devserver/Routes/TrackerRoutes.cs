/*
 * Accepts signed batches of tracking events and keeps them for Read. Track finds the app's key,
 * checks the signature over the body and only then parses the JSON, so a badly signed body is
 * answered 401 whatever it holds. Answers here use HTTP status codes directly, not Envelope. Map
 * has to run first, since it creates the table.
 */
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
/// is answered 401, an unknown app 404; accepted batches go to the table "tracker_batches".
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
            """);
        app.MapPost("/v1/track/{appId}", async (string appId, HttpRequest request) => Track(server, appId, request, await Bodies.Bytes(request)));
    }

    static IResult Track(DevServer server, string appId, HttpRequest request, byte[] bytes)
    {
        if (!server.TrackerApps.TryGetValue(appId, out var key)) return Results.Text("unknown app " + appId, statusCode: 404);
        var text = Encoding.UTF8.GetString(bytes);
        // The key is appended to the decoded text with nothing between. Bytes that are not valid
        // UTF-8 were replaced while decoding, so the hash is over the replaced text.
        var expected = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text + key)));
        var sign = request.Headers["sign"].ToString();
        // A missing header gives zero bytes against 32, and unequal lengths compare as false. The
        // comparison is byte for byte, so upper-case hex is refused.
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(sign), Encoding.ASCII.GetBytes(expected)))
            return Results.Text("bad signature", statusCode: 401);
        JsonObject? o;
        try { o = JsonNode.Parse(text) as JsonObject; }
        catch (JsonException e) { return Results.BadRequest("not JSON: " + e.Message); }
        // The indexer returns null both for an absent member and for a JSON null. $client is not
        // checked, and an empty $events array is accepted with a count of 0.
        if (o is null || o["$events"] is not JsonArray events || o["$uid"] is null || o["$timezone"] is null)
            return Results.BadRequest("a batch needs $uid, $timezone and $events");
        // Only text that parsed to an object gets here, which is what lets Read cast each stored
        // body to JsonObject.
        server.Db.Execute("INSERT INTO tracker_batches (time, app, uid, events, body) VALUES ($t, $a, $u, $n, $b)",
            ("$t", server.Clock().ToString("O")), ("$a", appId), ("$u", o["$uid"]!.ToString()), ("$n", events.Count), ("$b", text));
        return Results.Text("{\"code\":200}", "application/json");
    }

    /// <summary>The accepted batches, oldest first.</summary>
    public static List<(string App, string Uid, JsonObject Body, string Time)> Read(DevServer server) =>
        server.Db.Query("SELECT app, uid, body, time FROM tracker_batches ORDER BY id",
            r => (r.GetString(0), r.GetString(1), (JsonObject)JsonNode.Parse(r.GetString(2))!, r.GetString(3)));
}
