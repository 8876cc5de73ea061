/*
 * Assembles the whole game scene in code, creating each object and then handing it the references
 * its components need, so the order of the calls in Build matters. The inactive templates come
 * first, because the road, the first runner and the formation are all given them. The interface
 * follows, since the bonus pyramid, the upgrader and the run feedback are wired to its parts. The
 * squad object is the hub: formation, pyramid, steering and detection sit on it, its children are
 * the runners, and cameras, bubble and animator refer to its transform. The result is returned and
 * also published as MainScene.Current.
 */
using System.Numerics;
using Kiln;
using Ostrand;

namespace Crowdrun.Content;

/// <summary>Builds the game scene "Main": road and levels, squad, cameras, effects and the interface.</summary>
public static class MainSceneBuilder
{
    public static MainScene Build(MainSceneOptions? options = null)
    {
        options ??= new MainSceneOptions();
        var world = World.Current;
        // The theme is picked before any object is built, so the level number is worked out from
        // the options and not from the road. A single given level counts as 1, a LevelIndex of 4
        // gives 5, and with neither the saved level plus one is used.
        Themes.Use(world, Themes.ForLevel(LevelNumber(options)));

        // Templates never run: they sit under an inactive holder and are copied into the level.
        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        var runnerTemplate = RunnerFactory.BuildTemplate(templates.Transform);
        var enemyTemplate = EnemyFactory.BuildTemplate(templates.Transform);
        var road = BuildRoad(templates.Transform, enemyTemplate, options);
        var audio = GameAudio.Build();
        var hud = Hud.Build(audio);
        // An unset GiftDay leaves the card's own source of the day in place. A set one replaces
        // it: 3 makes today return 3, while any negative number makes it return null.
        if (options.GiftDay is { } giftDay && world.FindComponent<GiftCard>() is { } gift) gift.today = () => giftDay < 0 ? null : giftDay;
        PauseOverlay.Ensure(world);

        // The interface must exist by now, because the pyramid built along with the squad takes
        // its coin flight, coin image and cards from it.
        var (squad, formation, pyramid, controller) = BuildSquad(runnerTemplate, hud);
        var firstRunner = PlaceFirstRunner(runnerTemplate, formation);
        var detection = BuildDetection(squad, formation, firstRunner);
        var bubble = BuildCountBubble(squad.Transform, formation);
        var slide = BuildSlideInput(controller);
        if (options.WorstDraws) new SceneObject("WorstDrawRig").AddComponent<WorstDrawRig>();
        var upgrader = BuildUpgrader(hud, formation);

        var (camera, cameras) = BuildCameras(squad.Transform);
        ShopWindow.BuildPreview(camera, hud.Shop);
        new SceneObject("Scenery").AddComponent<Scenery>();
        BuildRunFeedback(hud, squad.Transform);
        if (options.StartScreen is { } screen) new SceneObject("StartScreen").AddComponent<StartScreen>().screen = screen;
        // After the upgrader, so that its start adds the bought runners first.
        if (options.Crowd is { } crowd) BuildCrowdStart(formation, crowd);
        new SceneObject("SquadAnimator").AddComponent<SquadAnimator>().runnersParent = squad.Transform;
        BuildEffects();

        var scene = new MainScene
        {
            Hud = hud,
            Squad = controller,
            Formation = formation,
            Detection = detection,
            Pyramid = pyramid,
            Slide = slide,
            Road = road,
            Cameras = cameras,
            Camera = camera,
            CountBubble = bubble,
            FirstRunner = firstRunner,
            EnemyTemplate = enemyTemplate,
            Upgrader = upgrader,
        };
        // Published only once every part exists, so a reader of Current gets either the earlier
        // scene or this complete one. If a step above throws, the earlier value stays.
        MainScene.Current = scene;
        return scene;
    }

    /// <summary>The number of the level this scene plays (1 = the first), before the road has started.</summary>
    static int LevelNumber(MainSceneOptions options) =>
        options.Level is not null ? 1 : (options.LevelIndex ?? PlayerPrefsManager.GetLevel()) + 1;

