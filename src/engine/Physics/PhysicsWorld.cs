using System.Numerics;

namespace Kiln;

/// <summary>
/// Bodies, colliders and queries of one world. Colliders are filed in a uniform grid; a collider whose
/// transform, layer or body changes is marked dirty at once and re-filed on the next query or step, so
/// queries always see objects as they are now. Query results are ordered by collider registration (stable).
/// </summary>
public sealed class PhysicsWorld
{
    readonly World world;
    readonly SpatialGrid grid = new(2f);
    readonly List<ColliderProxy> registered = [];
    readonly List<ColliderProxy> dirty = [];
    readonly BodySolver solver;
    readonly int[] collisionMasks = new int[32];
    Body?[] bodies = new Body?[64];
    int bodyCount, bodyHoles;
    long nextColliderId;
    ColliderProxy[] candidates = new ColliderProxy[64];
    ColliderProxy[] hits = new ColliderProxy[64];
    long[] hitIds = new long[64];
    // Per layer, grows whenever a collider on it is registered, removed, reshaped, moved or changes layer or flags.
    readonly long[] layerChanges = new long[32];

    public PhysicsWorld(World world)
    {
        this.world = world;
        solver = new BodySolver(this);
        Array.Fill(collisionMasks, LayerMask.Everything);
    }

    internal World World => world;
    internal SpatialGrid Grid => grid;

    /// <summary>Acceleration of every body that uses gravity, units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Edge of a grid cell in world units; about the size of the usual query works best.</summary>
    public float CellSize
    {
        get => grid.CellSize;
        set
        {
            if (value == grid.CellSize) return;
            grid.SetCellSize(value);
            grid.Clear();
            Flush();
            foreach (var p in registered) grid.Insert(p);
        }
    }

    public int ColliderCount => registered.Count;
    public int BodyCount => bodyCount - bodyHoles;

    // ---- layer pairs ------------------------------------------------------------------------------

    /// <summary>Stops bodies on layer <paramref name="a"/> from standing on colliders of layer <paramref name="b"/> and back.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) throw new ArgumentOutOfRangeException(a is < 0 or > 31 ? nameof(a) : nameof(b), "layers are 0..31");
        if (ignore) { collisionMasks[a] &= ~(1 << b); collisionMasks[b] &= ~(1 << a); }
        else { collisionMasks[a] |= 1 << b; collisionMasks[b] |= 1 << a; }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => !LayerMask.Contains(CollisionMask(a), b);
    internal int CollisionMask(int layer) => layer is >= 0 and <= 31 ? collisionMasks[layer] : 0;

    /// <summary>
    /// Clears the query and solver scratch arrays. Their slots past the last count keep old colliders, and one
    /// of those keeps its whole destroyed scene reachable; called after a scene change has destroyed its objects.
    /// </summary>
    internal void ReleaseScratch()
    {
        Array.Clear(candidates);
        Array.Clear(hits);
        solver.ReleaseScratch();
        foreach (var w in workers) w.ReleaseScratch();
        for (var i = 0; i < bodyCount; i++)
            if (bodies[i] is { } b) b.blockers = default;
    }

    // ---- queries ----------------------------------------------------------------------------------

    /// <summary>
    /// Colliders on <paramref name="layerMask"/> that touch the sphere, written into <paramref name="results"/>
    /// in registration order; returns how many were written (the earliest ones when the buffer is short).
    /// Allocates nothing.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, Collider[] results, bool includeTriggers = true)
    {
        if (results is null) return 0;
        var n = Math.Min(CollectSphere(center, radius, layerMask, includeTriggers), results.Length);
        for (var i = 0; i < n; i++) results[i] = hits[i].Collider;
        return n;
    }

    /// <summary>Colliders on <paramref name="layerMask"/> that touch the sphere, in registration order (a new array).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything, bool includeTriggers = true)
    {
        var n = CollectSphere(center, radius, layerMask, includeTriggers);
        if (n == 0) return [];
        var result = new Collider[n];
        for (var i = 0; i < n; i++) result[i] = hits[i].Collider;
        return result;
    }

