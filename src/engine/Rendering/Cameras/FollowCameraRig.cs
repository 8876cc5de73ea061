using System.Numerics;

namespace Kiln;

/// <summary>Keeps the camera at an offset from a target and looks at a point ahead of it.</summary>
public sealed class FollowCameraRig : CameraRig
{
    public Transform? Target { get; set; }
    /// <summary>Camera position relative to the followed point (world axes unless <see cref="OffsetInTargetSpace"/>).</summary>
    public Vector3 Offset { get; set; } = new(0, 9, -9);
    /// <summary>The camera looks at the target plus this.</summary>
    public Vector3 LookOffset { get; set; } = new(0, 0, 5);
    /// <summary>How much of the target's movement on each world axis the camera follows (0.5 on X keeps the road centred).</summary>
    public Vector3 FollowAxes { get; set; } = Vector3.One;
    public bool OffsetInTargetSpace { get; set; }

    public override bool TryGetPose(Camera camera, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        if (Target is null || Target.IsDestroyed) return false;
        var anchor = Target.Position * FollowAxes;
        var offset = OffsetInTargetSpace ? Target.TransformDirection(Offset) : Offset;
        var look = OffsetInTargetSpace ? Target.TransformDirection(LookOffset) : LookOffset;
        position = anchor + offset;
        rotation = Facing(position, anchor + look, camera.Transform.Rotation);
        return true;
    }
}
