using Kiln;

namespace Crowdrun.Content;

/// <summary>The scene list of the game: the loading scene at position 0, "Main" at position 1.</summary>
public static class GameScenes
{
    public const string LoadingScene = "Loading";
    public const string MainScene = "Main";
    public const int LoadingSceneIndex = 0;
    public const int MainSceneIndex = 1;

    /// <summary>Registers both scenes; the loading scene, for now, opens "Main" at once.</summary>
    public static void Register(World world, MainSceneOptions? options = null)
    {
        options ??= new MainSceneOptions();
        if (options.Seed is { } seed) Ostrand.GameRandom.Seed(seed);
        world.Scenes.Add(LoadingScene, _ => new SceneObject("Loading").AddComponent<LoadingPlaceholder>());
        world.Scenes.Add(MainScene, _ => MainSceneBuilder.Build(options));
    }
}

/// <summary>Stands in for the loading scene: it starts the framework and opens the game scene on its first frame.</summary>
public sealed class LoadingPlaceholder : Component
{
    // The framework starts at launch the way the SDK's start-up starts it: through one persistent "GameLoader".
    protected override void Awake()
    {
        if (World.Find("GameLoader") is null) new SceneObject("GameLoader").AddComponent<ZelvoFramework.GameLoader>();
    }

    protected override void Start() => World.Scenes.Load(GameScenes.MainScene);
}
