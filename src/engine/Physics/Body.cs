using System.Numerics;

namespace Kiln;

/// <summary>
/// Makes its object move under physics: each fixed step a body that is not kinematic gains gravity, moves by
/// its velocity (in world space; a parent may move it as well) and is pushed out of static colliders, so it
/// stands on the road and falls where there is none. Its shape is given by the colliders on its own object.
/// Bodies do not collide with each other.
/// </summary>
public sealed class Body : Component
{
    float mass = 1f, drag;
    bool isKinematic;
    internal PhysicsWorld? registeredIn;
    internal int slot = -1;
    // The colliders on its own object, as of a version of that object's component list (a copy starts stale).
    internal Collider[] ownColliders = [];
    internal SceneObject? ownCollidersOf;
    internal int ownCollidersVersion;
    // The static colliders its last step gathered (a copy may carry its original's: they are valid for any body).
    internal SpatialGrid.BlockerCache blockers;

    /// <summary>World-space velocity in units per second.</summary>
    public Vector3 Velocity { get; set; }
    public bool UseGravity { get; set; } = true;
    /// <summary>A kinematic body is moved only by its transform; dynamic bodies stand on it like on a static collider.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (IsActiveAndEnabled) World.Physics.BodyChanged(this); // its colliders stop or start blocking others
        }
    }
    public float Mass { get => mass; set => mass = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive"); }
    /// <summary>Fraction of the velocity lost per second (0 = none).</summary>
    public float Drag { get => drag; set => drag = MathF.Max(0, value); }
    /// <summary>True when the last fixed step left the body resting on something below it.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>Dynamic bodies are simulated; kinematic and switched-off ones act as static for the others.</summary>
    internal bool IsSimulated => !IsKinematic && IsActiveAndEnabled;

    protected internal override void Awake() => World.Physics.BodyChanged(this);

    // Its colliders are on the object by the time it starts (the frame it was made in), so the list of them
    // is made then rather than on its first physics step.
    protected internal override void Start() => OwnColliders();

    /// <summary>The colliders on its own object, counted again (and refilled in place) when those components changed.</summary>
    internal Collider[] OwnColliders()
    {
        var owner = SceneObject;
        if (ReferenceEquals(ownCollidersOf, owner) && ownCollidersVersion == owner.componentsVersion) return ownColliders;
        // Counted first, then filled in place when the count is unchanged: no list on the step.
        var components = owner.Components;
        var count = 0;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider) count++;
        if (ownColliders.Length != count) ownColliders = count == 0 ? [] : new Collider[count];
        count = 0;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider collider) ownColliders[count++] = collider;
        ownCollidersOf = owner;
        ownCollidersVersion = owner.componentsVersion;
        return ownColliders;
    }
    protected internal override void OnEnable()
    {
        World.Physics.AddBody(this);
        World.Physics.BodyChanged(this);
    }

    protected internal override void OnDisable()
    {
        World.Physics.RemoveBody(this);
        World.Physics.BodyChanged(this);
    }

    protected internal override void OnDestroy()
    {
        World.Physics.RemoveBody(this);
        World.Physics.BodyChanged(this);
    }
}
