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

    public void StepBody(Body body, float dt)
    {
        var v = body.Velocity;
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
        {
            // One bad velocity would carry the object off to NaN for good.
            Log.Warning($"PhysicsWorld.Step: {body} had velocity {v}; stopped it");
            v = Vector3.Zero;
        }
        if (body.UseGravity) v += physics.Gravity * dt;
        if (body.Drag > 0) v *= MathF.Max(0, 1 - body.Drag * dt);
        var t = body.Transform;
        var shapeCount = CollectShapes(body);
        if (shapeCount == 0)
        {
            var move = v * dt;
            if (move != Vector3.Zero) MoveTo(t, t.Position + move);
            body.Velocity = v;
            body.IsGrounded = false;
            return;
        }

        var start = t.Position;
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
        var count = GatherStatic(body, area.Expand(4 * ContactTolerance));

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

        if (delta != Vector3.Zero) MoveTo(t, start + delta);
        body.Velocity = v;
        body.IsGrounded = grounded;
    }

    Transform? lastParent;
    long lastParentVersion;
    Matrix4x4 lastParentInverse;

    /// <summary>Sets a world position; siblings of one squad share their parent's inverse instead of inverting it each.</summary>
    void MoveTo(Transform t, Vector3 world)
    {
        var parent = t.Parent;
        if (parent is null) { t.Position = world; return; }
        if (!ReferenceEquals(parent, lastParent) || parent.Version != lastParentVersion)
        {
            lastParentInverse = parent.WorldToLocal;
            lastParent = parent;
            lastParentVersion = parent.Version;
        }
        t.LocalPosition = Vector3.Transform(world, lastParentInverse);
    }

    /// <summary>The non-trigger colliders on the body's own object give its shape.</summary>
    int CollectShapes(Body body)
    {
        var n = 0;
        var owner = body.SceneObject;
        if (!ReferenceEquals(body.ownCollidersOf, owner) || body.ownCollidersVersion != owner.componentsVersion)
        {
            var found = new List<Collider>();
            foreach (var component in owner.Components)
                if (component is Collider collider) found.Add(collider);
            body.ownColliders = [.. found];
            body.ownCollidersOf = owner;
            body.ownCollidersVersion = owner.componentsVersion;
        }
        var colliders = body.ownColliders;
        for (var i = 0; i < colliders.Length; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger || c.destroyed) continue;
            var p = c.OwnProxy;
            if (p is null || !p.Registered) continue;
            physics.Refresh(p); // a parent body may have moved it earlier in this step
            if (n == shapes.Length) Array.Resize(ref shapes, n * 2);
            shapes[n++] = p.Shape;
        }
        return n;
    }

    /// <summary>Solid colliders near the body that belong to no simulated body (road, stairs, kinematic platforms).</summary>
    int GatherStatic(Body body, Bounds area)
    {
        // Its own colliders never block: the body is simulated.
        var filter = new SpatialGrid.Filter(physics.CollisionMask(body.SceneObject.Layer), Require: ColliderProxy.BlocksFlag);
        return physics.Grid.Gather(area, filter, ref candidates);
    }

    static Bounds Union(Bounds a, Bounds b) => Bounds.FromMinMax(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));
}
