/*
 * Switches the view from the follow rig to the bonus rig when SquadDetection raises
 * OnFinishLineCrossed. EnableBonusCam swaps the active rigs and sets cameraState, which Update
 * checks before doing any work. From then on Update hands the current children of runnersParent to
 * targetGroup every frame.
 */
using Kiln;

/// <summary>Which rig watches the squad: the follow rig during the run, the group rig on the stairs.</summary>
public class CameraManager : Component
{
    public enum CameraState
    {
        Following = 0,
        Bonus = 1,
    }

    public CameraState cameraState;
    public FollowCameraRig? followCam;
    public GroupCameraRig? bonusCam;
    /// <summary>The target list the bonus camera keeps in frame.</summary>
    public GroupCameraRig? targetGroup;
    public Transform? runnersParent;
    public List<CameraTarget> bonusCamTargets = [];

    protected override void Awake() => SquadDetection.OnFinishLineCrossed += EnableBonusCam;
    protected override void OnDestroy() => SquadDetection.OnFinishLineCrossed -= EnableBonusCam;

    protected override void Start() => cameraState = CameraState.Following;

    protected override void Update()
    {
        if (cameraState != CameraState.Bonus || runnersParent is null) return;
        // Rebuilding from empty drops children that have left runnersParent and avoids duplicates:
        // 3 children give 3 targets on each frame, not 3 more.
        bonusCamTargets.Clear();
        for (var i = 0; i < runnersParent.ChildCount; i++)
            bonusCamTargets.Add(new CameraTarget(runnersParent.GetChild(i), 1f, 1f));
        if (targetGroup is null) return;
        targetGroup.Targets.Clear();
        targetGroup.Targets.AddRange(bonusCamTargets);
    }

    public void EnableBonusCam()
    {
        followCam?.SceneObject.SetActive(false);
        bonusCam?.SceneObject.SetActive(true);
        cameraState = CameraState.Bonus;
    }
}
