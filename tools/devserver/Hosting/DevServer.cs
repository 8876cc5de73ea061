using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Crowdrun.DevServer;

/// <summary>
/// The local stand-in for the publisher's API and data servers, bound to 127.0.0.1 unless told otherwise (then a
/// token guards the dashboard and the control routes). Tests start it on a
/// free port (<see cref="DevServerOptions.Port"/> 0) and talk to it over real HTTP; what it received is in
/// <see cref="Requests"/>, how it misbehaves is set in <see cref="Faults"/>.
/// </summary>
public sealed class DevServer : IAsyncDisposable
{
    readonly WebApplication app;
    readonly CancellationTokenSource stopping = new();

    public Database Db { get; }
    public RequestLog Requests { get; }
    public FaultTable Faults { get; } = new();
    public GameConfigStore Config { get; }
    /// <summary>The BI tracker's apps and their signing keys.</summary>
    public System.Collections.Concurrent.ConcurrentDictionary<string, string> TrackerApps { get; } = new(StringComparer.Ordinal);
    /// <summary>The location "mini/archives/getProvinceByIp" answers (bracketed, comma-separated).</summary>
    public string Location { get; set; } = RankRoutes.DefaultLocation;
    /// <summary>The server's clock (tool/time, sign-up times); tests may fix it.</summary>
    public Func<DateTimeOffset> Clock { get; set; } = () => DateTimeOffset.UtcNow;
    public int Port { get; private set; }
    /// <summary>The API server's base address, ending in "/".</summary>
    public string BaseUrl => $"http://{UrlHost}:{Port}/";
    /// <summary>Where this machine reaches the server: loopback when it listens on every address.</summary>
    string UrlHost { get; set; } = "127.0.0.1";
    /// <summary>The data server's base address (privacy text, terms pictures), ending in "/".</summary>
    public string DataUrl => BaseUrl + "data/";
    public string DatabasePath => Db.Path;

    /// <summary>Cancelled when the server stops, by its host (Ctrl+C, SIGTERM) or by <see cref="DisposeAsync"/>: held requests end then.</summary>
    CancellationToken Stopping => linked.Token;
    CancellationTokenSource linked = null!;

    /// <summary>Who may use the dashboard and the control routes; its form key goes into the dashboard's forms.</summary>
    public DashboardGuard Guard { get; }

    DevServer(WebApplication app, Database db, DevServerOptions options)
    {
        this.app = app;
        Db = db;
        Requests = new RequestLog(db, options.Log);
        Config = new GameConfigStore(db);
        Guard = new DashboardGuard(options.Token);
    }

    readonly List<IAsyncDisposable> owned = [];

    /// <summary>Something a route group made for this server (a writer), stopped before the database closes.</summary>
    public void Owns(IAsyncDisposable part)
    {
        lock (owned) owned.Add(part);
    }

    public static async Task<DevServer> StartAsync(DevServerOptions options)
    {
        if (!IPAddress.IsLoopback(options.Host) && string.IsNullOrEmpty(options.Token))
            throw new ArgumentException($"listening on {options.Host} needs a token for the dashboard and its edits");
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        var wire = new WireHeaders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(options.Host, options.Port, listen => listen.Use(wire.Middleware));
            k.Limits.MaxRequestBodySize = 8 * 1024 * 1024;
        });
        builder.Logging.ClearProviders();
        if (!options.Quiet) builder.Logging.AddSimpleConsole(c => c.SingleLine = true);

        var app = builder.Build();
        var server = new DevServer(app, new Database(options.DbPath), options);
        server.linked = CancellationTokenSource.CreateLinkedTokenSource(server.stopping.Token, app.Lifetime.ApplicationStopping);
        server.Faults.SlowSeconds = options.SlowSeconds;
        server.Faults.HugeBytes = options.HugeBytes;
        foreach (var (route, mode) in options.Faults) server.Faults.Set(route, mode);
        server.TrackerApps[options.TrackerAppId] = options.TrackerKey;
        if (options.FixedTimeMs is { } ms) server.Clock = () => DateTimeOffset.FromUnixTimeMilliseconds(ms);

        var hosts = new HostNames(options.Host, options.AllowedHosts);
        app.Use(BadInput.Middleware);
        app.Use(async (context, next) =>
        {
            // Every request takes its head off the connection's queue, logged or not.
            var raw = context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpRequestFeature>()?.RawTarget ?? "";
            context.Items[WireHeaders.ItemKey] = wire.Take(context.Connection.Id, raw);
            await next(context);
        });
        app.UseRouting();
        app.Use(async (context, next) =>
        {
            var endpoint = context.GetEndpoint();
            try
            {
                if (endpoint?.Metadata.GetMetadata<DashboardPage>() is null && !IsFavicon(context.Request.Path))
                    await server.Requests.Record(context, context.Items[WireHeaders.ItemKey] as List<KeyValuePair<string, string>>,
                        endpoint?.Metadata.GetMetadata<RedactedBody>()?.Redact);
            }
            // A client that went away gets no answer; a body the server refuses (too large, cut short) is answered by BadInput.
            catch (Exception e) when (context.RequestAborted.IsCancellationRequested && e is IOException or OperationCanceledException or BadHttpRequestException) { return; }
            await next(context);
        });
        app.Use(hosts.Check);
        app.Use(server.Guard.Check);
        app.Use((context, next) => context.GetEndpoint()?.Metadata.GetMetadata<ControlRoute>() is not null
            ? next(context)
            // The control routes and the dashboard never fail, so a fault can always be switched off again.
            : server.Faults.Apply(context, next, server.Stopping));
        foreach (var group in RouteGroups.All) group.Map(app, server);

        try { await app.StartAsync(); }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Port = new Uri(address).Port;
        if (!options.Host.Equals(IPAddress.Any) && !options.Host.Equals(IPAddress.IPv6Any))
            server.UrlHost = options.Host.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{options.Host}]" : options.Host.ToString();
        return server;
    }

    /// <summary>The one line for a start that failed on its port or its database file; null for any other fault.</summary>
    public static string? StartFailure(Exception e, DevServerOptions options)
    {
        for (var inner = e; inner is not null; inner = inner.InnerException)
            if (inner is Microsoft.AspNetCore.Connections.AddressInUseException)
                return $"port {options.Port} is in use (--port chooses another)";
        return e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException
            ? $"cannot open the database {options.DbPath} ({e.Message})"
            : null;
    }

    static bool IsFavicon(PathString path) => path.Value?.Equals("/favicon.ico", StringComparison.OrdinalIgnoreCase) ?? false;

    /// <summary>Completes when the host is told to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        stopping.Cancel();
        try { await app.StopAsync(TimeSpan.FromSeconds(2)); }
        catch (OperationCanceledException) { }
        await app.DisposeAsync();
        foreach (var part in owned) await part.DisposeAsync();
        await Requests.DisposeAsync();
        Db.Dispose();
        linked.Dispose();
        stopping.Dispose();
    }
}

/// <summary>Every route group of the server. A new group is one file and one line here.</summary>
public static class RouteGroups
{
    public static readonly IRouteGroup[] All =
    [
        new LoginRoutes(),
        new TimeRoutes(),
        new RealNameRoutes(),
        new DataRoutes(),
        new DevRoutes(),
        new AnalyticsRoutes(),
        new TrackerRoutes(),
        new ArchiveRoutes(),
        new RankRoutes(),
        new SubscribeRoutes(),
        new DashboardRoutes(),
    ];
}
