using System.Diagnostics;
using Kiln;
using ZelvoSDK;

// dotnet run -c Release --project bench/Sdk.Bench -- archive-writes 10000 [keys]
// dotnet run -c Release --project bench/Sdk.Bench -- tracker-queue 1000
// dotnet run -c Release --project bench/Sdk.Bench -- silent-start [runs]
Log.Enabled = false;
switch (args.FirstOrDefault())
{
    case "archive-writes": ArchiveWrites(int.Parse(args[1]), args.Length > 2 ? int.Parse(args[2]) : ArchivesManager.MaxPool - 1); break;
    case "tracker-queue": TrackerQueue(int.Parse(args[1])); break;
    case "silent-start": SilentStart.Run(args.Length > 1 ? int.Parse(args[1]) : 3); break;
    default: Console.WriteLine("archive-writes N [KEYS] | tracker-queue N | silent-start [RUNS]"); break;
}

// Key-store writes with KEYS values pending (the pool is saved to the store on every write): time and bytes per write.
static void ArchiveWrites(int n, int keys)
{
    using var store = PreferenceStore.InMemory();
    using var scope = Prefs.UseOnThisThread(store);
    using var world = new World();
    for (var i = 0; i < keys; i++) StoragerManager.Instance.SetString("zv_key_" + i, "value number " + i);
    var before = GC.GetAllocatedBytesForCurrentThread();
    var watch = Stopwatch.StartNew();
    for (var i = 0; i < n; i++) StoragerManager.Instance.SetInt("zv_key_0" , i);
    var us = watch.Elapsed.TotalMicroseconds / n;
    var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / n;
    Console.WriteLine($"{n} writes with {keys} keys pending: {us:F1} µs and {bytes} B each; the stored pool is {Prefs.GetString(ArchivesManager.Instance.CacheKey).Length} characters");
}

// Queueing N tracker events (no key set, so nothing is sent): time per event and the queue's bound.
static void TrackerQueue(int n)
{
    using var store = PreferenceStore.InMemory();
    using var scope = Prefs.UseOnThisThread(store);
    using var world = new World();
    var tracker = TidewellBI.Instance;
    tracker.APPKey = "";
    var watch = Stopwatch.StartNew();
    for (var i = 0; i < n; i++) tracker.SendEvent("$damnit", new Dictionary<string, string> { ["i"] = "1" }, i, -1);
    Console.WriteLine($"{n} events queued: {watch.Elapsed.TotalMicroseconds / n:F1} µs each; queue {tracker.QueuedCount} (bound {TidewellBI.MaxQueue}), dropped {tracker.DroppedCount}");
}
