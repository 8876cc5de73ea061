using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Kiln.Bench;

/// <summary>
/// 10 000 preference writes to a real file, as the game does them (one durable write per call).
/// The figure reported is per write. Synchronous NORMAL is measured beside FULL to show what durability costs.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
[MemoryDiagnoser]
public class PreferenceWriteBenchmarks
{
    public const int Writes = 10_000;

    string folder = "";
    PreferenceStore store = null!;
    int next;

    [Params(true, false)]
    public bool FullSync { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "kiln-bench", Guid.NewGuid().ToString("N"));
        store = PreferenceStore.Open(folder, FullSync);
        if (store.FilePath is null) throw new InvalidOperationException("the benchmark needs a file-backed store");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = Writes)]
    public void SetInt()
    {
        // Fresh values every time: an unchanged value is skipped and would not reach the disk.
        for (var i = 0; i < Writes; i++) store.SetInt("ITEMUNLOCKED" + (i % 64), ++next);
    }

    [Benchmark(OperationsPerInvoke = Writes)]
    public void SetString()
    {
        for (var i = 0; i < Writes; i++) store.SetString("zv_cur_level_model", "level-" + ++next);
    }
}
