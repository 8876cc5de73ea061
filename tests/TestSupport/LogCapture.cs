namespace Kiln.Testing;

/// <summary>Records engine log lines while alive.</summary>
public sealed class LogCapture : IDisposable
{
    readonly Action<LogLevel, string> previous;
    readonly List<(LogLevel level, string text)> lines = [];

    public LogCapture() => previous = Log.SetSink((l, m) => { lock (lines) lines.Add((l, m)); });

    public IReadOnlyList<(LogLevel level, string text)> Lines
    {
        get { lock (lines) return [.. lines]; }
    }

    public string[] Texts => [.. Lines.Select(l => l.text)];

    public void Clear()
    {
        lock (lines) lines.Clear();
    }

    public void Dispose() => Log.SetSink(previous);
}
