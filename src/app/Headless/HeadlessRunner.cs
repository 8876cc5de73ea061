using System.Diagnostics;
using Crowdrun.Cli;
using Kiln;

namespace Crowdrun.Headless;

/// <summary>Runs the game's world with no window for a number of frames and reports the mean step time.</summary>
public static class HeadlessRunner
{
    public const double FrameSeconds = 1.0 / 60;

    public static int Run(AppOptions options, TextWriter output)
    {
        var frames = options.Frames ?? (options.Seconds is { } s ? (int)Math.Ceiling(s / FrameSeconds) : 600);
        using var store = Profile.Open(options);
        var runs = store.GetInt("demo_runs") + 1;
        store.SetInt("demo_runs", runs);
        using var world = new World(new FixedStepClock(FrameSeconds));
        world.Scenes.Add("Loading", _ => { });
        world.Scenes.Add("Main", _ => SquadDemo.Build());
        world.Scenes.LoadNow("Main");
        var squad = world.FindComponent<SquadDemo.SquadRoot>()!;

        var watch = new Stopwatch();
        for (var i = 0; i < frames && !world.QuitRequested; i++)
        {
            watch.Start();
            world.Step();
            watch.Stop();
        }
        var meanMs = watch.Elapsed.TotalMilliseconds / Math.Max(1, frames);
        output.WriteLine(FormattableString.Invariant(
            $"frames={world.Time.FrameCount} mean_step_ms={meanMs:0.000} runners={squad.Transform.ChildCount} squad_z={squad.Transform.Position.Z:0.0} obstacle_hits={squad.Hits} runs={runs}"));
        return 0;
    }
}
