/*
 * Validates subscribe and cancel requests and appends each accepted one to a single table. Push
 * and Cancel each check their own members and then meet in Store, which writes the row and the
 * reply. Rows are only added, so a cancel is a further row of kind "cancel" and leaves the earlier
 * "push" row in place.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Crowdrun.DevServer;

/// <summary>
/// Subscription messages: "subscribeMessage" takes {"template_id","data" (JSON text of the map),"expire" (whole
/// seconds as text),"messageType"}, "cancelSubscribe" {"template_id","messageType"}; both go to "subscriptions".
/// </summary>
public sealed class SubscribeRoutes : IRouteGroup
{
    public void Map(IEndpointRouteBuilder app, DevServer server)
    {
        server.Db.EnsureSchema("""
            CREATE TABLE IF NOT EXISTS subscriptions (
              id INTEGER PRIMARY KEY AUTOINCREMENT,
              time TEXT NOT NULL,
              uuid TEXT NOT NULL,
              kind TEXT NOT NULL,
              template_id TEXT NOT NULL,
              body TEXT NOT NULL);
            """);
        app.MapPost("/mini/subscribe/subscribeMessage", async (HttpRequest r) => Push(server, r, await Bodies.Text(r)));
        app.MapPost("/mini/subscribe/cancelSubscribe", async (HttpRequest r) => Cancel(server, r, await Bodies.Text(r)));
    }

    static IResult Push(DevServer server, HttpRequest request, string body)
    {
        var members = Bodies.StringObject(body, out var problem);
        if (members is null) return Envelope.Fail(400, problem!);
        // KeyOrder returns a message when the keys are not as listed and null when they are. The
        // later reads marked with "!" depend on this check coming first.
        if (Bodies.KeyOrder(members, ["template_id", "data", "expire", "messageType"]) is { } order) return Envelope.Fail(400, order);
        try
        {
            // The value of data is itself JSON text inside a string, so it needs a second parse;
            // an array or a bare number parses but is refused.
            if (Bodies.Json(members.Get("data")!) is not JsonObject) return Envelope.Fail(400, "data is not the JSON text of an object");
        }
        catch (JsonException e) { return Envelope.Fail(400, "data is not JSON: " + e.Message); }
        // NumberStyles.None accepts digits only: "3600" passes, while "-1", "1.5" and " 60" fail.
        // The parsed number is dropped, as the body is stored as text.
        if (!long.TryParse(members.Get("expire"), NumberStyles.None, CultureInfo.InvariantCulture, out _)) return Envelope.Fail(400, "expire is not whole seconds");
        return Store(server, request, "push", members.Get("template_id")!, body);
    }

    static IResult Cancel(DevServer server, HttpRequest request, string body)
    {
        var members = Bodies.StringObject(body, out var problem);
        if (members is null) return Envelope.Fail(400, problem!);
        // A cancel has its own shorter key list, without data and expire.
        if (Bodies.KeyOrder(members, ["template_id", "messageType"]) is { } order) return Envelope.Fail(400, order);
        return Store(server, request, "cancel", members.Get("template_id")!, body);
    }

    /// <summary>
    /// Keeps the body as it was received, next to the template id taken from it. The uuid comes
    /// from the header and is stored as empty text when the header is absent.
    /// </summary>
    static IResult Store(DevServer server, HttpRequest request, string kind, string template, string body)
    {
        server.Db.Execute("INSERT INTO subscriptions (time, uuid, kind, template_id, body) VALUES ($t, $u, $k, $i, $b)",
            ("$t", server.Clock().ToString("O")), ("$u", request.Headers["uuid"].ToString()), ("$k", kind), ("$i", template), ("$b", body));
        return Envelope.Ok(null);
    }
}
