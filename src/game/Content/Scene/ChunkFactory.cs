using System.Numerics;
using Kiln;
using Ostrand;

namespace Crowdrun.Content;

/// <summary>Turns chunk designs into road chunk templates (inactive objects under the templates holder).</summary>
public static class ChunkFactory
{
    /// <summary>
    /// Shared by the glass, the posts, the lintel and the trigger, so the gate's look and its
    /// contact box grow together.
    /// </summary>
    public const float GateHeight = 3.2f;
    /// <summary>
    /// Width of the blade at road level as a share of its diameter. It follows from the centre
    /// height of 0.3 diameters used in Hazard: half the chord is sqrt(0.5² - 0.3²) = 0.4, so the
    /// chord is 0.8. Change one and the other must be worked out again.
    /// </summary>
    public const float SawGroundChord = 0.8f;
    /// <summary>
    /// Distance between stripe centres. The count starts afresh in each stretch of road: a length
    /// of 12 gets stripes at 0.4 and 6.4.
    /// </summary>
    public const float StripeSpacing = 6f;
    /// <summary>Depth of the gate glass the trigger's front face sits on.</summary>
    public const float GateFaceDepth = 0.4f;
    /// <summary>Depth of the painted finish line the trigger's front face sits on.</summary>
    public const float FinishFaceDepth = 0.5f;
    /// <summary>Turns per second of a saw blade.</summary>
    public const float SawTurnsPerSecond = 0.9f;

    static float HalfRoad => SceneSettings.PlatformWidth / 2;

    /// <summary>
    /// Returns the finished chunk still inactive. Without an enemy template the design's enemy
    /// groups are left out and the rest is built as usual.
    /// </summary>
    public static RoadChunk Build(ChunkDesign design, Transform templates, Enemy? enemyTemplate = null)
    {
        var o = new SceneObject("Chunk_" + design.Name, templates);
        // Switched off before any component is added, so the components below have their fields
        // filled in before they wake.
        o.SetActive(false);
        var chunk = o.AddComponent<RoadChunk>();
        // The same length goes to the component and to the road mesh, so the chunk's stated length
        // and its visible floor agree.
        chunk.length = design.Length;
        Road(o.Transform, design.Length);
        // The camera looks back past the first chunk's start: road carries on behind it.
        if (ReferenceEquals(design, Chunks.Start)) Apron(o.Transform);
        if (design.Gate is { } gate) Gates(o.Transform, gate);
        foreach (var h in design.Hazards) Hazard(o.Transform, h);
        if (enemyTemplate is not null)
            foreach (var g in design.EnemyGroups)
                EnemyFactory.Group(o.Transform, enemyTemplate, g.Amount, new Vector3(g.X, 0, g.LocalZ));
        return chunk;
    }

    /// <summary>Floor and side rails of a stretch of road starting at the parent's origin.</summary>
    public static void Road(Transform parent, float length)
    {
        // Boxes are placed by their centre: a floor 1 high at Y -0.5 has its top at Y 0, and a
        // centre at length / 2 makes it run from Z 0 to the full length.
        var floor = Props.Mesh("Road", parent, Meshes.Box, new Vector3(0, -0.5f, length / 2), new Vector3(SceneSettings.PlatformWidth, 1, length), Palette.Road);
        floor.SceneObject.Layer = SceneSettings.GroundLayer;
        Props.Solid(floor.SceneObject, Vector3.Zero, Vector3.One);
        // Cross stripes every few metres show the speed.
        for (var z = 0.4f; z < length; z += StripeSpacing)
            Props.Mesh("Stripe", parent, Meshes.Box, new Vector3(0, 0.005f, z), new Vector3(SceneSettings.PlatformWidth, 0.01f, 0.8f), Palette.RoadStripe);
        foreach (var side in new[] { -1f, 1f })
        {
            // A rail 0.4 wide, centred 0.2 outside the road, has its inner face exactly on the
            // road's edge and takes no room from the squad.
            var rail = Props.Mesh(side < 0 ? "RailLeft" : "RailRight", parent, Meshes.Box,
                new Vector3(side * (HalfRoad + 0.2f), 0.3f, length / 2), new Vector3(0.4f, 0.6f, length), Palette.Rail);
            rail.SceneObject.Layer = SceneSettings.GroundLayer;
            Props.Solid(rail.SceneObject, Vector3.Zero, Vector3.One);
        }
    }

