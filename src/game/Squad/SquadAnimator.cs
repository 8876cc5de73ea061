/*
 * Listens to four UIManager events from Awake on and, at each, walks the children of runnersParent
 * to switch their running animation. A handler added in Awake needs its match in OnDestroy, or the
 * event would keep calling a destroyed component.
 */
using Kiln;
using Ostrand;

/// <summary>The runners' running animation follows the game state: on in a run, off otherwise.</summary>
public class SquadAnimator : Component
{
    public Transform? runnersParent;

    protected override void Awake()
    {
        UIManager.onGameSet += StartRunning;
        UIManager.onMenuSet += StopRunning;
        UIManager.onGameoverSet += StopRunning;
        UIManager.onLevelCompleteSet += StopRunning;
    }

    protected override void OnDestroy()
    {
        UIManager.onGameSet -= StartRunning;
        UIManager.onMenuSet -= StopRunning;
        UIManager.onGameoverSet -= StopRunning;
        UIManager.onLevelCompleteSet -= StopRunning;
    }

    public void StartRunning() => ForEachSkin(static s => s.StartRunning());
    public void StopRunning() => ForEachSkin(static s => s.StopRunning());
    /// <summary>
    /// Overload for an event that passes an int; the value plays no part.
    /// </summary>
    public void StopRunning(int useless) => StopRunning();

    void ForEachSkin(Action<RunnerSkinManager> action)
    {
        if (runnersParent is null) return;
        for (var i = 0; i < runnersParent.ChildCount; i++)
        {
            // Children without a skin manager are skipped.
            var skins = runnersParent.GetChild(i).SceneObject.GetComponent<RunnerSkinManager>();
            if (skins is not null) action(skins);
        }
    }
}
