/*
 * Takes analytics records posted by clients, checks them and keeps each accepted one as a row of
 * JSON text. Map creates the table, then binds each route to one of three checkers: Record for a
 * JSON object in the body, HeaderRecord for data carried in headers, Batch for an array of events.
 * A checker returns its failure before anything is written; otherwise it goes through Store, which
 * adds the time and the sender's uuid. Read and Newest list the same table by id, so in the order
 * of insertion. The class holds no state of its own between requests.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Crowdrun.DevServer;

/// <summary>
/// Event analytics: level, advertising, consumption and custom records (JSON objects of strings, keys in the
/// client's order), share and invitation records (empty bodies, the data in the headers) and the batch of
/// free-form events (a JSON array). Accepted records go to the table "analytics_events"; a malformed one is
/// answered with code 400 and kept out of it.
/// </summary>
public sealed class AnalyticsRoutes : IRouteGroup
{
    /// <summary>
    /// The key is the route without its leading slash: Map adds the slash for the URL, while the
    /// bare key is what the route column stores. Renaming one therefore also cuts Read off from the
    /// rows stored under the old name.
    /// </summary>
    static readonly Dictionary<string, (string[] keys, string[] optional)> Shapes = new()
    {
        ["mini/events/levelRecord"] = (["gameVersion", "level", "model", "time", "type"], []),
        ["mini/events/adRecord"] = (["action", "clickLocation", "location", "advertId", "type", "clientTime"], ["eventCostTime"]),
        ["app/events/consumeOutputEvents"] = (["gameVersion", "startDayNumber", "startNumber", "action", "content", "eventCode", "eventType", "level", "rank", "source", "status", "timeConsume"], []),
    };

    public void Map(IEndpointRouteBuilder app, DevServer server)
    {
        // Runs before the routes are mapped, so a handler finds its table. An existing table is
        // left as it is: a column added here would not reach a database that already has the
        // table.
        server.Db.EnsureSchema("""
            CREATE TABLE IF NOT EXISTS analytics_events (
              id INTEGER PRIMARY KEY AUTOINCREMENT,
              time TEXT NOT NULL,
              route TEXT NOT NULL,
              uuid TEXT NOT NULL,
              body TEXT NOT NULL);
            """);
        foreach (var (route, shape) in Shapes)
            app.MapPost("/" + route, async (HttpRequest r) => Record(server, route, r, await Bodies.Text(r), shape));
        // Without a shape, Record accepts any keys in any order as long as gameVersion is among
        // them.
        app.MapPost("/app/events/customEventsPro", async (HttpRequest r) => Record(server, "app/events/customEventsPro", r, await Bodies.Text(r), null));
        app.MapPost("/mini/events/shareEvents", async (HttpRequest r) => HeaderRecord(server, "mini/events/shareEvents", r, await Bodies.Bytes(r), ["location", "action", "type"]));
        app.MapPost("/mini/events/saveInviteeData", async (HttpRequest r) => HeaderRecord(server, "mini/events/saveInviteeData", r, await Bodies.Bytes(r), []));
        app.MapPost("/app/events/batchOutputConsumeRecord", async (HttpRequest r) => Batch(server, r, await Bodies.Text(r)));
    }

    static IResult Record(DevServer server, string route, HttpRequest request, string body, (string[] keys, string[] optional)? shape)
    {
        var members = Bodies.StringObject(body, out var problem);
        if (members is null) return Envelope.Fail(400, problem!);
        // KeyOrder returns the text of the problem, or null when the keys fit.
        if (shape is { } s && Bodies.KeyOrder(members, s.keys, s.optional) is { } order) return Envelope.Fail(400, order);
        if (shape is null && members.Get("gameVersion") is null) return Envelope.Fail(400, "gameVersion is missing");
        var o = new JsonObject();
        // Filled in the order of members, which JsonObject keeps when it is written out.
        foreach (var (k, v) in members) o[k] = v;
        var device = request.Headers["device"].ToString();
        if (device.Length > 0) o["$device"] = device;
        Store(server, route, request, o.ToJsonString(Envelope.Json));
        return Envelope.Ok(null);
    }

    static IResult HeaderRecord(DevServer server, string route, HttpRequest request, byte[] body, string[] required)
    {
        if (body.Length != 0) return Envelope.Fail(400, "the body must be empty (the record travels in the headers)");
        var o = new JsonObject();
        foreach (var name in required)
        {
            var v = request.Headers[name].ToString();
            // A missing header reads as an empty string, so both are refused, except for type,
            // which is then stored as "".
            if (v.Length == 0 && name != "type") return Envelope.Fail(400, $"header {name} is missing");
            o[name] = v;
        }
        // The remaining headers follow the required ones; saveInviteeData requires none, so its
        // whole record comes from this loop.
        foreach (var (name, values) in request.Headers)
            if (!o.ContainsKey(name) && name is not ("Host" or "Content-Length" or "Accept-Encoding")) o[name] = values.ToString();
        Store(server, route, request, o.ToJsonString(Envelope.Json));
        return Envelope.Ok(null);
    }

    static IResult Batch(DevServer server, HttpRequest request, string body)
    {
        JsonNode? node;
        try { node = Bodies.Json(body); }
        catch (JsonException e) { return Envelope.Fail(400, "not JSON: " + e.Message); }
        // The whole array is checked before the first insert: [{}, 5] stores nothing. An empty
        // array passes and is answered with success, adding no rows.
        if (node is not JsonArray events || events.Any(e => e is not JsonObject)) return Envelope.Fail(400, "a JSON array of event objects is needed");
        if (request.Headers["miniPlatform"].ToString().Length == 0) return Envelope.Fail(400, "header miniPlatform is missing");
        foreach (var e in events) Store(server, "app/events/batchOutputConsumeRecord", request, e!.ToJsonString(Envelope.Json));
        return Envelope.Ok(null);
    }

    /// <summary>
    /// A request without a uuid header is stored with an empty uuid, which satisfies the NOT NULL
    /// column.
    /// </summary>
    static void Store(DevServer server, string route, HttpRequest request, string body) =>
        server.Db.Execute("INSERT INTO analytics_events (time, route, uuid, body) VALUES ($t, $r, $u, $b)",
            ("$t", server.Clock().ToString("O")), ("$r", route), ("$u", request.Headers["uuid"].ToString()), ("$b", body));

    /// <summary>The accepted records, oldest first; only those of one route when given.</summary>
    public static List<(string Route, string Uuid, JsonObject Body, string Time)> Read(DevServer server, string? route = null) =>
        server.Db.Query("SELECT route, uuid, body, time FROM analytics_events" + (route is null ? "" : " WHERE route = $r") + " ORDER BY id",
            r => (r.GetString(0), r.GetString(1), Bodies.StoredObject(r.GetString(2)) ?? Bodies.Unreadable(r.GetString(2)), r.GetString(3)),
            route is null ? [] : [("$r", FaultTable.RouteKey(route))]);

    /// <summary>The newest records, <paramref name="skip"/> on.</summary>
    public static List<(string Route, string Uuid, string Body, string Time)> Newest(DevServer server, int skip, int take) =>
        server.Db.Query("SELECT route, uuid, body, time FROM analytics_events ORDER BY id DESC LIMIT $take OFFSET $skip",
            r => (r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3)), ("$take", take), ("$skip", skip));
}
