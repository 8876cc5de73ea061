/*
 * Measures rendering speed and start-up time, and picks its mode from the arguments. By default it
 * opens one window, then times each view and crowd size over several runs, each with a fresh world
 * attached to the same host, and prints the median frame rate. After that window is closed it
 * starts copies of itself with --first-frame, each of which draws one frame and prints its
 * timings, and reports the medians. --bare-first-frame draws one empty raylib frame as the floor
 * to compare with.
 */
using System.Diagnostics;
using System.Globalization;
using Kiln;
using Kiln.Testing;
using Kiln.RenderBench;

// Frames per second of the crowd under the real renderer, and the time from process start to the
// first drawn frame. Opens a window (its own Xvfb when there is no display). Run in Release:
//   dotnet run -c Release --project bench/Kiln.RenderBench -- [--runners 1000,3000] [--seconds 5] [--runs 3]
var argList = args.ToList();
// Returns the token after the name; a name that is missing or comes last gives null, so the
// caller's default applies.
string? Arg(string name) { var i = argList.IndexOf(name); return i >= 0 && i + 1 < argList.Count ? argList[i + 1] : null; }
var inv = CultureInfo.InvariantCulture;

if (argList.Contains("--bare-first-frame"))
{
    // The floor for start-up: a bare raylib window of the game's size drawing one empty frame, nothing of ours loaded.
    using var display = EnsureDisplay();
    Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
    Raylib_cs.Raylib.InitWindow(540, 960, "bare");
    Raylib_cs.Raylib.BeginDrawing();
    Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
    Raylib_cs.Raylib.EndDrawing();
    // Counted from process start, so loading the runtime and any wait for Xvfb are included;
    // closing the window is not.
    var since = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
    Raylib_cs.Raylib.CloseWindow();
    Console.WriteLine(string.Create(inv, $"first-frame {since:0.000}"));
    return 0;
}

if (argList.Contains("--first-frame"))
{
    // Child mode of the start-up measurement: one frame, then report.
    using var display = EnsureDisplay();
    using var world = new World(new RealClock());
    CrowdScene.Build(world, 300, overview: false);
    var r = WindowHost.Run(world, new WindowOptions { Title = "first frame", MaxFrames = 1, TargetFps = 0 });
    // The parent process looks up these labels in the output and reads the number after each, so
    // the wording and the invariant format must match the parsing loop below.
    Console.WriteLine(string.Create(inv, $"first-frame {r.SecondsToFirstFrame:0.000} open {r.OpenSeconds:0.000}"));
    return r.Opened ? 0 : 1;
}

var counts = (Arg("--runners") ?? "1000,3000").Split(',').Select(s => int.Parse(s, inv)).ToArray();
var seconds = double.Parse(Arg("--seconds") ?? "5", inv);
var runs = int.Parse(Arg("--runs") ?? "3", inv);
// With 0 no child is started and the start-up line is left out.
var startupRuns = int.Parse(Arg("--startup") ?? "5", inv);
var shotDir = Arg("--screenshots");
int width = int.Parse(Arg("--width") ?? "540", inv), height = int.Parse(Arg("--height") ?? "960", inv);

using (var display = EnsureDisplay())
{
    using var host = new WindowHost(new WindowOptions { Title = "Kiln render bench", Width = width, Height = height, TargetFps = 0, Resizable = false });
    if (!host.Open())
    {
        Console.Error.WriteLine($"no window: {host.Error}");
        return 1;
    }
    Console.WriteLine($"{width}x{height}, {seconds} s per run, {runs} runs, median fps (after 1 s warm-up)");
    foreach (var view in new[] { false, true })
        foreach (var n in counts)
        {
            var fps = new List<double>();
            RenderStats stats = default;
            for (var run = 0; run < runs; run++)
            {
                using var world = new World(new RealClock());
                CrowdScene.Build(world, n, view);
                host.Attach(world);
                // These steps and the further second below stay outside the timed loop.
                for (var i = 0; i < 30; i++) world.Step(); // warm-up: uploads, JIT
                var warm = Stopwatch.StartNew();
                while (warm.Elapsed.TotalSeconds < 1) world.Step();
                var watch = Stopwatch.StartNew();
                var frames = 0;
                while (watch.Elapsed.TotalSeconds < seconds) { world.Step(); frames++; }
                // Divides by the time really elapsed, since the last frame overshoots the limit:
                // 300 frames in 5.01 s count as 59.9 fps.
                fps.Add(frames / watch.Elapsed.TotalSeconds);
                // Overwritten by each run, so the printed counts describe the last frame of the
                // last run.
                stats = host.Renderer!.LastFrame;
                if (shotDir is not null && run == 0) host.Renderer.CaptureScreen(Path.Combine(shotDir, $"crowd-{n}-{(view ? "overview" : "follow")}.png"));
                // The world is disposed at the end of this pass while the host lives on for the
                // next run, so the link between them is cut first.
                world.Renderer = null;
            }
            Console.WriteLine(string.Create(inv,
                $"{(view ? "overview" : "follow "),-8} {n,5} runners: {Median(fps),6:0.0} fps (runs {string.Join(", ", fps.Select(f => f.ToString("0.0", inv)))}); {stats.Instances} instances, {stats.Triangles} triangles, {stats.DrawCalls} draw calls"));
        }
    Console.WriteLine(string.Create(inv, $"managed heap after runs: {GC.GetTotalMemory(true) / 1048576.0:0} MB, working set {Environment.WorkingSet / 1048576.0:0} MB"));
}

// Start-up: fresh processes, each drawing one frame.
var firsts = new List<double>();
var opens = new List<double>();
var self = Environment.ProcessPath!;
var entry = typeof(CrowdScene).Assembly.Location;
for (var i = 0; i < startupRuns; i++)
{
    // When the dotnet host runs the program, the assembly has to be named as its first argument; a
    // program with its own executable is simply started again.
    var psi = self.EndsWith("dotnet", StringComparison.Ordinal) ? new ProcessStartInfo(self, $"\"{entry}\" --first-frame") : new ProcessStartInfo(self, "--first-frame");
    psi.RedirectStandardOutput = true;
    using var p = Process.Start(psi)!;
    // Read to the end before waiting: a child that fills the pipe would block, and WaitForExit
    // would never return.
    var output = p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    var parts = output.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    // A child that printed no label adds no sample, so the medians cover only the runs that
    // reported.
    var at = Array.IndexOf(parts, "first-frame");
    if (at >= 0) firsts.Add(double.Parse(parts[at + 1], inv));
    var o = Array.IndexOf(parts, "open");
    if (o >= 0) opens.Add(double.Parse(parts[o + 1], inv));
}
if (firsts.Count > 0)
    Console.WriteLine(string.Create(inv, $"process start to first drawn frame: median {Median(firsts):0.000} s, window open median {Median(opens):0.000} s ({firsts.Count} runs)"));
return 0;

static double Median(List<double> xs)
{
    // Sorts a copy, so the caller's list keeps its run order for printing. An even count averages
    // the middle two: 1, 2, 4, 9 gives 3.
    var s = xs.OrderBy(x => x).ToList();
    return s.Count == 0 ? 0 : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
}

static VirtualDisplay? EnsureDisplay()
{
    // Null means either that a display exists or that none could be started; callers carry on in
    // both cases, and opening the window then decides.
    if (VirtualDisplay.HasDisplay) return null;
    var d = VirtualDisplay.TryStart(out var error);
    if (d is null) Console.Error.WriteLine($"no display and no Xvfb: {error}");
    return d;
}