    /// <summary>The squad root with its formation, bonus pyramid and steering; its runners are its children.</summary>
    static (SceneObject squad, SquadFormation formation, BonusRunnersParent pyramid, SquadController controller) BuildSquad(Runner runnerTemplate, Hud hud)
    {
        var squad = new SceneObject("Squad");
        squad.Transform.Position = new Vector3(0, 0, SceneSettings.SquadStartZ);
        var formation = squad.AddComponent<SquadFormation>();
        formation.radiusFactor = SceneSettings.RadiusFactor;
        formation.angleFactor = SceneSettings.AngleFactor;
        // The limit for a runner's centre: half the road, less the collider's radius, less a 0.08
        // margin, so the body stays inside the edge. With a road 10 wide and a radius of 0.3 that
        // would be 5 - 0.3 - 0.08 = 4.62. A change to the road's width or the collider carries
        // through here by itself.
        formation.maxHalfWidth = SceneSettings.PlatformWidth * 0.5f - RunnerFactory.ColliderRadius - 0.08f;
        formation.runnerTemplate = runnerTemplate;
        var pyramid = BuildPyramid(squad, formation, hud);

        var controller = squad.AddComponent<SquadController>();
        controller.squadFormation = formation;
        controller.moveSpeed = SceneSettings.MoveSpeed;
        controller.moveCoefficient = SceneSettings.MoveCoefficient;
        controller.platformWidth = SceneSettings.PlatformWidth;
        return (squad, formation, pyramid, controller);
    }

    /// <summary>The bonus pyramid of the finish, off until the squad reaches the stairs.</summary>
    static BonusRunnersParent BuildPyramid(SceneObject squad, SquadFormation formation, Hud hud)
    {
        // Disabled before it is attached, so the component is already off when it joins the squad
        // object.
        var pyramid = new BonusRunnersParent { Enabled = false };
        squad.AddComponent(pyramid);
        pyramid.xSpacing = SceneSettings.XSpacing;
        pyramid.levelCompleteParticleControl = hud.CoinFlight;
        pyramid.levelCompleteCoinImage = hud.LevelCompleteCoinImage;
        formation.bonusRunnersParent = pyramid;
        hud.Cards.pyramid = pyramid;
        // The panel must already carry its TripleReward. The lookup is not allowed to come back
        // empty, and the build would stop here with a null reference.
        hud.LevelCompleteCard.Panel.GetComponent<TripleReward>()!.pyramid = pyramid;
        return pyramid;
    }

    /// <summary>The one runner placed in the scene.</summary>
    static Runner PlaceFirstRunner(Runner runnerTemplate, SquadFormation formation)
    {
        // Index 0 is the first place in the formation's own layout. Parenting the copy to the
        // formation makes it one of the squad's runners, which are the children of that transform.
        var runner = Instantiation.Copy(runnerTemplate, formation.GetFermatPosition(0), formation.Transform);
        runner.Name = "Runner_0";
        // Read once, at this moment: assigning another obstacleScreen to the formation later does
        // not reach this runner.
        runner.obstacleScreen = formation.obstacleScreen;
        return runner;
    }

    static SquadDetection BuildDetection(SceneObject squad, SquadFormation formation, Runner firstRunner)
    {
        var detection = squad.AddComponent<SquadDetection>();
        detection.squadFormation = formation;
        // Detection starts out with the placed runner, so that runner has to be created before
        // this method is called.
        detection.runner = firstRunner;
        detection.doorLayer = LayerMask.GetMask(SceneSettings.DoorLayer);
        detection.finishLayer = LayerMask.GetMask(SceneSettings.FinishLayer);
        detection.obstacleLayer = LayerMask.GetMask(SceneSettings.ObstacleLayer);
        detection.enemiesLayer = LayerMask.GetMask(SceneSettings.EnemyLayer);
        detection.enemiesDetectionRadius = SceneSettings.EnemiesDetectionRadius;
        return detection;
    }

