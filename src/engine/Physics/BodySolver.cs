using System.Numerics;

namespace Kiln;

/// <summary>
/// Moves one dynamic body through a fixed step: gravity and drag, then the move in small enough pieces not
/// to pass through a thin floor, each piece pushed out of the static colliders around it.
/// </summary>
internal sealed class BodySolver(PhysicsWorld physics)
{
    /// <summary>Shapes this close count as touching: a body resting on a floor stays grounded without sinking.</summary>
    const float ContactTolerance = 0.002f;
    /// <summary>A contact whose normal points at least this much upwards holds the body up.</summary>
    const float GroundNormalY = 0.65f;
    const int MaxSubsteps = 16;
    const int Iterations = 3;

    WorldShape[] shapes = new WorldShape[4];
    ColliderProxy[] candidates = new ColliderProxy[32];

    /// <summary>Where one body goes in a step: solved apart from being applied, so that bodies can be solved side by side.</summary>
    public struct Outcome
    {
        public Vector3 Target;
        public bool Moves;
        public Vector3 Velocity;
        public bool Grounded;
        public bool BadVelocity;
        /// <summary>Set by <see cref="PrepareMove"/> once the body stands at <see cref="Target"/>, its listeners not yet told.</summary>
        public bool Prepared;
    }

    public void StepBody(Body body, float dt)
    {
        Solve(body, dt, body.Transform.Position, shared: false, out var outcome);
        Apply(body, outcome);
    }

    /// <summary>Sets what <see cref="Solve"/> found: the move, the velocity and the ground contact.</summary>
    public void Apply(Body body, in Outcome o)
    {
        // One bad velocity would carry the object off to NaN for good.
        if (o.BadVelocity) Log.Warning($"PhysicsWorld.Step: {body} had velocity {body.Velocity}; stopped it");
        if (o.Moves)
        {
            MoveTo(body.Transform, o.Target);
            var colliders = body.OwnColliders();
            for (var i = 0; i < colliders.Length; i++)
                if (colliders[i].OwnProxy is { } p) physics.RebuildMoved(p);
        }
        body.Velocity = o.Velocity;
        body.IsGrounded = o.Grounded;
    }

    /// <summary>
    /// The share of <see cref="Apply"/> that a worker may do for a body no other body's solve reads: the move
    /// itself, kept from the listeners, and the shapes of its colliders where it now stands (marked in
    /// <see cref="Outcome.Prepared"/>); <see cref="ApplyPrepared"/> then finishes on the world's thread, in body order.
    /// </summary>
    public void PrepareMove(Body body, ref Outcome o)
    {
        if (!o.Moves) return;
        var t = body.Transform;
        var parent = t.Parent;
        if (!t.SetLocalPositionQuietly(parent is null ? o.Target : Vector3.Transform(o.Target, ParentInverse(parent)))) return;
        o.Prepared = true;
        var colliders = body.OwnColliders();
        for (var i = 0; i < colliders.Length; i++)
            if (colliders[i].OwnProxy is { } p) physics.BuildMovedShape(p);
    }

    /// <summary>Finishes a body whose move <see cref="PrepareMove"/> made: tells the listeners, files the shapes, sets the rest.</summary>
    public void ApplyPrepared(Body body, in Outcome o)
    {
        if (o.BadVelocity) Log.Warning($"PhysicsWorld.Step: {body} had velocity {body.Velocity}; stopped it");
        FinishPreparedMove(body, o);
        body.Velocity = o.Velocity;
        body.IsGrounded = o.Grounded;
    }

    /// <summary>Tells the listeners of a prepared move and files the shapes built for it (also after a failure midway).</summary>
    public void FinishPreparedMove(Body body, in Outcome o)
    {
        if (!o.Prepared) return;
        body.Transform.NotifyMoved();
        var colliders = body.OwnColliders();
        for (var i = 0; i < colliders.Length; i++)
            if (colliders[i].OwnProxy is { } p) physics.FinishMoved(p);
    }

