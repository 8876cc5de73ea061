/*
 * Builds a road of static boxes with trigger spheres on alternating sides, and a squad that runs
 * along it towards +Z. Build returns the SquadRoot; after that the component updates do the work:
 * the root moves itself and steers its children through their bodies' velocities, while each
 * runner queries the physics and adds to the root's Hits. Runners must stay under the root, as
 * steering and counting both use that parent link.
 */
using System.Numerics;
using Kiln;

namespace Crowdrun.Headless;

/// <summary>
/// A small engine exercise: a squad of bodies runs down a road of static boxes while each body
/// asks the physics for obstacles around itself, the way the game's runners do.
/// </summary>
public static class SquadDemo
{
    public const int GroundLayer = 8, RunnerLayer = 9, ObstacleLayer = 10;
    public const float RoadWidth = 10f, ChunkLength = 20f;

    public static SquadRoot Build(int runners = 300, int chunks = 40)
    {
        for (var i = 0; i < chunks; i++)
        {
            var chunk = new SceneObject($"Road_{i}") { Layer = GroundLayer };
            // Chunk i covers z from 20i to 20i + 20, with its top face at y = 0.
            chunk.Transform.Position = new Vector3(0, -0.5f, i * ChunkLength + ChunkLength / 2);
            chunk.AddComponent<BoxCollider>().Size = new Vector3(RoadWidth, 1, ChunkLength);
            // Chunks 3, 6, 9 and so on get a post: i = 3 puts it at x = 2.5, z = 60, and i = 6 at
            // x = -2.5, z = 120.
            if (i > 1 && i % 3 == 0)
            {
                var post = new SceneObject($"Obstacle_{i}") { Layer = ObstacleLayer };
                post.Transform.Position = new Vector3((i % 2 == 0 ? -1 : 1) * 2.5f, 0.5f, i * ChunkLength);
                var c = post.AddComponent<SphereCollider>();
                c.Radius = 0.6f;
                c.IsTrigger = true;
            }
        }

        var squad = new SceneObject("Squad");
        var root = squad.AddComponent<SquadRoot>();
        for (var i = 0; i < runners; i++)
        {
            var r = new SceneObject($"Runner_{i}", squad.Transform) { Layer = RunnerLayer };
            r.Transform.Position = root.Slot(i) + new Vector3(0, 0.5f, 0);
            r.AddComponent<Body>();
            r.AddComponent<SphereCollider>().Radius = 0.25f;
            r.AddComponent<DemoRunner>();
        }
        return root;
    }

    /// <summary>Moves forward and pulls every child towards its sunflower slot.</summary>
    public sealed class SquadRoot : Component
    {
        public float Speed = 8f;
        /// <summary>
        /// Counts touches per update: one runner overlapping a post for ten updates adds ten.
        /// </summary>
        public int Hits;

        /// <summary>
        /// World position of slot i; the square root keeps the spacing even, from 0.3 off the
        /// centre for slot 0 to about 5.2 for slot 299.
        /// </summary>
        public Vector3 Slot(int i)
        {
            var n = i + 1;
            var angle = 137.5f * MathX.Deg2Rad * n;
            var r = 0.3f * MathF.Sqrt(n);
            return Transform.TransformPoint(new Vector3(r * MathF.Cos(angle), 0, r * MathF.Sin(angle)));
        }

        protected override void Update()
        {
            Transform.Position += new Vector3(0, 0, Speed * Time.DeltaTime);
            for (var i = 0; i < Transform.ChildCount; i++)
            {
                var child = Transform.GetChild(i);
                var body = child.SceneObject.GetComponent<Body>();
                if (body is null) continue;
                // Subtracting the velocity damps the pull; a runner at rest 1 unit off gains 0.1
                // per update, whatever the frame time.
                var d = Slot(i) - child.Position - body.Velocity;
                body.Velocity += new Vector3(d.X * 0.1f, 0, d.Z * 0.1f);
            }
        }
    }

    /// <summary>Each runner's own obstacle check.</summary>
    public sealed class DemoRunner : Component
    {
        /// <summary>
        /// Shared scratch space: only the returned count is read, so runners may overwrite each
        /// other's results.
        /// </summary>
        static readonly Collider[] buffer = new Collider[8];
        const int Mask = 1 << ObstacleLayer;

        protected override void Update()
        {
            var n = World.Physics.OverlapSphere(Transform.Position, 0.1f, Mask, buffer);
            if (n > 0) Transform.GetComponentInParent<SquadRoot>()!.Hits++;
        }
    }
}
