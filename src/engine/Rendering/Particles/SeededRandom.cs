namespace Kiln;

/// <summary>
/// The sequence of <c>new Random(seed)</c> (the subtractive generator .NET keeps for seeded randoms) in an
/// object that can be seeded again, so a pooled particle state replays a fresh effect's picks without a new
/// generator per effect.
/// </summary>
internal sealed class SeededRandom : Random
{
    const int Big = int.MaxValue, Seed0 = 161803398;
    readonly int[] seeds = new int[56];
    int next, nextP;

    public SeededRandom(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        var a = seeds;
        var mj = Seed0 - (seed == int.MinValue ? int.MaxValue : Math.Abs(seed));
        a[55] = mj;
        var mk = 1;
        var ii = 0;
        for (var i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            a[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += Big;
            mj = a[ii];
        }
        for (var k = 1; k < 5; k++)
            for (var i = 1; i < 56; i++)
            {
                var n = i + 30;
                if (n >= 55) n -= 55;
                a[i] -= a[1 + n];
                if (a[i] < 0) a[i] += Big;
            }
        next = 0;
        nextP = 21;
    }

    int InternalSample()
    {
        if (++next >= 56) next = 1;
        if (++nextP >= 56) nextP = 1;
        var v = seeds[next] - seeds[nextP];
        if (v == Big) v--;
        if (v < 0) v += Big;
        seeds[next] = v;
        return v;
    }

    protected override double Sample() => InternalSample() * (1.0 / Big);
    public override double NextDouble() => Sample();
    public override float NextSingle() => (float)Sample();
    public override int Next() => InternalSample();

    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return (int)(Sample() * maxValue);
    }

    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        var range = (long)maxValue - minValue;
        if (range <= int.MaxValue) return (int)(Sample() * range) + minValue;
        // Wide ranges take two draws, as the seeded generator does.
        var result = InternalSample();
        if (InternalSample() % 2 == 0) result = -result;
        var d = (result + (double)(Big - 1)) / (2.0 * Big - 1);
        return (int)((long)(d * range) + minValue);
    }
}
