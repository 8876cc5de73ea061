namespace Kiln;

/// <summary>
/// What the physics world keeps for one registered collider: its world shape, its cells and its caches.
/// Owned by exactly one collider, so a shallow copy of a collider (cloning) can tell the state is not its own.
/// </summary>
internal sealed class ColliderProxy : IChangeListener
{
    /// <summary>Flags copied into every grid entry, so a query rejects an entry without reading the proxy.</summary>
    public const byte BlocksFlag = 1, TriggerFlag = 2, MultiCellFlag = 4;

    public readonly Collider Collider;
    public readonly SceneObject Owner;
    public readonly long Id;
    readonly PhysicsWorld physics;

    public WorldShape Shape;
    public bool Registered;
    public int RegisteredIndex = -1;
    /// <summary>In the world's dirty list (moved, reshaped or reclassified since the last refresh).</summary>
    public bool Queued;
    public bool ShapeDirty = true;
    /// <summary>Its body, trigger flag or layer may have changed: look again at the next refresh.</summary>
    public bool ClassDirty = true;
    public long Version;
    /// <summary>
    /// Its shape was rebuilt where its transform stands by the step that moved its body, and nothing changed since:
    /// the next refresh only files it (at its turn in the queue, as it would have been).
    /// </summary>
    public bool Fresh;
    /// <summary>A worker rebuilt its shape after moving its body; the world's thread has yet to file it.</summary>
    public bool Prebuilt;
    /// <summary>Its shape moved since it was last filed in the grid.</summary>
    public bool Unfiled;
    /// <summary>The hierarchy version its body was looked for at.</summary>
    public long Hierarchy = -1;

    /// <summary>The layer bit and flags its grid entries carry.</summary>
    public int LayerBit;
    public byte Flags;
    public Body? Body;

    // Grid placement: inclusive cell range, or an index in the always-checked list.
    public bool InGrid;
    public int MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
    public int OversizedIndex = -1;
    /// <summary>Index of its entry in its cell while it sits in exactly one.</summary>
    public int CellSlot = -1;
    public int Stamp;

    public Transform? Watched;

    public ColliderProxy(Collider collider, long id, PhysicsWorld physics)
    {
        Collider = collider;
        Owner = collider.SceneObject;
        Id = id;
        this.physics = physics;
    }

    public void TransformChanged(Transform t)
    {
        if (ReferenceEquals(t, Watched)) physics.MarkDirty(this);
    }

    public bool Blocks => (Flags & BlocksFlag) != 0;
}
