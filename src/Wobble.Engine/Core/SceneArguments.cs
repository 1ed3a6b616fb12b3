using System.Globalization;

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

    /// <summary>Replaces every value.</summary>
    public static void Set(IReadOnlyDictionary<string, string> values) => Values = new Dictionary<string, string>(values);

    public static void Clear() => Values = new Dictionary<string, string>();

    /// <summary>The value given for <paramref name="name"/>, or none.</summary>
    public static string? Get(string name) => Values.TryGetValue(name, out var value) ? value : null;

    public static bool Has(string name) => Values.ContainsKey(name);

    /// <summary>The value as a whole number, or none when it is missing or not one.</summary>
    public static int? GetInt(string name) =>
        Get(name) is { } text && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;

    private sealed class Table
    {
        public IReadOnlyDictionary<string, string> Values = new Dictionary<string, string>();
    }
}
