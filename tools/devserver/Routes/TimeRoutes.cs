using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;

namespace Crowdrun.DevServer;

/// <summary>Server time: "tool/time" answers the server clock in Unix milliseconds.</summary>
public sealed class TimeRoutes : IRouteGroup
{
    public void Map(IEndpointRouteBuilder app, DevServer server) =>
        app.MapGet("/tool/time", () => Envelope.Ok(JsonValue.Create(server.Clock().ToUnixTimeMilliseconds())));
}
