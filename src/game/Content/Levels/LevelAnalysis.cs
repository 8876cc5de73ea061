namespace Crowdrun.Content;

/// <summary>
/// Walks a designed level as data. The worst path takes the worst draw at every random pair, the better side
/// of every fixed pair and the runners a hazard row costs a squad placed as well as the road allows; the
/// largest path takes the best draws and loses nobody.
/// </summary>
public static class LevelAnalysis
{
    /// <summary>Runners lag behind their slots while the squad turns; count them a little wider.</summary>
    public const float LagMargin = 0.3f;
    /// <summary>How close to a hazard a runner dies.</summary>
    public const float TouchMargin = Runner.ObstacleDetectionRadius + 0.15f;

    /// <summary>
    /// The worst path starts with <paramref name="startingRunners"/>, the largest with <paramref name="largestStart"/>
    /// (the same unless given: a squad with every upgrade bought is the largest that can reach the stairs).
    /// </summary>
    public static LevelReport Analyze(LevelDesign level, int startingRunners = SceneSettings.StartingRunners, int? largestStart = null)
    {
        var worst = startingRunners;
        var lowest = worst;
        var largest = largestStart ?? startingRunners;
        var hazardsInside = true;
        var closestHazard = float.PositiveInfinity;
        var previousEventZ = float.NegativeInfinity;
        var closestSpacing = float.PositiveInfinity;

        foreach (var (z, chunk, gate, row, group) in Events(level))
        {
            if (z - previousEventZ < closestSpacing) closestSpacing = z - previousEventZ;
            previousEventZ = z;
            if (group is not null)
            {
                // An enemy group reaches out by its disc and the distance its enemies look for runners.
                var reach = SceneSettings.EnemyRadiusFactor * MathF.Sqrt(group.Amount) + SceneSettings.EnemyDetectionDistance;
                closestHazard = MathF.Min(closestHazard, z - reach - SceneSettings.SquadStartZ);
                var disc = reach - SceneSettings.EnemyDetectionDistance;
                if (group.LocalZ - disc < 0 || group.LocalZ + disc > chunk.Length) hazardsInside = false;
                worst -= Math.Min(worst, group.Amount);
                // A group across the middle of the road cannot be passed by: it costs even the largest squad.
                if (MathF.Abs(group.X) <= CentredGroupX) largest -= Math.Min(largest, group.Amount);
            }
            else if (gate is not null)
            {
                if (gate.Random)
                {
                    worst = WorstDraw(worst);
                    largest = BestDraw(largest);
                }
                else
                {
                    worst = Better(worst, gate.Left, gate.Right);
                    largest = Better(largest, gate.Left, gate.Right);
                }
            }
            else
            {
                foreach (var h in row!)
                {
                    closestHazard = MathF.Min(closestHazard, z - HazardDesign.Depth / 2 - SceneSettings.SquadStartZ);
                    if (h.LocalZ - HazardDesign.Depth / 2 < 0 || h.LocalZ + HazardDesign.Depth / 2 > chunk.Length) hazardsInside = false;
                }
                worst -= EstimatePatrolledLoss(worst, row);
            }
            lowest = Math.Min(lowest, worst);
        }

        var rows = BonusRunnersParent.GetRowCount(largest);
        var reward = BonusRunnersParent.GetRewardCoins(
            BonusRunnersParent.GetRewardMultiplier(SceneSettings.BonusStep, rows, SceneSettings.StairCount));
        return new LevelReport(level.Name, worst, lowest, largest, rows, reward, closestHazard, closestSpacing, hazardsInside);
    }

    /// <summary>Gates, hazard rows and enemy groups in road order, with their world Z.</summary>
    public static IEnumerable<(float z, ChunkDesign chunk, GateDesign? gate, HazardDesign[]? row, EnemyGroupDesign? group)> Events(LevelDesign level)
    {
        var start = 0f;
        var list = new List<(float, ChunkDesign, GateDesign?, HazardDesign[]?, EnemyGroupDesign?)>();
        foreach (var chunk in level.Chunks)
        {
            if (chunk.Gate is { } g) list.Add((start + g.LocalZ, chunk, g, null, null));
            foreach (var rowGroup in chunk.Hazards.GroupBy(h => h.LocalZ))
                list.Add((start + rowGroup.Key, chunk, null, rowGroup.ToArray(), null));
            foreach (var e in chunk.EnemyGroups) list.Add((start + e.LocalZ, chunk, null, null, e));
            start += chunk.Length;
        }
        return list.OrderBy(e => e.Item1);
    }

    /// <summary>An enemy group this close to the centre line reaches any lane of the road.</summary>
    public const float CentredGroupX = 1.5f;

    public static int Apply(int count, Bonus bonus) => count + BonusUtils.GetRunnersAmountToAdd(count, bonus);

    static int Better(int count, Bonus a, Bonus b) => Math.Max(Apply(count, a), Apply(count, b));

    static int WorstDraw(int count) => Apply(count, WorstBonus(count));

