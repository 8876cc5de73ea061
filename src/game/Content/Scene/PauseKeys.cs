using Kiln;
using Ostrand;

namespace Crowdrun.Content;

/// <summary>Escape or P during a run pauses it, as the pause button does.</summary>
public sealed class PauseKeys : Component
{
    protected override void Update()
    {
        if (UIManager.IsGame() && (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.P))) PauseOverlay.PauseByPlayer(World);
    }
}
