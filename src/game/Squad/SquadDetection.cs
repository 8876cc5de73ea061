using Kiln;
using Ostrand;

/// <summary>
/// Asks the physics, every frame of a run, what lies around the squad centre: the finish line, gates,
/// obstacles and enemies; the only place where gates and the finish line are noticed.
/// </summary>
public class SquadDetection : Component
{
    public const float FinishDetectionRadius = 1f;
    public const float ObstacleDetectionRadius = 0.5f;

    public delegate void RunnersAdded(int amount);

    public static event Action? OnEnemiesDetected;
    public static event Action? OnNoEnemiesDetected;
    public static event RunnersAdded? OnRunnersAdded;
    public static event Action? OnFinishLineCrossed;

    public SquadFormation? squadFormation;
    public Runner? runner;
    public int doorLayer;
    public int finishLayer;
    public int obstacleLayer;
    public int enemiesLayer;
    public float enemiesDetectionRadius;
    public bool previousEnemiesDetected;
    public bool finishLineDetected;

    static readonly Collider[] hits = new Collider[16];

    protected override void Update()
    {
        if (!UIManager.IsGame()) return;
        if (!finishLineDetected) DetectFinishLine();
        DetectDoors();
        DetectionObstacles();
        DetectEnemies();
        // Shared by every world: a collider left in it would keep its scene alive after the scene is gone.
        Array.Clear(hits);
    }

    int Query(float radius, int mask) => World.Physics.OverlapSphere(Transform.Position, radius, mask, hits);

    public void DetectFinishLine()
    {
        if (Query(FinishDetectionRadius, finishLayer) == 0) return;
        World.FindComponent<FinishLine>()?.PlayConfettiParticles();
        SetLevelComplete();
        finishLineDetected = true;
    }

    public void DetectDoors()
    {
        if (squadFormation is null) return;
        if (Query(squadFormation.GetSquadRadius(), doorLayer) == 0) return;
        var gate = hits[0];
        var door = gate.GetComponentInParent<Door>();
        if (door is null) return;
        var amount = squadFormation.Room(door.GetRunnersAmountToAdd(gate, Transform.ChildCount));
        squadFormation.AddRunners(amount);
        if (VibrationManager.canVibrate) Taptic.Light();
        OnRunnersAdded?.Invoke(amount);
    }

    public void DetectionObstacles()
    {
        if (Query(ObstacleDetectionRadius, obstacleLayer) == 0) return;
        // The runner named for this check may already be gone; it never dies twice.
        if (runner.Exists() && !runner!.IsDead) runner.Explode();
    }

    public void DetectEnemies()
    {
        var n = Query(enemiesDetectionRadius, enemiesLayer);
        if (n > 0 && !previousEnemiesDetected) OnEnemiesDetected?.Invoke();
        if (n == 0 && previousEnemiesDetected) OnNoEnemiesDetected?.Invoke();
        previousEnemiesDetected = n > 0;
    }

    public void SetLevelComplete() => OnFinishLineCrossed?.Invoke();

    internal static void ResetStaticState()
    {
        OnEnemiesDetected = null;
        OnNoEnemiesDetected = null;
        OnRunnersAdded = null;
        OnFinishLineCrossed = null;
    }
}
