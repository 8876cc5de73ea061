using System.Numerics;

namespace Kiln;

/// <summary>
/// Frames a group of targets: the camera looks at the centre of their bounds from <see cref="Direction"/>,
/// far enough that a sphere around every target fits the narrower side of the view. An empty group
/// leaves the camera where it is.
/// </summary>
public sealed class GroupCameraRig : CameraRig
{
    public List<CameraTarget> Targets { get; } = [];
    /// <summary>From the group's centre towards the camera.</summary>
    public Vector3 Direction { get; set; } = new(0.35f, 0.55f, -1f);
    /// <summary>Extra room around the group (1 = touching the edges).</summary>
    public float Padding { get; set; } = 1.15f;
    public float MinDistance { get; set; } = 6f;
    public float MaxDistance { get; set; } = 250f;

    public GroupCameraRig()
    {
        PositionDamping = 0.45f;
        RotationDamping = 0.3f;
    }

    public void ClearTargets() => Targets.Clear();
    public void AddTarget(Transform t, float weight = 1f, float radius = 1f) => Targets.Add(new CameraTarget(t, weight, radius));

    /// <summary>Replaces the group by <paramref name="targets"/>, each with the same weight and radius.</summary>
    public void SetTargets(IEnumerable<Transform> targets, float weight = 1f, float radius = 1f)
    {
        Targets.Clear();
        foreach (var t in targets) Targets.Add(new CameraTarget(t, weight, radius));
    }

    /// <summary>Centre of the bounds of the live targets with weight above 0, and the radius of a sphere around them.</summary>
    public static bool TryGetBounds(IReadOnlyList<CameraTarget> targets, out Vector3 center, out float radius)
    {
        center = default;
        radius = 0;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        var any = false;
        foreach (var t in targets)
        {
            if (t.Weight <= 0 || t.Transform is null || t.Transform.IsDestroyed) continue;
            var p = t.Transform.Position;
            var r = new Vector3(MathF.Max(0, t.Radius));
            min = Vector3.Min(min, p - r);
            max = Vector3.Max(max, p + r);
            any = true;
        }
        if (!any) return false;
        center = (min + max) * 0.5f;
        foreach (var t in targets)
        {
            if (t.Weight <= 0 || t.Transform is null || t.Transform.IsDestroyed) continue;
            radius = MathF.Max(radius, Vector3.Distance(t.Transform.Position, center) + MathF.Max(0, t.Radius));
        }
        return true;
    }

    /// <summary>Distance at which a sphere of <paramref name="radius"/> fills the narrower half angle of the view, padded and clamped.</summary>
    public float DistanceFor(float radius, Camera camera)
    {
        var halfV = Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad;
        var halfH = MathF.Atan(MathF.Tan(halfV) * camera.Aspect);
        var half = MathF.Min(halfV, halfH);
        var d = radius * MathF.Max(Padding, 0.01f) / MathF.Sin(half);
        return Math.Clamp(d, MinDistance, MathF.Max(MinDistance, MaxDistance));
    }

    public override bool TryGetPose(Camera camera, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        if (!TryGetBounds(Targets, out var center, out var radius)) return false;
        var dir = Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(Direction) : -Vector3.UnitZ;
        position = center + dir * DistanceFor(radius, camera);
        rotation = Facing(position, center, camera.Transform.Rotation);
        return true;
    }
}
