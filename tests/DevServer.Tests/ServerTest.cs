using Crowdrun.DevServer;

namespace DevServer.Tests;

/// <summary>A local server of its own on a free loopback port, with its database in a temporary folder.</summary>
public abstract class ServerTest : IAsyncLifetime
{
    protected readonly TempFolder folder = new();
    protected Crowdrun.DevServer.DevServer server = null!;
    protected readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    protected virtual DevServerOptions Options(string dbPath) => new() { Port = 0, DbPath = dbPath };

    public async Task InitializeAsync() => server = await Crowdrun.DevServer.DevServer.StartAsync(Options(folder.File("d.db")));

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        http.Dispose();
        folder.Dispose();
    }
}
