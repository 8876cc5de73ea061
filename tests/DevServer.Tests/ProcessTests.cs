/*
 * Starts the built server with dotnet as a separate process and checks what a user at a terminal
 * would meet: the first output line, the exit code and the error text. The first test keeps the
 * server running, calls it and stops it with a signal. The others go through Run, which waits for
 * the program to end by itself.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace DevServer.Tests;

/// <summary>The server as its command line starts it: its own process, a port and a database file.</summary>
public sealed class ProcessTests
{
    [Fact]
    public async Task The_program_serves_on_the_given_port_with_the_given_database_until_it_is_stopped()
    {
        using var folder = new TempFolder();
        int port;
        // Listening on port 0 finds a free port. The probe must be closed before the server
        // starts, or the port would be taken.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        var db = folder.File("server.db");
        var dll = Path.Combine(AppContext.BaseDirectory, "Crowdrun.DevServer.dll");
        using var process = Process.Start(new ProcessStartInfo("dotnet", [dll, "--port", port.ToString(), "--db", db, "--fault", "tool/time=code500"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        try
        {
            // The line doubles as the ready signal: no request is sent until it has arrived.
            var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal($"devserver: listening on http://127.0.0.1:{port}/ (data http://127.0.0.1:{port}/data/), database {db}", line);
            using var http = new HttpClient();
            // Shows that the fault given on the command line is in force from the start.
            Assert.Contains("\"code\":500", await http.GetStringAsync($"http://127.0.0.1:{port}/tool/time"));
            Assert.True(File.Exists(db));
        }
        finally
        {
            // SIGTERM, as a service manager or a terminal would stop it; kill only if it does not stop.
            Process.Start("kill", ["-TERM", process.Id.ToString()])!.WaitForExit();
            // Waits up to 10 seconds. Whether it stopped is kept before any kill, so a forced end
            // still fails the test.
            var stopped = process.WaitForExit(10_000);
            if (!stopped) process.Kill(entireProcessTree: true);
            Assert.True(stopped, "the server did not stop on SIGTERM");
        }
    }

    [Fact]
    public async Task A_bad_option_is_one_line_and_exit_code_2()
    {
        var (code, error) = await Run("--port", "x");
        Assert.Equal(2, code);
        Assert.Equal("devserver: --port needs a port number from 0 to 65535", error.Trim());
    }

    [Fact]
    public async Task A_busy_port_or_a_database_that_cannot_be_made_is_one_line_and_exit_code_2()
    {
        using var folder = new TempFolder();
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        var port = ((IPEndPoint)busy.LocalEndpoint).Port;
        var (code, error) = await Run("--port", port.ToString(), "--db", folder.File("busy.db"));
        Assert.Equal(2, code);
        Assert.Equal($"devserver: port {port} is in use (--port chooses another)", error.Trim());

        // A plain file stands where the database's folder should be, so the path cannot be
        // created.
        var blocker = folder.File("a-file");
        File.WriteAllText(blocker, "");
        (code, error) = await Run("--port", "0", "--db", Path.Combine(blocker, "server.db"));
        Assert.Equal(2, code);
        // Only the start is compared, since the reason in brackets comes from the failure itself.
        Assert.StartsWith($"devserver: cannot open the database {Path.Combine(blocker, "server.db")} (", error.Trim());
        Assert.DoesNotContain('\n', error.Trim());
    }

    /// <summary>
    /// Suits only commands that end on their own: a server that did start would keep it waiting.
    /// The error text is read to its end before the wait, so a full pipe cannot block the program.
    /// </summary>
    static async Task<(int code, string error)> Run(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Crowdrun.DevServer.dll");
        using var process = Process.Start(new ProcessStartInfo("dotnet", [dll, .. args]) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, error);
    }
}
