using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Kiln.Bench;

/// <summary>
/// One whole frame (World.Step, one fixed step) of a squad: N runner bodies, children of a root that moves
/// forward, steered towards sunflower slots, standing on a road of static boxes, each runner asking for
/// obstacles within 0.1 of itself from its Update. Figures are per frame.
/// </summary>
[MemoryDiagnoser]
public class SquadFrameBenchmarks
{
    public const int RunnerLayer = 8, ObstacleLayer = 9;

    [Params(1_000, 10_000)]
    public int Runners { get; set; }

    World world = null!;

    /// <summary>Moves the squad root and steers its children to their slots, the way a squad does.</summary>
    sealed class Squad : Component
    {
        public float Speed = 6, RadiusFactor = 0.3f;
        Body[] bodies = [];

        public void Collect()
        {
            bodies = new Body[Transform.ChildCount];
            for (var i = 0; i < bodies.Length; i++) bodies[i] = Transform.GetChild(i).SceneObject.GetComponent<Body>()!;
        }

        public Vector3 Slot(int i)
        {
            var n = i + 1;
            var angle = 137.5f * 0.017453292f * n;
            var r = RadiusFactor * MathF.Sqrt(n);
            return Transform.TransformPoint(new Vector3(r * MathF.Cos(angle), 0, r * MathF.Sin(angle)));
        }

        protected internal override void Update()
        {
            var p = Transform.Position + new Vector3(0, 0, Speed * World.Time.DeltaTime);
            if (p.Z > 150) p.Z -= 100; // stay on the road for as many frames as the benchmark runs
            Transform.Position = p;
            for (var i = 0; i < bodies.Length; i++)
            {
                var b = bodies[i];
                var v = b.Velocity;
                var d = Slot(i) - b.Transform.Position - v;
                b.Velocity = new Vector3(v.X + d.X * 0.1f, v.Y, v.Z + d.Z * 0.1f);
            }
        }
    }

    /// <summary>The per-runner obstacle check.</summary>
    sealed class ObstacleProbe : Component
    {
        public static readonly Collider[] Buffer = new Collider[8];
        public static int Mask;
        public int Hits;
        protected internal override void Update() =>
            Hits += World.Physics.OverlapSphere(Transform.Position, 0.1f, Mask, Buffer);
    }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new FixedStepClock(0.02));
        ObstacleProbe.Mask = LayerMask.GetMask(ObstacleLayer);
        for (var z = -60; z < 260; z += 10)
        {
            var road = new SceneObject("road").AddComponent<BoxCollider>();
            road.Size = new Vector3(80, 1, 10);
            road.Transform.Position = new Vector3(0, -0.5f, z + 5);
        }
        var random = new Random(7);
        for (var z = 0; z < 250; z += 5)
        {
            var saw = new SceneObject("obstacle") { Layer = ObstacleLayer }.AddComponent<BoxCollider>();
            saw.IsTrigger = true;
            saw.Size = new Vector3(1, 1, 0.3f);
            saw.Transform.Position = new Vector3((float)random.NextDouble() * 60 - 30, 0.5f, z);
        }

        var root = new SceneObject("squad");
        var squad = root.AddComponent<Squad>();
        for (var i = 0; i < Runners; i++)
        {
            var runner = new SceneObject($"Runner_{i}", root.Transform) { Layer = RunnerLayer };
            runner.Transform.Position = squad.Slot(i) + new Vector3(0, 0.5f, 0);
            var capsule = runner.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.2f;
            capsule.Height = 1f;
            runner.AddComponent<Body>();
            runner.AddComponent<ObstacleProbe>();
        }
        squad.Collect();
        world.Run(1300); // land, settle, and pass the wrap-around once so cells and scratch arrays reach their size
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void Frame() => world.Step();
}
