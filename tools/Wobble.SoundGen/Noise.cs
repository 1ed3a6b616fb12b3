namespace Wobble.SoundGen;

/// <summary>A seeded generator (SplitMix64): the same seed gives the same noise everywhere.</summary>
public sealed class Noise(ulong seed)
{
    private ulong _state = seed;

    /// <summary>A value in [-1, 1).</summary>
    public double Next()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return ((z >> 11) * (1.0 / (1UL << 53)) * 2) - 1;
    }

    /// <summary>A value in [lo, hi).</summary>
    public double Range(double lo, double hi) => lo + ((Next() + 1) * 0.5 * (hi - lo));
}
