using System.Numerics;

namespace Kiln;

/// <summary>A sphere; under a non-uniform scale its radius follows the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius { get => radius; set { radius = MathF.Max(0, value); ShapeChanged(); } }

    internal override WorldShape BuildShape(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        return WorldShape.Round(c, c, radius * MaxScale(m));
    }
}
