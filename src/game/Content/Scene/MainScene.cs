using Kiln;
using Ostrand;

namespace Crowdrun.Content;

/// <summary>The pieces of a built game scene, for the app's window and for tests.</summary>
public sealed class MainScene
{
    public required Hud Hud { get; init; }
    public required SquadController Squad { get; init; }
    public required SquadFormation Formation { get; init; }
    public required SquadDetection Detection { get; init; }
    public required BonusRunnersParent Pyramid { get; init; }
    public required SlideInput Slide { get; init; }
    public required RoadManager Road { get; init; }
    public required CameraManager Cameras { get; init; }
    public required Camera Camera { get; init; }
    public required SceneObject CountBubble { get; init; }
    public required Runner FirstRunner { get; init; }
    /// <summary>The template the level's enemy groups copy.</summary>
    public required Enemy EnemyTemplate { get; init; }
    public required SquadUpgrader Upgrader { get; init; }

    /// <summary>The scene built last in the world running on this thread (tests and the window read it after a load).</summary>
    public static MainScene? Current { get => GameWorldState.Current.mainScene; set => GameWorldState.Current.mainScene = value; }
}