    /// <summary>
    /// The first collider on <paramref name="layerMask"/> touching the sphere that <paramref name="accept"/> takes, in
    /// registration order (the first that the filling <see cref="OverlapSphere(Vector3, float, int, Collider[], bool)"/>
    /// would list and the caller take), or null. Asks <paramref name="accept"/> only about colliders registered before
    /// the best so far, sorts nothing and allocates nothing: a search through a dense crowd costs its candidates' shape tests.
    /// </summary>
    public Collider? FirstOverlapSphere(Vector3 center, float radius, int layerMask, Func<Collider, bool> accept, bool includeTriggers = true)
    {
        if (!ValidSphere(center, radius)) return null;
        Flush();
        var n = grid.Gather(new Bounds(center, new Vector3(radius)), QueryFilter(layerMask, includeTriggers), ref candidates);
        ColliderProxy? best = null;
        for (var i = 0; i < n; i++)
        {
            var p = candidates[i];
            if (best is not null && p.Id >= best.Id) continue;
            if (!ShapeMath.OverlapsSphere(p.Shape, center, radius) || !accept(p.Collider)) continue;
            best = p;
        }
        return best?.Collider;
    }

    /// <summary>True when any collider on <paramref name="layerMask"/> touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything, bool includeTriggers = true)
    {
        if (!ValidSphere(center, radius)) return false;
        Flush();
        var n = grid.Gather(new Bounds(center, new Vector3(radius)), QueryFilter(layerMask, includeTriggers), ref candidates);
        for (var i = 0; i < n; i++)
            if (ShapeMath.OverlapsSphere(candidates[i].Shape, center, radius)) return true;
        return false;
    }

    /// <summary>
    /// A count that grows whenever a collider on <paramref name="layerMask"/> comes, goes, moves or changes (shape,
    /// layer, trigger flag, body): an answer about those colliders holds while it stays the same. Allocates nothing.
    /// </summary>
    public long ColliderVersion(int layerMask)
    {
        Flush();
        long sum = 0;
        for (var bits = (uint)layerMask; bits != 0; bits &= bits - 1) sum += layerChanges[BitOperations.TrailingZeroCount(bits)];
        return sum;
    }

    /// <summary>
    /// True when a collider on <paramref name="layerMask"/> may reach into <paramref name="area"/>: its bounds touch
    /// the box, or are not finite. Never false where a query inside the box could find one. Allocates nothing.
    /// </summary>
    public bool AnyColliderNear(Bounds area, int layerMask, bool includeTriggers = true)
    {
        if (!IsFinite(area.Center) || !IsFinite(area.Extents)) return true;
        Flush();
        var n = grid.Gather(area, QueryFilter(layerMask, includeTriggers), ref candidates);
        for (var i = 0; i < n; i++)
        {
            var b = candidates[i].Shape.Bounds;
            if (!IsFinite(b.Center) || !IsFinite(b.Extents) || b.Intersects(area)) return true;
        }
        return false;
    }

    void Touch(int layerBit)
    {
        if (layerBit != 0) layerChanges[BitOperations.TrailingZeroCount((uint)layerBit)]++;
    }

