/*
 * Times the same 256 small sphere queries against one seeded scene in two ways: FullScan passes
 * the collider array to FullScanQuery, and Grid asks the world's physics. Setup must fill the
 * scene, the query centres and the mask first, because both benchmarks only read them. They also
 * share one result buffer, whose contents are overwritten by later queries and never read; only
 * the hit counts are summed and returned, so the work has a visible result.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Kiln.Bench;

/// <summary>
/// Small sphere queries (radius 0.5) among N colliders strewn over a road-shaped area, about one per
/// square unit: the grid against a scan of every collider. Figures are per query.
/// </summary>
[MemoryDiagnoser]
public class OverlapSphereBenchmarks
{
    const int Queries = 256;
    const float Width = 40;
    const float Radius = 0.5f;

    [Params(1_000, 10_000)]
    public int Colliders { get; set; }

    World world = null!;
    Collider[] all = [];
    readonly Vector3[] centers = new Vector3[Queries];
    readonly Collider[] buffer = new Collider[64];
    int mask;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new FixedStepClock(0.02));
        var random = new Random(1234);
        // Keeps the density at one collider per square unit: 1,000 give a 40 by 25 area, 10,000
        // give 40 by 250.
        var length = Colliders / Width;
        all = new Collider[Colliders];
        for (var i = 0; i < Colliders; i++)
        {
            var o = new SceneObject($"c{i}") { Layer = 8 + i % 3 };
            o.Transform.Position = new Vector3((float)random.NextDouble() * Width - Width / 2, 0.5f, (float)random.NextDouble() * length);
            o.Transform.LocalEulerAngles = new Vector3(0, (float)random.NextDouble() * 360, 0);
            all[i] = (i % 10) switch
            {
                < 7 => o.AddComponent<SphereCollider>(),
                < 9 => o.AddComponent<BoxCollider>(),
                _ => o.AddComponent<CapsuleCollider>(),
            };
        }
        for (var i = 0; i < Queries; i++)
            centers[i] = new Vector3((float)random.NextDouble() * Width - Width / 2, 0.5f, (float)random.NextDouble() * length);
        // Colliders cycle through layers 8, 9 and 10, so this mask rejects about a third of them.
        mask = LayerMask.GetMask(8, 9);
        world.Physics.CheckSphere(Vector3.Zero, 1); // files every collider
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Queries)]
    public int FullScan()
    {
        var hits = 0;
        foreach (var c in centers) hits += FullScanQuery.OverlapSphere(all, c, Radius, mask, buffer);
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int Grid()
    {
        var physics = world.Physics;
        var hits = 0;
        foreach (var c in centers) hits += physics.OverlapSphere(c, Radius, mask, buffer);
        return hits;
    }
}