    /// <summary>
    /// Solves one body from <paramref name="start"/> (its world position). With <paramref name="shared"/> it only reads
    /// what other bodies' solves read too (shapes already fresh, the grid without its dedupe stamps).
    /// </summary>
    public void Solve(Body body, float dt, Vector3 start, bool shared, out Outcome outcome)
    {
        outcome = default;
        var v = body.Velocity;
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
        {
            outcome.BadVelocity = true;
            v = Vector3.Zero;
        }
        if (body.UseGravity) v += physics.Gravity * dt;
        if (body.Drag > 0) v *= MathF.Max(0, 1 - body.Drag * dt);
        var shapeCount = CollectShapes(body, refresh: !shared);
        if (shapeCount == 0)
        {
            var move = v * dt;
            if (move != Vector3.Zero) { outcome.Target = start + move; outcome.Moves = true; }
            outcome.Velocity = v;
            return;
        }

        var displacement = v * dt;
        var thickness = float.MaxValue;
        var area = shapes[0].Bounds;
        for (var k = 0; k < shapeCount; k++)
        {
            thickness = MathF.Min(thickness, shapes[k].Thickness);
            area = Union(area, shapes[k].Bounds);
            area = Union(area, new Bounds(shapes[k].Bounds.Center + displacement, shapes[k].Bounds.Extents));
        }
        var steps = (int)Math.Clamp(MathF.Ceiling(displacement.Length() / MathF.Max(0.01f, thickness * 0.5f)), 1, MaxSubsteps);
        var count = GatherStatic(body, area.Expand(4 * ContactTolerance), shared);

        var delta = Vector3.Zero;
        var grounded = false;
        var piece = dt / steps;
        for (var s = 0; s < steps; s++)
        {
            delta += v * piece;
            for (var it = 0; it < Iterations; it++)
            {
                var pushed = false;
                for (var k = 0; k < shapeCount; k++)
                {
                    var shape = shapes[k].Translated(delta);
                    for (var c = 0; c < count; c++)
                    {
                        ref readonly var other = ref candidates[c].Shape;
                        if (!shape.Bounds.Expand(2 * ContactTolerance).Intersects(other.Bounds)) continue;
                        if (!ShapeMath.Penetration(shape, other, ContactTolerance, out var normal, out var depth)) continue;
                        if (normal.Y > GroundNormalY) grounded = true;
                        var into = Vector3.Dot(v, normal);
                        if (into < 0) v -= into * normal;
                        if (depth <= 0) continue;
                        var push = normal * depth;
                        delta += push;
                        shape = shape.Translated(push);
                        pushed = true;
                    }
                }
                if (!pushed) break;
            }
        }

        if (delta != Vector3.Zero) { outcome.Target = start + delta; outcome.Moves = true; }
        outcome.Velocity = v;
        outcome.Grounded = grounded;
    }

    /// <summary>Forgets the colliders and parent the scratch still points at, so an unloaded scene's objects can be collected.</summary>
    public void ReleaseScratch()
    {
        Array.Clear(candidates);
        lastParent = null;
    }

    Transform? lastParent;
    long lastParentVersion;
    Matrix4x4 lastParentInverse;

    /// <summary>Sets a world position; siblings of one squad share their parent's inverse instead of inverting it each.</summary>
    void MoveTo(Transform t, Vector3 world)
    {
        var parent = t.Parent;
        if (parent is null) { t.Position = world; return; }
        t.LocalPosition = Vector3.Transform(world, ParentInverse(parent));
    }

    Matrix4x4 ParentInverse(Transform parent)
    {
        if (!ReferenceEquals(parent, lastParent) || parent.Version != lastParentVersion)
        {
            lastParentInverse = parent.WorldToLocal;
            lastParent = parent;
            lastParentVersion = parent.Version;
        }
        return lastParentInverse;
    }

    /// <summary>The non-trigger colliders on the body's own object give its shape.</summary>
    int CollectShapes(Body body, bool refresh)
    {
        var n = 0;
        var colliders = body.OwnColliders();
        for (var i = 0; i < colliders.Length; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger || c.destroyed) continue;
            var p = c.OwnProxy;
            if (p is null || !p.Registered) continue;
            if (refresh) physics.Refresh(p); // a parent body may have moved it earlier in this step
            if (n == shapes.Length) Array.Resize(ref shapes, n * 2);
            shapes[n++] = p.Shape;
        }
        return n;
    }

    /// <summary>Solid colliders near the body that belong to no simulated body (road, stairs, kinematic platforms).</summary>
    int GatherStatic(Body body, Bounds area, bool shared)
    {
        // Its own colliders never block: the body is simulated.
        var filter = new SpatialGrid.Filter(physics.CollisionMask(body.SceneObject.Layer), Require: ColliderProxy.BlocksFlag);
        return physics.Grid.GatherBlockers(area, filter, ref body.blockers, stamped: !shared, ref candidates);
    }

    static Bounds Union(Bounds a, Bounds b) => Bounds.FromMinMax(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));
}
