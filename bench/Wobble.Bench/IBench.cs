namespace Wobble.Bench;

/// <summary>A group of figures. Each area of the engine adds its own file with one of these.</summary>
public interface IBench
{
    /// <summary>Groups print in this order (lower first), then by type name.</summary>
    int Order => 100;

    IEnumerable<(string Name, double Value, string Unit)> Run(bool quick);
}
