using System.Globalization;
using System.Numerics;
using Kiln;
using Ostrand;

/// <summary>
/// Keeps the runners (the squad root's children) in a sunflower disc: child i heads for slot i.
/// The runner count is the child count.
/// </summary>
public class SquadFormation : Component
{
    public const float GoldenAngle = 137.5f;
    public const float DegToRad = 0.017453292f;
    public const float PlacementFactor = 0.1f;
    public const float SpawnSideOffset = 3f;
    /// <summary>A squad never grows past this many runners, whatever its gates multiply it by.</summary>
    public const int MaxRunners = 20_000;

    public SceneObject? groupAmountBubble;
    public TextLabel3D? squadAmountText;
    public BonusRunnersParent? bonusRunnersParent;
    public float radiusFactor;
    public float angleFactor;
    public Runner? runnerTemplate;
    /// <summary>
    /// How far from its centre line a runner may be placed (0: no limit). A squad whose disc would be wider is
    /// squeezed across to fit and stretched along the road by the square root of that factor: it stays on the road,
    /// denser than a disc but not a column reaching far ahead of and behind the squad's centre.
    /// </summary>
    public float maxHalfWidth;

    int shownCount = -1;
    /// <summary>Shared with the runners it makes; covers where they stood at the last placement.</summary>
    public readonly ObstacleScreen obstacleScreen = new();

    protected override void Awake()
    {
        SquadDetection.OnFinishLineCrossed += EnableBonusParentScript;
        ShopManager.onItemSelected += Reskin;
    }

    protected override void OnDestroy()
    {
        SquadDetection.OnFinishLineCrossed -= EnableBonusParentScript;
        ShopManager.onItemSelected -= Reskin;
    }

    /// <summary>The shop's choice, worn by every runner of the squad.</summary>
    void Reskin(int skinIndex)
    {
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponent<RunnerSkinManager>()?.SetSkin(skinIndex);
    }

    protected override void Update() => FermatSpiralPlacement();

    public float GetSquadRadius() => radiusFactor * MathF.Sqrt(Transform.ChildCount);

    /// <summary>World position of slot <paramref name="index"/> (squeezed as a squad that holds it would be).</summary>
    public Vector3 GetFermatPosition(int index)
    {
        var slot = GetFermatLocalPosition(index, radiusFactor, angleFactor);
        var (across, along) = Squeeze(Math.Max(Transform.ChildCount, index + 1));
        return Transform.TransformPoint(new Vector3(slot.X * across, 0, slot.Z * along));
    }

    /// <summary>Slot <paramref name="index"/> in the owner's local horizontal plane.</summary>
    public static Vector3 GetFermatLocalPosition(int index, float radiusFactor, float angleFactor)
    {
        var n = index + 1;
        var angle = angleFactor * GoldenAngle * DegToRad * n;
        var r = radiusFactor * MathF.Sqrt(n);
        return new Vector3(r * MathF.Cos(angle), 0, r * MathF.Sin(angle));
    }

    public void FermatSpiralPlacement()
    {
        var count = Transform.ChildCount;
        EnsureCaches(count);
        var toWorld = Transform.LocalToWorld;
        var (across, along) = Squeeze(count);
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        // The cache is read ahead of where it is written: runners that left (died) are skipped, so one death does not
        // send every runner after it to look for its body again.
        var seen = 0;
        for (var i = 0; i < count; i++)
        {
            var child = Transform.GetChild(i);
            while (seen < cachedCount && !ReferenceEquals(cachedChildren[seen], child) && Left(cachedChildren[seen])) seen++;
            if (seen < cachedCount && ReferenceEquals(cachedChildren[seen], child))
            {
                cachedChildren[i] = child;
                cachedBodies[i] = cachedBodies[seen++];
            }
            else
            {
                cachedChildren[i] = child;
                cachedBodies[i] = child.SceneObject.GetComponent<Runner>()?.body;
            }
            var body = cachedBodies[i];
            if (body is null) continue;
            var slot = slots[i];
            var target = Vector3.Transform(new Vector3(slot.X * across, 0, slot.Z * along), toWorld);
            var v = body.Velocity;
            var p = child.Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            body.Velocity = new Vector3(
                v.X + (target.X - p.X - v.X) * PlacementFactor,
                v.Y,
                v.Z + (target.Z - p.Z - v.Z) * PlacementFactor);
        }
        for (var i = count; i < cachedCount; i++) (cachedChildren[i], cachedBodies[i]) = (null, null);
        cachedCount = count;
        obstacleScreen.Cover(min, max);
        ShowCount(count);
    }

