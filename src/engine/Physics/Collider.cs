using System.Numerics;

namespace Kiln;

/// <summary>
/// A shape on a scene object that overlap queries find and bodies stand on. It takes part while it is
/// enabled on an active object; its layer is the object's layer. The shape follows the transform.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;
    Vector3 center;
    internal ColliderProxy? proxy;

    /// <summary>A trigger is found by queries but never stops a body.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (OwnProxy is { } p) World.Physics.Reclassify(p);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }

    public int Layer => SceneObject.Layer;

    /// <summary>The box around the shape where the transform is now.</summary>
    public Bounds WorldBounds => ComputeShape().Bounds;

    /// <summary>The body this collider belongs to: one on its own object or on the nearest ancestor, else null.</summary>
    public Body? AttachedBody => FindBody();

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => ShapeMath.ClosestPoint(ComputeShape(), point);

    /// <summary>True when the shape, where it is now, touches the sphere.</summary>
    public bool OverlapsSphere(Vector3 sphereCenter, float radius) => ShapeMath.OverlapsSphere(ComputeShape(), sphereCenter, radius);

    internal WorldShape ComputeShape() => BuildShape(Transform.LocalToWorld);

    /// <summary>The shape under the world matrix <paramref name="m"/> (row vectors: rows 0..2 are the scaled axes).</summary>
    internal abstract WorldShape BuildShape(in Matrix4x4 m);

    internal Body? FindBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var b = t.SceneObject.GetComponent<Body>();
            if (b is not null) return b;
        }
        return null;
    }

    /// <summary>The proxy if it belongs to this collider (a cloned collider starts with its original's).</summary>
    internal ColliderProxy? OwnProxy => proxy is not null && ReferenceEquals(proxy.Collider, this) ? proxy : null;

    protected void ShapeChanged()
    {
        var p = OwnProxy;
        if (p is null || !p.Registered) return;
        p.ShapeDirty = true;
        World.Physics.MarkDirty(p);
    }

    protected internal sealed override void OnEnable() => World.Physics.Register(this);
    protected internal sealed override void OnDisable() => World.Physics.Unregister(this);
    protected internal sealed override void OnDestroy() => World.Physics.Unregister(this);

    // ---- helpers for the shapes ---------------------------------------------------------------------

    internal static Vector3 Row(in Matrix4x4 m, int i) => i switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };

    /// <summary>Unit axis and its scale; a collapsed axis keeps a unit direction so shapes stay well formed.</summary>
    internal static Vector3 Axis(in Matrix4x4 m, int i, out float scale)
    {
        var row = Row(m, i);
        scale = row.Length();
        if (scale > 1e-12f) return row / scale;
        scale = 0;
        return i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
    }

    internal static float MaxScale(in Matrix4x4 m) =>
        MathF.Max(Row(m, 0).Length(), MathF.Max(Row(m, 1).Length(), Row(m, 2).Length()));
}
