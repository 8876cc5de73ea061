using System.Numerics;

namespace Kiln;

/// <summary>Hears the moves of a transform (the physics grid's entry for a collider).</summary>
internal interface IChangeListener
{
    void TransformChanged(Transform t);
}

/// <summary>
/// Position, rotation and scale of a scene object within its parent, and the ordered children.
/// Every change takes a fresh stamp from one rising counter; a node's version is the highest stamp on
/// its way to the root, so moving a parent changes the version of the whole subtree without visiting
/// it. The world matrix is cached with the version it was built at and rebuilt lazily.
/// </summary>
public class Transform : Component
{
    static long stampClock;

    Transform? parent;
    readonly List<Transform> children = [];
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    long stamp = NextStamp();
    long matrixStamp;
    // Listeners on this node, and on this node and all below it: a move walks only to the nodes that listen.
    int ownListeners, subtreeListeners;
    // Listeners in the order they came: the first held directly (a runner's one collider), the rest in an array.
    IChangeListener? firstListener;
    IChangeListener?[]? moreListeners;

    static long NextStamp() => Interlocked.Increment(ref stampClock);

    static long hierarchyClock, attachClock;
    // The hierarchy stamp of this node's last change of parent.
    long reparented;

    /// <summary>
    /// Grows whenever this node or one above it changes parent: a cache of what lies above the node (the body a
    /// collider moves with) looks again then. A change elsewhere leaves it as it is.
    /// </summary>
    internal long HierarchyVersion => HighestOnPath(reparents: true);

    /// <summary>
    /// Grows whenever any node anywhere is put under a parent. A node taken out to the root brings no new node above
    /// anything, so what lies above two others (the renderers' shared parents) can only grow with this.
    /// </summary>
    internal static long AttachVersion => Volatile.Read(ref attachClock);

    /// <summary>Grows on every change that moves this node in the world, its ancestors' included (used by caches such as the physics grid).</summary>
    public long Version => HighestOnPath(reparents: false);

    /// <summary>The highest move stamp (or reparent stamp) of this node and every node above it.</summary>
    long HighestOnPath(bool reparents)
    {
        var v = reparents ? reparented : stamp;
        for (var p = parent; p is not null; p = p.parent)
        {
            var s = reparents ? p.reparented : p.stamp;
            if (s > v) v = s;
        }
        return v;
    }

    /// <summary>
    /// Hears every move of this node (its ancestors' included) and every change of the object's layer, so
    /// caches (the physics grid) need not poll.
    /// </summary>
    internal void AddChangeListener(IChangeListener listener)
    {
        if (ownListeners == 0) firstListener = listener;
        else
        {
            moreListeners ??= new IChangeListener?[2];
            if (ownListeners - 1 == moreListeners.Length) Array.Resize(ref moreListeners, moreListeners.Length * 2);
            moreListeners[ownListeners - 1] = listener;
        }
        ownListeners++;
        for (var t = this; t is not null; t = t.parent) t.subtreeListeners++;
    }

    internal void RemoveChangeListener(IChangeListener listener)
    {
        // The last one added that matches goes, and the others keep their order.
        var at = -1;
        for (var i = ownListeners - 1; i >= 0; i--)
            if (ReferenceEquals(ListenerAt(i), listener)) { at = i; break; }
        if (at < 0) return;
        for (var i = at; i < ownListeners - 1; i++) SetListenerAt(i, ListenerAt(i + 1));
        SetListenerAt(ownListeners - 1, null);
        ownListeners--;
        for (var t = this; t is not null; t = t.parent) t.subtreeListeners--;
    }

    IChangeListener? ListenerAt(int i) => i == 0 ? firstListener : moreListeners![i - 1];

    void SetListenerAt(int i, IChangeListener? listener)
    {
        if (i == 0) firstListener = listener;
        else moreListeners![i - 1] = listener;
    }

    /// <summary>A copy made by cloning starts with no hierarchy, listeners or cache of its original.</summary>
    internal void ResetForCopy()
    {
        parent = null;
        firstListener = null;
        moreListeners = null;
        ownListeners = subtreeListeners = 0;
        stamp = NextStamp();
        matrixStamp = 0;
        reparented = Interlocked.Increment(ref hierarchyClock);
        ResetEngineState();
    }