    /// <summary>The count bubble floats over the squad but is not one of its children (they are the runners).</summary>
    static SceneObject BuildCountBubble(Transform squad, SquadFormation formation)
    {
        var bubble = new SceneObject("CountBubble");
        var follow = bubble.AddComponent<FollowTarget>();
        follow.target = squad;
        follow.offset = new Vector3(0, 2.6f, 0);
        var count = new SceneObject("Count", bubble.Transform);
        var countText = CountBubble.Add(count, Palette.CountBubble);
        // The formation gets both the bubble object and its text, because the bubble is not among
        // its children and could not be found there.
        formation.groupAmountBubble = bubble;
        formation.squadAmountText = countText;
        return bubble;
    }

    static SlideInput BuildSlideInput(SquadController controller)
    {
        var slide = new SceneObject("SlideInput").AddComponent<SlideInput>();
        slide.slideCoefficient = new Vector2(SceneSettings.SlideCoefficientX, SceneSettings.SlideCoefficientY);
        // The press handler and the drag handler belong to the same controller: the press stores
        // where the finger went down, and the drag then passes on the slide value. Both are needed
        // for steering.
        slide.onMouseDown += controller.StoreClickedPosition;
        slide.onMouseDrag += controller.GetSlideValue;
        return slide;
    }

    /// <summary>The menu's upgrade button buys starting runners for the squad.</summary>
    static SquadUpgrader BuildUpgrader(Hud hud, SquadFormation formation)
    {
        var upgrader = hud.UpgradeButton.SceneObject.AddComponent<SquadUpgrader>();
        upgrader.squadFormation = formation;
        upgrader.squadLevelText = hud.UpgradeLevelText;
        upgrader.squadPriceText = hud.UpgradePriceText;
        upgrader.squadGainText = hud.UpgradeGainText;
        upgrader.squadButton = hud.UpgradeButton;
        // The spread makes a new collection, so a change to the upgrader's prices leaves the
        // shared settings as they are.
        upgrader.squadPrices = [.. SceneSettings.SquadPrices];
        hud.UpgradeButton.OnClick.AddListener(upgrader.PurchaseSquadUpgrade);
        // The shortfall is read each time the function is called, not now, so the message follows
        // the current coins. A shortfall of 30 gives the text for 30 missing coins; zero or less
        // gives null.
        RefusalFeedback.Add(hud.UpgradeButton, () => upgrader.CoinsShort > 0 ? GameTexts.CoinsMissing(upgrader.CoinsShort) : null);
        return upgrader;
    }

    /// <summary>The gate flash over the whole interface and what triggers it.</summary>
    static void BuildRunFeedback(Hud hud, Transform squad)
    {
        // Starts fully transparent and with no size of its own; the stretch below makes it cover
        // the canvas.
        var gateFlash = UiFactory.Box("GateFlash", hud.Canvas.Transform, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, Color.Clear);
        gateFlash.RectTransform.Stretch();
        var feedback = new SceneObject("RunFeedback").AddComponent<RunFeedback>();
        feedback.flash = gateFlash;
        feedback.squad = squad;
    }

    static void BuildCrowdStart(SquadFormation formation, int runners)
    {
        // Only stores the formation and the number; no runner is added while the scene is being
        // built.
        var fill = new SceneObject("CrowdStart").AddComponent<CrowdStart>();
        fill.formation = formation;
        fill.runners = runners;
    }

    static RoadManager BuildRoad(Transform templates, Enemy enemyTemplate, MainSceneOptions options)
    {
        // Templates are cached by design object, not by content. A design used in several levels,
        // or several times in one, is built once, while two separate designs with equal content
        // get a template each.
        var chunkTemplates = new Dictionary<ChunkDesign, RoadChunk>(ReferenceEqualityComparer.Instance);
        RoadChunk TemplateOf(ChunkDesign d)
        {
            if (!chunkTemplates.TryGetValue(d, out var t)) chunkTemplates[d] = t = ChunkFactory.Build(d, templates, enemyTemplate);
            return t;
        }

        var road = new SceneObject("RoadManager").AddComponent<RoadManager>();
        LevelDesign[] levels = options.Level is { } single ? [single] : LevelCatalog.Levels;
        // Templates are built here, as the sequences are filled, and chunk order is kept. A level
        // of designs A, B, A yields three entries but only two templates, the first and third
        // being the same object, so changing one template changes each place that uses it.
        road.levelSequences = [.. levels.Select(l => new LevelSequence([.. l.Chunks.Select(TemplateOf)]))];
        road.finishChunk = ChunkFactory.BuildFinish(templates);
        // Taken from the first level in the list, even when LevelIndex picks another. It is null
        // when there are no levels or the first has no chunks.
        road.initialChunk = road.levelSequences.Length > 0 && road.levelSequences[0].chunks.Length > 0 ? road.levelSequences[0].chunks[0] : null;
        // A single given level is the only one in the list, so its index is 0 and LevelIndex is
        // ignored. Otherwise LevelIndex is used as it stands, counted from 0. With neither set,
        // the block is skipped and the road keeps its own choice of level.
        if ((options.Level is not null ? 0 : options.LevelIndex) is { } level)
        {
            road.DEBUG = true;
            road.levelToPlay = level;
        }
        return road;
    }