    static void Apron(Transform parent)
    {
        const float length = 80f; // the back of the largest squad a crowd start makes (20 000 runners) stands on it
        var apron = Props.Mesh("Apron", parent, Meshes.Box, new Vector3(0, -0.5f, -length / 2), new Vector3(SceneSettings.PlatformWidth, 1, length), Palette.Road);
        // Solid like the road: the back of a squad too long for the road's width stands on it.
        apron.SceneObject.Layer = SceneSettings.GroundLayer;
        Props.Solid(apron.SceneObject, Vector3.Zero, Vector3.One);
        foreach (var side in new[] { -1f, 1f })
            Props.Mesh("ApronRail", parent, Meshes.Box, new Vector3(side * (HalfRoad + 0.2f), 0.3f, -length / 2), new Vector3(0.4f, 0.6f, length), Palette.Rail);
    }

    /// <summary>
    /// Builds a pair of gates under one Door, which holds both bonuses, both labels and both
    /// triggers. Each trigger's centre is pushed forward by half of its depth less GateFaceDepth,
    /// so its front stays 0.2 before the gate whatever the depth: a depth of 2 reaches from -0.2 to
    /// 1.8.
    /// </summary>
    static void Gates(Transform parent, GateDesign design)
    {
        var o = new SceneObject("Gates", parent);
        o.Transform.LocalPosition = new Vector3(0, 0, design.LocalZ);
        var door = o.AddComponent<Door>();
        door.randomBonuses = design.Random;
        door.leftBonus = design.Left;
        door.rightBonus = design.Right;
        var look = o.AddComponent<GateLook>();
        look.door = door;
        var colliders = new List<Collider>();
        // The left side comes first, so the collider list handed to the door is in left, right
        // order.
        foreach (var side in new[] { -1f, 1f })
        {
            var gate = new SceneObject(side < 0 ? "LeftGate" : "RightGate", o.Transform);
            // Each half is centred a quarter of the road's width from the middle. With triggers
            // HalfRoad wide the two meet at X 0, leaving no gap to slip through between them.
            gate.Transform.LocalPosition = new Vector3(side * HalfRoad / 2, 0, 0);
            // The front face stays at the gate; the rest reaches on past it so a long frame cannot step over.
            colliders.Add(Props.Trigger(gate, SceneSettings.DoorLayer,
                new Vector3(0, GateHeight / 2, (SceneSettings.GateTriggerDepth - GateFaceDepth) / 2),
                new Vector3(HalfRoad, GateHeight, SceneSettings.GateTriggerDepth)));
            // A random pair does not take its colour from the design's bonuses: both sides begin
            // with the colour of a small addition. GateLook gets the same parts below, together
            // with the door.
            var glassColor = GateLook.ColorFor(design.Random ? Chunks.Add(GateLook.SmallAdd) : side < 0 ? design.Left : design.Right);
            // The 0.3 taken off leaves 0.15 free at either end, just the half of a post 0.3 wide,
            // so the glass fits between the middle post and the outer one. Only the glass takes
            // the see-through alpha; header and sill keep the full colour.
            var glass = Props.Mesh("Glass", gate.Transform, Meshes.Box, new Vector3(0, GateHeight / 2, 0),
                new Vector3(HalfRoad - 0.3f, GateHeight, 0.12f), glassColor with { A = Palette.GateGlassAlpha });
            var header = Props.Mesh("Header", gate.Transform, Meshes.Box, new Vector3(0, GateHeight - 0.2f, 0),
                new Vector3(HalfRoad - 0.3f, 0.4f, 0.2f), glassColor);
            var sill = Props.Mesh("Sill", gate.Transform, Meshes.Box, new Vector3(0, 0.08f, 0),
                new Vector3(HalfRoad - 0.3f, 0.16f, 0.2f), glassColor);
            Props.Mesh("Post", gate.Transform, Meshes.Box, new Vector3(side * HalfRoad / 2, GateHeight / 2, 0), new Vector3(0.3f, GateHeight + 0.2f, 0.3f), Palette.GatePost);
            var label = new SceneObject("Label", gate.Transform);
            // Set 0.15 towards the oncoming squad, in front of the glass face at -0.06 and the
            // header face at -0.1, so neither covers the number.
            label.Transform.LocalPosition = new Vector3(0, GateHeight * 0.55f, -0.15f);
            var text = label.AddComponent<TextLabel3D>();
            text.Size = 1.5f;
            text.Color = Color.White;
            text.OutlineWidth = 0.09f;
            // Close to the camera the number would fill the screen; it is read long before that.
            text.MaxPixelSize = 120;
            if (side < 0)
            {
                door.leftDoorText = text;
                look.leftParts = [glass, header, sill];
            }
            else
            {
                door.rightDoorText = text;
                look.rightParts = [glass, header, sill];
            }
        }
        Props.Mesh("Lintel", o.Transform, Meshes.Box, new Vector3(0, GateHeight + 0.1f, 0), new Vector3(SceneSettings.PlatformWidth + 0.3f, 0.3f, 0.3f), Palette.GatePost);
        Props.Mesh("MiddlePost", o.Transform, Meshes.Box, new Vector3(0, GateHeight / 2, 0), new Vector3(0.3f, GateHeight, 0.3f), Palette.GatePost);
        // Handed over after the loop, once both sides have added their trigger.
        door.doorsColliders = [.. colliders];
    }

