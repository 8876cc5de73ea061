using System.Numerics;

namespace Kiln;

/// <summary>
/// Moves a camera after the frame's movement (late step). Rigs ease from wherever the camera is now
/// towards their own framing, so switching from one rig to another glides instead of cutting.
/// </summary>
public abstract class CameraRig : Component
{
    /// <summary>The camera to drive; when null, a camera on this object, else <see cref="Kiln.Camera.Main"/>.</summary>
    public Camera? Camera { get; set; }
    /// <summary>Seconds to close most (63 %) of the gap to the framed position; 0 = no smoothing.</summary>
    public float PositionDamping { get; set; } = 0.15f;
    public float RotationDamping { get; set; } = 0.1f;

    public Camera? TargetCamera => Camera is { IsDestroyed: false } c ? c : GetComponent<Camera>() ?? Kiln.Camera.Main;

    protected internal override void LateUpdate()
    {
        var cam = TargetCamera;
        if (cam is not null) Drive(cam, World.Time.DeltaTime);
    }

    /// <summary>Where the camera should be and where it should face, without smoothing; false when there is nothing to frame.</summary>
    public abstract bool TryGetPose(Camera camera, out Vector3 position, out Quaternion rotation);

    /// <summary>One smoothing step of <paramref name="dt"/> seconds towards the pose.</summary>
    public void Drive(Camera camera, float dt)
    {
        if (!TryGetPose(camera, out var pos, out var rot)) return;
        var t = camera.Transform;
        t.Position = Vector3.Lerp(t.Position, pos, Follow(PositionDamping, dt));
        t.Rotation = Quaternion.Slerp(t.Rotation, rot, Follow(RotationDamping, dt));
    }

    /// <summary>Puts the camera on the pose at once (level start, after a teleport).</summary>
    public void Snap()
    {
        var cam = TargetCamera;
        if (cam is null || !TryGetPose(cam, out var pos, out var rot)) return;
        cam.Transform.Position = pos;
        cam.Transform.Rotation = rot;
    }

    /// <summary>Frame-rate independent share of the remaining gap to close in <paramref name="dt"/>.</summary>
    public static float Follow(float dampingSeconds, float dt) =>
        dampingSeconds <= 0 ? 1f : dt <= 0 ? 0f : 1f - MathF.Exp(-dt / dampingSeconds);

    /// <summary>Rotation facing from <paramref name="from"/> to <paramref name="to"/>, upright.</summary>
    protected static Quaternion Facing(Vector3 from, Vector3 to, Quaternion fallback)
    {
        var d = to - from;
        return d.LengthSquared() < 1e-10f ? fallback : MathX.LookRotation(d, Vector3.UnitY);
    }
}
