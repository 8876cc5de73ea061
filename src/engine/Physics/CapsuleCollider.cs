using System.Numerics;

namespace Kiln;

/// <summary>
/// A capsule: <see cref="Height"/> end to end (caps included) along local axis <see cref="Direction"/>
/// (0 = X, 1 = Y, 2 = Z). Its radius follows the largest scale axis.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f, height = 2f;
    int direction = 1;

    public float Radius { get => radius; set { radius = MathF.Max(0, value); ShapeChanged(); } }
    public float Height { get => height; set { height = MathF.Max(0, value); ShapeChanged(); } }

    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "0 = X, 1 = Y, 2 = Z");
            direction = value;
            ShapeChanged();
        }
    }

    internal override WorldShape BuildShape(in Matrix4x4 m)
    {
        var axis = Axis(m, direction, out var along);
        var r = radius * MaxScale(m);
        var half = MathF.Max(0, height * along * 0.5f - r);
        var c = Vector3.Transform(Center, m);
        return WorldShape.Round(c - axis * half, c + axis * half, r);
    }
}