    /// <summary>Scale of the slots across and along the road for a squad of <paramref name="count"/>: (1, 1) while it fits.</summary>
    public (float Across, float Along) Squeeze(int count)
    {
        var radius = radiusFactor * MathF.Sqrt(count);
        if (!(maxHalfWidth > 0) || !(radius > maxHalfWidth)) return (1f, 1f);
        var across = maxHalfWidth / radius;
        return (across, 1f / MathF.Sqrt(across));
    }

    // Slots in local space, and each child's body as of when it was last seen at that index:
    // a squad of thousands then does no trigonometry and no component search per runner and frame.
    Vector3[] slots = [];
    float slotsRadius, slotsAngle;
    Transform?[] cachedChildren = [];
    Body?[] cachedBodies = [];
    int cachedCount;

    bool Left(Transform? child) => child is null || child.IsDestroyed || child.Parent != Transform;

    void EnsureCaches(int count)
    {
        if (slotsRadius != radiusFactor || slotsAngle != angleFactor)
        {
            slots = [];
            slotsRadius = radiusFactor;
            slotsAngle = angleFactor;
        }
        if (slots.Length < count)
        {
            var grown = new Vector3[Math.Max(count, slots.Length * 2)];
            for (var i = 0; i < grown.Length; i++) grown[i] = GetFermatLocalPosition(i, radiusFactor, angleFactor);
            slots = grown;
        }
        if (cachedChildren.Length < count)
        {
            Array.Resize(ref cachedChildren, slots.Length);
            Array.Resize(ref cachedBodies, slots.Length);
        }
    }

    void ShowCount(int count)
    {
        if (squadAmountText is null || count == shownCount) return;
        shownCount = count;
        squadAmountText.Text = CountText(count);
    }

    // The count changes at every death: each figure's text is made once and kept (up to a bound on memory).
    static readonly string?[] countTexts = new string?[20_001];

    /// <summary>A count as text; shared by every count bubble.</summary>
    public static string CountText(int count) =>
        (uint)count < (uint)countTexts.Length
            ? countTexts[count] ??= count.ToString(CultureInfo.InvariantCulture)
            : count.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Where a runner joining at a gate appears: 3 units across from its slot towards the other side of the road's
    /// centre line, on the squad's ground (<paramref name="groundY"/>); a slot on the centre line is kept. The new
    /// runners cross the road and pour into the disc through the placement step.
    /// </summary>
    public static Vector3 GetGateSpawnPoint(Vector3 slot, float groundY = 0f)
    {
        if (slot.X > 0) return new Vector3(slot.X - SpawnSideOffset, groundY, slot.Z);
        if (slot.X < 0) return new Vector3(slot.X + SpawnSideOffset, groundY, slot.Z);
        return slot;
    }

    /// <summary>How many of <paramref name="amount"/> more runners the squad has room for.</summary>
    public int Room(int amount) => Math.Clamp(MaxRunners - Transform.ChildCount, 0, Math.Max(0, amount));

    public void AddRunners(int amount)
    {
        amount = Room(amount);
        for (var i = 0; i < amount; i++)
        {
            var spawn = GetGateSpawnPoint(GetFermatPosition(Transform.ChildCount), Transform.Position.Y);
            var runner = CreateRunner(spawn);
            if (runner is null) return;
            var first = Transform.GetChild(0).SceneObject.GetComponent<Runner>();
            if (first is not null && first != runner) runner.SetSkin(first.GetSkinIndex());
            runner.StartRunning();
        }
    }

    public void AddInitialRunners(int amount)
    {
        amount = Room(amount);
        for (var i = 0; i < amount; i++)
        {
            var runner = CreateRunner(GetFermatPosition(Transform.ChildCount));
            if (runner is null) return;
            var first = Transform.GetChild(0).SceneObject.GetComponent<Runner>();
            if (first is not null && first != runner) runner.SetSkin(first.GetSkinIndex());
        }
    }

    Runner? CreateRunner(Vector3 position)
    {
        if (runnerTemplate is null)
        {
            Log.Warning("SquadFormation: no runner template, no runner added");
            return null;
        }
        var runner = Instantiation.Copy(runnerTemplate, position, Transform);
        runner.obstacleScreen = obstacleScreen;
        // The copy is the last child: its index without a search through the squad.
        runner.Name = "Runner_" + (Transform.ChildCount - 1).ToString(CultureInfo.InvariantCulture);
        return runner;
    }

    public void EnableBonusParentScript()
    {
        groupAmountBubble?.SetActive(false);
        if (bonusRunnersParent is not null) bonusRunnersParent.Enabled = true;
        Enabled = false;
    }
}
