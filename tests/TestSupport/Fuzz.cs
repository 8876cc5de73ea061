using System.Diagnostics;

namespace Kiln.Testing;

/// <summary>Seeded, time-bounded fuzzing: the same inputs on every run, and never longer than its budget.</summary>
public static class Fuzz
{
    /// <summary>
    /// Calls <paramref name="body"/> with input numbers 0, 1, … (each with its own seeded random source) until
    /// <paramref name="count"/> inputs ran or <paramref name="budget"/> passed; returns how many ran.
    /// </summary>
    public static int Run(int seed, int count, TimeSpan budget, Action<Random, int> body)
    {
        var watch = Stopwatch.StartNew();
        var i = 0;
        for (; i < count && watch.Elapsed < budget; i++) body(new Random(HashCode.Combine(seed, i)), i);
        return i;
    }

    /// <summary>A damaged copy of <paramref name="source"/>: a few flipped bytes, a cut, an insertion or an 0xFF run.</summary>
    public static byte[] Mutate(Random random, byte[] source)
    {
        var data = new List<byte>(source);
        var edits = random.Next(1, 5);
        for (var e = 0; e < edits; e++)
        {
            if (data.Count == 0) data.Add((byte)random.Next(256));
            var at = random.Next(data.Count);
            switch (random.Next(6))
            {
                case 0: data[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: data[at] = (byte)random.Next(256); break;
                case 2: data.RemoveRange(at, data.Count - at); break; // cut
                case 3: data.InsertRange(at, Bytes(random, random.Next(1, 16))); break;
                case 4: for (var k = at; k < Math.Min(data.Count, at + random.Next(1, 4)); k++) data[k] = 0xFF; break;
                default: data.RemoveRange(at, Math.Min(data.Count - at, random.Next(1, 32))); break;
            }
        }
        return [.. data];
    }

    public static byte[] Bytes(Random random, int n)
    {
        var b = new byte[n];
        random.NextBytes(b);
        return b;
    }
}
