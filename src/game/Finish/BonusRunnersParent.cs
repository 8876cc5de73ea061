using System.Numerics;
using Kiln;
using Ostrand;

/// <summary>
/// At the finish line the squad's runners become a pyramid on the squad root; at each stair the lowest
/// remaining row is left behind. When no runner is left the level is complete and the reward is paid.
/// </summary>
public class BonusRunnersParent : Component
{
    public const float RowHeight = 1.7f;
    public const float DropDistance = 1.7f;
    public const int CoinsPerMultiplier = 50;

    public delegate void LineDropped(int stairIndex);
    public static event LineDropped? OnLineDropped { add => GameWorldState.Current.onLineDropped += value; remove => GameWorldState.Current.onLineDropped -= value; }

    public float xSpacing;
    public List<RunnerData> runnersData = [];
    public EndStairsBonus? endStairsBonus;
    public int currentStairBonusIndex;
    public ParticleControl? levelCompleteParticleControl;
    /// <summary>The reward of the finished level, for the level-complete card: the stair multiplier and the coins.</summary>
    public decimal rewardMultiplier;
    public int rewardCoins;
    public RectTransform? levelCompleteCoinImage;

    bool completed;

    protected override void OnEnable()
    {
        StoreRunnersData();
        ManageFormationNew();
        currentStairBonusIndex = 0;
    }

    protected override void Update()
    {
        if (!UIManager.IsGame()) return;
        ManageEndBonusState();
        CheckForLevelComplete();
    }

    /// <summary>Width of the bottom row: the triangular root of <paramref name="count"/>, rounded up.</summary>
    public static int GetBottomRowWidth(int count)
    {
        if (count <= 0) return 0;
        var t = (Math.Sqrt(8.0 * count + 1) - 1) * 0.5;
        var w = (int)Math.Ceiling(t - 1e-9);
        // Guard the rounding either way: w is the smallest width whose triangle holds every runner.
        while ((long)w * (w + 1) / 2 < count) w++;
        while (w > 1 && (long)(w - 1) * w / 2 >= count) w--;
        return w;
    }

    /// <summary>Row and local pyramid position of child <paramref name="index"/> in a pyramid of bottom width <paramref name="width"/>.</summary>
    public static (int line, Vector3 position) GetPyramidSlot(int index, int width, float xSpacing)
    {
        var row = 0;
        var rowStart = 0;
        while (row < width && index >= rowStart + (width - row))
        {
            rowStart += width - row;
            row++;
        }
        var j = index - rowStart;
        var x = xSpacing * (j - (width - row - 1) / 2f);
        return (row, new Vector3(x, RowHeight * row, 0));
    }

    /// <summary>Rows a squad of <paramref name="count"/> runners forms.</summary>
    public static int GetRowCount(int count)
    {
        var w = GetBottomRowWidth(count);
        var rows = 0;
        var placed = 0;
        while (placed < count && rows < w) { placed += w - rows; rows++; }
        return rows;
    }

    public void StoreRunnersData()
    {
        runnersData.Clear();
        var n = Transform.ChildCount;
        var width = GetBottomRowWidth(n);
        for (var i = 0; i < n; i++)
        {
            var runner = Transform.GetChild(i).SceneObject.GetComponent<Runner>();
            if (runner is null) continue;
            var (line, position) = GetPyramidSlot(i, width, xSpacing);
            runnersData.Add(new RunnerData(runner, position, line));
        }
    }

    public void ManageFormationNew()
    {
        foreach (var data in runnersData)
            if (IsAlive(data.runner)) data.runner.AssignPyramidLocalPosition(data.position);
    }

    public void ManageEndBonusState()
    {
        var stairs = FindStairs();
        var stairCount = stairs?.Transform.ChildCount ?? 0;
        var z = Transform.Position.Z;
        if (currentStairBonusIndex < stairCount)
        {
            var stair = stairs!.Transform.GetChild(currentStairBonusIndex);
            if (z > stair.Position.Z - DropDistance)
            {
                DropRunnersLine(currentStairBonusIndex);
                GameWorldState.Of(World).onLineDropped?.Invoke(currentStairBonusIndex);
                currentStairBonusIndex++;
            }
            return;
        }

        // More rows than stairs: what is left stands together on the top stair.
        var topRow = HighestLine();
        if (currentStairBonusIndex > topRow) return;
        var overflowZ = (stairs?.Transform.Position.Z ?? z) + EndStairsBonus.StairDepth * stairCount - DropDistance;
        if (stairs is not null && z <= overflowZ) return;
        while (currentStairBonusIndex <= topRow)
        {
            DropRunnersLine(currentStairBonusIndex);
            GameWorldState.Of(World).onLineDropped?.Invoke(currentStairBonusIndex);
            currentStairBonusIndex++;
        }
    }

    public void CheckForLevelComplete()
    {
        if (Transform.ChildCount == 0) SetLevelComplete();
    }

    public void DropRunnersLine(int lineIndex)
    {
        foreach (var data in runnersData)
            if (data.line == lineIndex && IsAlive(data.runner) && data.runner.Transform.Parent == Transform)
                data.runner.Stop();
    }

    public void SetLevelComplete()
    {
        if (completed) return;
        completed = true;
        UIManager.setLevelCompleteDelegate?.Invoke(3);
        var stairCount = FindStairs()?.Transform.ChildCount ?? 0;
        var bonus = GetRewardMultiplier(endStairsBonus?.bonusStep ?? 0f, currentStairBonusIndex, stairCount);
        Log.Info("Bonus : " + EndStairsBonus.FormatGeneral(bonus));
        // The income upgrade adds its share on top of the stairs' reward.
        var coins = Crowdrun.Content.IncomeUpgrade.Apply(GetRewardCoins(bonus));
        rewardMultiplier = bonus;
        rewardCoins = coins;
        if (levelCompleteParticleControl is not null)
            levelCompleteParticleControl.PlayControlledParticles(Utils.GetScreenCenter(), levelCompleteCoinImage, coins);
    }

    /// <summary>
    /// The multiplier of the stair the top row was left on, 1 + step × (k − 2); rows beyond the last stair
    /// stand on the top stair, so k never counts past stairCount + 1.
    /// </summary>
    public static decimal GetRewardMultiplier(float bonusStep, int rowsDropped, int stairCount)
    {
        var k = Math.Min(rowsDropped, stairCount + 1);
        return EndStairsBonus.Multiplier(bonusStep, k - 2);
    }

    /// <summary>Multiplier × 50, cut to whole coins without float loss, never below 0.</summary>
    public static int GetRewardCoins(decimal multiplier)
    {
        var coins = decimal.Truncate(multiplier * CoinsPerMultiplier);
        if (coins <= 0) return 0;
        return coins >= int.MaxValue ? int.MaxValue : (int)coins;
    }

    int HighestLine()
    {
        var top = -1;
        foreach (var d in runnersData) if (d.line > top) top = d.line;
        return top;
    }

    EndStairsBonus? FindStairs()
    {
        if (!endStairsBonus.Exists()) endStairsBonus = World.FindComponent<EndStairsBonus>();
        return endStairsBonus;
    }

    static bool IsAlive(Runner? r) => r.Exists() && !r!.IsDead;
}
