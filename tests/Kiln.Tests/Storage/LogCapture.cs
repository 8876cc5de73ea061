namespace Kiln.Tests.Storage;

/// <summary>Records engine log lines while alive. Tests using it belong to <see cref="LogCaptureCollection"/>.</summary>
public sealed class LogCapture : IDisposable
{
    readonly Action<LogLevel, string> previous;
    readonly List<(LogLevel level, string text)> lines = [];

    public LogCapture() => previous = Log.SetSink((l, m) => { lock (lines) lines.Add((l, m)); });

    public IReadOnlyList<(LogLevel level, string text)> Lines
    {
        get { lock (lines) return [.. lines]; }
    }

    public void Dispose() => Log.SetSink(previous);
}

/// <summary>The log sink and the environment are process-wide: these tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogCaptureCollection
{
    public const string Name = "Kiln storage: process-wide log and environment";
}
