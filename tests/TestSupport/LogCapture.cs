namespace Kiln.Testing;

/// <summary>
/// Records the engine log lines of this test's flow while alive (lines of tests running beside it go elsewhere).
/// Create it on the test's own thread, in the constructor or the test body.
/// </summary>
public sealed class LogCapture : IDisposable
{
    readonly IDisposable scope;
    readonly List<(LogLevel level, string text)> lines = [];

    public LogCapture() => scope = Log.CaptureFlow((l, m) => { lock (lines) lines.Add((l, m)); });

    LogCapture(bool keep) => scope = keep ? Log.CaptureFlow((l, m) => { lock (lines) lines.Add((l, m)); }) : Log.CaptureFlow(static (_, _) => { });

    /// <summary>Keeps this flow's log quiet (nothing printed, nothing kept) while alive.</summary>
    public static LogCapture Silence() => new(keep: false);

    public IReadOnlyList<(LogLevel level, string text)> Lines
    {
        get { lock (lines) return [.. lines]; }
    }

    public string[] Texts => [.. Lines.Select(l => l.text)];

    public void Clear()
    {
        lock (lines) lines.Clear();
    }

    public void Dispose() => scope.Dispose();
}
