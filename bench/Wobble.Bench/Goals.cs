namespace Wobble.Bench;

/// <summary>The goals the figures are held to, printed as a comment line under each figure that has one.</summary>
internal static class Goals
{
    private static readonly Dictionary<string, (string Text, Func<double, bool> Met)> ByName = new(StringComparer.Ordinal)
    {
        ["start-ratio"] = ("at most 1.5 x the bare window built the same way", v => v <= 1.5),
        ["start-ratio-release"] = ("at most 1.5 x the bare window published the same way (native)", v => v <= 1.5),
        ["start-to-menu-release"] = ("at most 100 ms (an empty console published the same way: about 20 ms)", v => v <= 100),
        ["level-frame-logic"] = ("at most 60 us mean on every level", v => v <= 60),
        ["level-frame-logic-p99"] = ("at most 300 us", v => v <= 300),
        ["level-1-window-frame-logic"] = ("at most 60 us mean, in the window at 60 fps", v => v <= 60),
        ["level-1-window-frame-logic-p99"] = ("at most 300 us, in the window at 60 fps", v => v <= 300),
        ["level-1-window-frame-logic-release"] = ("at most 60 us mean, native, in the window at 60 fps", v => v <= 60),
        ["level-alloc-per-frame"] = ("0 B", v => v == 0),
        ["level-1-window-alloc-per-frame"] = ("0 B", v => v == 0),
        ["loadrank"] = ("at most 5 ms", v => v <= 5),
        ["loadrank-first"] = ("at most 30 ms", v => v <= 30),
        ["render-ratio"] = ("at least 0.95 (the bare loop drawing the same picture)", v => v >= 0.95),
        ["rss-ratio"] = ("at most 1.5 x the bare window", v => v <= 1.5),
        ["rss-ratio-release"] = ("at most 1.5 x the bare window published the same way", v => v <= 1.5),
    };

    /// <summary>"# goal ...: met" or "short" for a figure with a goal; none for the others or a skipped one.</summary>
    public static string? Line(string name, double value) =>
        ByName.TryGetValue(name, out var goal) && !double.IsNaN(value)
            ? $"#   {name} goal {goal.Text}: {(goal.Met(value) ? "met" : "short")}"
            : null;
}
