using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kiln;
using Microsoft.Data.Sqlite;
using ZelvoFramework;

// dotnet run -c Release --project bench/Framework.Bench -- reply 200 text|bytes
// dotnet run -c Release --project bench/Framework.Bench -- picture 4096|8192 [--real: a real 8192 picture, else a 4096 one announcing it] [--real: a real 8192 picture, else a 4096 one announcing it]
// dotnet run -c Release --project bench/Framework.Bench -- locked-writes 20 [past-close]
// dotnet run -c Release --project bench/Framework.Bench -- kill-writes 20 [locked]
// dotnet run -c Release --project bench/Framework.Bench -- tableview 100000
// dotnet run -c Release --project bench/Framework.Bench -- open DIR   (as another user, on a file made read-only)
Log.Enabled = args.Contains("--log");
switch (args.FirstOrDefault())
{
    case "reply": Reply(int.Parse(args[1]), args[2] == "bytes"); break;
    case "picture": PictureLoad(int.Parse(args[1]), args); break;
    case "locked-writes": LockedWrites(int.Parse(args[1]), args.Length > 2 && args[2] == "past-close"); break;
    case "kill-writes": KillWrites(int.Parse(args[1]), args.Length > 2 && args[2] == "locked"); break;
    case "writer": Writer(args[1]); break;
    case "open": OpenProfile(args[1]); break;
    case "tableview": TableViewScroll(int.Parse(args[1])); break;
    default: Console.WriteLine("reply MiB text|bytes | picture SIDE | locked-writes N [past-close] | kill-writes N [locked]"); break;
}

// A body of the given size through HttpManager.Get; prints the process's peak working set.
static void Reply(int mib, bool bytes)
{
    var size = mib * 1024L * 1024;
    var listener = new TcpListener(IPAddress.Loopback, 0);
    listener.Start();
    var port = ((IPEndPoint)listener.LocalEndpoint).Port;
    _ = Task.Run(async () =>
    {
        using var client = await listener.AcceptTcpClientAsync();
        var s = client.GetStream();
        var buf = new byte[4096];
        var head = "";
        while (!head.EndsWith("\r\n\r\n")) head += (char)s.ReadByte();
        await s.WriteAsync(System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {size}\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n"));
        var block = new byte[1 << 20];
        Array.Fill(block, (byte)'a');
        for (long sent = 0; sent < size; sent += block.Length) await s.WriteAsync(block.AsMemory(0, (int)Math.Min(block.Length, size - sent)));
    });
    var world = new World();
    long got = -1;
    var url = $"http://127.0.0.1:{port}/big";
    if (bytes) GI.Http.Get(url, (byte[] b) => got = b.LongLength, _ => got = 0, null, 1, 120);
    else GI.Http.Get(url, t => got = t.Length, _ => got = 0, null, 1, 120);
    var watch = Stopwatch.StartNew();
    while (got < 0 && watch.Elapsed < TimeSpan.FromMinutes(2)) { world.Step(); Thread.Sleep(1); }
    Process.GetCurrentProcess().Refresh();
    var peak = Process.GetCurrentProcess().PeakWorkingSet64;
    Console.WriteLine($"reply {mib} MiB ({(bytes ? "byte" : "text")} callback, log {(Log.Enabled ? "on" : "off")}): got {got}, " +
                      $"peak working set {peak / 1048576} MiB = {peak / (double)size:F2}x the body, {watch.Elapsed.TotalSeconds:F1} s");
}

// A PNG of SIDE x SIDE through the image loader; prints the longest frame while it loads and the total time.
static void PictureLoad(int side, string[] args)
{
    var folder = Path.Combine(Path.GetTempPath(), "h9-probe-" + Guid.NewGuid().ToString("N"));
    Directory.CreateDirectory(folder);
    AppPaths.PersistentDataPath = folder;
    // Without --real a picture past the cap is a 4096 one whose header announces the larger size.
    var made = args.Contains("--real") ? side : Math.Min(side, 4096);
    var png = new Picture(made, made).EncodePng();
    if (side != made)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), side);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), side);
    }
    var file = Path.Combine(folder, "Caches", "Image", "x.png");
    var url = "http://127.0.0.1:1/x.png";
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    var cache = GI.Http.GetImageLoder().GetPath(url);
    File.WriteAllBytes(cache, png);

    var world = new World();
    var done = false;
    Picture? picture = null;
    Log.Enabled = true;
    Log.SetSink((_, line) => { if (line.StartsWith("doload image fail")) done = true; });
    GI.Http.GetImageLoder().GetTexture(url, (p, _) => { picture = p; done = true; }, false, true);
    var watch = Stopwatch.StartNew();
    double longest = 0;
    while (!done && watch.Elapsed < TimeSpan.FromSeconds(30))
    {
        var frame = Stopwatch.StartNew();
        world.Step();
        longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
        Thread.Sleep(1);
    }
    Process.GetCurrentProcess().Refresh();
    Console.WriteLine($"picture {side}x{side} ({png.Length / 1024} KB PNG): {(picture is null ? "refused" : "decoded")} after {watch.Elapsed.TotalSeconds:F2} s, " +
                      $"longest frame {longest:F0} ms, peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / 1048576} MiB");
    Directory.Delete(folder, true);
}

