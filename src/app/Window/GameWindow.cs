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
        using var profile = Profile.Open(options);
        GameStatics.Reset();
        using var world = new World(new RealClock());
        options.ApplyTo(world);
        using var publisher = Publisher.Connect(options, profile.Store, world);
        GameScenes.Register(world, new MainSceneOptions { LevelIndex = options.Level - 1, StartScreen = options.Screen, Crowd = options.Crowd });
        return AppWindow.Run(options, world, host =>
        {
            if (options.Autoplay) host.InputWrapper = window => new SquadBot(world, window);
            world.Scenes.LoadNow(GameScenes.LoadingSceneIndex);
        });
    }
}
