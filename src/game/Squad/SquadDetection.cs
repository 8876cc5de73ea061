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

    public static event Action? OnEnemiesDetected { add => GameWorldState.Current.onEnemiesDetected += value; remove => GameWorldState.Current.onEnemiesDetected -= value; }
    public static event Action? OnNoEnemiesDetected { add => GameWorldState.Current.onNoEnemiesDetected += value; remove => GameWorldState.Current.onNoEnemiesDetected -= value; }
    public static event RunnersAdded? OnRunnersAdded { add => GameWorldState.Current.onRunnersAdded += value; remove => GameWorldState.Current.onRunnersAdded -= value; }
    public static event Action? OnFinishLineCrossed { add => GameWorldState.Current.onFinishLineCrossed += value; remove => GameWorldState.Current.onFinishLineCrossed -= value; }

    public SquadFormation? squadFormation;
    public Runner? runner;
    public int doorLayer;
    public int finishLayer;
    public int obstacleLayer;
    public int enemiesLayer;
    public float enemiesDetectionRadius;
    public bool previousEnemiesDetected;
    public bool finishLineDetected;

    // The world's one buffer for the detection queries, read right after each query.
    Collider[] hits => GameWorldState.Of(World).detectionHits;

    protected override void Update()
    {
        if (!UIManager.IsGame()) return;
        if (!finishLineDetected) DetectFinishLine();
        DetectDoors();
        DetectionObstacles();
        DetectEnemies();
        // A collider left in it would keep its scene alive after a reload.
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
        GameWorldState.Of(World).onRunnersAdded?.Invoke(amount);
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
        if (n > 0 && !previousEnemiesDetected) GameWorldState.Of(World).onEnemiesDetected?.Invoke();
        if (n == 0 && previousEnemiesDetected) GameWorldState.Of(World).onNoEnemiesDetected?.Invoke();
        previousEnemiesDetected = n > 0;
    }

    public void SetLevelComplete() => GameWorldState.Of(World).onFinishLineCrossed?.Invoke();
}