    /// <summary>
    /// The nearest collider on <paramref name="layerMask"/> hit by the ray within <paramref name="maxDistance"/>.
    /// A ray that starts inside a collider does not hit that collider.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        var len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !IsFinite(origin) || !(maxDistance >= 0)) return false;
        Flush();
        var dir = direction / len;
        var filter = QueryFilter(layerMask, includeTriggers);
        var walk = new RayWalk(grid, origin, dir, maxDistance);
        var n = walk.First(filter, ref candidates);
        ColliderProxy? best = null;
        var bestDistance = maxDistance;
        var bestNormal = Vector3.Zero;
        while (true)
        {
            for (var i = 0; i < n; i++)
            {
                var p = candidates[i];
                if (!ShapeMath.Ray(p.Shape, origin, dir, bestDistance, out var d, out var normal)) continue;
                if (best is not null && d == bestDistance && p.Id > best.Id) continue;
                best = p;
                bestDistance = d;
                bestNormal = normal;
            }
            // Later cells only hold colliders farther than where the walk stands.
            if (!walk.Next(best is null ? maxDistance : bestDistance, filter, ref candidates, out n)) break;
        }
        if (best is null) return false;
        hit = new RaycastHit(best.Collider, origin + dir * bestDistance, bestNormal, bestDistance);
        return true;
    }

    static SpatialGrid.Filter QueryFilter(int layerMask, bool includeTriggers) =>
        new(layerMask, Reject: includeTriggers ? (byte)0 : ColliderProxy.TriggerFlag);

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static bool ValidSphere(Vector3 c, float r) => IsFinite(c) && r >= 0 && float.IsFinite(r);

    /// <summary>Fills <see cref="hits"/> with the matching colliders sorted by id; returns the count.</summary>
    int CollectSphere(Vector3 center, float radius, int layerMask, bool includeTriggers)
    {
        if (!ValidSphere(center, radius)) return 0;
        Flush();
        var n = grid.Gather(new Bounds(center, new Vector3(radius)), QueryFilter(layerMask, includeTriggers), ref candidates);
        var count = 0;
        for (var i = 0; i < n; i++)
        {
            var p = candidates[i];
            if (!ShapeMath.OverlapsSphere(p.Shape, center, radius)) continue;
            if (count == hits.Length) Array.Resize(ref hits, count * 2);
            hits[count++] = p;
        }
        SortById(count);
        return count;
    }

    void SortById(int count)
    {
        if (count <= 16)
        {
            for (var i = 1; i < count; i++)
            {
                var p = hits[i];
                var j = i - 1;
                while (j >= 0 && hits[j].Id > p.Id) { hits[j + 1] = hits[j]; j--; }
                hits[j + 1] = p;
            }
            return;
        }
        if (hitIds.Length < count) hitIds = new long[hits.Length];
        for (var i = 0; i < count; i++) hitIds[i] = hits[i].Id;
        Array.Sort(hitIds, hits, 0, count);
    }

    // ---- collider bookkeeping -----------------------------------------------------------------------

    internal void Register(Collider c)
    {
        var p = c.OwnProxy;
        if (p is null)
        {
            p = new ColliderProxy(c, ++nextColliderId, this);
            c.proxy = p;
        }
        if (p.Registered) return;
        p.Registered = true;
        p.Watched = c.Transform;
        p.Watched.AddChangeListener(p);
        p.Version = p.Watched.Version;
        p.ShapeDirty = false;
        p.Fresh = p.Unfiled = false;
        p.Shape = c.BuildShape(p.Watched.LocalToWorld);
        Classify(p);
        Touch(p.LayerBit);
        p.RegisteredIndex = registered.Count;
        registered.Add(p);
        grid.Insert(p);
    }

    internal void Unregister(Collider c)
    {
        var p = c.OwnProxy;
        if (p is null || !p.Registered) return;
        p.Registered = false;
        p.Watched?.RemoveChangeListener(p);
        p.Watched = null;
        Touch(p.LayerBit);
        grid.Remove(p);
        var last = registered[^1];
        registered[p.RegisteredIndex] = last;
        last.RegisteredIndex = p.RegisteredIndex;
        registered.RemoveAt(registered.Count - 1);
        p.RegisteredIndex = -1;
    }

    internal void MarkDirty(ColliderProxy p)
    {
        p.Fresh = false;
        if (p.Queued) return;
        p.Queued = true;
        dirty.Add(p);
    }

    /// <summary>Re-files every collider that moved or changed since the last query.</summary>
    internal void Flush()
    {
        for (var i = 0; i < dirty.Count; i++)
        {
            if (i + 6 < dirty.Count) CacheHint.Load(dirty[i + 6], 3);
            var p = dirty[i];
            p.Queued = false;
            if (p.Registered) Refresh(p);
        }
        dirty.Clear();
    }

    internal void Refresh(ColliderProxy p)
    {
        if (p.Fresh)
        {
            p.Fresh = false;
            if (p.Unfiled) { p.Unfiled = false; grid.Update(p); }
            return;
        }
        var t = p.Collider.Transform;
        var moved = p.ShapeDirty || p.Version != t.Version;
        if (moved)
        {
            p.ShapeDirty = false;
            p.Version = t.Version;
            p.Shape = p.Collider.BuildShape(t.LocalToWorld);
        }
        moved |= p.Unfiled;
        p.Unfiled = false;
        var layerBit = p.LayerBit;
        var flags = p.Flags;
        // A new parent (anywhere above) may bring another body, and a layer change comes without a move.
        if (p.ClassDirty || p.Hierarchy != t.HierarchyVersion || layerBit != 1 << p.Owner.Layer) Classify(p);
        if (moved || layerBit != p.LayerBit || flags != p.Flags)
        {
            Touch(layerBit);
            Touch(p.LayerBit);
        }
        if (layerBit != p.LayerBit || flags != p.Flags)
        {
            // Every entry carries the layer and flags: file it afresh.
            grid.Remove(p);
            grid.Insert(p);
        }
        else if (moved) grid.Update(p);
    }

    /// <summary>
    /// Rebuilds the shape of a queued collider whose body the step just moved, while its transform is at hand; the
    /// flush then only files it. Left to the flush when its body, trigger flag or layer may have changed.
    /// </summary>
    internal void RebuildMoved(ColliderProxy p)
    {
        if (!p.Queued || !ClassSettled(p)) return;
        var t = p.Collider.Transform;
        var version = t.Version;
        if (p.ShapeDirty || p.Version != version)
        {
            p.ShapeDirty = false;
            p.Version = version;
            p.Shape = p.Collider.BuildShape(t.LocalToWorld);
            p.Unfiled = true;
            Touch(p.LayerBit);
        }
        p.Fresh = true;
    }

    /// <summary>
    /// The shape rebuild of <see cref="RebuildMoved"/>, done by the worker that just moved the collider's body; it
    /// touches only this collider. <see cref="FinishMoved"/> does the rest on the world's thread.
    /// </summary>
    internal void BuildMovedShape(ColliderProxy p)
    {
        if (!ClassSettled(p)) return;
        var t = p.Collider.Transform;
        var version = t.Version;
        if (!p.ShapeDirty && p.Version == version) return;
        p.ShapeDirty = false;
        p.Version = version;
        p.Shape = p.Collider.BuildShape(t.LocalToWorld);
        p.Prebuilt = true;
    }

    /// <summary>What <see cref="RebuildMoved"/> does after the move was told, for a shape a worker may have built already.</summary>
    internal void FinishMoved(ColliderProxy p)
    {
        if (!p.Prebuilt) { RebuildMoved(p); return; }
        p.Prebuilt = false;
        // Filed by the next flush whether or not it may skip the look at its class there.
        p.Unfiled = true;
        Touch(p.LayerBit);
        if (p.Queued && ClassSettled(p)) p.Fresh = true;
    }

    /// <summary>Registered, and its body, layer and flags as last classified: only its shape can have moved.</summary>
    static bool ClassSettled(ColliderProxy p) =>
        p.Registered && !p.ClassDirty && p.Hierarchy == p.Collider.Transform.HierarchyVersion && p.LayerBit == 1 << p.Owner.Layer;

    /// <summary>Finds the collider's body and sets what its grid entries carry.</summary>
    void Classify(ColliderProxy p)
    {
        p.ClassDirty = false;
        p.Hierarchy = p.Collider.Transform.HierarchyVersion;
        var body = p.Collider.FindBody();
        p.Body = body;
        p.LayerBit = 1 << p.Owner.Layer;
        var flags = (byte)0;
        if (p.Collider.IsTrigger) flags |= ColliderProxy.TriggerFlag;
        else if (body is null || !body.IsSimulated) flags |= ColliderProxy.BlocksFlag;
        p.Flags = flags;
    }

    /// <summary>The trigger flag of a collider, or the state of a body over it, changed.</summary>
    internal void Reclassify(ColliderProxy p)
    {
        if (!p.Registered) return;
        p.ClassDirty = true;
        MarkDirty(p);
    }

    // ---- bodies -------------------------------------------------------------------------------------

    /// <summary>A body came, went, or changed between dynamic and not: the colliders under it look again.</summary>
    internal void BodyChanged(Body b) => ReclassifyTree(b.Transform);

    void ReclassifyTree(Transform t)
    {
        var components = t.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider c && c.OwnProxy is { } p) Reclassify(p);
        for (var i = 0; i < t.ChildCount; i++) ReclassifyTree(t.GetChild(i));
    }

    internal void AddBody(Body b)
    {
        if (IsListed(b)) return;
        if (bodyCount == bodies.Length) Array.Resize(ref bodies, bodies.Length * 2);
        b.registeredIn = this;
        b.slot = bodyCount;
        bodies[bodyCount++] = b;
    }

    internal void RemoveBody(Body b)
    {
        if (!IsListed(b)) return;
        bodies[b.slot] = null;
        bodyHoles++;
        b.slot = -1;
        b.registeredIn = null;
    }

    // A cloned body carries its original's slot, so the slot alone proves nothing.
    bool IsListed(Body b) => b.registeredIn == this && b.slot >= 0 && b.slot < bodyCount && ReferenceEquals(bodies[b.slot], b);

    /// <summary>
    /// Solves bodies on several cores when there are at least <see cref="CoreThreshold"/> of them. The outcome is
    /// the same as one by one (a body is solved from where it stands, against static colliders only, and bodies
    /// under another moving body are still solved in order). Off by default: headless worlds and tests keep to one
    /// core; the game's window turns it on.
    /// </summary>
    public bool SpreadOverCores { get; set; }
    internal int CoreThreshold { get; set; } = 512;

    /// <summary>Fixed steps solved on several cores so far: a host's figure, and how a run shows it spread at all.</summary>
    public long SpreadSteps { get; private set; }

    /// <summary>One fixed step of every dynamic body.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0)) return;
        if (bodyHoles > 0) CompactBodies();
        Flush();
        var n = bodyCount;
        if (SpreadOverCores && n >= CoreThreshold && Environment.ProcessorCount > 1)
        {
            StepOnCores(dt, n);
            SpreadSteps++;
            return;
        }
        for (var i = 0; i < n; i++)
        {
            LoadAhead(bodies, i, n);
            var b = bodies[i];
            if (b is null) continue;
            if (b.IsKinematic) { b.IsGrounded = false; continue; }
            try { solver.StepBody(b, dt); }
            catch (Exception e) { Log.Error($"PhysicsWorld.Step: {b}: {e.GetType().Name}: {e.Message}"); }
        }
    }

    /// <summary>Starts loading what the step of a body a few places on reads first.</summary>
    static void LoadAhead(Body?[] bodies, int i, int n)
    {
        if (i + 8 < n) CacheHint.Load(bodies[i + 8], 2);
        if (i + 4 >= n || bodies[i + 4] is not { } b) return;
        var owner = b.OwnerOrNull;
        CacheHint.Load(owner);
        if (owner is null) return;
        CacheHint.Load(owner.Transform, 3);
        var colliders = b.ownColliders;
        CacheHint.Load(colliders);
        if (colliders.Length == 0) return;
        CacheHint.Load(colliders[0]);
        CacheHint.Load(colliders[0].proxy, 3);
    }

    // Per-step buffers of the spread solve, and one solver per worker (each has its own scratch arrays).
    BodySolver[] workers = [];
    Vector3[] starts = [];
    BodySolver.Outcome[] outcomes = [];
    byte[] modes = [];
    Exception?[] failures = [];
    const byte Skip = 0, Alone = 1, InOrder = 2;

    void StepOnCores(float dt, int n)
    {
        if (starts.Length < n)
        {
            var size = Math.Max(n, starts.Length * 2);
            starts = new Vector3[size];
            outcomes = new BodySolver.Outcome[size];
            modes = new byte[size];
            failures = new Exception?[size];
        }
        // Sort the bodies first, bringing every parent's cached matrix up to date on the way (siblings share
        // theirs): the workers then read parents' matrices and write only their own bodies' caches.
        Transform? lastParent = null;
        bool lastUnder = false, anyInOrder = false;
        for (var i = 0; i < n; i++)
        {
            var b = bodies[i];
            if (b is null) { modes[i] = Skip; continue; }
            if (b.IsKinematic) { b.IsGrounded = false; modes[i] = Skip; continue; }
            var parent = b.Transform.Parent;
            if (!ReferenceEquals(parent, lastParent) || parent is null)
            {
                lastParent = parent;
                lastUnder = UnderMovingBody(b);
                _ = parent?.LocalToWorld;
            }
            modes[i] = lastUnder ? InOrder : Alone;
            anyInOrder |= lastUnder;
        }
        // A body carried by another sees its carrier where the one-by-one order leaves it: then every move waits for its turn.
        var prepare = !anyInOrder;
        var chunks = Math.Min(Environment.ProcessorCount, 8);
        if (workers.Length < chunks)
        {
            var grown = new BodySolver[chunks];
            for (var w = 0; w < chunks; w++) grown[w] = w < workers.Length ? workers[w] : new BodySolver(this);
            workers = grown;
        }
        // A body carrying another is solved here like the rest (its matrix was brought up to date above, as its
        // children's parent); the bodies it carries are solved in order afterwards, so no worker reads what another writes.
        coreSolve ??= new CoreSolve(this);
        coreSolve.Set(dt, n, chunks, prepare);
        WorkerGang.Shared.Run(coreSolve, chunks);
        // Applied in body order, as a one-by-one step would; bodies under another moving body are solved here.
        for (var i = 0; i < n; i++)
        {
            var b = bodies[i];
            if (modes[i] == Skip || b is null) continue;
            try
            {
                if (modes[i] == InOrder) solver.StepBody(b, dt);
                else if (failures[i] is { } e)
                {
                    Log.Error($"PhysicsWorld.Step: {b}: {e.GetType().Name}: {e.Message}");
                    solver.FinishPreparedMove(b, outcomes[i]);
                }
                else if (prepare) solver.ApplyPrepared(b, outcomes[i]);
                else solver.Apply(b, outcomes[i]);
            }
            catch (Exception e) { Log.Error($"PhysicsWorld.Step: {b}: {e.GetType().Name}: {e.Message}"); }
            failures[i] = null;
        }
    }

    CoreSolve? coreSolve;

    /// <summary>One worker's share of the bodies solved alone; kept, so a step allocates nothing.</summary>
    sealed class CoreSolve(PhysicsWorld world) : IGangJob
    {
        float dt;
        int n, chunks;
        bool prepare;

        public void Set(float dt, int n, int chunks, bool prepare) => (this.dt, this.n, this.chunks, this.prepare) = (dt, n, chunks, prepare);

        public void Run(int c)
        {
            var solver = world.workers[c];
            var bodies = world.bodies;
            var modes = world.modes;
            var starts = world.starts;
            var outcomes = world.outcomes;
            var failures = world.failures;
            for (var i = c * n / chunks; i < (c + 1) * n / chunks; i++)
            {
                LoadAhead(bodies, i, n);
                if (modes[i] != Alone) continue;
                try
                {
                    var body = bodies[i]!;
                    starts[i] = body.Transform.Position;
                    failures[i] = null;
                    solver.Solve(body, dt, starts[i], shared: true, out outcomes[i]);
                    // No other body's solve reads this one: its move and new shape are made here too.
                    if (prepare) solver.PrepareMove(body, ref outcomes[i]);
                }
                catch (Exception e) { failures[i] = e; }
            }
        }
    }

    static bool UnderMovingBody(Body b)
    {
        for (var t = b.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Body>() is { IsSimulated: true }) return true;
        return false;
    }

    void CompactBodies()
    {
        var w = 0;
        for (var r = 0; r < bodyCount; r++)
        {
            var b = bodies[r];
            if (b is null) continue;
            b.slot = w;
            bodies[w++] = b;
        }
        Array.Clear(bodies, w, bodyCount - w);
        bodyCount = w;
        bodyHoles = 0;
    }
}