    internal void NotifyChanged()
    {
        if (ownListeners == 0) return;
        firstListener!.TransformChanged(this);
        for (var i = 1; i < ownListeners; i++) moreListeners![i - 1]!.TransformChanged(this);
    }

    /// <summary>Tells the listeners of this node and of every node below it that they moved.</summary>
    internal void NotifyMoved()
    {
        NotifyChanged();
        if (subtreeListeners == ownListeners) return;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.subtreeListeners > 0) c.NotifyMoved();
        }
    }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public ItemsView<Transform> Children => new(children);
    public Transform Root => parent is null ? this : parent.Root;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (SetLocalPositionQuietly(value)) NotifyMoved();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (q == localRotation) return;
            localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (value == localScale) return;
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.FromEuler(value);
    }

    /// <summary>Scale, then rotation, then translation (row vectors).</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            // The product of the three written out: each rotation row scaled, the translation as the last row.
            // Thousands of runners rebuild this every step; three full matrix products were most of that cost.
            var m = Matrix4x4.CreateFromQuaternion(localRotation);
            var s = localScale;
            m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
            m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
            m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
            m.M41 = localPosition.X; m.M42 = localPosition.Y; m.M43 = localPosition.Z;
            return m;
        }
    }

    /// <summary>Row-vector matrix (System.Numerics convention): world = local × parent's world.</summary>
    public Matrix4x4 LocalToWorld => WorldMatrix(out _);

    ref readonly Matrix4x4 WorldMatrix(out long version)
    {
        if (parent is null)
        {
            version = stamp;
            if (matrixStamp != version) { localToWorld = LocalMatrix; matrixStamp = version; }
            return ref localToWorld;
        }
        ref readonly var parentMatrix = ref parent.WorldMatrix(out var parentVersion);
        version = parentVersion > stamp ? parentVersion : stamp;
        if (matrixStamp != version) { localToWorld = LocalMatrix * parentMatrix; matrixStamp = version; }
        return ref localToWorld;
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => parent is null ? localRotation : parent.Rotation * localRotation;
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.FromEuler(value);
    }

    /// <summary>Approximate world scale (exact without skew).</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathX.FromEuler(eulerDegrees);

    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    // ---- hierarchy ------------------------------------------------------------------------------

    /// <summary>
    /// Moves this node under <paramref name="newParent"/> (null = scene root), at once: the old parent's
    /// child count drops before this call returns. With <paramref name="worldPositionStays"/> the world
    /// pose is kept, otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant");

        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        if (parent is not null)
        {
            parent.children.Remove(this);
            for (var t = parent; t is not null; t = t.parent) t.subtreeListeners -= subtreeListeners;
        }
        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            for (var t = newParent; t is not null; t = t.parent) t.subtreeListeners += subtreeListeners;
        }
        // A new parent moves the node even where its local values stay.
        stamp = NextStamp();
        reparented = Interlocked.Increment(ref hierarchyClock);
        if (newParent is not null) Interlocked.Increment(ref attachClock);

        if (worldPositionStays)
        {
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            LocalRotation = newParent is null ? wr : Quaternion.Inverse(newParent.Rotation) * wr;
            Position = wp;
        }
        MarkDirty();
        SceneObject.ParentChanged();
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? SceneObject.World.RootIndexOf(SceneObject);

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Unparents every child at once (world poses kept).</summary>
    public void DetachChildren()
    {
        for (var i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    /// <summary>Finds a descendant by a "/"-separated path of names ("Panel/Button").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.parent)
            if (p == other) return true;
        return false;
    }

    void MarkDirty()
    {
        stamp = NextStamp();
        NotifyMoved();
    }

    /// <summary>
    /// Sets the local position without telling the listeners, for a worker thread that owns this node for the moment;
    /// true when it changed, and then <see cref="NotifyMoved"/> must follow on the world's thread.
    /// </summary>
    internal bool SetLocalPositionQuietly(Vector3 value)
    {
        if (value == localPosition) return false;
        localPosition = value;
        stamp = NextStamp();
        return true;
    }

    internal void RemoveDestroyedChild(Transform child) => children.Remove(child);
}
