/*
 * Assembles the whole demo from code, with Z as the distance along the road and Y = 0 as its
 * surface. Build lays out the scenery, then creates the squad, effects and cameras, and then
 * attaches DemoRun to the squad and hands it the objects it will move, play or switch off. The
 * builders return what Build has to pass on, such as a hazard's moving transform. Positions are
 * fixed numbers, and DemoRun triggers its events by comparing Z values, so moving an object also
 * moves the moment its event happens.
 */
using System.Numerics;
using Kiln;

namespace Crowdrun.Demo;

/// <summary>Builds the demo's content: road, gates, saws, spikes, an enemy group, stairs, the crowd, effects, cameras and the interface.</summary>
public static class DemoScene
{
    public const float RoadWidth = 10f;
    public const float TileLength = 8f;
    public const int Tiles = 34;
    /// <summary>
    /// 34 tiles of 8 plus 4 gives 276. DemoRun ends the run 4 short of this, at 272, which is where
    /// the last road tile ends.
    /// </summary>
    public const float StairsStart = Tiles * TileLength + 4f;
    public const int StairCount = 12;
    /// <summary>Sunflower disc radius per square root of the slot number.</summary>
    public const float RadiusFactor = 0.26f;

    public static readonly Color RunnerBlue = Color.FromBytes(40, 120, 240);
    public static readonly Color EnemyRed = Color.FromBytes(230, 60, 60);

    public static DemoSceneParts Build(World world, int runners)
    {
        var settings = RenderSettings.Of(world);
        settings.FogStart = 70;
        settings.FogEnd = 200;

        BuildRoad();
        // Gates are scenery: they are not handed to DemoRun, so passing one does not change the
        // number of runners, whatever its label says.
        Gate(new Vector3(-2.5f, 0, 48), Color.FromBytes(60, 160, 255), "+20");
        Gate(new Vector3(2.5f, 0, 48), Color.FromBytes(255, 80, 110), "x2");
        // Listed by Z (80, 112, 132, and 196 added below), the order DemoRun's single index
        // depends on.
        var hazards = new List<Transform>
        {
            Saw(new Vector3(0, 0, 80), 3.2f),
            Spikes(new Vector3(-2.5f, 0, 112)),
            Spikes(new Vector3(2.5f, 0, 132)),
        };
        Gate(new Vector3(-2.5f, 0, 160), Color.FromBytes(255, 80, 110), "-10");
        Gate(new Vector3(2.5f, 0, 160), Color.FromBytes(60, 160, 255), "x3");
        hazards.Add(Saw(new Vector3(0, 0, 196), 3.2f, phase: 1.5f));
        // Stands beyond the last hazard, so the four single bursts are over before the clash,
        // which DemoRun starts 4 units ahead of the group at 224.
        var enemies = EnemyGroup(new Vector3(0, 0, 228), 24);
        Stairs();

        var squad = BuildSquad(runners);
        var puff = Explosion(RunnerBlue);
        var enemyPuff = Explosion(EnemyRed);
        var confetti = new[] { Confetti(new Vector3(-RoadWidth / 2 + 0.5f, 0, StairsStart - 2)), Confetti(new Vector3(RoadWidth / 2 - 0.5f, 0, StairsStart - 2)) };

        var camObj = new SceneObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 58;
        var follow = new SceneObject("Follow Rig").AddComponent<FollowCameraRig>();
        follow.Target = squad.Transform;
        follow.Offset = new Vector3(0, 12.5f, -12);
        follow.LookOffset = new Vector3(0, 0, 6);
        // Halves the sideways following, so the camera moves less than the squad when it weaves,
        // while height and distance are followed in full.
        follow.FollowAxes = new Vector3(0.5f, 1, 1);
        // Gets no targets here: DemoRun supplies the surviving runners at the finish, just before
        // it activates this rig.
        var bonus = new SceneObject("Bonus Rig").AddComponent<GroupCameraRig>();
        bonus.Direction = new Vector3(0.6f, 0.5f, -1f);
        var director = new SceneObject("Cameras").AddComponent<CameraDirector>();
        director.Rigs.AddRange([follow, bonus]);
        director.Activate(follow);
        // Comes after the target and offsets are set, so the camera starts in place behind the
        // squad.
        follow.Snap();

        var run = squad.SceneObject.AddComponent<DemoRun>();
        run.Director = director;
        run.Follow = follow;
        run.Bonus = bonus;
        run.Confetti = confetti;
        run.Puff = puff;
        run.EnemyPuff = enemyPuff;
        run.Hazards = hazards;
        run.Enemies = enemies;
        var steer = squad.SceneObject.AddComponent<DemoSteer>();

        // The interface is built last because its slider needs the finished DemoRun to write the
        // pace into.
        return new DemoSceneParts { Squad = squad, Steer = steer, Hud = DemoHud.Build(run) };
    }

