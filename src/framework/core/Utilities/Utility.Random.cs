namespace ZelvoFramework;

public static partial class Utility
{
    /// <summary>A process-wide random source with weighted choice, probability tests and shuffles (main thread only).</summary>
    public static class Random
    {
        public static global::System.Random s_Random = new(unchecked((int)global::System.DateTime.Now.Ticks));

        public static void SetSeed(int seed) => s_Random = new global::System.Random(seed);

        /// <summary>A non-negative int below 2^31 − 1.</summary>
        public static int GetRandom() => s_Random.Next();

        /// <summary>An int in [0, maxValue); 0 when maxValue is not above 0.</summary>
        public static int GetRandom(int maxValue) => maxValue <= 0 ? 0 : s_Random.Next(maxValue);

        /// <summary>An int in [minValue, maxValue); minValue when the range is empty.</summary>
        public static int GetRandom(int minValue, int maxValue) => maxValue <= minValue ? minValue : s_Random.Next(minValue, maxValue);

        public static double GetRandomDouble() => s_Random.NextDouble();

        /// <summary>
        /// The index chosen by weight: index i covers [total before i, total before i + weights[i]) of a draw in [0, sum).
        /// <paramref name="sum"/> -1 stands for the total of the weights. -1 (with a warning) when the draw falls outside.
        /// </summary>
        public static int GetWeight(IReadOnlyList<int>? weights, int sum = -1)
        {
            if (weights is null || weights.Count == 0)
            {
                Debug.LogWarning("There was an error calculating the weight");
                return -1;
            }
            if (sum == -1)
            {
                sum = 0;
                foreach (var w in weights) sum += Math.Max(0, w);
            }
            var r = GetRandom(0, sum);
            var total = 0;
            for (var i = 0; i < weights.Count; i++)
            {
                var w = Math.Max(0, weights[i]);
                if (r >= total && r < total + w) return i;
                total += w;
            }
            Debug.LogWarning("There was an error calculating the weight");
            return -1;
        }

        /// <summary>True when a draw from [0, 100) is below <paramref name="probability"/> percent.</summary>
        public static bool PassedProbability(int probability) => GetRandom(0, 100) < probability;

        /// <summary>True when a float from [0, 100] is below <paramref name="probability"/> percent.</summary>
        public static bool PassedProbability(float probability) => global::System.Random.Shared.NextSingle() * 100f < probability;

        /// <summary>Shuffles in place: as many swaps of two independently drawn positions as the list has elements.</summary>
        public static void DisorderList<T>(IList<T>? list)
        {
            if (list is null) return;
            var count = list.Count;
            for (var i = 0; i < count; i++)
            {
                var a = GetRandom(0, count);
                var b = GetRandom(0, count);
                (list[a], list[b]) = (list[b], list[a]);
            }
        }

        /// <summary><paramref name="count"/> distinct random indexes into <paramref name="list"/>, in drawing order.</summary>
        public static List<int> GetRadoms<T>(IReadOnlyList<T>? list, int count)
        {
            var length = list?.Count ?? 0;
            if (count > length)
            {
                Debug.LogWarning("get error count > list.Length");
                return [];
            }
            var pool = new List<int>(length);
            for (var i = 0; i < length; i++) pool.Add(i);
            var result = new List<int>(Math.Max(0, count));
            for (var n = 0; n < count; n++)
            {
                var at = GetRandom(0, pool.Count);
                result.Add(pool[at]);
                pool.RemoveAt(at);
            }
            return result;
        }
    }
}
