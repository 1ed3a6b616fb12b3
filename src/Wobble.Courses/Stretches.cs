using System.Globalization;

namespace Wobble.Courses;

/// <summary>
/// The written courses cut into their stretches: the way in, the set piece and the way out, each
/// a run of description lines with distances counted from the stretch's own start. A line under
/// another comment (a line of fruit laid over the whole course) joins the stretch it falls in.
/// </summary>
public sealed class Stretch
{
    internal Stretch(int level, string kind, List<string[]> lines, float start, float end)
    {
        Level = level;
        Kind = kind;
        Lines = lines;
        Length = end - start;
        Id = kind + level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The written course it comes from.</summary>
    public int Level { get; }

    /// <summary>"in", "piece" or "out".</summary>
    public string Kind { get; }

    /// <summary>From the first line's distance to the last one's (a fruit line's last fruit included).</summary>
    public float Length { get; }

    /// <summary>Description lines split in words, their distance (the second word) from 0.</summary>
    internal List<string[]> Lines { get; }

    /// <summary>The name the ratings and the balance tool know it by: its kind and written level, "in12", "piece5", "out3".</summary>
    public string Id { get; }

    /// <summary>
    /// A short hash of its lines: a rating measured on other lines (a written course re-laid since)
    /// shows as stale.
    /// </summary>
    public string Fingerprint
    {
        get
        {
            var hash = 2166136261u;
            foreach (var c in string.Join('\n', Lines.Select(w => string.Join(' ', w))))
            {
                hash = (hash ^ c) * 16777619u;
            }

            return hash.ToString("x8", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The stretch named <paramref name="id"/> (as <see cref="Id"/>), or none.</summary>
    public static Stretch? Find(string id) => All.FirstOrDefault(s => s.Id == id);

    /// <summary>The stretches of every written course, read once.</summary>
    public static IReadOnlyList<Stretch> All => Cache.Value;

    /// <summary>The header of a written course (piece, theme, width, sky, ground, stripes, path).</summary>
    internal static IReadOnlyDictionary<string, string[]> Header(int level) => Headers.Value[level - 1];

    private static readonly Lazy<List<Dictionary<string, string[]>>> Headers = new(() => [.. Enumerable.Range(1, ShippedCourses.Count).Select(n => ReadHeader(ShippedCourses.Text(n)))]);

    private static readonly Lazy<List<Stretch>> Cache = new(() =>
    {
        var all = new List<Stretch>();
        for (var n = 1; n <= ShippedCourses.Count; n++)
        {
            all.AddRange(Cut(n, ShippedCourses.Text(n)));
        }

        return all;
    });

    internal static float D(string[] w) => float.Parse(w[1], NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Where a line's objects end along the path: a fruit line reaches to its last fruit.</summary>
    internal static float End(string[] w) => w[0] == "fruits" ? D(w) + ((w.Length - 5) * float.Parse(w[3], NumberStyles.Float, CultureInfo.InvariantCulture)) : D(w);

    private static Dictionary<string, string[]> ReadHeader(string text)
    {
        var header = new Dictionary<string, string[]>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (w.Length > 0 && w[0] is "piece" or "theme" or "width" or "fog" or "exposure" or "ground" or "stripes" or "path")
            {
                header[w[0]] = w[0] is "piece" or "path" ? [w[0], line[w[0].Length..].Trim()] : w;
            }
        }

        return header;
    }

    private static IEnumerable<Stretch> Cut(int level, string text)
    {
        var sections = new Dictionary<string, List<string[]>> { ["in"] = [], ["piece"] = [], ["out"] = [] };
        var loose = new List<string[]>();
        var current = level == 1 ? "piece" : (string?)null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith('#'))
            {
                current = line switch
                {
                    "# the way in" => "in",
                    "# the set piece" => "piece",
                    "# the way out" => "out",
                    _ when level == 1 => "piece",
                    _ => null,
                };
                continue;
            }

            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0 || w[0] is not ("trap" or "fruit" or "fruits" or "gate"))
            {
                continue;
            }

            (current is null ? loose : sections[current]).Add(w);
        }

        // A loose line joins the stretch whose span holds it, else the one nearest.
        foreach (var w in loose)
        {
            var d = D(w);
            var home = sections.Where(s => s.Value.Count > 0)
                .OrderBy(s => d < s.Value.Min(D) ? s.Value.Min(D) - d : d > s.Value.Max(End) ? d - s.Value.Max(End) : 0f)
                .First().Key;
            sections[home].Add(w);
        }

        foreach (var (kind, lines) in sections)
        {
            if (lines.Count == 0)
            {
                continue;
            }

            var start = lines.Min(D);
            var end = lines.Max(End);
            var shifted = lines.OrderBy(D).Select(w => Shift(w, -start)).ToList();
            yield return new Stretch(level, kind, shifted, start, end);
        }
    }

    internal static string[] Shift(string[] w, float by)
    {
        var copy = (string[])w.Clone();
        copy[1] = (D(w) + by).ToString("0.###", CultureInfo.InvariantCulture);
        return copy;
    }
}
