using System.Globalization;

namespace Wobble.Game;

/// <summary>
/// Values from the command line for the scene being started (viewer scenes read them: a level, a
/// state). Set by the executable before the scene loads; empty in the game and in tests.
/// </summary>
public static class SceneArguments
{
    private static Dictionary<string, string> _values = [];

    /// <summary>Replaces every value.</summary>
    public static void Set(IReadOnlyDictionary<string, string> values) => _values = new Dictionary<string, string>(values);

    public static void Clear() => _values = [];

    public static string? Get(string name) => _values.TryGetValue(name, out var v) ? v : null;

    public static bool Has(string name) => _values.ContainsKey(name);

    public static int? GetInt(string name) =>
        Get(name) is { } text && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
}