    /// <summary>
    /// Builds spikes or a saw at the design's place in the chunk. The spike branch returns early;
    /// whatever is not spikes is built as a saw.
    /// </summary>
    static void Hazard(Transform parent, HazardDesign h)
    {
        var o = new SceneObject(h.Kind.ToString(), parent);
        o.Transform.LocalPosition = new Vector3(h.X, 0, h.LocalZ);
        if (h.Kind == HazardKind.Spikes)
        {
            // A red plate under the steel marks the strip from far down the road.
            Props.Mesh("Plate", o.Transform, Meshes.Box, new Vector3(0, 0.02f, 0), new Vector3(h.Width + 0.2f, 0.04f, HazardDesign.Depth + 0.2f), Palette.SpikePlate);
            Props.Mesh("Bed", o.Transform, Meshes.Spikes, new Vector3(0, 0.04f, 0), new Vector3(h.Width, 0.55f, HazardDesign.Depth), Palette.Spikes);
            // The trigger covers the spike bed from the ground up to 0.5. The plate is 0.2 wider
            // and deeper than that, so its rim warns without hitting.
            Props.Trigger(o, SceneSettings.ObstacleLayer, new Vector3(0, 0.25f, 0), new Vector3(h.Width, 0.5f, HazardDesign.Depth));
            // Standing spikes get no moving component at all, while a saw always has one because
            // it also has to turn.
            if (h.Patrol is { } p) Patrol(o.AddComponent<Spike_Move>(), p);
            return;
        }
        // A standing blade sunk into the road; where it meets the ground it is Width wide.
        var diameter = h.Width / SawGroundChord;
        // The height that makes SawGroundChord hold. A width of 2.4 gives a diameter of 3 and a
        // centre at 0.9, so 0.6 of the blade lies below the road.
        var bladeY = 0.3f * diameter;
        var blade = Props.Mesh("Blade", o.Transform, Meshes.SawDisc, new Vector3(0, bladeY, 0), new Vector3(diameter, diameter, 0.3f), Palette.Saw);
        var saw = o.AddComponent<CircularSaw>();
        // The saw gets the blade's own transform, so the trigger on the parent is not tied to the
        // blade's turning.
        saw.renderer = blade.Transform;
        // Alternate ways by side of the road so a slalom does not look like one machine.
        saw.rotationSpeed = 360f * SawTurnsPerSecond * (h.X < 0 ? 1 : -1);
        // A standing saw is a patrol whose two ends are the same place.
        Patrol(saw, h.Patrol ?? new PatrolDesign(h.X, h.X, 1f));
        // The cylinder is tipped by 90 degrees about X so that its axis runs along the road, as
        // the blade's does.
        Props.Mesh("Hub", o.Transform, Meshes.Cylinder, new Vector3(0, bladeY, 0), new Vector3(diameter * 0.2f, 0.4f, diameter * 0.2f), Palette.SawHub)
            .Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        // Top of the blade above the road: centre at 0.3 plus radius 0.5 diameters. The trigger
        // runs from 0.2 below the road up to this height; for a width of 2.4 that is -0.2 to 2.4.
        // Its width is the blade's width at the road, not the full diameter.
        var height = 0.8f * diameter;
        Props.Trigger(o, SceneSettings.ObstacleLayer, new Vector3(0, height / 2 - 0.1f, 0), new Vector3(h.Width, height + 0.2f, HazardDesign.Depth / 2));
    }

    /// <summary>
    /// Passes the two ends on in travel order, unsorted: FromX may be the larger one, so minMaxX.X
    /// is not always the minimum. Both are X positions on the road, as h.X is, not offsets from the
    /// hazard.
    /// </summary>
    static void Patrol(PatrollingObstacle obstacle, PatrolDesign p)
    {
        obstacle.minMaxX = new Vector2(p.FromX, p.ToX);
        obstacle.patrolDuration = p.Seconds;
    }