// Preference writes while another connection holds the file's write lock; prints the time per write and what reached disk.
// With past-close the lock is held until after the store is closed, as when another program keeps it past the game's exit.
static void LockedWrites(int n, bool pastClose)
{
    var folder = Path.Combine(Path.GetTempPath(), "h9-probe-" + Guid.NewGuid().ToString("N"));
    var store = PreferenceStore.Open(folder);
    store.SetInt("COINS", 0);
    store.SetInt("LEVEL", 1);
    var other = new SqliteConnection($"Data Source={store.FilePath};Pooling=False");
    other.Open();
    using (var c = other.CreateCommand()) { c.CommandText = "BEGIN EXCLUSIVE"; c.ExecuteNonQuery(); }
    var watch = Stopwatch.StartNew();
    double longest = 0;
    for (var i = 1; i <= n; i++)
    {
        var one = Stopwatch.StartNew();
        store.SetInt("COINS", i);
        longest = Math.Max(longest, one.Elapsed.TotalMilliseconds);
    }
    store.SetInt("LEVEL", 2);
    var perWrite = watch.Elapsed.TotalMilliseconds / (n + 1);
    if (pastClose) store.Dispose();
    other.Dispose();
    store.Save();
    store.Dispose();
    using var again = PreferenceStore.Open(folder);
    Console.WriteLine($"{n + 1} writes under a held lock: {perWrite:F2} ms each, longest {longest:F1} ms; after the lock cleared: COINS {again.GetInt("COINS")}, LEVEL {again.GetInt("LEVEL")}");
    again.Dispose();
    Directory.Delete(folder, true);
}

