namespace Kiln;

/// <summary>
/// What the physics world keeps for one registered collider: its world shape, its cells and its caches.
/// Owned by exactly one collider, so a shallow copy of a collider (cloning) can tell the state is not its own.
/// </summary>
internal sealed class ColliderProxy
{
    public readonly Collider Collider;
    public readonly long Id;
    public readonly Action<Transform> OnMoved;

    public WorldShape Shape;
    public bool Registered;
    public int RegisteredIndex = -1;
    /// <summary>In the world's dirty list (moved or reshaped since the last refresh).</summary>
    public bool Queued;
    public bool ShapeDirty = true;
    public int Version;

    // Grid placement: inclusive cell range, or an index in the always-checked list.
    public bool InGrid;
    public int MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
    public int OversizedIndex = -1;
    public int Stamp;

    public Body? Body;
    public int BodyStamp = -1;
    public Transform? Watched;

    public ColliderProxy(Collider collider, long id, PhysicsWorld physics)
    {
        Collider = collider;
        Id = id;
        OnMoved = t => { if (ReferenceEquals(t, Watched)) physics.MarkDirty(this); };
    }
}
