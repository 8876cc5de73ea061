/*
 * Compares two routes of the dev server with a minimal endpoint, unless --memory hands the whole
 * run to MemoryRun. Both servers run in this process on ports the system picks, and the dev
 * server's database lies in a temporary folder. Load measures one target at a time; its counts and
 * times are added up by target name, and Rate turns the sums into the final figures. The servers
 * are disposed when the try block ends, before the finally deletes the folder.
 */
using System.Diagnostics;
using System.Net;
using Crowdrun.DevServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

// Requests per second of the local server's tool/time and sign-in against a bare ASP.NET Core endpoint in this
// process, under the same closed-loop load (N connections, each sending its next request when the last reply is in),
// measured in alternating rounds so both sides see the same machine. Only 127.0.0.1; every round is bounded in time.
if (args.Contains("--memory")) return await MemoryRun.Run(Arg("--rows", 205_000));
var connections = Arg("--connections", 16);
var seconds = Arg("--seconds", 3.0);
var rounds = Arg("--rounds", 3);

var folder = Directory.CreateTempSubdirectory("devserver-bench-");
try
{
    await using var server = await DevServer.StartAsync(new DevServerOptions { Port = 0, DbPath = Path.Combine(folder.FullName, "bench.db") });
    await using var bare = await Bare();
    var bareUrl = bare.Urls.First().TrimEnd('/') + "/tool/time";
    // The bare endpoint is listed twice so that it runs right before each server route. Both
    // entries add to one total: with the defaults it gets about 18 s and each route 9 s, which is
    // fair because rates divide by their own time.
    var targets = new (string name, string url)[]
    {
        ("bare", bareUrl),
        ("tool/time", server.BaseUrl + "tool/time"),
        ("bare", bareUrl),
        ("sign-in", server.BaseUrl + "mini/login/login?dataVersion=0&gameVersion=1"),
    };
    Console.WriteLine($"{connections} connections, {rounds} rounds of {seconds:0.#} s per target, alternating");
    var totals = targets.Select(t => t.name).Distinct().ToDictionary(n => n, _ => (requests: 0L, time: 0.0));
    await Load(targets[1].url, connections, 0.5); // warm-up of the server's code paths
    for (var round = 0; round < rounds; round++)
        foreach (var (name, url) in targets)
        {
            var (n, t) = await Load(url, connections, seconds);
            var (r, s) = totals[name];
            totals[name] = (r + n, s + t);
            Console.WriteLine($"  round {round + 1} {name,-10} {n / t,10:0} requests/s");
        }
    // Total requests over total time, not a mean of the round rates, so a longer round weighs
    // more.
    double Rate(string name) => totals[name].requests / totals[name].time;
    Console.WriteLine($"bare endpoint  {Rate("bare"),10:0} requests/s");
    foreach (var name in new[] { "tool/time", "sign-in" })
        Console.WriteLine($"{name,-14} {Rate(name),10:0} requests/s = {Rate(name) / Rate("bare"):P0} of bare (goal >= 25 %)");
    Console.WriteLine($"request log rows kept: {server.Requests.Count()}");
}
finally
{
    folder.Delete(recursive: true);
}
return 0;

// The fallback's type decides how the value is parsed: 16 gives an int, 3.0 a double. A missing
// flag, a flag with nothing after it or an unreadable value gives the fallback.
T Arg<T>(string name, T fallback) where T : IParsable<T>
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && T.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;
}

static async Task<WebApplication> Bare()
{
    var builder = WebApplication.CreateSlimBuilder();
    builder.Logging.ClearProviders();
    // The real port is known only after StartAsync, which is why the caller reads it from Urls.
    builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
    var app = builder.Build();
    app.MapGet("/tool/time", () => Results.Text("{\"code\":200,\"msg\":\"success\",\"data\":" + DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + "}", "application/json"));
    await app.StartAsync();
    return app;
}

/// <summary>Closed-loop load for a fixed time: each connection has its own client and sends one request at a time.</summary>
static async Task<(long requests, double seconds)> Load(string url, int connections, double seconds)
{
    long done = 0, failed = 0;
    var watch = Stopwatch.StartNew();
    var until = TimeSpan.FromSeconds(seconds);
    var workers = Enumerable.Range(0, connections).Select(async c =>
    {
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = 1, UseProxy = false };
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) };
        // The deadline is checked only before a send, so a request under way still finishes and
        // counts. The rate therefore uses the measured time: if the last reply of a 3 s round
        // comes at 3.2 s, the divisor is 3.2.
        while (watch.Elapsed < until)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            // The connection's index goes into the uuid and openid, so each connection presents
            // its own identity and keeps it for the whole load.
            request.Headers.TryAddWithoutValidation("uuid", "bench-device-" + c);
            request.Headers.TryAddWithoutValidation("umid", "bench");
            request.Headers.TryAddWithoutValidation("openid", "bench-" + c);
            try
            {
                using var reply = await http.SendAsync(request);
                await reply.Content.ReadAsByteArrayAsync();
                // Only success replies count towards the rate; other statuses and connection
                // errors are reported separately, and the worker carries on.
                if (reply.IsSuccessStatusCode) Interlocked.Increment(ref done);
                else Interlocked.Increment(ref failed);
            }
            catch (HttpRequestException) { Interlocked.Increment(ref failed); }
        }
    }).ToArray();
    await Task.WhenAll(workers);
    var elapsed = watch.Elapsed.TotalSeconds;
    if (failed > 0) Console.WriteLine($"  ({failed} requests failed)");
    return (done, elapsed);
}
