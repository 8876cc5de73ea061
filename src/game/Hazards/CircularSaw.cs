using System.Numerics;
using Kiln;

/// <summary>A saw that patrols across the road and spins its blade, in every game state.</summary>
public class CircularSaw : PatrollingObstacle
{
    public Transform? renderer;
    public float rotationSpeed;

    protected override void Update()
    {
        base.Update();
        Rotate();
    }

    /// <summary>Turns the blade about its own position around the road's direction; the patrol moves the rest.</summary>
    public void Rotate()
    {
        if (!renderer.Exists()) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotationSpeed * MathX.Deg2Rad * Time.DeltaTime);
        renderer!.Rotation = Quaternion.Normalize(Quaternion.Concatenate(renderer.Rotation, turn));
    }
}
