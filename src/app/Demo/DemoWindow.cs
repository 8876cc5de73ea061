using Crowdrun.Cli;
using Kiln;

namespace Crowdrun.Demo;

/// <summary>The windowed engine demo: a crowd running down a road past gates, saws and spikes to the bonus stairs, under a small interface.</summary>
public static class DemoWindow
{
    /// <summary>Opens the window and runs until it is closed or the frame or time limit of <paramref name="options"/>; 0 on success.</summary>
    public static int Run(AppOptions options, int runners = 300)
    {
        using var world = new World(new RealClock());
        DemoScene.Build(world, runners);
        using var host = new WindowHost(new WindowOptions
        {
            Title = "Crowdrun",
            MaxFrames = options.Frames,
            MaxSeconds = options.Seconds,
            ScreenshotPath = options.ScreenshotPath,
        });
        if (!host.Open())
        {
            Console.Error.WriteLine($"Crowdrun: {host.Error}");
            return 1;
        }
        AudioSystem.Init(preferDevice: true);
        UiRenderer.AttachTo(host.Renderer!);
        host.Closing += UiRenderer.Release;
        WindowRunResult result;
        try { result = host.Run(world); }
        finally { AudioSystem.Shutdown(); }
        if (options.ScreenshotPath is not null && result.Screenshot is null)
        {
            Console.Error.WriteLine($"Crowdrun: could not write {options.ScreenshotPath}");
            return 1;
        }
        return 0;
    }
}
