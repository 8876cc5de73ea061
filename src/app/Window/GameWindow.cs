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
        // Opening the window (the display, GL) is most of a start: the profile, the world and the publisher's
        // sign-in are made on another thread meanwhile. Nothing of them touches the window.
        var preparing = Task.Factory.StartNew(() => Session.Start(options), TaskCreationOptions.LongRunning);
        Task.Run(PrepareFirstFrame);
        var host = AppWindow.Open(options);
        Session session;
        try { session = preparing.GetAwaiter().GetResult(); }
        catch
        {
            host?.Dispose();
            throw;
        }
        using (session)
        {
            int code;
            using (host)
            {
                if (host is null) return 1;
                var world = session.World;
                world.MakeCurrent();
                code = AppWindow.Run(options, world, host, host =>
                {
                    host.InputWrapper = window =>
                    {
                        IInputSource source = options.Autoplay ? new SquadBot(world, window) : window;
                        if (session.Recorder is not { } recorder) return source;
                        recorder.Attach(world, source, session.SceneOptions);
                        return recorder;
                    };
                    // As on a phone, the publisher's library signs in before the game opens; the window keeps drawing meanwhile.
                    Publisher.WhenSignedIn(session.Publisher, () => world.Scenes.LoadNow(GameScenes.LoadingSceneIndex));
                });
            }
            if (session.Recorder is { } r && Replay.ReplayCommand.Save(r.Finish(), options.RecordPath!, Console.Out) != 0) return 1;
            return code;
        }
    }

    /// <summary>
    /// Slow first-time work of the first frame done ahead on a spare core: the UI's font files (read once and kept)
    /// and the readers of the SDK's first replies. Only sooner; the frame does whatever is left.
    /// </summary>
    static void PrepareFirstFrame()
    {
        try
        {
            FontLibrary.Get(FontStyle.Regular);
            FontLibrary.Get(FontStyle.Bold);
            ZelvoSDK.SdkJson.PrepareStartRecords();
        }
        catch (Exception e) { Log.Warning($"Crowdrun: preparing the first frame: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>What a windowed run plays with, made before its first frame and released in reverse order.</summary>
    sealed class Session : IDisposable
    {
        Profile? profile;
        public InputRecorder? Recorder { get; private set; }
        public World World { get; private set; } = null!;
        public IDisposable? Publisher { get; private set; }
        public MainSceneOptions SceneOptions { get; private set; } = null!;

        public static Session Start(AppOptions options)
        {
            var s = new Session();
            try
            {
                s.profile = Profile.Open(options);
                // A recorded session draws its gates from a seed it writes down, so the replay draws the same.
                s.Recorder = options.RecordPath is not null ? new InputRecorder(new RealClock()) : null;
                s.World = new World(s.Recorder is not null ? s.Recorder : new RealClock());
                options.ApplyTo(s.World);
                // A window has cores to spare for a large crowd's bodies; headless runs stay on one.
                s.World.Physics.SpreadOverCores = true;
                s.Publisher = Cli.Publisher.Connect(options, s.profile.Store, s.World);
                s.SceneOptions = options.SceneOptions() with
                {
                    Seed = s.Recorder is not null ? Random.Shared.Next() : null,
                    GiftDay = s.Recorder is not null ? DailyGift.DayNumber(DateTime.Now) : null,
                };
                GameScenes.Register(s.World, s.SceneOptions);
                return s;
            }
            catch
            {
                s.Dispose();
                throw;
            }
        }

        public void Dispose()
        {
            Publisher?.Dispose();
            World?.Dispose();
            Recorder?.Dispose();
            profile?.Dispose();
        }
    }
}
