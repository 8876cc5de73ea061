using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

/// <summary>
/// Process start to first drawn frame of the real game against a bare raylib window (bench/BareWindow), started
/// alternately as child processes with the same window size; both log the time the same way. The game's figure is
/// its first frame that draws a scene (the loading screen), not an empty frame drawn while the sign-in is out.
/// `-- --startup [N]` starts each N times (5) after one cold start each that is not counted.
/// </summary>
static partial class StartupRun
{
    [GeneratedRegex(@"first frame drawn (\d+\.\d+) s after the process started(?:, the first scene (\d+\.\d+) s)? \(window open (\d+\.\d+) s\)")]
    private static partial Regex FirstFrameLine();

    const string Size = "540x960";
    /// <summary>Enough for the loading screen to come up, which takes a frame or two after the sign-in.</summary>
    const string GameFrames = "30";

    public static int Run(int runs)
    {
        var inv = CultureInfo.InvariantCulture;
        // bench/Game.WindowBench/bin/<configuration>/net10.0/: the programs beside it are built with the same configuration.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = here.Parent!.Name;
        var root = here.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        var bare = Path.Combine(root, "bench/BareWindow/bin", configuration, "net10.0/BareWindow");
        var app = Path.Combine(root, "src/app/bin", configuration, "net10.0/Crowdrun");
        foreach (var program in new[] { bare, app })
            if (!File.Exists(program))
            {
                Console.Error.WriteLine($"no program at {program}: build bench/Game.WindowBench with -c {configuration} first");
                return 1;
            }
        // One profile for every start of the game, as a player has: its cold start leaves what later ones reuse.
        var profile = Directory.CreateTempSubdirectory("crowdrun-startup-");
        var bareTimes = new List<double>();
        var gameTimes = new List<double>();
        try
        {
            for (var i = 0; i < runs + 1; i++)
            {
                var counted = i > 0;
                if (Start("bare", bare, ["--size", Size], counted, scene: false) is not { } b) return 1;
                if (Start("game", app, ["--frames", GameFrames, "--verbose", "--size", Size, "--profile", profile.FullName], counted, scene: true) is not { } g) return 1;
                if (!counted) continue;
                bareTimes.Add(b);
                gameTimes.Add(g);
            }
        }
        finally { profile.Delete(true); }
        double Median(List<double> xs) { xs.Sort(); return xs.Count % 2 == 1 ? xs[xs.Count / 2] : (xs[xs.Count / 2 - 1] + xs[xs.Count / 2]) / 2; }
        var (bareMedian, gameMedian) = (Median(bareTimes), Median(gameTimes));
        Console.WriteLine(string.Create(inv, $"startup: bare {bareMedian:0.000} s, game {gameMedian:0.000} s, {gameMedian / bareMedian:0.00}x (medians of {runs} starts each, {Size})"));
        return 0;

        double? Start(string name, string program, string[] arguments, bool counted, bool scene)
        {
            var start = new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
            var watch = Stopwatch.StartNew();
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            var total = watch.Elapsed.TotalSeconds;
            var m = FirstFrameLine().Match(output.Result + errors.Result);
            if (!m.Success)
            {
                Console.Error.WriteLine($"{name}: no first-frame line (exit {p.ExitCode}): {errors.Result.Trim()}");
                return null;
            }
            if (scene && !m.Groups[2].Success)
            {
                Console.Error.WriteLine($"{name}: no scene was drawn in {GameFrames} frames");
                return null;
            }
            var first = double.Parse(m.Groups[scene ? 2 : 1].Value, inv);
            Console.WriteLine(string.Create(inv, $"{name}{(counted ? "" : " (cold, not counted)")}: {(scene ? "first scene" : "first frame")} {first:0.000} s, window open {double.Parse(m.Groups[3].Value, inv):0.000} s, exit after {total:0.000} s"));
            return first;
        }
    }
}
