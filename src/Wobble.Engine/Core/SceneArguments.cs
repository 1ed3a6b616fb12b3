namespace Wobble.Engine;

/// <summary>
/// Named values the command line hands to the scene it starts (a viewer's state or level). Set
/// before the scene loads; components read them when they start. Empty unless a host sets them.
/// Each world has its own, like every other piece of a game's run.
/// </summary>
public static class SceneArguments
{
    public static IReadOnlyDictionary<string, string> Values
    {
        get => State.Values;
        set => State.Values = value ?? new Dictionary<string, string>();
    }

    private static Table State => World.Current.Slot<Table>();

    /// <summary>The value given for <paramref name="name"/>, or none.</summary>
    public static string? Get(string name) => Values.TryGetValue(name, out var value) ? value : null;

    private sealed class Table
    {
        public IReadOnlyDictionary<string, string> Values = new Dictionary<string, string>();
    }
}
