using Crowdrun.Autoplay;
using Crowdrun.Cli;
using Crowdrun.Content;
using Kiln;

namespace Crowdrun.Window;

/// <summary>The game in a window: opens on the loading scene, which hands over to "Main".</summary>
public static class GameWindow
{
    /// <summary>Runs until the window closes or a frame or time limit of <paramref name="options"/> is reached; 0 on success.</summary>
    public static int Run(AppOptions options)
    {
        using var store = Profile.Open(options);
        GameStatics.Reset();
        using var world = new World(new RealClock());
        GameScenes.Register(world, new MainSceneOptions { LevelIndex = options.Level - 1 });
        using var host = new WindowHost(new WindowOptions
        {
            Title = "Crowdrun",
            MaxFrames = options.Frames,
            MaxSeconds = options.Seconds,
            ScreenshotPath = options.ScreenshotPath,
        });
        if (options.Autoplay) host.InputWrapper = window => new SquadBot(world, window);
        if (!host.Open())
        {
            Console.Error.WriteLine($"Crowdrun: {host.Error}");
            return 1;
        }
        AudioSystem.Init(preferDevice: true);
        UiRenderer.AttachTo(host.Renderer!);
        host.Closing += UiRenderer.Release;
        world.Scenes.LoadNow(GameScenes.LoadingSceneIndex);
        var result = host.Run(world);
        AudioSystem.Shutdown();
        if (options.ScreenshotPath is not null && result.Screenshot is null)
        {
            Console.Error.WriteLine($"Crowdrun: could not write {options.ScreenshotPath}");
            return 1;
        }
        return 0;
    }
}
