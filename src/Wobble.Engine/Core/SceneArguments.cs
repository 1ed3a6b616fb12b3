namespace Wobble.Engine;

/// <summary>
/// Named values the command line hands to the scene it starts (a viewer's state or level). Set
/// before the scene loads; components read them when they start. Empty unless a host sets them.
/// </summary>
public static class SceneArguments
{
    private static IReadOnlyDictionary<string, string> _values = new Dictionary<string, string>();

    public static IReadOnlyDictionary<string, string> Values
    {
        get => _values;
        set => _values = value ?? new Dictionary<string, string>();
    }

    /// <summary>The value given for <paramref name="name"/>, or none.</summary>
    public static string? Get(string name) => _values.TryGetValue(name, out var value) ? value : null;
}
