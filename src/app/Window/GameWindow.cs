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
        // A recorded session draws its gates from a seed it writes down, so the replay draws the same.
        using var recorder = options.RecordPath is not null ? new InputRecorder(new RealClock()) : null;
        using var world = new World(recorder is not null ? recorder : new RealClock());
        options.ApplyTo(world);
        // A window has cores to spare for a large crowd's bodies; headless runs stay on one.
        world.Physics.SpreadOverCores = true;
        using var publisher = Publisher.Connect(options, profile.Store, world);
        var sceneOptions = options.SceneOptions() with
        {
            Seed = recorder is not null ? Random.Shared.Next() : null,
            GiftDay = recorder is not null ? Crowdrun.Content.DailyGift.DayNumber(DateTime.Now) : null,
        };
        GameScenes.Register(world, sceneOptions);
        var code = AppWindow.Run(options, world, host =>
        {
            host.InputWrapper = window =>
            {
                IInputSource source = options.Autoplay ? new SquadBot(world, window) : window;
                if (recorder is null) return source;
                recorder.Attach(world, source, sceneOptions);
                return recorder;
            };
            // As on a phone, the publisher's library signs in before the game opens; the window keeps drawing meanwhile.
            Publisher.WhenSignedIn(publisher, () => world.Scenes.LoadNow(GameScenes.LoadingSceneIndex));
        });
        if (recorder is not null && Replay.ReplayCommand.Save(recorder.Finish(), options.RecordPath!, Console.Out) != 0) return 1;
        return code;
    }
}
