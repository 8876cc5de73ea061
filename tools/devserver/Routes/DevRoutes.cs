using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Crowdrun.DevServer;

/// <summary>
/// Control routes under "dev/" (never faulted): set a route's fault mode, read or clear the request log,
/// read or replace the online gameConfig. "dev/requests" answers a page, oldest first: up to limit (default 100,
/// at most 1000) rows after the id "after", within about 8 MiB of bodies; the next page starts after its last id.
/// </summary>
public sealed class DevRoutes : IRouteGroup
{
    public const int PageRows = 100;
    public const int MaxPageRows = 1000;

    public void Map(IEndpointRouteBuilder routes, DevServer server)
    {
        var app = routes.MapGroup("").WithMetadata(ControlRoute.Instance);
        app.MapPut("/dev/fault", (string? route, string? mode) =>
        {
            if (route is null) return Envelope.Refuse(400, "route is needed (a path without \"/\", or *)");
            if (!FaultModes.TryParse(mode, out var m)) return Envelope.Refuse(400, "mode is one of " + string.Join(", ", FaultModes.Names));
            server.Faults.Set(route, m);
            return Results.Ok(server.Faults.Snapshot().ToDictionary(p => p.Key, p => p.Value.ToString().ToLowerInvariant()));
        });
        app.MapGet("/dev/requests", async (string? path, string? after, string? limit) =>
        {
            long from = 0;
            var rows = PageRows;
            if (after is not null && !long.TryParse(after, NumberStyles.None, CultureInfo.InvariantCulture, out from)) return Envelope.Refuse(400, "after needs a request id");
            if (limit is not null && !int.TryParse(limit, NumberStyles.None, CultureInfo.InvariantCulture, out rows)) return Envelope.Refuse(400, "limit needs a whole number");
            await server.Requests.FlushAsync();
            var page = server.Requests.Page(path, from, Math.Clamp(rows, 1, MaxPageRows));
            return Results.Text(JsonSerializer.Serialize(page, Envelope.Json), "application/json");
        });
        app.MapDelete("/dev/requests", async () =>
        {
            await server.Requests.FlushAsync();
            server.Requests.Clear();
            return Results.Ok();
        });
        app.MapGet("/dev/config", () => Results.Text(server.Config.GameConfig.ToJsonString(Envelope.Json), "application/json"));
        app.MapPut("/dev/config", async (HttpRequest request) =>
        {
            using var reader = new StreamReader(request.Body);
            try
            {
                if (Bodies.Json(await reader.ReadToEndAsync()) is not JsonObject o) return Envelope.Refuse(400, "a JSON object is needed");
                server.Config.SetGameConfig(o);
                return Results.Ok();
            }
            catch (JsonException e) { return Envelope.Refuse(400, e.Message); }
        });
    }
}
