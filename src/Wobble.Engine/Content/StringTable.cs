namespace Wobble.Engine;

/// <summary>
/// A table of texts by key, read from a plain file: one <c>key = text</c> a line, '#' starts a
/// comment line, blank lines are skipped. A text is kept as written, less the spaces around it;
/// <c>\n</c> in it stands for a line break.
/// </summary>
public static class StringTable
{
    /// <summary>Reads a table; throws <see cref="ContentException"/> naming the line of a bad or repeated entry.</summary>
    public static Dictionary<string, string> Parse(string text, string name)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            var trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed[0] == '#')
            {
                continue;
            }

            var eq = line.IndexOf('=', StringComparison.Ordinal);
            var key = eq > 0 ? line[..eq].Trim() : "";
            if (key.Length == 0 || key.Any(char.IsWhiteSpace))
            {
                throw new ContentException($"{name}:{i + 1}: expected 'key = text', found '{Printable.Cut(trimmed)}'");
            }

            if (!table.TryAdd(key, line[(eq + 1)..].Trim().Replace("\\n", "\n", StringComparison.Ordinal)))
            {
                throw new ContentException($"{name}:{i + 1}: the key '{Printable.Cut(key)}' is given twice");
            }
        }

        return table;
    }
}
