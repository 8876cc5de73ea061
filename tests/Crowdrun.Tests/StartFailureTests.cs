/*
 * Starts the game in a child process without a usable display and checks that it ends with exit
 * code 1 and a one-line message on standard error. Each test chooses the environment and
 * arguments; GameProcess.Run launches what StartInfo prepared, gathers both streams and returns
 * them with the exit code.
 */
using System.Diagnostics;

namespace Crowdrun.Tests;

/// <summary>The game started as a player starts it, in its own process, where it cannot open its window.</summary>
public sealed class StartFailureTests
{
    [Fact]
    public void A_display_that_does_not_answer_is_one_line_and_exit_code_1()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        // Takes the first number from 5000 to 5999 that has neither an X socket nor a lock file,
        // so no local server has claimed it; First throws if there is none.
        var display = ":" + Enumerable.Range(5000, 1000).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        var (code, output, error) = GameProcess.Run(new() { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, "--frames", "5", "--profile", folder.File("p"));
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Equal($"Crowdrun: the display {display} could not be opened (no X server there, or no permission to use it); --headless runs without a window",
            error.TrimEnd('\n'));
    }

    [Fact]
    public void No_display_at_all_is_one_line_and_exit_code_1()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        var (code, _, error) = GameProcess.Run(new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "5", "--profile", folder.File("p"));
        Assert.Equal(1, code);
        Assert.Equal("Crowdrun: no display: DISPLAY is not set (run under xvfb-run); --headless runs without a window", error.TrimEnd('\n'));
    }
}

/// <summary>Runs the game's executable (built beside the tests) in a process of its own.</summary>
static class GameProcess
{
    public static ProcessStartInfo StartInfo(Dictionary<string, string?> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Crowdrun.dll"), .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The child's environment starts as a copy of this process's, so a null has to remove the
        // variable or the inherited value would stay.
        foreach (var (name, value) in environment)
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        return start;
    }

    public static (int Code, string Output, string Error) Run(Dictionary<string, string?> environment, params string[] args)
    {
        using var process = Process.Start(StartInfo(environment, args))!;
        // Both reads start before the wait, because a child that fills a pipe nobody reads would
        // block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not end within 2 minutes");
        }
        // Result waits until each stream has ended, so text written just before the exit is
        // included.
        return (process.ExitCode, output.Result, error.Result);
    }
}