    static (Camera camera, CameraManager manager) BuildCameras(Transform squad)
    {
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.Position = squad.Position + new Vector3(0, 10, -9);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Far = 400f;
        // The crowd sits 8–20 units from this camera: only its front half needs the full figure.
        camera.LodDistance = SceneSettings.CameraLodDistance;
        camera.FlatDistance = SceneSettings.CameraFlatDistance;

        var followObject = new SceneObject("FollowCam");
        var follow = followObject.AddComponent<FollowCameraRig>();
        follow.Camera = camera;
        follow.Target = squad;
        follow.Offset = new Vector3(0, 10, -10);
        follow.LookOffset = new Vector3(0, 0, 6);
        follow.FollowAxes = new Vector3(0.4f, 1, 1);
        follow.PositionDamping = 0.08f;
        // Called last on this rig, once camera, target and offsets are set, so that the first
        // placement uses them.
        follow.Snap();

        var bonusObject = new SceneObject("BonusCam");
        var bonus = bonusObject.AddComponent<GroupCameraRig>();
        bonus.Camera = camera;
        // From behind and to the right, far enough to see the pyramid and the flight of stairs ahead of it.
        bonus.Direction = new Vector3(0.8f, 0.55f, -1f);
        bonus.Padding = 1.15f;
        bonus.MinDistance = 20f;
        // The pyramid climbs fast: a lagging camera would leave it drifting up under the top bar and off the side.
        bonus.PositionDamping = 0.2f;
        bonus.RotationDamping = 0.12f;
        // Both rigs hold the same camera, so this one starts inactive and leaves the camera to the
        // follow rig.
        bonusObject.SetActive(false);

        var manager = new SceneObject("CameraManager").AddComponent<CameraManager>();
        manager.followCam = follow;
        manager.bonusCam = bonus;
        // The same rig fills two roles for the manager, bonusCam and targetGroup; replacing it
        // means changing both.
        manager.targetGroup = bonus;
        manager.runnersParent = squad;
        return (camera, manager);
    }

    static void BuildEffects()
    {
        var o = new SceneObject("EffectsManager");
        var effects = o.AddComponent<EffectsManager>();
        effects.runnerSplashParticles = Splash("RunnerSplash", o.Transform);
        effects.enemySplashParticles = Splash("EnemySplash", o.Transform);
    }

    static ParticleEffect Splash(string name, Transform parent)
    {
        var o = new SceneObject(name, parent);
        var p = o.AddComponent<ParticleEffect>();
        // One burst of 18 at the very start. The cap of 60 below leaves room for three overlapping
        // bursts (54), but not for a full fourth (72).
        p.Bursts = [new ParticleBurst(0f, 18)];
        p.Duration = 0.5f;
        p.Shape = ParticleShape.Cone;
        p.ConeAngle = 60f;
        p.ShapeRadius = 0.2f;
        p.StartLifetime = new FloatRange(0.4f, 0.8f);
        p.StartSpeed = new FloatRange(2f, 5f);
        p.StartSize = new FloatRange(0.1f, 0.2f);
        p.GravityModifier = 1.2f;
        p.Mesh = Meshes.LowSphere;
        p.MaxParticles = 60;
        return p;
    }
}
