using System.Diagnostics;
using System.Runtime.InteropServices;
using Crowdrun.Content;

namespace Crowdrun.Tests;

/// <summary>
/// A recording session ended from outside, as a player or a script ends it: the game in its own process, stopped
/// by a signal or by its window's close button, still writes its recording. Its window takes the display's focus,
/// so it waits for the other window tests.
/// </summary>
[Collection("Window")]
public sealed class RecordOnStopTests
{
    [WindowTheory]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    [InlineData("close")]
    public void A_window_session_ended_from_outside_writes_its_recording(string stop)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var display = VirtualDisplay.Ensure();
        using var folder = new TempFolder();
        var file = folder.File("session.json");
        var (code, output) = RunUntilStopped(stop, "--record", file, "--profile", folder.File("p"), "--bridge", "absent");
        Assert.Equal(0, code);
        Assert.Matches(@"record: \d+ frames to ", output);
        var recording = RunRecording.Load(file, out var error);
        Assert.True(recording is not null, error);
        Assert.NotEmpty(recording!.Frames);
    }

    [Theory]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    public void A_bot_session_ended_by_a_signal_writes_its_recording(string stop)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        var file = folder.File("bot.json");
        // Every level from the first: far longer than the test waits.
        var (code, output) = RunUntilStopped(stop, "--headless", "--autoplay", "--record", file, "--profile", folder.File("p"));
        Assert.Equal(0, code);
        Assert.Matches(@"record: \d+ frames to ", output);
        Assert.NotNull(RunRecording.Load(file, out _));
    }

    /// <summary>
    /// Starts the game with SIGINT at its default, as a terminal does. A shell without job control (a CI script,
    /// `cmd &amp;` in a script) starts its background commands with SIGINT ignored, the test host hands that on, and
    /// the runtime keeps an inherited ignore: the game would never hear the signal.
    /// </summary>
    static ProcessStartInfo AsFromTerminal(ProcessStartInfo start)
    {
        start.ArgumentList.Insert(0, start.FileName);
        start.ArgumentList.Insert(0, "--default-signal=INT");
        start.FileName = "env";
        return start;
    }

    static readonly Dictionary<string, int> SignalNumbers = new() { ["SIGINT"] = 2, ["SIGTERM"] = 15 };

    /// <summary>True when process <paramref name="pid"/> has a handler for <paramref name="signal"/> (its SigCgt mask).</summary>
    static bool Catches(int pid, string signal)
    {
        var caught = SignalMask(pid, "SigCgt:");
        return caught is { } mask && (mask >> (SignalNumbers[signal] - 1) & 1) == 1;
    }

    static ulong? SignalMask(int pid, string field)
    {
        try
        {
            var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith(field, StringComparison.Ordinal));
            return line is null ? null : Convert.ToUInt64(line[field.Length..].Trim(), 16);
        }
        catch (IOException) { return null; }
    }

    static string SignalState(int pid) => $"caught {SignalMask(pid, "SigCgt:"):x}, ignored {SignalMask(pid, "SigIgn:"):x}";

    static string Text(System.Text.StringBuilder output)
    {
        lock (output) return output.ToString();
    }

    /// <summary>Starts the game, waits until its world runs frames, stops it the named way and waits for its end.</summary>
    static (int Code, string Output) RunUntilStopped(string stop, params string[] args)
    {
        using var process = Process.Start(AsFromTerminal(GameProcess.StartInfo([], ["--verbose", .. args])))!;
        var output = new System.Text.StringBuilder();
        using var running = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
            // The framework's start-up is done inside the first frames of the loading scene.
            if (e.Data.Contains("Init Completed", StringComparison.Ordinal)) running.Set();
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (output) output.AppendLine(e.Data);
        };
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => running.Set();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            Assert.True(running.Wait(TimeSpan.FromSeconds(60)) && !process.HasExited, "the game did not start its frames: " + Text(output));
            if (stop == "close") WindowCloser.Close(process.Id);
            else
            {
                Assert.True(Catches(process.Id, stop), $"the game does not catch {stop} once its frames run: " + SignalState(process.Id));
                Process.Start("kill", [$"-{stop[3..]}", process.Id.ToString()])!.WaitForExit();
            }
            Assert.True(process.WaitForExit(60_000), $"the game did not end after {stop}: " + Text(output));
            process.WaitForExit(); // the output's last lines
            return (process.ExitCode, Text(output));
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }
}

/// <summary>Presses a window's close button the way a window manager does: a WM_DELETE_WINDOW message to it.</summary>
static partial class WindowCloser
{
    public static void Close(int pid)
    {
        var window = FindWindow(pid);
        var display = XOpenDisplay(null);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            var message = new ClientMessage
            {
                Type = 33, // ClientMessage
                Window = window,
                MessageType = XInternAtom(display, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = XInternAtom(display, "WM_DELETE_WINDOW", false),
            };
            Assert.NotEqual(0, XSendEvent(display, window, false, 0, ref message));
            XFlush(display);
        }
        finally { XCloseDisplay(display); }
    }

    /// <summary>The top-level window of process <paramref name="pid"/>, by its _NET_WM_PID; waits for it to be mapped.</summary>
    static IntPtr FindWindow(int pid)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            foreach (var line in Run("xwininfo", "-root", "-children").Split('\n'))
            {
                var id = line.Trim().Split(' ')[0];
                if (!id.StartsWith("0x", StringComparison.Ordinal)) continue;
                if (Run("xprop", "-id", id, "_NET_WM_PID").Trim().EndsWith($"= {pid}", StringComparison.Ordinal))
                    return (IntPtr)Convert.ToInt64(id, 16);
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no window of process {pid}");
    }

    static string Run(string tool, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }

    // XClientMessageEvent on 64-bit, padded to the size of an XEvent (24 longs).
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    struct ClientMessage
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public IntPtr Window;
        [FieldOffset(40)] public IntPtr MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public IntPtr Data0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, IntPtr window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long mask, ref ClientMessage e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
