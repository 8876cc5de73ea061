using System.Numerics;
using Kiln;
using Ostrand;

/// <summary>
/// One member of an enemy group: it waits for a runner nobody else has picked, runs at it, and one second after
/// the picking both die. Each enemy kills once, and a runner that already died is never killed again.
/// </summary>
public class Enemy : Component
{
    public enum State
    {
        Idle = 0,
        Running = 1,
        Attacking = 2,
        Dead = 3,
    }

    public const float AttackDistance = 1f;
    public const float AttackSeconds = 1f;

    public delegate void EnemyDied(Vector3 position, Color color);
    public static event EnemyDied? OnEnemyDied { add => GameWorldState.Current.onEnemyDied += value; remove => GameWorldState.Current.onEnemyDied -= value; }

    public State state;
    public int runnersLayer;
    public float detectionDistance;
    public Runner? targetRunner;
    public float moveSpeed;
    public float attackTimer;
    public Animator? animator;
    public Renderer? renderer;
    public Body? body;

    // A runner nobody has picked yet and still alive.
    static readonly Func<Collider, bool> Free = static c =>
        c.GetComponent<Runner>() is { } runner && !runner.IsTargeted() && !runner.IsDead;

    // Waiting enemies face down the road at the oncoming squad (copies are placed unrotated).
    protected override void Start() => Transform.Rotation = MathX.LookRotation(-Vector3.UnitZ, Vector3.UnitY);

    protected override void Update() => ManageEnemyState();

    public void ManageEnemyState()
    {
        var searched = false;
        switch (state)
        {
            case State.Idle:
                FindTargetRunner();
                searched = true;
                break;
            case State.Running:
                GoTowardsTarget();
                break;
            case State.Attacking:
                AttackRunner();
                break;
        }
        if (!targetRunner.Exists())
        {
            // A search that just found nothing would find nothing again in the same frame.
            if (!searched) FindTargetRunner();
        }
        else AttackRunner();
    }

    public void FindTargetRunner()
    {
        // The squad waiting on the menu is never charged: enemies only pick during a run.
        if (state == State.Dead || !UIManager.IsGame()) return;
        // The first free runner in range in the order the physics lists them, found without listing a dense crowd.
        var runner = World.Physics.FirstOverlapSphere(Transform.Position, detectionDistance, runnersLayer, Free)?.GetComponent<Runner>();
        if (runner is null) return;
        runner.SetAsTarget();
        targetRunner = runner;
        StartMoving();
    }

    public void StartMoving()
    {
        animator?.SetInteger(Animator.StateParameter, 1);
        Transform.SetParent(null, true);
        state = State.Running;
    }

    public void GoTowardsTarget()
    {
        if (!targetRunner.Exists()) return;
        var d = targetRunner!.Transform.Position - Transform.Position;
        var length = d.Length();
        var direction = length > 0.00001f ? d / length : Vector3.Zero;
        if (body.Exists())
        {
            // Gravity keeps the enemy on the road: only the run across it is set.
            var v = body!.Velocity;
            body.Velocity = new Vector3(direction.X * moveSpeed, v.Y, direction.Z * moveSpeed);
        }
        var flat = new Vector3(direction.X, 0, direction.Z);
        if (flat.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
        if (length < AttackDistance) SetAttackingState();
    }

    public void SetAttackingState()
    {
        state = State.Attacking;
        if (body.Exists()) body!.Velocity = body.Velocity with { X = 0, Z = 0 };
    }

    public void AttackRunner()
    {
        if (state == State.Dead) return;
        attackTimer += Time.DeltaTime;
        if (attackTimer < AttackSeconds) return;
        state = State.Dead;
        // A runner that died of something else first keeps its one death.
        if (targetRunner.Exists() && !targetRunner!.IsDead) targetRunner.Explode();
        Explode();
    }

    public void Explode()
    {
        state = State.Dead;
        if (body.Exists()) body!.Velocity = Vector3.Zero;
        GameWorldState.Of(World).onEnemyDied?.Invoke(Transform.Position, GetColor());
        SceneObject.Destroy(SceneObject);
    }

    public Color GetColor() => renderer.Exists() ? renderer!.Material.GetColor("_BaseColor") : Color.White;
}
