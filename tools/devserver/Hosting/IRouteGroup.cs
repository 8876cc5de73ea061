using Microsoft.AspNetCore.Routing;

namespace Crowdrun.DevServer;

/// <summary>One group of routes (one file each). A group adds its tables in <see cref="Map"/>.</summary>
public interface IRouteGroup
{
    void Map(IEndpointRouteBuilder app, DevServer server);
}
