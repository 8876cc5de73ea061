/*
 * Runs one squad member as a small state machine: while Running it looks for an obstacle at its
 * position each frame, in Bonus it closes in on its pyramid slot, and in Stopped it does nothing.
 * Its own check, SquadDetection and Enemy all kill it through Explode, which sets the dead flag
 * before anything else. A dead runner leaves its parent at once but stays in the scene for
 * DestroyDelay seconds, so other code must test IsDead as well as existence.
 */
using System.Numerics;
using Kiln;
using Ostrand;

/// <summary>One member of the squad: dies on touching an obstacle, glides into the pyramid at the finish.</summary>
public class Runner : Component
{
    public enum RunnerState
    {
        Running = 0,
        Bonus = 1,
        Stopped = 2,
    }

    public const float ObstacleDetectionRadius = 0.1f;
    public const float PyramidGlideFactor = 0.025f;
    public const float DestroyDelay = 3f;

    public static event Action<Runner>? OnRunnerDied { add => GameWorldState.Current.onRunnerDied += value; remove => GameWorldState.Current.onRunnerDied -= value; }

    public RunnerState runnerState;
    public RunnerSkinManager? skinManager;
    public Collider? collider;
    public Body? body;
    public ParticleEffect? explodeParticles;
    public bool targeted;
    public int obstaclesLayer;
    public Vector3 targetPyramidLocalPosition;
    /// <summary>Its squad's look at the obstacles near all of it (none for a runner outside a squad).</summary>
    public ObstacleScreen? obstacleScreen;

    bool dead;

    /// <summary>True from the first explosion on; a dead runner never dies again.</summary>
    public bool IsDead => dead;

    protected override void Start() => runnerState = RunnerState.Running;

    protected override void Update() => ManageRunnerState();

    void ManageRunnerState()
    {
        if (dead) return;
        switch (runnerState)
        {
            case RunnerState.Running:
                // A runner whose collider is missing or disabled is not checked at all.
                if (collider is { Enabled: true } && DetectObstacles()) Explode();
                break;
            case RunnerState.Bonus:
                var p = Transform.LocalPosition;
                // Each Update covers 2.5% of what is left: a gap of 10 becomes 9.75, then about
                // 9.51, so it nears the slot without overshooting.
                Transform.LocalPosition = p + (targetPyramidLocalPosition - p) * PyramidGlideFactor;
                break;
        }
    }

    bool DetectObstacles()
    {
        var position = Transform.Position;
        var physics = World.Physics;
        // True from the screen settles it; false only means undecided, so the physics query below
        // has the last word.
        if (obstacleScreen is not null && obstacleScreen.Clears(physics, position, ObstacleDetectionRadius, obstaclesLayer)) return false;
        return physics.CheckSphere(position, ObstacleDetectionRadius, obstaclesLayer);
    }

    public void SetAsTarget() => targeted = true;
    public bool IsTargeted() => targeted;

    public void Explode()
    {
        if (dead || IsDestroyed) return;
        dead = true;
        if (VibrationManager.canVibrate)
        {
            Log.Info("Shaking");
            Taptic.Light();
        }
        if (collider.Exists()) collider!.Enabled = false;
        skinManager?.DisableRenderer();
        // Keep the invisible body where it died so the burst plays there.
        if (body.Exists())
        {
            body!.Velocity = Vector3.Zero;
            body.IsKinematic = true;
        }

        // Must come before detaching: the count still includes this runner, so 1 means the last
        // one is dying and the game is over.
        var parent = Transform.Parent;
        if (parent is not null && parent.ChildCount <= 1) UIManager.setGameoverDelegate?.Invoke();
        // Detaching now lowers the parent's child count at once instead of when the object is
        // destroyed.
        Transform.SetParent(null, true);

        explodeParticles?.Play();
        GameWorldState.Of(World).onRunnerDied?.Invoke(this);
        SceneObject.Destroy(SceneObject, DestroyDelay);
    }

    public Color GetColor() => skinManager?.GetColor() ?? Color.White;

    /// <summary>
    /// Takes a living runner out of the squad without killing it: no burst, no death event, no
    /// destruction.
    /// </summary>
    public void Stop()
    {
        if (dead || IsDestroyed) return;
        StopRunning();
        runnerState = RunnerState.Stopped;
        Transform.SetParent(null, true);
    }

    public void AssignPyramidLocalPosition(Vector3 position)
    {
        // A kinematic body leaves the glide in Update as the one thing moving the runner; the
        // Bonus state also ends its obstacle checks.
        if (body.Exists())
        {
            body!.IsKinematic = true;
            body.Velocity = Vector3.Zero;
        }
        targetPyramidLocalPosition = position;
        runnerState = RunnerState.Bonus;
    }

    public void StartRunning() => skinManager?.StartRunning();
    public void StopRunning() => skinManager?.StopRunning();
    public void SetSkin(int skinIndex) => skinManager?.SetSkin(skinIndex);
    public int GetSkinIndex() => skinManager?.GetSkinIndex() ?? 0;
    public bool IsStopped() => runnerState == RunnerState.Stopped;
}
