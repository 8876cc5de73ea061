namespace Kiln;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine log. Everything above the engine writes through it so tests can capture lines. The standard output
/// writes every line to the <see cref="File"/> when one is open and shows lines from <see cref="ConsoleLevel"/> up
/// on the console; a sink set by <see cref="SetSink"/> gets every line in place of both, and a sink of
/// <see cref="CaptureFlow"/> (test captures) every line its own flow writes.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static Action<LogLevel, string> sink = WriteStandard;
    static readonly AsyncLocal<Action<LogLevel, string>?> flowSink = new();
    static LogFile? file;

    /// <summary>When false nothing is written (the SDK switches this from its settings).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>The lowest level shown on the console: warnings and errors unless a verbose run asks for all lines.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    /// <summary>The log file every line goes to, or null when none is open.</summary>
    public static LogFile? File
    {
        get { lock (gate) return file; }
    }

    /// <summary>
    /// Opens (or creates) the rotated log file <paramref name="fileName"/> in <paramref name="folder"/> and sends every later line to it as well,
    /// closing the one open before. A folder that cannot take the file leaves the log on the console only, said once.
    /// </summary>
    public static LogFile? OpenFile(string folder, string fileName, long maxBytes = LogFile.DefaultMaxBytes, int backups = LogFile.DefaultBackups)
    {
        var opened = LogFile.Open(folder, fileName, maxBytes, backups, out var problem);
        LogFile? old;
        lock (gate)
        {
            old = file;
            file = opened;
        }
        old?.Dispose();
        if (opened is null) Warning($"Log: no log file in '{folder}' ({problem}); lines go to the console only");
        return opened;
    }

    /// <summary>Closes the log file (the app does this at exit); later lines go to the console only.</summary>
    public static void CloseFile()
    {
        LogFile? old;
        lock (gate)
        {
            old = file;
            file = null;
        }
        old?.Dispose();
    }

    /// <summary>Replaces the output; returns the previous one so a test can restore it.</summary>
    public static Action<LogLevel, string> SetSink(Action<LogLevel, string> newSink)
    {
        lock (gate)
        {
            var old = sink;
            Volatile.Write(ref sink, newSink);
            return old;
        }
    }

    /// <summary>
    /// Sends the lines written in this logical flow (this thread's code, and the tasks and threads it starts) to
    /// <paramref name="flowOutput"/> instead of the output until the scope is disposed. Tests running side by side
    /// each see their own lines, whatever the others set.
    /// </summary>
    public static IDisposable CaptureFlow(Action<LogLevel, string> flowOutput)
    {
        var previous = flowSink.Value;
        flowSink.Value = flowOutput;
        return new FlowScope(previous);
    }

    sealed class FlowScope(Action<LogLevel, string>? previous) : IDisposable
    {
        bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            flowSink.Value = previous;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (!Enabled) return;
        var s = flowSink.Value;
        // Set under the lock, read without it: a crowd's deaths write a line each.
        s ??= Volatile.Read(ref sink);
        try { s(level, message); }
        catch { /* a broken sink must never take the caller down */ }
    }

    static void WriteStandard(LogLevel level, string message) => WriteStandard(level, message, Console.Out, Console.Error);

    /// <summary>The standard output over the given console streams: the file gets every line, the console its share.</summary>
    internal static void WriteStandard(LogLevel level, string message, TextWriter console, TextWriter problems)
    {
        File?.Write(level, message);
        if (level < ConsoleLevel) return;
        // A whole reply logged by a verbose run could be hundreds of megabytes on the console.
        message = LogFile.Cut(message);
        var w = level == LogLevel.Info ? console : problems;
        lock (gate) w.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
    }
}
