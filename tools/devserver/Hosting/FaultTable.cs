using System.Collections.Concurrent;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Crowdrun.DevServer;

/// <summary>Fault modes by route; "*" applies to every route that has no mode of its own.</summary>
public sealed class FaultTable
{
    public const string AllRoutes = "*";
    // Routing ignores letter case, so faults do too.
    readonly ConcurrentDictionary<string, FaultMode> modes = new(StringComparer.OrdinalIgnoreCase);

    public double SlowSeconds { get; set; } = 3;
    /// <summary>How the slow mode waits; a test holds the reply with a wait it releases itself.</summary>
    public Func<TimeSpan, CancellationToken, Task> SlowWait { get; set; } = Task.Delay;
    public int HugeBytes { get; set; } = 32 * 1024 * 1024;

    /// <summary>The key of a path: no leading or trailing "/".</summary>
    public static string RouteKey(string path) => path.Trim().Trim('/');

    public void Set(string route, FaultMode mode)
    {
        var key = RouteKey(route);
        if (key.Length == 0) key = AllRoutes;
        if (mode == FaultMode.None) modes.TryRemove(key, out _);
        else modes[key] = mode;
    }

    public void Clear() => modes.Clear();

    public FaultMode For(string path)
    {
        if (modes.TryGetValue(RouteKey(path), out var mode)) return mode;
        return modes.TryGetValue(AllRoutes, out mode) ? mode : FaultMode.None;
    }

    public IReadOnlyDictionary<string, FaultMode> Snapshot() => new Dictionary<string, FaultMode>(modes);

    /// <summary>Answers with the route's fault, or hands over to the route (slow waits first).</summary>
    public async Task Apply(HttpContext context, RequestDelegate next, CancellationToken stopping)
    {
        var mode = For(context.Request.Path.Value ?? "");
        var response = context.Response;
        switch (mode)
        {
            case FaultMode.Status500:
                response.StatusCode = 500;
                response.ContentType = "text/plain; charset=utf-8";
                await response.WriteAsync("Internal Server Error (fault mode status500)");
                return;
            case FaultMode.Code500:
                response.ContentType = "application/json";
                await response.WriteAsync("{\"code\":500,\"msg\":\"fault mode code500\",\"data\":null}");
                return;
            case FaultMode.Garbage:
                response.ContentType = "application/json";
                await response.Body.WriteAsync(Encoding.UTF8.GetBytes("<html>\u0001\u0002 }{ not json ]]").Concat(new byte[] { 0xFF, 0xFE, 0x00 }).ToArray());
                return;
            case FaultMode.Slow:
                await Wait(TimeSpan.FromSeconds(SlowSeconds), context, stopping, SlowWait);
                break;
            case FaultMode.Silent:
                await Wait(Timeout.InfiniteTimeSpan, context, stopping, Task.Delay);
                context.Abort();
                return;
            case FaultMode.Drop:
                context.Abort();
                return;
            case FaultMode.Huge:
                await WriteHuge(response, HugeBytes, context.RequestAborted);
                return;
            case FaultMode.LostReply:
                // The reply is written into a buffer that is thrown away, so none of it can reach the client.
                response.Body = new MemoryStream();
                await next(context);
                context.Abort();
                return;
        }
        if (!context.RequestAborted.IsCancellationRequested) await next(context);
    }

    static async Task Wait(TimeSpan delay, HttpContext context, CancellationToken stopping, Func<TimeSpan, CancellationToken, Task> wait)
    {
        using var both = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        try { await wait(delay, both.Token); }
        catch (OperationCanceledException) { }
    }

    // A well-formed envelope, so a client that reads it all would parse it: the size is the fault.
    static async Task WriteHuge(HttpResponse response, int size, CancellationToken aborted)
    {
        response.ContentType = "application/json";
        var head = Encoding.ASCII.GetBytes("{\"code\":200,\"msg\":\"");
        var tail = Encoding.ASCII.GetBytes("\",\"data\":null}");
        var fill = Math.Max(0, size - head.Length - tail.Length);
        response.ContentLength = head.Length + fill + tail.Length;
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)'x');
        try
        {
            await response.Body.WriteAsync(head, aborted);
            while (fill > 0)
            {
                var n = Math.Min(fill, chunk.Length);
                await response.Body.WriteAsync(chunk.AsMemory(0, n), aborted);
                fill -= n;
            }
            await response.Body.WriteAsync(tail, aborted);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException) { }
    }
}
