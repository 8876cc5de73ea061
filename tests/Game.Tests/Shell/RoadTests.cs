/*
 * Checks how the road manager lays chunks, picks a level and keeps count of progress. Each test
 * starts a harness without the main scene, builds a small road from chunk templates of known
 * length and runs a frame so that the level is laid. The finish position is the sum of the chunk
 * lengths, so it also tells which level was picked.
 */
using System.Numerics;
using Kiln;
using Ostrand;

namespace Game.Tests.Shell;

[Collection("game")]
public sealed class RoadTests
{
    static RoadChunk Template(Transform holder, float length)
    {
        var o = new SceneObject("Chunk" + length, holder);
        o.SetActive(false);
        var c = o.AddComponent<RoadChunk>();
        c.length = length;
        return c;
    }

    /// <summary>
    /// Each inner array is one level and each number in it a chunk length, so [30, 40, 50] is a
    /// level of three chunks.
    /// </summary>
    static RoadManager Road(GameHarness game, params float[][] sequences)
    {
        var holder = new SceneObject("Templates");
        holder.SetActive(false);
        var road = new SceneObject("RoadManager").AddComponent<RoadManager>();
        road.levelSequences = [.. sequences.Select(s => new LevelSequence([.. s.Select(l => Template(holder.Transform, l))]))];
        road.finishChunk = Template(holder.Transform, 100);
        return road;
    }

    [Fact]
    public void Chunks_are_laid_end_to_end_and_the_finish_chunk_starts_at_their_sum()
    {
        using var game = new GameHarness(load: false);
        var road = Road(game, [30, 40, 50], [10]);
        game.Run(1);
        var z = Enumerable.Range(0, road.Transform.ChildCount).Select(i => road.Transform.GetChild(i).Position.Z).ToArray();
        // Each chunk starts where the last one ended: 0, 30, 30 + 40 = 70, and the finish chunk at
        // 120. Its own length of 100 does not count.
        Assert.Equal([0f, 30f, 70f, 120f], z);
        Assert.Equal(new Vector3(0, 0, 120), RoadManager.GetFinishPosition());
        Assert.Equal(120f, road.GetFinishLineZ());
        Assert.Equal(4, road.levelChunks.Count);
        Assert.Same(road.finishChunk, road.levelChunks[^1]);

        road.RetryLevel();
        game.Run(1);
        // Still four children, so a retry replaces the chunks instead of adding to them.
        Assert.Equal(4, road.Transform.ChildCount);
        Assert.Equal(70f, road.Transform.GetChild(2).Position.Z);
    }

    [Fact]
    public void A_debug_level_ignores_the_stored_one()
    {
        using var game = new GameHarness(load: false);
        game.Store.SetInt("LEVEL", 1);
        var road = Road(game, [10], [20], [30, 30]);
        // Must be set before the first frame lays the level. Level 2 ends at 30 + 30 = 60, while
        // the stored level 1 would end at 20.
        road.DEBUG = true;
        road.levelToPlay = 2;
        game.Run(1);
        Assert.Equal(60f, RoadManager.GetFinishPosition().Z);
    }

    [Fact]
    public void Past_the_designed_levels_a_random_one_is_drawn_and_the_stored_level_keeps_counting()
    {
        using var game = new GameHarness(load: false);
        game.Store.SetInt("LEVEL", 37);
        var road = Road(game, [10], [20], [30], [40], [50]);
        game.Run(1);
        Assert.Equal(37, road.level);
        Assert.Contains(RoadManager.GetFinishPosition().Z, new[] { 10f, 20f, 30f, 40f, 50f });
        var seen = new HashSet<float>();
        for (var i = 0; i < 40; i++)
        {
            road.SpawnLevel();
            seen.Add(road.finishPos.Z);
        }
        // Forty draws from five levels should meet them all; asking for four leaves room for bad
        // luck.
        Assert.True(seen.Count >= 4);
        road.IncreaseLevelIndex(3);
        // Counts on from the stored 37, not from the index of the level drawn.
        Assert.Equal(38, game.Store.GetInt("LEVEL"));
    }
}
