using System.Numerics;
using Kiln;

/// <summary>
/// Swings an obstacle across the road between two world X positions, each leg taking <see cref="patrolDuration"/>
/// seconds with the tweening library's default easing. The legs are stepped here rather than as tweens so a
/// long patrol allocates nothing. A duration of 0 or less, or two equal ends, leaves the obstacle standing.
/// </summary>
public abstract class PatrollingObstacle : Component
{
    public Vector2 minMaxX;
    public float patrolDuration;
    public Vector3 targetPosition;

    Vector3 legStart;
    float legTime;
    bool moving;

    protected override void Start()
    {
        Transform.Position = Transform.Position with { X = minMaxX.X };
        targetPosition = Transform.Position with { X = minMaxX.Y };
        MoveToTargetPosition();
    }

    protected override void Update() => StepPatrol(Time.DeltaTime);

    public void MoveToTargetPosition()
    {
        legStart = Transform.Position;
        legTime = 0;
        // A leg of no length in time would complete and restart forever within one frame.
        moving = patrolDuration > 0 && float.IsFinite(patrolDuration);
    }

    public void SetNextTargetPosition()
    {
        targetPosition = targetPosition with { X = targetPosition.X == minMaxX.X ? minMaxX.Y : minMaxX.X };
        MoveToTargetPosition();
    }

    void StepPatrol(float dt)
    {
        if (!moving) return;
        legTime += dt;
        if (legTime < patrolDuration)
        {
            Transform.Position = Vector3.Lerp(legStart, targetPosition, Easing.Evaluate(Tween.DefaultEase, legTime / patrolDuration));
            return;
        }
        // The leg is over: land on its end and carry the spare time into the next one.
        var spare = MathF.Min(legTime - patrolDuration, patrolDuration);
        Transform.Position = targetPosition;
        SetNextTargetPosition();
        if (spare > 0) StepPatrol(spare);
    }

    /// <summary>Where the obstacle's X will be <paramref name="seconds"/> from now (the bot plans with it).</summary>
    public float PredictX(float seconds)
    {
        var x = Transform.Position.X;
        if (!moving || !(seconds > 0)) return x;
        var from = legStart.X;
        var to = targetPosition.X;
        var t = legTime + (seconds % (2 * patrolDuration));
        // Two legs bring the patrol back to the same point, so at most a few legs are walked here.
        while (t >= patrolDuration)
        {
            t -= patrolDuration;
            from = to;
            to = to == minMaxX.X ? minMaxX.Y : minMaxX.X;
        }
        return from + (to - from) * Easing.Evaluate(Tween.DefaultEase, t / patrolDuration);
    }
}
