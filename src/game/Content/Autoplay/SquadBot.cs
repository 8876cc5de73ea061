using System.Numerics;
using Kiln;
using Ostrand;

namespace Crowdrun.Content;

/// <summary>
/// Plays the game through the same input as a player: it holds the pointer down and slides it so that the
/// squad heads for the lane it wants, taking the better gate of each pair and keeping clear of hazards.
/// With <see cref="AutoAdvance"/> it also presses start, next level and retry by itself.
/// </summary>
public sealed class SquadBot : IInputSource
{
    /// <summary>How far ahead the bot looks, in world units.</summary>
    public const float Lookahead = 16f;
    /// <summary>Closer than this to the centre a squad may touch both gates of a pair.</summary>
    public const float GateSideMargin = 1.3f;
    const int Lanes = 61;

    readonly World world;
    readonly IInputSource? player;
    SquadController? squad;
    SlideInput? slide;
    readonly List<Door> doors = [];
    readonly List<Collider> hazards = [];
    readonly List<GroupSpawner> groups = [];
    int hazardMask = LayerMask.GetMask(SceneSettings.ObstacleLayer);
    bool holding;
    float pressX;
    int framesInState;
    GameState lastState = (GameState)(-1);
    int cachedRoadChildren = -1;

    public SquadBot(World world, IInputSource? player = null)
    {
        this.world = world;
        this.player = player;
    }

    /// <summary>Start runs, go to the next level or retry without anyone pressing a control.</summary>
    public bool AutoAdvance { get; set; } = true;
    /// <summary>Raised with <see cref="Start"/>, <see cref="Next"/> or <see cref="Retry"/> when the bot presses a panel's control.</summary>
    public event Action<string>? ControlPressed;
    public const string Start = "start", Next = "next", Retry = "retry";
    /// <summary>The menu's and the result card's other controls the bot uses: the daily gift, both upgrades, the ×3 video.</summary>
    public const string Gift = "gift", Upgrade = "upgrade", Income = "income", Triple = "triple";

    /// <summary>False: the bot leaves the gift, the upgrades and the ×3 video alone (a designer's plain run).</summary>
    public bool Shops { get; set; } = true;

    /// <summary>False: the bot starts and ends runs but leaves the squad in the middle of the road.</summary>
    public bool Steers { get; set; } = true;
    /// <summary>Frames the bot waits on a panel before it presses its control.</summary>
    public int PanelDelayFrames { get; set; } = 30;
    /// <summary>Frames the bot waits for a rewarded video before it goes on without it.</summary>
    public const int VideoPatienceFrames = 60 * 60;
    /// <summary>The lane the bot steers for in the last frame (for tests and the debug view).</summary>
    public float DesiredX { get; private set; }

    public void Poll(InputState state)
    {
        // While the bot steers, the player's pointer would fight it for the button: it is not read then.
        if (!(holding && UIManager.IsGame())) player?.Poll(state);
        if (!Refresh()) return;

        var gs = UIManager.gameState;
        if (gs != lastState) { lastState = gs; framesInState = 0; }
        else framesInState++;

        switch (gs)
        {
            case GameState.MENU:
                Release(state);
                if (AutoAdvance && framesInState >= PanelDelayFrames) PressOnMenu();
                break;
            case GameState.GAME:
                Steer(state);
                break;
            case GameState.LEVELCOMPLETE:
                Release(state);
                if (AutoAdvance && framesInState >= PanelDelayFrames && !CoinsFlying()) PressOnCard();
                break;
            case GameState.GAMEOVER:
                Release(state);
                if (AutoAdvance && framesInState >= PanelDelayFrames) Press(Retry);
                break;
            default:
                Release(state);
                break;
        }
    }

    /// <summary>The gift first, then whichever upgrade the coins allow (the cheaper first), then start; one a wait.</summary>
    void PressOnMenu()
    {
        if (Shops && (PressedOneOf(world.FindComponent<GiftCard>()?.Offered is not null ? Gift : null)
            || PressedOneOf(CheaperUpgrade()))) return;
        Press(Start);
    }