    /// <summary>
    /// Position and scale are local, so without a parent they are world values. The parents passed
    /// in here are unscaled, which keeps the sizes of their parts in world units. The renderer is
    /// returned so that callers can add motion or a label to its object.
    /// </summary>
    static MeshRenderer Solid(string name, Mesh mesh, Vector3 position, Vector3 scale, Material material, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    static void BuildRoad()
    {
        var light = new Material(Color.FromBytes(214, 220, 232), "Road light");
        var dark = new Material(Color.FromBytes(196, 203, 218), "Road dark");
        var rail = new Material(Color.FromBytes(255, 176, 60), "Rail");
        var ground = new Material(Color.FromBytes(120, 200, 120), "Grass");
        // Starting at -2 puts two tiles behind the squad's start, so the road runs from Z -16 to
        // 272. The colours alternate below zero as well: -1 % 2 is -1 in C#, which is not 0 and so
        // picks the dark one.
        for (var i = -2; i < Tiles; i++)
        {
            var z = i * TileLength + TileLength / 2;
            // A box 1 high centred at -0.5 has its top at exactly 0, the height the runners stand
            // on.
            Solid($"Road {i}", Meshes.Box, new Vector3(0, -0.5f, z), new Vector3(RoadWidth, 1, TileLength), i % 2 == 0 ? light : dark);
            foreach (var side in new[] { -1f, 1f })
                Solid("Rail", Meshes.Box, new Vector3(side * (RoadWidth / 2 + 0.2f), 0.15f, z), new Vector3(0.4f, 0.5f, TileLength - 0.1f), rail);
        }
        // Its top lies 0.02 above the road, which keeps the two surfaces from flickering through
        // each other.
        Solid("Start line", Meshes.Box, new Vector3(0, 0.01f, 5), new Vector3(RoadWidth, 0.02f, 0.8f), new Material(Color.FromBytes(60, 200, 120)));
        // Far-off lawn on both sides so the road does not float in the sky.
        foreach (var side in new[] { -1f, 1f })
            Solid("Lawn", Meshes.Box, new Vector3(side * 60, -6, 150), new Vector3(100, 1, 500), ground);
    }

    static void Gate(Vector3 at, Color color, string label)
    {
        var gate = new SceneObject($"Gate {label}");
        gate.Transform.Position = at;
        var post = new Material(Color.FromBytes(245, 245, 250));
        foreach (var x in new[] { -2.3f, 2.3f })
            Solid("Post", Meshes.Box, new Vector3(x, 1.5f, 0), new Vector3(0.35f, 3, 0.35f), post, gate.Transform);
        // The posts reach 2.3 + 0.175 = 2.475 to either side, hence a bar of 4.95. Centred at X
        // 2.5 or -2.5, a gate fills one half of the 10-wide road and two fit side by side.
        Solid("Bar", Meshes.Box, new Vector3(0, 3.1f, 0), new Vector3(4.95f, 0.35f, 0.35f), post, gate.Transform);
        Solid("Panel", Meshes.Box, new Vector3(0, 1.5f, 0), new Vector3(4.3f, 2.9f, 0.08f), new Material(color.WithAlpha(0.55f), unlit: true), gate.Transform);
        DemoLabels.Add(gate.Transform, label, new Vector3(0, 1.6f, -0.1f), size: 1.5f);
    }

    /// <summary>
    /// The track stays still while the blade spins and sways up to travel units to each side. Phase
    /// is in cycles, so the second saw's 1.5 makes it swing opposite to the first.
    /// </summary>
    static Transform Saw(Vector3 at, float travel, float phase = 0)
    {
        var rig = new SceneObject("Saw");
        rig.Transform.Position = at;
        Solid("Track", Meshes.Box, new Vector3(0, 0.05f, 0), new Vector3(RoadWidth - 0.6f, 0.1f, 0.5f), new Material(Color.FromBytes(70, 70, 80)), rig.Transform);
        var blade = Solid("Blade", Meshes.SawDisc, new Vector3(0, 1.1f, 0), new Vector3(2.2f, 2.2f, 1.4f), new Material(Color.FromBytes(200, 205, 215)), rig.Transform);
        var spin = blade.SceneObject.AddComponent<DemoMotion>();
        spin.SpinDegreesPerSecond = new Vector3(0, 0, -540);
        spin.SwayAmplitude = new Vector3(travel, 0, 0);
        spin.SwaySeconds = 2.6f;
        spin.Phase = phase;
        // The blade is returned rather than the rig, so DemoRun picks the runner nearest to where
        // the blade is at that moment. The sway is along X only, so the Z it compares stays fixed.
        return blade.Transform;
    }

    static Transform Spikes(Vector3 at)
    {
        var r = Solid("Spikes", Meshes.Spikes, at, new Vector3(3.6f, 0.9f, 3.6f), new Material(Color.FromBytes(215, 220, 230)));
        var m = r.SceneObject.AddComponent<DemoMotion>();
        m.SwayAmplitude = new Vector3(0, 0.45f, 0);
        m.SwaySeconds = 1.6f;
        // Set here so that the first Update does not take the starting position as the middle of
        // the sway. Half an amplitude range lower, the spikes move between Y -0.9 and 0 instead of
        // -0.45 and 0.45.
        m.Base = at - new Vector3(0, 0.45f, 0);
        return r.Transform;
    }

    static Transform EnemyGroup(Vector3 at, int count)
    {
        var group = new SceneObject("Enemies");
        group.Transform.Position = at;
        var red = new Material(EnemyRed, "Enemy");
        for (var i = 0; i < count; i++)
        {
            var n = i + 1;
            // Turning by the golden angle of 137.5 degrees while the radius grows with the square
            // root of n spreads the figures evenly, without rings or spokes. Enemy 24 ends up 0.45
            // × √24, about 2.2, from the centre.
            var a = 137.5f * MathX.Deg2Rad * n;
            var e = new SceneObject("Enemy", group.Transform);
            e.Transform.LocalPosition = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.45f * MathF.Sqrt(n);
            // Turned round to face the crowd, which comes from lower Z.
            e.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
            e.AddComponent<Animator>();
            e.AddComponent<CharacterModel>().Material = red;
        }
        return group.Transform;
    }

    static void Stairs()
    {
        for (var i = 0; i < StairCount; i++)
        {
            // Each step is a full block from Y 0 up to its top, centred at half its height: the
            // first is 0.5 high, the twelfth 6.
            var top = 0.5f * (i + 1);
            // The hue stops at 11/12 of the circle, so the last step does not repeat the first
            // one's red.
            var color = Color.FromHsv((float)i / StairCount, 0.8f, 0.8f);
            var step = Solid($"Stair {i}", Meshes.Box, new Vector3(0, top / 2, StairsStart + 3 * i + 1.5f), new Vector3(RoadWidth, top, 3), new Material(color));
            DemoLabels.Add(step.Transform, $"x{1 + 0.2f * i:0.#}", new Vector3(0, top / 2 + 0.8f, -0.6f), size: 1.1f);
        }
    }

    static Transform BuildSquad(int runners)
    {
        var squad = new SceneObject("Squad");
        var skin = new Material(RunnerBlue, "Runner");
        for (var i = 0; i < runners; i++)
        {
            var n = i + 1;
            var a = 137.5f * MathX.Deg2Rad * n;
            var r = new SceneObject("Runner", squad.Transform);
            // The same spiral as the enemies but packed tighter: runner 100 stands 0.26 × 10 = 2.6
            // from the centre. Runners must be direct children of the squad, since DemoRun and
            // DemoCounter look only at that level.
            r.Transform.LocalPosition = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * RadiusFactor * MathF.Sqrt(n);
            r.AddComponent<Animator>();
            r.AddComponent<CharacterModel>().Material = skin;
        }
        var count = DemoLabels.Add(squad.Transform, runners.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(0, 2.4f, 0), size: 0.85f, bubble: true);
        // The counter sits on the label's own object and finds the runners through its parent, so
        // the label has to stay directly under the squad.
        count.SceneObject.AddComponent<DemoCounter>().Label = count;
        return squad.Transform;
    }

    static ParticleEffect Confetti(Vector3 at)
    {
        var e = new SceneObject("Confetti").AddComponent<ParticleEffect>();
        e.Transform.Position = at;
        // Leans each cannon inwards, so both sprays cross over the road.
        e.Transform.EulerAngles = new Vector3(0, 0, at.X < 0 ? -18 : 18);
        e.Shape = ParticleShape.Cone;
        e.ConeAngle = 22;
        e.ShapeRadius = 0.3f;
        e.StartSpeed = new FloatRange(11, 17);
        e.StartLifetime = new FloatRange(2.2f, 3.2f);
        e.StartSize = new FloatRange(0.22f, 0.34f);
        // Flattened to 0.08 in height, so the pieces look like paper flakes.
        e.ParticleScale = new Vector3(1, 0.08f, 0.6f);
        e.StartColor = ParticleColor.OneOf(
            Color.FromBytes(255, 70, 90), Color.FromBytes(255, 200, 40), Color.FromBytes(70, 200, 255),
            Color.FromBytes(120, 230, 90), Color.FromBytes(200, 110, 255));
        e.AngularSpeed = new FloatRange(200, 720);
        e.GravityModifier = 0.45f;
        e.Drag = 0.9f;
        e.Duration = 0.4f;
        // The second burst at 0.25 falls inside the duration of 0.4. Together they make 240
        // pieces, well under the limit of 600.
        e.Bursts = [new(0, 160), new(0.25f, 80)];
        e.EndSizeFactor = 0.6f;
        e.MaxParticles = 600;
        return e;
    }

    static ParticleEffect Explosion(Color color)
    {
        var e = new SceneObject("Splash").AddComponent<ParticleEffect>();
        e.Mesh = Meshes.LowSphere;
        e.Shape = ParticleShape.Sphere;
        e.ShapeRadius = 0.3f;
        e.StartSpeed = new FloatRange(3, 8);
        e.StartLifetime = new FloatRange(0.5f, 0.9f);
        e.StartSize = new FloatRange(0.35f, 0.7f);
        e.StartColor = ParticleColor.Between(color, Color.Lerp(color, Color.White, 0.7f));
        // One effect serves all the splashes of its colour, and a clash can play it 24 times in
        // one frame: 24 × 28 = 672 particles, which fit.
        e.MaxParticles = 1500;
        e.GravityModifier = 0.6f;
        e.Drag = 2.5f;
        e.EndSizeFactor = 0.1f;
        e.Duration = 0.2f;
        e.Bursts = [new(0, 28)];
        e.Unlit = true;
        return e;
    }
}
