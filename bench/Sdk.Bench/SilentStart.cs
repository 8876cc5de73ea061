using System.Diagnostics;
using System.Globalization;
using Crowdrun.Cli;
using Crowdrun.Content;
using Kiln;
using Kiln.Testing;
using Ostrand;

/// <summary>
/// The game's start as the window runs it (real clock, the simulated publisher library signing in) against a
/// loopback server that accepts the sign-in and never answers: the longest frame, of the whole start and of the
/// loading scene, until "Main" is open. `-- silent-start [--runs 3]`.
/// </summary>
static class SilentStart
{
    public static void Run(int runs)
    {
        var inv = CultureInfo.InvariantCulture;
        using var server = new LoopbackServer(_ => null);
        for (var run = 0; run < runs; run++)
        {
            using var profile = new TempFolder();
            var options = AppOptions.Parse(["--server", server.Url(), "--profile", profile.Path], out var error)
                ?? throw new InvalidOperationException(error);
            using (var opened = Profile.Open(options, TextWriter.Null))
            using (var world = new World(new RealClock()))
            {
                using var publisher = Publisher.Connect(options, opened.Store, world);
                GameScenes.Register(world, options.SceneOptions());
                Publisher.WhenSignedIn(publisher, () => world.Scenes.LoadNow(GameScenes.LoadingSceneIndex));
                double longest = 0, longestLoading = 0;
                var frames = 0;
                var total = Stopwatch.StartNew();
                while (MainScene.Current?.Squad.World != world && total.Elapsed.TotalSeconds < 30)
                {
                    var loading = world.FindComponent<Loading>() is not null;
                    var watch = Stopwatch.StartNew();
                    world.Step();
                    var ms = watch.Elapsed.TotalMilliseconds;
                    longest = Math.Max(longest, ms);
                    if (loading) longestLoading = Math.Max(longestLoading, ms);
                    frames++;
                    Thread.Sleep(1); // a window's frame pacing, roughly; the step itself is what is timed
                }
                var reached = MainScene.Current?.Squad.World == world;
                Console.WriteLine(string.Create(inv,
                    $"run {run + 1}: longest frame {longest:0.0} ms, of the loading scene {longestLoading:0.0} ms; {frames} frames, " +
                    $"{(reached ? "Main open" : "Main NOT open")} after {total.Elapsed.TotalSeconds:0.00} s"));
            }
            MainScene.Current = null;
        }
    }
}
