using System.Numerics;

namespace Kiln;

/// <summary>
/// Visits the grid cells a ray passes through, nearest first (a 3D digital differential analyser).
/// A ray crossing more cells than the grid holds just takes every collider at once.
/// </summary>
internal struct RayWalk
{
    readonly SpatialGrid grid;
    readonly int stamp;
    readonly bool everything;
    int x, y, z;
    readonly int stepX, stepY, stepZ;
    float tMaxX, tMaxY, tMaxZ;
    readonly float tDeltaX, tDeltaY, tDeltaZ;
    int stepsLeft;

    public RayWalk(SpatialGrid grid, Vector3 origin, Vector3 dir, float maxDistance)
    {
        this.grid = grid;
        stamp = grid.NextStamp();
        var cs = grid.CellSize;
        (x, y, z) = grid.CellOf(origin);
        var o = origin + grid.CellOrigin; // cell boundaries at multiples of the size
        Axis(o.X, dir.X, x, cs, out stepX, out tMaxX, out tDeltaX);
        Axis(o.Y, dir.Y, y, cs, out stepY, out tMaxY, out tDeltaY);
        Axis(o.Z, dir.Z, z, cs, out stepZ, out tMaxZ, out tDeltaZ);
        var cells = float.IsFinite(maxDistance)
            ? (maxDistance / cs) * (MathF.Abs(dir.X) + MathF.Abs(dir.Y) + MathF.Abs(dir.Z)) + 3
            : float.PositiveInfinity;
        everything = cells > grid.CellCount;
        stepsLeft = everything ? 0 : (int)cells;
    }

    static void Axis(float o, float d, int cell, float cs, out int step, out float tMax, out float tDelta)
    {
        if (d > 0) { step = 1; tMax = ((cell + 1) * cs - o) / d; tDelta = cs / d; }
        else if (d < 0) { step = -1; tMax = (cell * cs - o) / d; tDelta = -cs / d; }
        else { step = 0; tMax = float.PositiveInfinity; tDelta = float.PositiveInfinity; }
    }

    /// <summary>The always-checked colliders and those of the start cell (or every collider for a long ray).</summary>
    public readonly int First(SpatialGrid.Filter filter, ref ColliderProxy[] into) =>
        everything ? grid.GatherAll(filter, ref into) : grid.GatherCell(x, y, z, stamp, true, filter, ref into, 0);

    /// <summary>Moves to the next cell unless it starts beyond <paramref name="limit"/>; gives its new colliders.</summary>
    public bool Next(float limit, SpatialGrid.Filter filter, ref ColliderProxy[] into, out int count)
    {
        count = 0;
        if (everything || stepsLeft-- <= 0) return false;
        if (tMaxX <= tMaxY && tMaxX <= tMaxZ)
        {
            if (tMaxX > limit) return false;
            x += stepX; tMaxX += tDeltaX;
        }
        else if (tMaxY <= tMaxZ)
        {
            if (tMaxY > limit) return false;
            y += stepY; tMaxY += tDeltaY;
        }
        else
        {
            if (tMaxZ > limit) return false;
            z += stepZ; tMaxZ += tDeltaZ;
        }
        count = grid.GatherCell(x, y, z, stamp, false, filter, ref into, 0);
        return true;
    }
}
