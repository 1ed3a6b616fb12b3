using Wobble.Engine;

namespace Wobble.Game;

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

    // A draw equal to a running sum picks the index that reaches it: the first index wins one
    // value more than its weight and the last one value fewer. Kept as the game has always picked.
    private static int RandomWeight(ReadOnlySpan<int> weights)
    {
        var total = 0;
        foreach (var w in weights)
        {
            total += w;
        }

        var a = total > 1 ? rd.Next(0, total) : 0;
        var sum = 0;
        for (var i = 0; i < weights.Length; i++)
        {
            sum += weights[i];
            if (sum >= a)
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
