namespace Wobble.Engine;

/// <summary>
/// The current world's random generator: each game draws from its own. Reseeding makes a run repeatable (tests and replays
/// depend on it); draws are in the style the game expects: integer ranges exclude the maximum,
/// float ranges include both ends.
/// </summary>
public static class Rng
{
    public static void Reseed(int seed) => World.Current.Slot<Source>().Random = new Random(seed);

    /// <summary>Fixes the session's seed: every draw from here on, and every <see cref="ReseedFrom"/>, follows it.</summary>
    public static void SeedSession(int seed)
    {
        var source = World.Current.Slot<Source>();
        source.SessionSeed = seed;
        source.Random = new Random(seed);
    }

    /// <summary>
    /// Reseeds from <paramref name="salt"/> (a game time, say) and the session's seed together, so
    /// one salt gives one sequence per session seed and two seeds give two.
    /// </summary>
    public static void ReseedFrom(int salt) => Reseed(Mix(World.Current.Slot<Source>().SessionSeed, salt));

    // SplitMix64's finaliser: neighbouring seeds and salts land far apart.
    private static int Mix(int seed, int salt)
    {
        var z = ((ulong)(uint)seed << 32) | (uint)salt;
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return unchecked((int)(z ^ (z >> 31)));
    }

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

        /// <summary>Drawn afresh for a session that fixed none.</summary>
        public int SessionSeed { get; set; } = Random.Shared.Next();
    }
}