    /// <summary>The drawable bonus that gives a squad of <paramref name="count"/> the fewest runners.</summary>
    public static Bonus WorstBonus(int count)
    {
        var worst = new Bonus(BonusUtils.BonusType.Add, BonusUtils.addValues[0]);
        foreach (var v in BonusUtils.addValues)
            if (Apply(count, new Bonus(BonusUtils.BonusType.Add, v)) < Apply(count, worst)) worst = new Bonus(BonusUtils.BonusType.Add, v);
        foreach (var v in BonusUtils.multiplyValues)
            if (Apply(count, new Bonus(BonusUtils.BonusType.Multiply, v)) < Apply(count, worst)) worst = new Bonus(BonusUtils.BonusType.Multiply, v);
        return worst;
    }

    static int BestDraw(int count)
    {
        var result = 0;
        foreach (var v in BonusUtils.addValues) result = Math.Max(result, Apply(count, new Bonus(BonusUtils.BonusType.Add, v)));
        foreach (var v in BonusUtils.multiplyValues) result = Math.Max(result, Apply(count, new Bonus(BonusUtils.BonusType.Multiply, v)));
        return result;
    }

    /// <summary>
    /// Runners a row costs when some of its hazards patrol. A squad sees a patrolling hazard coming and keeps to
    /// the side it is moving away from, so each hazard counts at the worst of its positions, stretched the way
    /// it moves by as far as it can go while the squad crosses its row (and never past its patrol's ends).
    /// </summary>
    public static int EstimatePatrolledLoss(int count, IReadOnlyList<HazardDesign> row)
    {
        if (!row.Any(h => h.Patrol is not null)) return EstimateLoss(count, row);
        const int positions = 9;
        var worst = 0;
        var placed = new HazardDesign[row.Count];
        for (var k = 0; k < positions; k++)
        for (var way = -1; way <= 1; way += 2)
        {
            var t = k / (float)(positions - 1);
            for (var i = 0; i < row.Count; i++)
            {
                var h = row[i];
                if (h.Patrol is not { } p) { placed[i] = h; continue; }
                var x = p.FromX + (p.ToX - p.FromX) * t;
                var lo = x - h.Width / 2;
                var hi = x + h.Width / 2;
                var shift = PatrolShift(count, p);
                if (way > 0) hi = MathF.Min(p.MaxX + h.Width / 2, hi + shift);
                else lo = MathF.Max(p.MinX - h.Width / 2, lo - shift);
                placed[i] = h with { X = (lo + hi) / 2, Width = hi - lo, Patrol = null };
            }
            worst = Math.Max(worst, EstimateLoss(count, placed));
        }
        return worst;
    }

    /// <summary>How far a patrol can move while a squad crosses its row: its fastest pace (twice the mean, eased) times the crossing.</summary>
    static float PatrolShift(int count, PatrolDesign p)
    {
        if (!(p.Seconds > 0)) return 0;
        var crossing = (2 * Reach(count) + HazardDesign.Depth) / SceneSettings.MoveSpeed;
        return 2 * (p.MaxX - p.MinX) / p.Seconds * crossing;
    }

    /// <summary>Squad radius with the lag margin.</summary>
    public static float Reach(int count) => SceneSettings.RadiusFactor * MathF.Sqrt(count) + LagMargin;

    /// <summary>
    /// Runners a row of hazards costs a squad centred where it overlaps them least: the overlapped share of its
    /// width, weighted up by 1.3 because a central strip covers more of a disc than of its width.
    /// </summary>
    public static int EstimateLoss(int count, IReadOnlyList<HazardDesign> row)
    {
        if (count <= 0) return 0;
        var best = BestLane(count, row, out var overlap);
        _ = best;
        if (overlap <= 0) return 0;
        var r = Reach(count);
        var share = Math.Min(1f, 1.3f * overlap / (2 * r));
        return Math.Min(count, (int)MathF.Ceiling(count * share));
    }

    /// <summary>The squad centre X that overlaps the row least (nearest the road centre on ties).</summary>
    public static float BestLane(int count, IReadOnlyList<HazardDesign> row, out float overlap)
    {
        var r = Reach(count);
        var limit = MathF.Max(0, SceneSettings.PlatformWidth / 2 - SceneSettings.RadiusFactor * MathF.Sqrt(count));
        var bestX = 0f;
        overlap = float.PositiveInfinity;
        const int samples = 100;
        for (var i = 0; i <= samples; i++)
        {
            var x = -limit + 2 * limit * i / samples;
            var o = Overlap(x - r, x + r, row);
            if (o < overlap - 1e-4f || (MathF.Abs(o - overlap) <= 1e-4f && MathF.Abs(x) < MathF.Abs(bestX)))
            {
                overlap = o;
                bestX = x;
            }
        }
        return bestX;
    }

    static float Overlap(float min, float max, IReadOnlyList<HazardDesign> row)
    {
        var total = 0f;
        foreach (var h in row)
        {
            var lo = MathF.Max(min, h.MinX - TouchMargin);
            var hi = MathF.Min(max, h.MaxX + TouchMargin);
            if (hi > lo) total += hi - lo;
        }
        return total;
    }
}
