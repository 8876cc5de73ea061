using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kiln.Testing;

/// <summary>
/// A private X server (Xvfb) for machines without a screen, such as CI and benchmark runs: it picks a
/// free display number, waits for the server, and points this process's DISPLAY at it until disposed.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    readonly Process process;
    readonly string? previousDisplay;
    bool disposed;

    public string Display { get; }

    VirtualDisplay(Process process, string display, string? previous)
    {
        this.process = process;
        Display = display;
        previousDisplay = previous;
    }

    /// <summary>True when this process already has a display to open windows on.</summary>
    public static bool HasDisplay => WindowHost.HasDisplay;

    /// <summary>
    /// For a window test or a benchmark: nothing when a display is there, else a private Xvfb (dispose it at the end).
    /// Throws with the reason when Xvfb is installed but does not come up.
    /// </summary>
    public static VirtualDisplay? Ensure()
    {
        if (HasDisplay) return null;
        return TryStart(out var error) ?? throw new InvalidOperationException($"Xvfb is installed but did not start: {error}");
    }

    /// <summary>Starts Xvfb; null (with the reason) when it is not installed or does not come up.</summary>
    public static VirtualDisplay? TryStart(out string? error, int width = 1280, int height = 1024)
    {
        error = null;
        if (!OperatingSystem.IsLinux()) { error = "virtual displays need Linux"; return null; }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null) { error = "Xvfb is not installed (apt-get install xvfb)"; return null; }

        for (var n = 90 + Environment.ProcessId % 50; n < 400; n++)
        {
            if (InUse(n)) continue;
            Process? p;
            try
            {
                // -noreset: a server whose last client leaves would reset, and a window opening in that moment fails.
                p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 {width}x{height}x24 -nolisten tcp -noreset")
                {
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                });
            }
            catch (Exception e) { error = $"Xvfb did not start: {e.Message}"; return null; }
            if (p is null) continue;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();

            var socket = $"/tmp/.X11-unix/X{n}";
            var watch = Stopwatch.StartNew();
            // The socket file exists from bind(); a loaded machine can take a while to listen on it.
            while (!p.HasExited && !Accepts(socket) && watch.Elapsed.TotalSeconds < 10) Thread.Sleep(20);
            if (p.HasExited) continue; // lost a race for this number: try the next
            if (!Accepts(socket))
            {
                Kill(p);
                error = "Xvfb did not take connections within 10 s";
                return null;
            }
            var previous = Environment.GetEnvironmentVariable("DISPLAY");
            SetDisplay($":{n}");
            return new VirtualDisplay(p, $":{n}", previous);
        }
        error = "no free X display number";
        return null;
    }

    /// <summary>A display number is taken while its lock names a live process; a killed server's leftovers do not count.</summary>
    static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}") && !TryRemoveStale(n, null);
        try
        {
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) && Directory.Exists($"/proc/{pid}")) return true;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
        return !TryRemoveStale(n, lockFile);
    }

    static bool TryRemoveStale(int n, string? lockFile)
    {
        try
        {
            if (lockFile is not null) File.Delete(lockFile);
            File.Delete($"/tmp/.X11-unix/X{n}");
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    // The X library reads the C environment, which Environment.SetEnvironmentVariable does not change on Unix.
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeSetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeUnsetEnv(string name);

    static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        try
        {
            if (value is null) NativeUnsetEnv("DISPLAY");
            else NativeSetEnv("DISPLAY", value, 1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"VirtualDisplay: could not set the C environment: {e.Message}");
        }
    }

    static void Kill(Process p)
    {
        try { if (!p.HasExited) { p.Kill(); p.WaitForExit(2000); } }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        SetDisplay(previousDisplay);
        Kill(process);
        process.Dispose();
    }

    /// <summary>True once the server's socket takes a connection.</summary>
    static bool Accepts(string socket)
    {
        if (!File.Exists(socket)) return false;
        try
        {
            using var probe = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            probe.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socket));
            return true;
        }
        catch (System.Net.Sockets.SocketException) { return false; }
    }
}
