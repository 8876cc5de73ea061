using System.Globalization;
using System.Text;

namespace Kiln;

/// <summary>
/// A text log in a folder, bounded in size: when the next line would take the file ("game.log", named by the
/// application) past its limit, it becomes "game.log.1" (older ones move up, the oldest beyond the kept number is
/// deleted) and a fresh one starts.
/// Every line is written and flushed at once, stamped with the local time and its level. Safe from any thread.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultBackups = 2;
    /// <summary>Longer messages are cut here (with a note of what was left out) so one line cannot fill the log.</summary>
    public const int MaxMessageChars = 16 * 1024;

    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    readonly object gate = new();
    readonly long maxBytes;
    readonly int backups;
    FileStream? stream;
    bool broken;

    LogFile(string path, long maxBytes, int backups)
    {
        Path = path;
        this.maxBytes = maxBytes;
        this.backups = backups;
    }

    /// <summary>The current file.</summary>
    public string Path { get; }

    /// <summary>Opens the log <paramref name="fileName"/> in <paramref name="folder"/>; null and a reason when the folder or file cannot be used.</summary>
    public static LogFile? Open(string folder, string fileName, long maxBytes, int backups, out string? problem)
    {
        problem = null;
        try
        {
            var dir = System.IO.Path.GetFullPath(folder);
            Directory.CreateDirectory(dir);
            var log = new LogFile(System.IO.Path.Combine(dir, fileName), Math.Max(1024, maxBytes), Math.Max(0, backups));
            log.OpenStream();
            return log;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    void OpenStream()
    {
        stream = GuardedFile.Open(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    /// <summary>The message, or its first <see cref="MaxMessageChars"/> characters and how many more there were.</summary>
    internal static string Cut(string message) =>
        message.Length <= MaxMessageChars ? message
            : string.Concat(message.AsSpan(0, MaxMessageChars), $" … ({message.Length - MaxMessageChars} more characters)");

    public void Write(LogLevel level, string message)
    {
        message = Cut(message ?? "");
        var text = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}\n");
        var bytes = Utf8.GetBytes(text);
        lock (gate)
        {
            if (broken || stream is null) return;
            try
            {
                if (stream.Length > 0 && stream.Length + bytes.Length > maxBytes) Rotate();
                stream.Write(bytes);
                stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The log must never take the game down; the console still shows warnings and errors.
                broken = true;
                Console.Error.WriteLine($"[Warning] Log: writing '{Path}' failed ({e.Message}); no more lines go to the log file");
            }
        }
    }

    void Rotate()
    {
        stream!.Dispose();
        stream = null;
        if (backups == 0) System.IO.File.Delete(Path);
        else
        {
            System.IO.File.Delete(Backup(backups));
            for (var i = backups - 1; i >= 1; i--)
                if (System.IO.File.Exists(Backup(i))) System.IO.File.Move(Backup(i), Backup(i + 1), overwrite: true);
            System.IO.File.Move(Path, Backup(1), overwrite: true);
        }
        OpenStream();
    }

    string Backup(int i) => Path + "." + i.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        lock (gate)
        {
            stream?.Dispose();
            stream = null;
        }
    }
}
