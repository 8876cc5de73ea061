/*
 * Lets a developer steer the running server over HTTP. The handlers hold no state themselves but
 * read and change the server's shared Faults, Requests and Config objects, so a change made here
 * shows in the routes that use those objects. Bad input is answered 400 before anything is
 * changed.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Crowdrun.DevServer;

/// <summary>
/// Control routes under "dev/" (never faulted): set a route's fault mode, read or clear the request log,
/// read or replace the online gameConfig.
/// </summary>
public sealed class DevRoutes : IRouteGroup
{
    public void Map(IEndpointRouteBuilder app, DevServer server)
    {
        app.MapPut("/dev/fault", (string route, string mode) =>
        {
            if (!FaultModes.TryParse(mode, out var m)) return Results.BadRequest("mode is one of " + string.Join(", ", FaultModes.Names));
            server.Faults.Set(route, m);
            return Results.Ok(server.Faults.Snapshot().ToDictionary(p => p.Key, p => p.Value.ToString().ToLowerInvariant()));
        });
        app.MapGet("/dev/requests", (string? path) =>
            Results.Text(JsonSerializer.Serialize(server.Requests.Read(path), Envelope.Json), "application/json"));
        app.MapDelete("/dev/requests", () => { server.Requests.Clear(); return Results.Ok(); });
        app.MapGet("/dev/config", () => Results.Text(server.Config.GameConfig.ToJsonString(Envelope.Json), "application/json"));
        app.MapPut("/dev/config", async (HttpRequest request) =>
        {
            using var reader = new StreamReader(request.Body);
            try
            {
                // Valid JSON that is not an object, such as [1] or null, is refused here;
                // malformed text, including an empty body, throws JsonException and ends in the
                // catch below. The config is replaced only after both checks.
                if (JsonNode.Parse(await reader.ReadToEndAsync()) is not JsonObject o) return Results.BadRequest("a JSON object is needed");
                server.Config.SetGameConfig(o);
                return Results.Ok();
            }
            catch (JsonException e) { return Results.BadRequest(e.Message); }
        });
    }
}