    /// <summary>The ×3 video while it is offered (then its flight is waited for), else next.</summary>
    void PressOnCard()
    {
        var triple = world.FindComponent<TripleReward>();
        if (Shops && triple?.State == TripleState.Offered && PressedOneOf(Triple)) return;
        // A video that never ends must not hold the bot on the card for good.
        if (triple?.State == TripleState.Waiting && framesInState < VideoPatienceFrames) return;
        Press(Next);
    }

    bool PressedOneOf(string? control)
    {
        if (control is null) return false;
        Press(control);
        framesInState = 0;
        return true;
    }

    string? CheaperUpgrade()
    {
        var squadPrice = MainScene.Current?.Upgrader is { } u && u.squadLevel < u.squadPrices.Length ? u.squadPrices[u.squadLevel] : int.MaxValue;
        var incomePrice = IncomeUpgrade.NextPrice ?? int.MaxValue;
        var price = Math.Min(squadPrice, incomePrice);
        if (price == int.MaxValue || UIManager.COINS < price) return null;
        return price == squadPrice ? Upgrade : Income;
    }

    void Press(string control)
    {
        if (!PressControl(control)) return;
        ControlPressed?.Invoke(control);
    }

    /// <summary>Presses a panel's control the way the bot does (a replay does it again at the same frame).</summary>
    public static bool PressControl(string control)
    {
        var ui = UIManager.instance;
        if (!ui.Exists()) return false;
        switch (control)
        {
            case Start: ui!.SetGame(); return true;
            case Next: ui!.NextLevelButtonCallback(); return true;
            case Retry: ui!.RetryButtonCallback(); return true;
            case Gift: return Found<GiftCard>(ui!) is { } gift && Do(gift.Claim);
            case Upgrade: return MainScene.Current?.Upgrader is { } upgrader && Do(upgrader.PurchaseSquadUpgrade);
            case Income: return Found<IncomeUpgrader>(ui!) is { } income && Do(income.Purchase);
            case Triple: return Found<TripleReward>(ui!) is { } triple && Do(triple.Press);
            default: return false;
        }
    }

    static T? Found<T>(Component anchor) where T : Component => anchor.World.FindComponent<T>();

    static bool Do(Action press)
    {
        press();
        return true;
    }

    bool CoinsFlying()
    {
        var pc = world.FindComponent<ParticleControl>();
        return pc is not null && pc.IsPlaying();
    }

    bool Refresh()
    {
        if (!squad.Exists()) { squad = world.FindComponent<SquadController>(); cachedRoadChildren = -1; holding = false; }
        if (!slide.Exists()) slide = world.FindComponent<SlideInput>();
        if (squad is null) return false;
        var road = RoadManager.instance;
        var children = road.Exists() ? road!.Transform.ChildCount : 0;
        if (children != cachedRoadChildren)
        {
            cachedRoadChildren = children;
            doors.Clear();
            doors.AddRange(world.FindComponents<Door>());
            hazards.Clear();
            foreach (var c in world.FindComponents<Collider>())
                if (LayerMask.Contains(hazardMask, c.Layer)) hazards.Add(c);
            groups.Clear();
            groups.AddRange(world.FindComponents<GroupSpawner>());
        }
        return true;
    }

    void Release(InputState state)
    {
        if (!holding) return;
        state.SetButton(0, false);
        holding = false;
    }

    void Steer(InputState state)
    {
        var d = world.Device;
        if (squad is null || !squad.canControl || !Steers)
        {
            Release(state);
            return;
        }
        if (!holding)
        {
            pressX = d.ScreenWidth / 2f;
            state.SetPointer(new Vector2(pressX, d.ScreenHeight / 2f));
            state.SetButton(0, true);
            holding = true;
            return;
        }

        DesiredX = ChooseLane();
        var gain = (slide?.slideCoefficient.X ?? SceneSettings.SlideCoefficientX) * squad.moveCoefficient;
        var pixels = gain != 0 ? (DesiredX - squad.clickedPosition.X) * d.ScreenWidth / gain : 0;
        var x = Math.Clamp(pressX + pixels, 0, Math.Max(0, d.ScreenWidth - 1));
        state.SetPointer(new Vector2(x, d.ScreenHeight / 2f));
    }

