using BenchmarkDotNet.Attributes;

namespace Kiln.Bench;

/// <summary>
/// One log line written to the rotated log file, as the standard log output does it (stamped, flushed at once).
/// A burst of many lines in one frame (a squad losing hundreds of runners) costs this per line.
/// </summary>
[MemoryDiagnoser]
public class LogFileBenchmarks
{
    string folder = "";
    LogFile file = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "kiln-bench", Guid.NewGuid().ToString("N"));
        file = LogFile.Open(folder, "bench.log", LogFile.DefaultMaxBytes, LogFile.DefaultBackups, out var problem)
            ?? throw new InvalidOperationException(problem);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        file.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void Line() => file.Write(LogLevel.Info, "Haptic LightImpact");
}
