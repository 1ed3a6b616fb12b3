namespace Wobble.Engine;

/// <summary>
/// The current world's random generator: each game draws from its own. Reseeding makes a run repeatable (tests and replays
/// depend on it); draws are in the style the game expects: integer ranges exclude the maximum,
/// float ranges include both ends.
/// </summary>
public static class Rng
{
    public static void Reseed(int seed) => World.Current.Slot<Source>().Random = new Random(seed);

    private static Random Generator => World.Current.Slot<Source>().Random;

    /// <summary>A float in [0, 1).</summary>
    public static float Value => (float)Generator.NextDouble();

    /// <summary>An integer in [min, max); min when max &lt;= min.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Generator.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + ((max - min) * (float)Generator.NextDouble());

    private sealed class Source
    {
        public Random Random { get; set; } = new();
    }
}
