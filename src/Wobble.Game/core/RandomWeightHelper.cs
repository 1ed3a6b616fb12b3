using Wobble.Engine;

namespace Wobble.Game.Core;

/// <summary>Picks an index by integer weights.</summary>
public static class RandomWeightHelper
{
    // Each game draws from its own generator.
    internal static Random rd
    {
        get => World.Current.Slot<Source>().Random;
        set => World.Current.Slot<Source>().Random = value;
    }

    public static int RandomWeight(List<int> weightList) => RandomWeight(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(weightList));

    public static int RandomWeight(int[] weightList) => RandomWeight(weightList.AsSpan());

    // Each index owns as many of the draws 0 … total − 1 as its weight, so a weight of 0 (or
    // less) is never picked; with no weight at all the pick is 0.
    private static int RandomWeight(ReadOnlySpan<int> weights)
    {
        long total = 0;
        foreach (var w in weights)
        {
            total += Math.Max(0, w);
        }

        if (total == 0)
        {
            return 0;
        }

        var a = rd.NextInt64(0, total);
        long sum = 0;
        for (var i = 0; i < weights.Length; i++)
        {
            sum += Math.Max(0, weights[i]);
            if (a < sum)
            {
                return i;
            }
        }

        return 0;
    }

    private sealed class Source
    {
        public Random Random { get; set; } = new();
    }
}
