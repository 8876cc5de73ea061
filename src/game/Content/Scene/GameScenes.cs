using Kiln;

namespace Crowdrun.Content;

/// <summary>The scene list of the game: the loading scene at position 0, "Main" at position 1.</summary>
public static class GameScenes
{
    public const string LoadingScene = "Loading";
    public const string MainScene = "Main";
    public const int LoadingSceneIndex = 0;
    public const int MainSceneIndex = 1;

    /// <summary>Registers both scenes: the loading scene starts the SDK and hands over to "Main".</summary>
    public static void Register(World world, MainSceneOptions? options = null)
    {
        options ??= new MainSceneOptions();
        if (options.Seed is { } seed) Ostrand.GameWorldState.Of(world).random = new Random(seed);
        // The game is portrait, turned on a landscape window: the framework's canvases, dialogs and message boxes
        // (and the SDK's panel paths) follow its canvas.
        ZelvoFramework.FrameworkConfig.ReferenceResolution = UiFactory.ReferenceResolution;
        ZelvoFramework.FrameworkConfig.TurnWithScreen = true;
        world.Scenes.Add(LoadingScene, _ => LoadingSceneBuilder.Build());
        world.Scenes.Add(MainScene, _ => MainSceneBuilder.Build(options));
    }
}
