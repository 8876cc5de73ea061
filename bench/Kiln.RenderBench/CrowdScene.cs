/*
 * Builds the scene that the render benchmark draws: a straight road with rails, a disc of animated
 * runners under one root, and a camera on a rig aimed at that root. The caller creates the world
 * first and receives the root's transform. The overview flag only picks the rig, so both views
 * draw from the same road and crowd.
 */
using System.Numerics;

namespace Kiln.RenderBench;

/// <summary>A road, a running crowd in a sunflower disc and a camera: the heaviest thing the game draws.</summary>
internal static class CrowdScene
{
    public const float RadiusFactor = 0.33f;

    public static Transform Build(World world, int runners, bool overview)
    {
        var road = new Material(Color.FromBytes(70, 76, 92), "Road");
        var edge = new Material(Color.FromBytes(240, 240, 245), "Edge");
        // Tile centres run from z = -40 to 350 in steps of 10, equal to the tiles' Z scale, so
        // they follow on without gaps.
        for (var i = 0; i < 40; i++)
        {
            var tile = new SceneObject($"Road {i}");
            tile.Transform.LocalPosition = new Vector3(0, -0.25f, i * 10f - 40f);
            tile.Transform.LocalScale = new Vector3(12, 0.5f, 10);
            tile.AddComponent<MeshRenderer>().Mesh = Meshes.Box;
            tile.GetComponent<MeshRenderer>()!.Material = road;
            // 6.2 is half the road's 12 plus half the rail's 0.4, which puts the rails just
            // outside the road.
            foreach (var x in new[] { -6.2f, 6.2f })
            {
                var rail = new SceneObject("Rail");
                rail.Transform.LocalPosition = new Vector3(x, 0.1f, i * 10f - 40f);
                rail.Transform.LocalScale = new Vector3(0.4f, 0.7f, 10);
                var r = rail.AddComponent<MeshRenderer>();
                r.Mesh = Meshes.Box;
                r.Material = edge;
            }
        }

        var squad = new SceneObject("Squad");
        var skin = new Material(Color.FromBytes(45, 120, 235), "Runner");
        for (var i = 0; i < runners; i++)
        {
            // Counting from 1 keeps the first runner off the exact centre. The radius grows with
            // the square root of n, so the density stays even: runner 1 stands 0.33 out, runner
            // 100 stands 3.3 out.
            var n = i + 1;
            var angle = 137.5f * MathX.Deg2Rad * n;
            var radius = RadiusFactor * MathF.Sqrt(n);
            var o = new SceneObject("Runner", squad.Transform);
            o.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
            o.AddComponent<Animator>().SetInteger(Animator.StateParameter, Animator.Running);
            o.AddComponent<CharacterModel>().Material = skin;
        }

        var camObj = new SceneObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        // Radius of the outermost runner, about 10.4 for 1,000 runners; the group rig gets one
        // unit more as a margin.
        var crowdRadius = RadiusFactor * MathF.Sqrt(runners);
        if (overview)
        {
            var rig = camObj.AddComponent<GroupCameraRig>();
            rig.AddTarget(squad.Transform, 1, crowdRadius + 1);
            rig.Snap();
        }
        else
        {
            var rig = camObj.AddComponent<FollowCameraRig>();
            rig.Target = squad.Transform;
            rig.Snap();
        }
        _ = cam;
        return squad.Transform;
    }
}
