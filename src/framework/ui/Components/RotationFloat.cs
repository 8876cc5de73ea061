using System.Numerics;
using Kiln;

namespace ZelvoFramework;

/// <summary>Turns an object about its local axes at a steady rate and, when asked, bobs it up and down.</summary>
public sealed class RotationFloat : Component
{
    public bool isRotate = true;
    /// <summary>Degrees per second per unit of <see cref="rotationSpeed"/>.</summary>
    public Vector3 rotationAngle = new(0, -10, 0);
    public float rotationSpeed = 5;
    public bool isFloat;
    public float flooatRadius = 0.2f;
    public float radian;
    /// <summary>Radians the bob advances each frame, whatever the frame's length.</summary>
    public float perRadian = 0.03f;
    public Vector3 oldPos;

    protected override void Awake() => oldPos = Transform.LocalPosition;

    protected override void Update()
    {
        if (isRotate) Transform.Rotate(rotationAngle * rotationSpeed * World.Time.DeltaTime);
        if (isFloat)
        {
            radian += perRadian;
            Transform.LocalPosition = new Vector3(oldPos.X, oldPos.Y + MathF.Cos(radian) * flooatRadius, oldPos.Z);
        }
    }
}
