using System.Numerics;

namespace Kiln.Bench;

/// <summary>
/// Benchmark-only baseline: a sphere query that tests every collider in turn against its cached world
/// shape, as a physics world without a grid would have to.
/// </summary>
internal static class FullScanQuery
{
    /// <summary>Colliders in <paramref name="all"/> (kept in registration order) that touch the sphere.</summary>
    public static int OverlapSphere(Collider[] all, Vector3 center, float radius, int layerMask, Collider[] results)
    {
        var n = 0;
        foreach (var c in all)
        {
            if (n == results.Length) break;
            var p = c.OwnProxy;
            if (p is null || !p.Registered) continue;
            if ((layerMask & p.LayerBit) == 0) continue;
            if (ShapeMath.OverlapsSphere(p.Shape, center, radius)) results[n++] = c;
        }
        return n;
    }
}
