using System.Numerics;
using Kiln;

namespace Crowdrun.Content;

/// <summary>Turns its object about a local axis at a steady rate (the saw blades); position and colliders stay put.</summary>
public sealed class Spinner : Component
{
    public Vector3 axis = Vector3.UnitZ;
    public float degreesPerSecond = 360f;

    protected override void Update()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degreesPerSecond * MathX.Deg2Rad * Time.DeltaTime);
        // The turn goes first so the blade spins about its own axis whatever it is tilted by.
        Transform.LocalRotation = Quaternion.Normalize(Quaternion.Concatenate(turn, Transform.LocalRotation));
    }
}
