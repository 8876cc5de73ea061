/*
 * Checks the designed levels and the scene built from the first of them. The catalogue tests read
 * LevelCatalog.Levels as plain data, while the per-level theory passes each index from Levels()
 * through LevelAnalysis.Analyze and holds the report against SceneSettings limits. Only the finish
 * line test builds a running game, because it needs real colliders with world bounds.
 */
using Crowdrun.Content;

namespace Game.Tests.Content;

public sealed class LevelDataTests
{
    /// <summary>The waiting squad never has a hazard closer than this ahead of it.</summary>
    const float SafeStartDistance = 12f;

    /// <summary>
    /// Hands out indices rather than designs, so a level added to the catalogue gets its own theory
    /// case without any change here, and a failure names the index.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < LevelCatalog.Levels.Length; i++) data.Add(i);
        return data;
    }

    [Fact]
    public void There_are_twenty_designed_levels_using_every_kind_of_content()
    {
        Assert.True(LevelCatalog.Levels.Length >= 20);
        var chunks = LevelCatalog.Levels.SelectMany(l => l.Chunks).ToArray();
        // OfType drops the chunks whose Gate is null, so the predicates below can read each gate
        // without a null check.
        var gates = chunks.Select(c => c.Gate).OfType<GateDesign>().ToArray();
        Assert.Contains(gates, g => g.Random);
        // The !g.Random guard makes the bonus types count only on gates with fixed values; a drawn
        // pair cannot satisfy this check.
        Assert.Contains(gates, g => !g.Random && (g.Left.bonusType == BonusUtils.BonusType.Add || g.Right.bonusType == BonusUtils.BonusType.Add));
        Assert.Contains(gates, g => !g.Random && (g.Left.bonusType == BonusUtils.BonusType.Multiply || g.Right.bonusType == BonusUtils.BonusType.Multiply));
        Assert.Contains(chunks.SelectMany(c => c.Hazards), h => h.Kind == HazardKind.Saw);
        Assert.Contains(chunks.SelectMany(c => c.Hazards), h => h.Kind == HazardKind.Spikes);
        Assert.Contains(chunks.SelectMany(c => c.Hazards), h => h.Kind == HazardKind.Saw && h.Patrol is not null);
        Assert.Contains(chunks.SelectMany(c => c.Hazards), h => h.Kind == HazardKind.Spikes && h.Patrol is not null);
        // Distinct counts sizes, not groups: ten groups of 5 still count as one size.
        var groupSizes = chunks.SelectMany(c => c.EnemyGroups).Select(g => g.Amount).Distinct().ToArray();
        Assert.True(groupSizes.Length >= 4, "enemy groups of several sizes: " + string.Join(",", groupSizes));
    }

    [Fact]
    public void Levels_rise_in_difficulty()
    {
        var hazards = LevelCatalog.Levels.Select(l => l.Chunks.Sum(c => c.Hazards.Length)).ToArray();
        // Compares only the two ends of the catalogue, so a single level in between may have fewer
        // hazards than the one before it.
        Assert.True(hazards[^1] > hazards[0] * 2, string.Join(",", hazards));
        Assert.True(LevelCatalog.Levels[^1].Length > LevelCatalog.Levels[0].Length);
        // Threat: hazard rows (a patrol counts double) and enemies; it grows from each block of five levels to the next.
        var threat = LevelCatalog.Levels.Select(l => l.Chunks.Sum(c =>
            c.Hazards.Sum(h => h.Patrol is null ? 1f : 2f) + c.EnemyGroups.Sum(g => g.Amount) / 10f)).ToArray();
        // With ten enemies weighing as much as one still hazard, a level with one still hazard,
        // one patrol and 20 enemies scores 1 + 2 + 2 = 5. Averages, unlike sums, keep a last block
        // of fewer than five levels comparable with the others.
        var blocks = threat.Chunk(5).Select(b => b.Average()).ToArray();
        for (var i = 1; i < blocks.Length; i++)
            Assert.True(blocks[i] > blocks[i - 1], "threat by blocks of five: " + string.Join(", ", blocks.Select(b => b.ToString("0.0"))));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_designed_level_is_sound_as_data(int index)
    {
        var level = LevelCatalog.Levels[index];
        var report = LevelAnalysis.Analyze(level, SceneSettings.StartingRunners, SceneSettings.MostStartingRunners);
        // Both counts are needed: a good number at the finish could hide a squad that had dropped
        // to nothing earlier in the level.
        Assert.True(report.WorstFinish >= 1 && report.WorstLowest >= 1, $"not winnable on the worst draws: {report}");
        Assert.True(report.LargestRows <= SceneSettings.StairCount, $"more pyramid rows than stairs: {report}");
        // The squad is a disc whose radius grows with the square root of its size, so four times
        // the runners are only twice as wide. The factor 2 turns that radius into a width.
        Assert.True(2 * SceneSettings.RadiusFactor * MathF.Sqrt(report.LargestSquad) < SceneSettings.PlatformWidth,
            $"the largest squad is wider than the road: {report}");
        // A burst is capped at the particle capacity and each arriving coin credits one, so a
        // reward above the capacity would pay out too little.
        Assert.True(SceneSettings.CoinParticleCapacity > report.LargestReward, $"the coin effect cannot carry the reward: {report}");
        Assert.True(report.ClosestHazardToStart > SafeStartDistance, $"a hazard is within reach of the waiting squad: {report}");
        Assert.True(report.HazardsInsideChunks, $"a hazard sticks out of its chunk: {report}");
        // Checks the hazard's outer edges, not its centre; touching the road's edge exactly is
        // allowed.
        Assert.All(level.Chunks.SelectMany(c => c.Hazards), h =>
            Assert.True(h.MinX >= -SceneSettings.PlatformWidth / 2 && h.MaxX <= SceneSettings.PlatformWidth / 2, $"{h} leaves the road"));
        Assert.True(report.ClosestEventSpacing >= 10f, $"events too close to steer between: {report}");
    }

    [Fact]
    public void The_coin_effect_carries_even_the_reward_of_a_pyramid_taller_than_the_stairs()
    {
        // int.MaxValue drives the multiplier to its limit, so the check also covers results that
        // no designed level reaches.
        var most = BonusRunnersParent.GetRewardCoins(
            BonusRunnersParent.GetRewardMultiplier(SceneSettings.BonusStep, int.MaxValue, SceneSettings.StairCount));
        Assert.True(SceneSettings.CoinParticleCapacity > most, $"{most} coins");
    }

    [Fact]
    public void Nothing_lethal_stands_past_the_finish_line()
    {
        using var game = new GameHarness(levelIndex: 0);
        var finish = Ostrand.RoadManager.GetFinishPosition().Z + SceneSettings.FinishLineLocalZ;
        var lethal = game.World.FindComponents<Kiln.Collider>()
            .Where(c => c.Layer == SceneSettings.ObstacleLayer || c.Layer == SceneSettings.EnemyLayer)
            .ToArray();
        // Assert.All passes on an empty set, so without this line a wrong layer would make the
        // next check pass without looking at anything.
        Assert.NotEmpty(lethal);
        // Max.Z is the far edge of the collider, so the whole body must end before the line, not
        // just its centre.
        Assert.All(lethal, c => Assert.True(c.WorldBounds.Max.Z < finish, $"{c} at {c.WorldBounds}"));
    }

    [Fact]
    public void The_worst_draw_at_a_random_pair_is_the_smaller_of_plus_ten_and_times_two()
    {
        // Apart from the start, the level holds nothing but one drawn pair, so each figure follows
        // from a single draw. From 1 runner the worst is 1 × 2 = 2 and the largest 1 + 100 = 101.
        // From 20 the order turns: the worst is 20 + 10 = 30, below 20 × 2 = 40, and the largest
        // is 20 × 8 = 160, above 20 + 100 = 120.
        var level = new LevelDesign("probe", [Chunks.Start, Chunks.DrawnGates()]);
        Assert.Equal(2, LevelAnalysis.Analyze(level, 1).WorstFinish);
        Assert.Equal(101, LevelAnalysis.Analyze(level, 1).LargestSquad);
        Assert.Equal(30, LevelAnalysis.Analyze(level, 20).WorstFinish);
        Assert.Equal(160, LevelAnalysis.Analyze(level, 20).LargestSquad);
    }
}
