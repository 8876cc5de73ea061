using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

/// <summary>
/// Process start to first drawn frame of the real game: the built app is started with one frame to draw, as a
/// player starts it, and its own log line gives the time. `-- --startup [--runs 5]` (build src/app in Release first).
/// </summary>
static partial class StartupRun
{
    [GeneratedRegex(@"first frame drawn (\d+\.\d+) s after the process started \(window open (\d+\.\d+) s\)")]
    private static partial Regex FirstFrameLine();

    public static int Run(int runs)
    {
        var inv = CultureInfo.InvariantCulture;
        var root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));
        var app = Path.Combine(root, "src/app/bin/Release/net10.0/Crowdrun");
        if (!File.Exists(app))
        {
            Console.Error.WriteLine($"no app at {app}: run `dotnet build -c Release src/app` first");
            return 1;
        }
        var firsts = new List<double>();
        // One profile for every start, as a player has: the first start (cold, not counted) leaves what later ones reuse.
        var profile = Directory.CreateTempSubdirectory("crowdrun-startup-");
        try
        {
            for (var i = 0; i < runs + 1; i++)
            {
                var start = new ProcessStartInfo(app, ["--frames", "1", "--verbose", "--profile", profile.FullName])
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                };
                var watch = Stopwatch.StartNew();
                using var p = Process.Start(start)!;
                var output = p.StandardOutput.ReadToEndAsync();
                var errors = p.StandardError.ReadToEndAsync();
                p.WaitForExit();
                var total = watch.Elapsed.TotalSeconds;
                var m = FirstFrameLine().Match(output.Result + errors.Result);
                if (!m.Success)
                {
                    Console.Error.WriteLine($"run {i + 1}: no first-frame line (exit {p.ExitCode}): {errors.Result.Trim()}");
                    return 1;
                }
                var first = double.Parse(m.Groups[1].Value, inv);
                Console.WriteLine(string.Create(inv, $"run {i + 1}{(i == 0 ? " (cold, not counted)" : "")}: first frame {first:0.000} s, window open {double.Parse(m.Groups[2].Value, inv):0.000} s, exit after {total:0.000} s"));
                if (i > 0) firsts.Add(first);
            }
        }
        finally { profile.Delete(true); }
        firsts.Sort();
        Console.WriteLine(string.Create(inv, $"start to first drawn frame: median {firsts[firsts.Count / 2]:0.000} s over {firsts.Count} starts"));
        return 0;
    }
}
