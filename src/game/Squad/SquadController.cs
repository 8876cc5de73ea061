/*
 * Moves the squad root along Z each frame of a run and reports progress to the UI, while
 * GetSlideValue steers it along X. SquadDetection's events drive the rest: enemies nearby slow it,
 * their absence restores the speed, and the finish line ends steering. A drag needs
 * StoreClickedPosition first, since slide input is measured from that stored point.
 */
using System.Numerics;
using Kiln;
using Ostrand;

/// <summary>Moves the squad root: forward while a run is on, sideways under the drag, clamped to the road.</summary>
public class SquadController : Component
{
    public const float SteeringStep = 0.3f;
    public const float SlowFactor = 0.25f;

    public SquadFormation? squadFormation;
    public float moveSpeed;
    public float moveCoefficient;
    public float platformWidth;
    public float currentMoveSpeed;
    public Vector3 clickedPosition;
    public Vector3 initialPosition;
    public bool canControl;

    protected override void Awake()
    {
        SquadDetection.OnEnemiesDetected += SlowDown;
        SquadDetection.OnNoEnemiesDetected += SpeedUp;
        SquadDetection.OnFinishLineCrossed += FinishLineCrossedCallback;
    }

    protected override void OnDestroy()
    {
        SquadDetection.OnEnemiesDetected -= SlowDown;
        SquadDetection.OnNoEnemiesDetected -= SpeedUp;
        SquadDetection.OnFinishLineCrossed -= FinishLineCrossedCallback;
    }

    protected override void Start()
    {
        canControl = true;
        currentMoveSpeed = moveSpeed;
        initialPosition = Transform.Position;
    }

    protected override void Update()
    {
        if (!UIManager.IsGame()) return;
        MoveForward();
        UpdateProgressBar();
    }

    public void StoreClickedPosition() => clickedPosition = Transform.Position;

    /// <summary>Half the road less the squad radius, never below 0 (a squad wider than the road stays centred).</summary>
    public float GetSteeringLimit()
    {
        var radius = squadFormation?.GetSquadRadius() ?? 0f;
        // A platform 10 wide and a squad of radius 2 give 3, so the squad's edge stops at the
        // road's edge.
        var limit = platformWidth * 0.5f - radius;
        return limit > 0 ? limit : 0f;
    }

    public void GetSlideValue(Vector2 slideInput)
    {
        if (!canControl) return;
        var target = clickedPosition.X + slideInput.X * moveCoefficient;
        // A NaN or infinite target would otherwise reach the position and stay there.
        if (!float.IsFinite(target)) return;
        var limit = GetSteeringLimit();
        // Math.Clamp throws when its minimum exceeds its maximum, so this relies on the limit
        // never being negative.
        target = Math.Clamp(target, -limit, limit);
        var p = Transform.Position;
        // Each call covers 30% of the gap: from 0 towards 2 it goes to 0.6, then 1.02.
        Transform.Position = p.With(x: p.X + (target - p.X) * SteeringStep);
    }

    public void SpeedUp() => currentMoveSpeed = moveSpeed;
    /// <summary>
    /// Worked from moveSpeed, not the current speed, so repeated calls do not slow the squad
    /// further.
    /// </summary>
    public void SlowDown() => currentMoveSpeed = moveSpeed * SlowFactor;

    public void FinishLineCrossedCallback()
    {
        canControl = false;
        // Centres the squad in one step, with control already off so that no later slide moves it
        // away.
        Transform.Position = Transform.Position.With(x: 0);
    }

    public void PreventControl() => canControl = false;

    public void MoveForward() =>
        Transform.Position += new Vector3(0, 0, 1) * currentMoveSpeed * Time.DeltaTime;

    public void UpdateProgressBar()
    {
        var value = GetProgress(Transform.Position.Z, initialPosition.Z, RoadManager.GetFinishPosition().Z);
        UIManager.updateProgressBarDelegate?.Invoke(value);
    }

    /// <summary>Run progress; a road of no length counts as done once the squad is at its end, never NaN.</summary>
    public static float GetProgress(float z, float startZ, float finishZ)
    {
        var length = finishZ - startZ;
        // The negated comparison also catches a NaN length, which a plain "too small" test would
        // let through.
        if (!(MathF.Abs(length) > 1e-4f)) return z >= finishZ ? 1f : 0f;
        // From 0 to a finish at 200, Z 50 gives 0.25; the result is not clamped, so past the
        // finish it exceeds 1.
        var value = (z - startZ) / length;
        return float.IsFinite(value) ? value : 0f;
    }
}
