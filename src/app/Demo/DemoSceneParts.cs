using Kiln;

namespace Crowdrun.Demo;

/// <summary>The pieces of a built demo scene that the window and tests reach for.</summary>
public sealed class DemoSceneParts
{
    public required Transform Squad { get; init; }
    public required DemoSteer Steer { get; init; }
    public required DemoHud Hud { get; init; }

    internal DemoRun Run => Squad.SceneObject.GetComponent<DemoRun>()!;
}
