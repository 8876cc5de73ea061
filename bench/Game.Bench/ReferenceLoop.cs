using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Crowdrun.Content;
using Kiln;

namespace Game.Bench;

/// <summary>
/// What the headless step does for each runner, as plain loops over arrays: the formation's pull towards the slot,
/// gravity, the fixed steps' move with the sphere pushed out of the road's boxes, the obstacle query and the pose's
/// phase. Built from a standing squad of <see cref="GameSceneFixture"/> (its positions, slots and the scene's static
/// boxes), it is the floor the game's step is held against: `-- --quick --reference 1000 10000 20000`.
/// </summary>
public sealed class ReferenceLoop
{
    const float Fixed = 0.02f, Radius = RunnerFactory.ColliderRadius, Pull = SquadFormation.PlacementFactor, Gravity = -9.81f;
    const float Cell = 4f;

    readonly int n;
    readonly float[] px, py, pz, vx, vy, vz, tx, tz, phase;
    // The static boxes (min and max corners), and for each cell of the road's length the boxes reaching into it.
    readonly Vector3[] boxMin, boxMax;
    readonly int[][] cells;
    readonly float cellStart;
    readonly Vector3[] obstacleMin, obstacleMax;
    float accumulator;
    public int ObstacleHits;

    public ReferenceLoop(World world)
    {
        var scene = MainScene.Current!;
        var squad = scene.Squad.Transform;
        var f = scene.Formation;
        n = squad.ChildCount;
        px = new float[n]; py = new float[n]; pz = new float[n];
        vx = new float[n]; vy = new float[n]; vz = new float[n];
        tx = new float[n]; tz = new float[n]; phase = new float[n];
        var (across, along) = f.Squeeze(n);
        for (var i = 0; i < n; i++)
        {
            var p = squad.GetChild(i).Position;
            (px[i], py[i], pz[i]) = (p.X, p.Y, p.Z);
            var slot = SquadFormation.GetFermatLocalPosition(i, f.radiusFactor, f.angleFactor);
            var target = squad.TransformPoint(new Vector3(slot.X * across, 0, slot.Z * along));
            (tx[i], tz[i]) = (target.X, target.Z);
            phase[i] = i * 0.37f % 1f;
        }
        var statics = new List<Bounds>();
        var obstacles = new List<Bounds>();
        foreach (var c in world.FindComponents<Collider>())
        {
            if (!c.IsActiveAndEnabled || c.IsTrigger || c.AttachedBody is not null) continue;
            (c.Layer == SceneSettings.ObstacleLayer ? obstacles : statics).Add(c.WorldBounds);
        }
        boxMin = [.. statics.Select(b => b.Min)];
        boxMax = [.. statics.Select(b => b.Max)];
        obstacleMin = [.. obstacles.Select(b => b.Min)];
        obstacleMax = [.. obstacles.Select(b => b.Max)];
        // Cells along the road (z) around the squad, each listing the boxes that reach into it.
        float lo = pz.Min() - 8, hi = pz.Max() + 8;
        cellStart = lo;
        var count = (int)MathF.Ceiling((hi - lo) / Cell) + 1;
        cells = new int[count][];
        for (var k = 0; k < count; k++)
        {
            float z0 = lo + k * Cell - 1, z1 = lo + (k + 1) * Cell + 1;
            cells[k] = [.. Enumerable.Range(0, boxMin.Length).Where(b => boxMin[b].Z <= z1 && boxMax[b].Z >= z0)];
        }
    }

    /// <summary>One frame of <paramref name="dt"/> seconds: the per-frame work once, the fixed steps as many times as they fall due.</summary>
    public void Step(float dt)
    {
        for (var i = 0; i < n; i++)
        {
            // The formation's pull, as the game sets the body's velocity.
            vx[i] += (tx[i] - px[i] - vx[i]) * Pull;
            vz[i] += (tz[i] - pz[i] - vz[i]) * Pull;
            phase[i] = (phase[i] + dt * 1.6f) % 1f;
            if (TouchesObstacle(px[i], py[i] + Radius, pz[i])) ObstacleHits++;
        }
        accumulator += dt;
        while (accumulator >= Fixed)
        {
            accumulator -= Fixed;
            for (var i = 0; i < n; i++) Move(i);
        }
    }

    void Move(int i)
    {
        vy[i] += Gravity * Fixed;
        float x = px[i] + vx[i] * Fixed, y = py[i] + vy[i] * Fixed, z = pz[i] + vz[i] * Fixed;
        var k = Math.Clamp((int)((z - cellStart) / Cell), 0, cells.Length - 1);
        foreach (var b in cells[k])
        {
            // The sphere around the body's centre against the box: pushed out along the shortest way, the velocity into it dropped.
            float cy = y + Radius;
            float qx = Math.Clamp(x, boxMin[b].X, boxMax[b].X), qy = Math.Clamp(cy, boxMin[b].Y, boxMax[b].Y), qz = Math.Clamp(z, boxMin[b].Z, boxMax[b].Z);
            float dx = x - qx, dy = cy - qy, dz = z - qz;
            var d2 = dx * dx + dy * dy + dz * dz;
            if (d2 >= Radius * Radius || d2 < 1e-12f) continue;
            var d = MathF.Sqrt(d2);
            float nx = dx / d, ny = dy / d, nz = dz / d, depth = Radius - d;
            x += nx * depth; y += ny * depth; z += nz * depth;
            var into = vx[i] * nx + vy[i] * ny + vz[i] * nz;
            if (into < 0) { vx[i] -= into * nx; vy[i] -= into * ny; vz[i] -= into * nz; }
        }
        (px[i], py[i], pz[i]) = (x, y, z);
    }

    bool TouchesObstacle(float x, float y, float z)
    {
        for (var b = 0; b < obstacleMin.Length; b++)
        {
            float qx = Math.Clamp(x, obstacleMin[b].X, obstacleMax[b].X), qy = Math.Clamp(y, obstacleMin[b].Y, obstacleMax[b].Y), qz = Math.Clamp(z, obstacleMin[b].Z, obstacleMax[b].Z);
            float dx = x - qx, dy = y - qy, dz = z - qz;
            if (dx * dx + dy * dy + dz * dz < Runner.ObstacleDetectionRadius * Runner.ObstacleDetectionRadius) return true;
        }
        return false;
    }

    /// <summary>The game's frame and the reference's, in alternating blocks over one squad per size; prints both medians.</summary>
    public static void Compare(IReadOnlyList<int> sizes, int frames = 300)
    {
        var inv = CultureInfo.InvariantCulture;
        foreach (var size in sizes)
        {
            var world = GameSceneFixture.Build(size);
            var reference = new ReferenceLoop(world);
            var game = new double[frames];
            var plain = new double[frames];
            const int Block = 30;
            long gameBytes = 0;
            for (var done = 0; done < frames; done += Block)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = done; i < done + Block; i++)
                {
                    var t = Stopwatch.GetTimestamp();
                    world.Step();
                    game[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                }
                gameBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                for (var i = done; i < done + Block; i++)
                {
                    var t = Stopwatch.GetTimestamp();
                    reference.Step(1f / 60);
                    plain[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                }
            }
            GameSceneFixture.Check(size);
            double g = QuickRun.Median(game), r = QuickRun.Median(plain);
            Console.WriteLine(string.Create(inv,
                $"reference {size}: {r:0.000} ms, game {g:0.000} ms ({g / r:0.0}x; game {gameBytes / (double)frames:0} B/frame)"));
            GameSceneFixture.Release(world);
        }
    }
}
