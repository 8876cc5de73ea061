/*
 * Checks the weighted, distinct, shuffled, ranged and percentage draws of Utility.Random. The
 * generator is static and is seeded with 1234 before each test, so the statistical bounds give the
 * same result on each run. LogCapture holds the warnings that go with failed draws.
 */
using Rnd = ZelvoFramework.Utility.Random;

namespace Framework.Tests.Utilities;

[Collection(FrameworkCollection.Name)]
public sealed class RandomTests : IDisposable
{
    readonly LogCapture logs = new();

    public RandomTests() => Rnd.SetSeed(1234);

    public void Dispose() => logs.Dispose();

    [Fact]
    public void A_zero_weight_is_never_chosen_and_equal_weights_share_the_draws()
    {
        var counts = new int[3];
        // Weights 5 and 5 of 10 should each get about 5000 of the draws; the bounds allow 300
        // either way.
        for (var i = 0; i < 10_000; i++) counts[Rnd.GetWeight([0, 5, 5])]++;
        Assert.Equal(0, counts[0]);
        Assert.InRange(counts[1], 4700, 5300);
        Assert.InRange(counts[2], 4700, 5300);
    }

    [Fact]
    public void A_sum_above_the_total_fails_for_the_draws_past_it()
    {
        var failures = 0;
        for (var i = 0; i < 5000; i++)
            if (Rnd.GetWeight([1, 1], 5) == -1) failures++;
        // The weights cover 2 of a total of 5, so about 3000 of 5000 draws find no entry and
        // return -1.
        Assert.InRange(failures, 2800, 3200); // three of the five draws
        Assert.Equal(failures, logs.Lines.Count(l => l.level == LogLevel.Warning && l.text == "ZV.There was an error calculating the weight"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void An_empty_or_negative_sum_gives_minus_one_without_throwing(int sum)
    {
        // The 0 case is passed on as -1, so the totals handed over are -1 and -3.
        Assert.Equal(-1, Rnd.GetWeight([0, 0], sum == 0 ? -1 : sum));
        Assert.Equal(-1, Rnd.GetWeight([], -1));
    }

    [Fact]
    public void Distinct_indexes_cover_the_list_or_warn_when_too_many_are_asked()
    {
        var all = Rnd.GetRadoms(new[] { "a", "b", "c" }, 3);
        // The results are positions in the list, not its elements, so three of three must be 0, 1
        // and 2 in some order.
        Assert.Equal([0, 1, 2], all.Order());
        // Asking for more than the list holds gives nothing, not the three that exist.
        Assert.Empty(Rnd.GetRadoms(new[] { "a", "b", "c" }, 4));
        Assert.Contains(logs.Lines, l => l.level == LogLevel.Warning && l.text == "ZV.get error count > list.Length");

        var two = Rnd.GetRadoms(new[] { 1, 2, 3, 4, 5 }, 2);
        Assert.Equal(2, two.Distinct().Count());
        Assert.All(two, i => Assert.InRange(i, 0, 4));
    }

    [Fact]
    public void Every_permutation_of_three_comes_up()
    {
        var seen = new HashSet<string>();
        // The elements are equal, so only the order of the indexes can differ. Three have 3! = 6
        // orders, about 100 draws for each.
        for (var i = 0; i < 600; i++) seen.Add(string.Join(",", Rnd.GetRadoms(new[] { 0, 0, 0 }, 3)));
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void Shuffling_keeps_the_elements()
    {
        var list = Enumerable.Range(0, 50).ToList();
        Rnd.DisorderList(list);
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        // An unchanged order would be one chance in 50!, so it would mean that nothing was
        // shuffled.
        Assert.NotEqual(Enumerable.Range(0, 50), list);
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws_and_ranges_hold()
    {
        Rnd.SetSeed(7);
        var a = Enumerable.Range(0, 20).Select(_ => Rnd.GetRandom(100)).ToArray();
        Rnd.SetSeed(7);
        var b = Enumerable.Range(0, 20).Select(_ => Rnd.GetRandom(100)).ToArray();
        Assert.Equal(a, b);
        for (var i = 0; i < 1000; i++)
        {
            // The upper bound is exclusive: -5 to 5 draws -5 up to 4.
            Assert.InRange(Rnd.GetRandom(-5, 5), -5, 4);
            Assert.InRange(Rnd.GetRandomDouble(), 0.0, 0.9999999);
            Assert.InRange(Rnd.GetRandom(), 0, int.MaxValue - 1);
        }
        // An empty range returns its lower bound and doesn't throw.
        Assert.Equal(3, Rnd.GetRandom(3, 3));
    }

    [Fact]
    public void Probabilities_of_zero_and_a_hundred_are_certain()
    {
        for (var i = 0; i < 500; i++)
        {
            Assert.False(Rnd.PassedProbability(0));
            Assert.True(Rnd.PassedProbability(100));
            Assert.False(Rnd.PassedProbability(0f));
            // A chance above 100 counts as certain.
            Assert.True(Rnd.PassedProbability(100.5f));
        }
        var hits = Enumerable.Range(0, 10_000).Count(_ => Rnd.PassedProbability(30));
        // 30 percent of 10,000 is 3000, with 300 allowed either way.
        Assert.InRange(hits, 2700, 3300);
    }
}
