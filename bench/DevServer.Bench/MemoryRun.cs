/*
 * Runs the dev server as a child process and prints its memory use and reply times under two
 * loads. Run makes a temporary folder, then calls Bodies and ManyRows in turn; each starts its own
 * server on its own database there, so the second load begins with a fresh process and an empty
 * log. Start returns a Server that owns the child, and the using in each method ends it before Run
 * deletes the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

/// <summary>
/// The server as its own process, its resident memory read from /proc: 300 bodies of 1 MiB kept whole (the log's
/// limits raised so they are all stored), then the dashboard and dev/requests read; then a log of many small rows
/// and how long the dashboard and a filtered dev/requests take over it.
/// </summary>
static class MemoryRun
{
    public static async Task<int> Run(int rows)
    {
        var folder = Directory.CreateTempSubdirectory("devserver-memory-");
        try
        {
            await Bodies(folder.FullName);
            await ManyRows(folder.FullName, rows);
            return 0;
        }
        finally { folder.Delete(recursive: true); }
    }

    static async Task Bodies(string folder)
    {
        // The limits leave room for the load: a body is exactly 1048576 bytes, 300 of them make
        // 300 MiB against 400 MiB (400L << 20), and 300 rows stay under 1000.
        using var server = await Start(Path.Combine(folder, "bodies.db"), "--log-body-bytes", "1048576", "--log-bytes", (400L << 20).ToString(), "--log-rows", "1000");
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        var body = new byte[1 << 20];
        Array.Fill(body, (byte)'b');
        Console.WriteLine($"start                          RSS {server.Rss()} MB");
        for (var i = 0; i < 300; i++) await http.PostAsync(server.Url + "unknown/route", new ByteArrayContent(body));
        // The + binds tighter than >>, so both file lengths are summed before the shift to whole
        // MiB.
        Console.WriteLine($"300 bodies of 1 MiB posted     RSS {server.Rss()} MB, database {new FileInfo(server.Db).Length + WalLength(server.Db) >> 20} MiB");
        var page = await Timed(() => http.GetStringAsync(server.Url));
        Console.WriteLine($"GET /                          RSS {server.Rss()} MB, {page.ms} ms, {page.text.Length >> 10} KiB");
        var all = await Timed(() => http.GetStringAsync(server.Url + "dev/requests?limit=1000"));
        Console.WriteLine($"GET /dev/requests?limit=1000   RSS {server.Rss()} MB, {all.ms} ms, {all.text.Length >> 20} MiB (one page)");
        var one = await Timed(() => http.GetStringAsync(server.Url + "dev/requests?path=unknown/route"));
        Console.WriteLine($"GET /dev/requests?path=…       RSS {server.Rss()} MB, {one.ms} ms, {one.text.Length >> 20} MiB; peak RSS {server.Peak()} MB");
    }

    static async Task ManyRows(string folder, int rows)
    {
        using var server = await Start(Path.Combine(folder, "rows.db"), "--log-rows", rows.ToString());
        var sent = 0;
        var watch = Stopwatch.StartNew();
        // The 16 workers share one counter and each takes a number before sending, so with rows =
        // 100 exactly 100 requests go out, however they are split.
        await Task.WhenAll(Enumerable.Range(0, 16).Select(async _ =>
        {
            using var http = new HttpClient();
            while (Interlocked.Increment(ref sent) <= rows) await http.GetAsync(server.Url + "tool/time?n=" + sent);
        }));
        using var client = new HttpClient();
        Console.WriteLine($"{rows} requests in {watch.Elapsed.TotalSeconds:0.0} s");
        await client.GetStringAsync(server.Url + "dev/requests?limit=1"); // waits for the writer
        var page = await Timed(() => client.GetStringAsync(server.Url));
        Console.WriteLine($"GET / over {rows} rows          {page.ms} ms, {page.text.Length >> 10} KiB");
        var filtered = await Timed(() => client.GetStringAsync(server.Url + "?route=%2Ftool%2Ftime"));
        Console.WriteLine($"GET /?route=/tool/time         {filtered.ms} ms");
        var one = await Timed(() => client.GetStringAsync(server.Url + "dev/requests?path=tool/time"));
        Console.WriteLine($"GET /dev/requests?path=…       {one.ms} ms, {one.text.Length >> 10} KiB; peak RSS {server.Peak()} MB");
    }

    /// <summary>
    /// SQLite in write-ahead mode keeps recent commits in the -wal file until a checkpoint, so the
    /// main file alone can understate what is stored.
    /// </summary>
    static long WalLength(string db) => File.Exists(db + "-wal") ? new FileInfo(db + "-wal").Length : 0;

    static async Task<(long ms, string text)> Timed(Func<Task<string>> get)
    {
        var watch = Stopwatch.StartNew();
        var text = await get();
        return (watch.ElapsedMilliseconds, text);
    }

    sealed class Server(Process process, string url, string db) : IDisposable
    {
        public string Url => url;
        public string Db => db;
        public long Rss() => Status("VmRSS:");
        /// <summary>
        /// The kernel's high-water mark since the process started, so it covers the earlier steps
        /// too, not just the last request.
        /// </summary>
        public long Peak() => Status("VmHWM:");

        /// <summary>
        /// "VmRSS:  204800 kB" loses its field name, is trimmed and split at the space, and 204800
        /// / 1024 gives 200, with any fraction dropped.
        /// </summary>
        long Status(string field) =>
            long.Parse(File.ReadLines($"/proc/{process.Id}/status").First(l => l.StartsWith(field))[field.Length..].Trim().Split(' ')[0]) / 1024;

        public void Dispose()
        {
            process.Kill();
            process.WaitForExit(10_000);
            process.Dispose();
        }
    }

    static async Task<Server> Start(string db, params string[] args)
    {
        int port;
        // Port 0 makes the system pick a free port; the probe is closed before the child starts
        // because the child must bind that same number.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        var dll = Path.Combine(AppContext.BaseDirectory, "Crowdrun.DevServer.dll");
        var process = Process.Start(new ProcessStartInfo("dotnet", [dll, "--port", port.ToString(), "--db", db, .. args]) { RedirectStandardOutput = true, UseShellExecute = false })!;
        // The first output line is taken as the sign that the server is up; if none comes within
        // 30 s this throws.
        await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
        return new Server(process, $"http://127.0.0.1:{port}/", db);
    }
}
