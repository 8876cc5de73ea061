using Crowdrun.Cli;
using Kiln;

namespace Crowdrun.Demo;

/// <summary>The windowed engine demo: a crowd running down a road past gates, saws and spikes to the bonus stairs, under a small interface.</summary>
public static class DemoWindow
{
    /// <summary>Opens the window and runs until it is closed or the frame or time limit of <paramref name="options"/>; 0 on success.</summary>
    public static int Run(AppOptions options, int runners = 300)
    {
        using var profile = Profile.Open(options); // the demo's log lines go to the profile's log file too
        using var world = new World(new RealClock());
        DemoScene.Build(world, runners);
        return Window.AppWindow.Run(options, world);
    }
}