    /// <summary>The lane with the least expected cost: runners lost to hazards ahead minus runners won at gates ahead.</summary>
    public float ChooseLane()
    {
        var formation = squad!.squadFormation;
        var count = squad.Transform.ChildCount;
        var radius = formation?.GetSquadRadius() ?? 0;
        var reach = radius + LevelAnalysis.LagMargin;
        var limit = squad.GetSteeringLimit();
        var here = squad.Transform.Position;

        var bestX = here.X;
        var bestCost = float.PositiveInfinity;
        for (var i = 0; i < Lanes; i++)
        {
            var x = Lanes == 1 ? 0 : -limit + 2 * limit * i / (Lanes - 1);
            var cost = LaneCost(x, here.Z, count, reach) + 0.01f * MathF.Abs(x - here.X);
            if (cost < bestCost - 1e-4f) { bestCost = cost; bestX = x; }
        }
        return bestX;
    }

    float LaneCost(float x, float z, int count, float reach)
    {
        var cost = 0f;
        var speed = squad!.currentMoveSpeed;
        foreach (var h in hazards)
        {
            if (!h.Exists() || !h.IsActiveAndEnabled) continue;
            var b = h.WorldBounds;
            var ahead = b.Min.Z - z;
            if (b.Max.Z < z - reach || ahead > Lookahead) continue;
            var (minX, maxX) = SweptBand(h, b, ahead, speed);
            var lo = MathF.Max(x - reach, minX - LevelAnalysis.TouchMargin);
            var hi = MathF.Min(x + reach, maxX + LevelAnalysis.TouchMargin);
            if (hi <= lo) continue;
            cost += Weight(ahead) * count * MathF.Min(1, 1.3f * (hi - lo) / (2 * reach)) + Weight(ahead) * 2;
        }
        foreach (var g in groups)
        {
            // Waiting enemies still stand in their group; those already running are past dodging.
            if (!g.Exists() || g.parent is null) continue;
            for (var i = 0; i < g.parent.ChildCount; i++)
            {
                var e = g.parent.GetChild(i).Position;
                var ahead = e.Z - z;
                if (ahead < -reach || ahead > Lookahead) continue;
                if (MathF.Abs(e.X - x) < SceneSettings.EnemyDetectionDistance + reach) cost += Weight(ahead);
            }
        }
        foreach (var door in doors)
        {
            if (!door.Exists() || door.doorsColliders.Length == 0 || !door.doorsColliders[0].Exists() || !door.doorsColliders[0].Enabled) continue;
            var ahead = door.Transform.Position.Z - z;
            if (ahead < -0.5f || ahead > Lookahead) continue;
            var left = LevelAnalysis.Apply(count, door.leftBonus);
            var right = LevelAnalysis.Apply(count, door.rightBonus);
            var got = MathF.Abs(x) < GateSideMargin ? Math.Min(left, right) : x > 0 ? right : left;
            cost -= Weight(ahead) * (got - Math.Min(left, right));
        }
        return cost;
    }

    /// <summary>
    /// The X band a hazard covers while the squad passes it: where it is now for a standing one, where its patrol
    /// takes it around the squad's arrival for a moving one.
    /// </summary>
    static (float minX, float maxX) SweptBand(Collider h, Bounds b, float ahead, float speed)
    {
        var patrol = h.GetComponent<PatrollingObstacle>();
        if (patrol is null || patrol.minMaxX.X == patrol.minMaxX.Y) return (b.Min.X, b.Max.X);
        var here = patrol.Transform.Position.X;
        var arrive = speed > 0 ? MathF.Max(0, ahead) / speed : 0;
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        for (var k = -2; k <= 3; k++)
        {
            var dx = patrol.PredictX(MathF.Max(0, arrive + k * PatrolWindowStep)) - here;
            lo = MathF.Min(lo, b.Min.X + dx);
            hi = MathF.Max(hi, b.Max.X + dx);
        }
        return (lo, hi);
    }

    /// <summary>Seconds between the patrol positions the bot checks around its arrival.</summary>
    const float PatrolWindowStep = 0.12f;

    /// <summary>Nearer events count more; the last few units count fully.</summary>
    static float Weight(float ahead) => ahead <= 6 ? 1f : MathF.Max(0.3f, 1f - (ahead - 6) / 14f);
}