// N rounds: a child process writes COINS = 1, 2, 3 … and prints each value once SetInt returned; it is killed with
// SIGKILL after a random 0.3-1.2 s. With "locked" another connection holds the file's write lock the whole time
// (the writes wait beside the file). Prints the acknowledged writes and how many of them the next open lacks.
static void KillWrites(int rounds, bool locked)
{
    var random = new Random(1);
    long acknowledged = 0, lost = 0, roundsLosing = 0;
    for (var round = 0; round < rounds; round++)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kill-probe-" + Guid.NewGuid().ToString("N"));
        using (var first = PreferenceStore.Open(folder)) first.SetInt("COINS", 0);
        SqliteConnection? holder = null;
        if (locked)
        {
            holder = new SqliteConnection($"Data Source={Path.Combine(folder, PreferenceStore.FileName)};Pooling=False");
            holder.Open();
            using var hold = holder.CreateCommand();
            hold.CommandText = "BEGIN EXCLUSIVE";
            hold.ExecuteNonQuery();
        }
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(PreferenceStore).Assembly.Location.Replace("Kiln.dll", "Framework.Bench.dll"));
        start.ArgumentList.Add("writer");
        start.ArgumentList.Add(folder);
        using var child = Process.Start(start)!;
        var last = 0L;
        var reader = Task.Run(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
                if (long.TryParse(line, out var v)) Interlocked.Exchange(ref last, v);
        });
        Thread.Sleep(300 + random.Next(900));
        child.Kill(entireProcessTree: true);
        child.WaitForExit();
        reader.Wait();
        holder?.Dispose();
        using (var after = PreferenceStore.Open(folder))
        {
            var coins = after.GetInt("COINS");
            acknowledged += last;
            if (coins < last) { lost += last - coins; roundsLosing++; }
        }
        Directory.Delete(folder, true);
    }
    Console.WriteLine($"{rounds} kills{(locked ? " under a held lock" : "")}: {acknowledged} acknowledged writes, {lost} of them missing at the next open ({roundsLosing} round(s) lost any)");
}

// The child of kill-writes: writes until it is killed (or a minute passes), one line per acknowledged write.
static void Writer(string folder)
{
    using var store = PreferenceStore.Open(folder);
    var watch = Stopwatch.StartNew();
    for (var i = 1; watch.Elapsed < TimeSpan.FromMinutes(1); i++)
    {
        store.SetInt("COINS", i);
        Console.Out.WriteLine(i);
        Console.Out.Flush();
    }
}

// Opens a profile as the game does and makes 100 writes; prints every log line, so one can count them.
static void OpenProfile(string dir)
{
    Log.Enabled = true;
    var lines = 0;
    Log.SetSink((level, line) => { lines++; Console.WriteLine($"  [{level}] {line}"); });
    using var store = PreferenceStore.Open(dir);
    var before = store.GetInt("COINS");
    for (var i = 0; i < 100; i++) store.SetInt("COINS", before + i + 1);
    Console.WriteLine($"open {dir}: file {store.FilePath ?? "(none: in memory)"}, COINS read {before}, now {store.GetInt("COINS")}, {lines} log line(s)");
}

// A table view over N items scrolled down one row and a half a frame; prints the cells made, the time and the
// bytes allocated per scroll step.
static void TableViewScroll(int items)
{
    var world = new World(new FixedStepClock(1.0 / 60));
    var canvas = UI.CreateCanvas("Canvas", 0, new System.Numerics.Vector2(540, 960));
    var scroll = UI.CreateScrollView("List", canvas.Transform, new System.Numerics.Vector2(400, 900), Color.White);
    scroll.Movement = ScrollMovement.Unrestricted;
    scroll.Inertia = false;
    var template = UI.CreateRect("Cell", canvas.Transform, new System.Numerics.Vector2(300, 100));
    template.SceneObject.AddComponent<TableViewCell>();
    template.SceneObject.SetActive(false);
    var table = scroll.AddComponent<TableView>();
    table.cellTemplate = template;
    table.lineCount = 3;
    var watch = Stopwatch.StartNew();
    table.SetData(Enumerable.Range(0, items).ToList());
    var setData = watch.Elapsed.TotalMilliseconds;
    world.Step();
    const int steps = 3000;
    var before = GC.GetAllocatedBytesForCurrentThread();
    watch.Restart();
    for (var i = 0; i < steps; i++)
    {
        table.contentRT!.AnchoredPosition += new System.Numerics.Vector2(0, 165);
        world.Step();
    }
    var perStep = watch.Elapsed.TotalMilliseconds / steps;
    var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / steps;
    Console.WriteLine($"tableview {items} items: SetData {setData:F1} ms, {table.contentRT!.Transform.ChildCount} cells made, " +
                      $"{perStep:F3} ms and {bytes} B per frame while scrolling {steps} frames");
}

