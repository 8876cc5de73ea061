using System.Globalization;
using Crowdrun.Cli;
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Crowdrun.Headless;

/// <summary>
/// <c>--headless</c> without <c>--autoplay</c>: the game scene with no window and nobody at the controls (the game
/// waits on its menu), for a number of frames of a fixed step; one line tells where the game stands at the end.
/// </summary>
public static class HeadlessRunner
{
    public const double FrameSeconds = 1.0 / 60;
    public const int DefaultFrames = 600;

    public static int Run(AppOptions options, TextWriter output, TextWriter? notices = null)
    {
        var frames = options.Frames ?? (options.Seconds is { } s ? (int)Math.Ceiling(s / FrameSeconds) : DefaultFrames);
        using var profile = Profile.Open(options, notices);
        using var world = new World(new FixedStepClock(FrameSeconds));
        options.ApplyTo(world);
        using var publisher = Publisher.Connect(options, profile.Store, world);
        GameScenes.Register(world, options.SceneOptions());
        Publisher.WhenSignedIn(publisher, () => world.Scenes.LoadNow(GameScenes.LoadingSceneIndex));
        for (var i = 0; i < frames && !world.QuitRequested; i++)
        {
            world.KeepPaceWithOutsideWork(FrameSeconds);
            world.Step();
        }
        output.WriteLine(Summary(world));
        return 0;
    }

    /// <summary>Frame count, game state, level shown (1 = the first), the squad's size and distance, and the coins.</summary>
    static string Summary(World world)
    {
        var road = RoadManager.instance;
        var level = road.Exists() && road!.DEBUG ? road.levelToPlay + 1 : PlayerPrefsManager.GetLevel() + 1;
        var squad = world.FindComponent<SquadController>();
        var runners = squad?.Transform.ChildCount ?? 0;
        var z = squad?.Transform.Position.Z ?? 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"frames={world.Time.FrameCount} state={UIManager.gameState} level={level} runners={runners} squad_z={z:0.0} coins={UIManager.COINS}");
    }
}
