using Crowdrun.DevServer;

namespace Sdk.Tests.Support;

/// <summary>One local publisher server on a free loopback port for the whole collection; each test resets it.</summary>
public sealed class ServerFixture : IDisposable
{
    readonly TempFolder folder = new();

    public DevServer Server { get; }

    public ServerFixture() =>
        Server = DevServer.StartAsync(new DevServerOptions { Port = 0, DbPath = folder.File("devserver.db"), SlowSeconds = 1 }).GetAwaiter().GetResult();

    /// <summary>No faults, default configuration, empty request log and online data, the real clock.</summary>
    public DevServer Fresh()
    {
        Server.Faults.Clear();
        Server.Faults.SlowSeconds = 1;
        Server.Faults.HugeBytes = 32 * 1024 * 1024;
        Server.Config.Reset();
        Server.Requests.Clear();
        Server.ClearOnlineData();
        Server.Clock = () => DateTimeOffset.UtcNow;
        return Server;
    }

    public void Dispose()
    {
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        folder.Dispose();
    }
}
