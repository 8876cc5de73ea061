namespace Ostrand;

/// <summary>
/// The one random source of the game's rules (gate draws, random levels), so a seeded run replays exactly.
/// </summary>
public static class GameRandom
{
    static Random random { get => GameWorldState.Current.random; set => GameWorldState.Current.random = value; }

    public static void Seed(int seed) => random = new Random(seed);

    /// <summary>Uniform in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>Uniform in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
}