    /// <summary>The chunk that closes every level: finish line with confetti, then the bonus stairs.</summary>
    public static RoadChunk BuildFinish(Transform templates)
    {
        // The same pattern as Build, with sizes from SceneSettings in place of a design.
        var o = new SceneObject("Chunk_Finish", templates);
        o.SetActive(false);
        var chunk = o.AddComponent<RoadChunk>();
        chunk.length = SceneSettings.FinishChunkLength;
        Road(o.Transform, chunk.length);

        var line = new SceneObject("FinishLine", o.Transform);
        line.Transform.LocalPosition = new Vector3(0, 0, SceneSettings.FinishLineLocalZ);
        // Front face on the line, reaching on towards the stairs so a long frame cannot step over it.
        Props.Trigger(line, SceneSettings.FinishLayer, new Vector3(0, 1.5f, (SceneSettings.FinishTriggerDepth - FinishFaceDepth) / 2),
            new Vector3(SceneSettings.PlatformWidth, 3f, SceneSettings.FinishTriggerDepth));
        // Ten tiles, each 1 wide, laid from the left edge in alternating colours. They span 10
        // units, so the count has to follow if the platform width changes.
        for (var i = 0; i < 10; i++)
            Props.Mesh("Check", line.Transform, Meshes.Box, new Vector3(-HalfRoad + 0.5f + i, 0.01f, 0), new Vector3(1f, 0.02f, 1f),
                i % 2 == 0 ? Palette.Finish : Palette.FinishDark);
        var confettis = new List<ParticleEffect>();
        foreach (var side in new[] { -1f, 1f })
        {
            Props.Mesh("Post", line.Transform, Meshes.Box, new Vector3(side * (HalfRoad + 0.2f), 2f, 0), new Vector3(0.35f, 4f, 0.35f), Palette.Finish);
            var c = new SceneObject("Confetti", line.Transform);
            c.Transform.LocalPosition = new Vector3(side * HalfRoad, 3.5f, 0);
            var p = c.AddComponent<ParticleEffect>();
            // All 60 flakes leave at once at time 0, one such burst on each side of the line.
            p.Bursts = [new ParticleBurst(0f, 60)];
            p.Duration = 1.5f;
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 35f;
            p.StartLifetime = new FloatRange(1.2f, 2.2f);
            p.StartSpeed = new FloatRange(6f, 11f);
            p.StartSize = new FloatRange(0.12f, 0.22f);
            p.StartColor = ParticleColor.OneOf(Palette.Skins);
            p.GravityModifier = 0.6f;
            p.Drag = 0.8f;
            p.AngularSpeed = new FloatRange(180f, 720f);
            p.Mesh = Meshes.Box;
            // Flattens the box to a thin flake, so it reads as paper when it tumbles.
            p.ParticleScale = new Vector3(1f, 0.15f, 0.6f);
            confettis.Add(p);
        }
        Props.Mesh("Banner", line.Transform, Meshes.Box, new Vector3(0, 4f, 0), new Vector3(SceneSettings.PlatformWidth + 0.7f, 0.6f, 0.3f), Palette.FinishDark);
        // The finish line gets both effects only here, after the loop has made them.
        line.AddComponent<FinishLine>().confettis = [.. confettis];

        var stairs = new SceneObject("Stairs", o.Transform);
        stairs.Transform.LocalPosition = new Vector3(0, 0, SceneSettings.StairsLocalZ);
        // No steps are placed here: the component receives an inactive template with the count,
        // height and bonus step to build the flight from.
        var bonus = stairs.AddComponent<EndStairsBonus>();
        bonus.bonusStairTemplate = BuildStairTemplate(templates);
        bonus.stairCount = SceneSettings.StairCount;
        bonus.stairHeight = SceneSettings.StairHeight;
        bonus.bonusStep = SceneSettings.BonusStep;
        return chunk;
    }

    /// <summary>
    /// Makes the one stair that serves as the pattern for the flight. It sits under the templates
    /// holder, beside the finish chunk and not inside it.
    /// </summary>
    static BonusStair BuildStairTemplate(Transform templates)
    {
        var o = new SceneObject("Stair", templates);
        o.SetActive(false);
        var h = SceneSettings.StairHeight;
        // The block reaches down to the ground so the flight reads as one solid staircase.
        const float depthBelow = 80f;
        // Centred at h / 2 - 40 with a height of 80, the block has its top at h / 2. The stair's
        // origin is therefore half a step below its surface, and the rest of the block hangs down.
        var block = Props.Mesh("Block", o.Transform, Meshes.Box, new Vector3(0, h / 2 - depthBelow / 2, 0),
            new Vector3(SceneSettings.StairWidth, depthBelow, EndStairsBonus.StairDepth), Color.White);
        var label = new SceneObject("Label", o.Transform);
        // Just 0.05 before the front face, so the text is not buried in the block. At Y 0 it sits
        // midway up the top h of that face, the part that shows above a neighbour one step lower.
        label.Transform.LocalPosition = new Vector3(0, 0, -EndStairsBonus.StairDepth / 2 - 0.05f);
        var text = label.AddComponent<TextLabel3D>();
        text.Size = 1f;
        text.Color = Color.White;
        var stair = o.AddComponent<BonusStair>();
        // The block and label are handed to the stair so that each copy can be coloured and
        // numbered on its own.
        stair.stairRenderer = block;
        stair.bonusText = text;
        return stair;
    }
}
