namespace Kiln;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine log. Everything above the engine writes through it so tests can capture lines.</summary>
public static class Log
{
    static readonly object gate = new();
    static Action<LogLevel, string> sink = WriteConsole;

    /// <summary>When false nothing is written (the SDK switches this from its settings).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Replaces the output; returns the previous one so a test can restore it.</summary>
    public static Action<LogLevel, string> SetSink(Action<LogLevel, string> newSink)
    {
        lock (gate)
        {
            var old = sink;
            sink = newSink;
            return old;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (!Enabled) return;
        Action<LogLevel, string> s;
        lock (gate) s = sink;
        try { s(level, message); }
        catch { /* a broken sink must never take the caller down */ }
    }

    static void WriteConsole(LogLevel level, string message)
    {
        var w = level == LogLevel.Info ? Console.Out : Console.Error;
        lock (gate) w.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
    }
}
