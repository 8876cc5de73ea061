using System.Numerics;
using Kiln;

/// <summary>
/// One look for a whole squad at whether any obstacle lies near it, so that a runner standing inside the box it
/// covers need not query physics on its own. A runner outside the box asks as before, and any change of an
/// obstacle (one coming, going or moving) makes the next runner look again: every runner dies when it would have.
/// </summary>
public sealed class ObstacleScreen
{
    /// <summary>How far past the runners the box reaches, so a runner nudged after the squad was measured stays inside.</summary>
    public const float Margin = 0.5f;
    /// <summary>Added around the box for the look at obstacles: rounding never lets a touching one slip past.</summary>
    const float Slack = 0.01f;

    Bounds area;
    bool covers;
    bool looked, clear;
    long version;
    int mask;
    float radius;

    /// <summary>Sets the box to the one the runners stand in (their positions from <paramref name="min"/> to <paramref name="max"/>).</summary>
    public void Cover(Vector3 min, Vector3 max)
    {
        area = Bounds.FromMinMax(min - new Vector3(Margin), max + new Vector3(Margin));
        covers = float.IsFinite(area.Center.X + area.Center.Y + area.Center.Z + area.Extents.X + area.Extents.Y + area.Extents.Z);
        looked = false;
    }

    /// <summary>True when no collider on <paramref name="layerMask"/> can touch the sphere, so a check of it would find none.</summary>
    public bool Clears(PhysicsWorld physics, Vector3 center, float sphereRadius, int layerMask)
    {
        if (!covers) return false;
        var min = area.Min;
        var max = area.Max;
        var r = new Vector3(sphereRadius);
        var lo = center - r;
        var hi = center + r;
        if (!(lo.X >= min.X && lo.Y >= min.Y && lo.Z >= min.Z && hi.X <= max.X && hi.Y <= max.Y && hi.Z <= max.Z)) return false;
        var v = physics.ColliderVersion(layerMask);
        if (!looked || v != version || layerMask != mask || sphereRadius != radius)
        {
            looked = true;
            version = v;
            mask = layerMask;
            radius = sphereRadius;
            clear = !physics.AnyColliderNear(area.Expand(2 * (sphereRadius + Slack)), layerMask);
        }
        return clear;
    }
}
