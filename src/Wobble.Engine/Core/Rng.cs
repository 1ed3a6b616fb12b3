namespace Wobble.Engine;

/// <summary>
/// The engine's global random generator. Reseeding makes a run repeatable (tests and replays
/// depend on it); draws are in the style the game expects: integer ranges exclude the maximum,
/// float ranges include both ends.
/// </summary>
public static class Rng
{
    private static Random _random = new();

    public static void Reseed(int seed) => _random = new Random(seed);

    /// <summary>A float in [0, 1).</summary>
    public static float Value => (float)_random.NextDouble();

    /// <summary>An integer in [min, max); min when max &lt;= min.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + ((max - min) * (float)_random.NextDouble());
}
