using System.Globalization;
using System.Text;

namespace Wobble.Courses;

/// <summary>
/// How dangerous each stretch of the written courses is, measured: of the bot's runs that entered
/// it, at a skill, how many passed it without a death; and of the runs that reached the doors
/// alive, how many won clean. The balance tool plays probe courses to write these; the composer
/// reads them to string stretches whose danger adds up to a level's intended rates.
/// </summary>
public sealed class StretchRatings
{
    /// <summary>Where the ratings live beside the library's source, for the balance tool that writes them.</summary>
    public const string SourceFile = "src/Wobble.Courses/Ratings/stretches.txt";

    /// <summary>The command that measures them again (after a written course changed).</summary>
    public const string Command = "dotnet run -c Release --project tools/Wobble.Balance -- --rate-stretches";

    private readonly Dictionary<string, (string Fingerprint, Dictionary<float, (int Passed, int Entered)> Counts)> _stretches = [];
    private readonly Dictionary<float, (int Won, int Reached)> _doors = [];

    /// <summary>The ratings the library ships.</summary>
    public static StretchRatings Shipped => Cache.Value;

    private static readonly Lazy<StretchRatings> Cache = new(() =>
    {
        using var stream = typeof(StretchRatings).Assembly.GetManifestResourceStream("Ratings.stretches.txt");
        if (stream is null)
        {
            return new StretchRatings();
        }

        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    });

    /// <summary>The stretches rated, by id.</summary>
    public IEnumerable<string> Rated => _stretches.Keys;

    /// <summary>The fingerprint of the lines a stretch was rated on; none when it was not rated.</summary>
    public string? FingerprintOf(string id) => _stretches.TryGetValue(id, out var s) ? s.Fingerprint : null;

    /// <summary>Runs that entered stretch <paramref name="id"/> at <paramref name="skill"/> and passed it; (0, 0) when none were measured.</summary>
    public (int Passed, int Entered) Counts(string id, float skill) =>
        _stretches.TryGetValue(id, out var s) && s.Counts.TryGetValue(skill, out var c) ? c : (0, 0);

    /// <summary>
    /// The share of runs that pass the stretch at <paramref name="skill"/>, drawn toward the rate of
    /// its kind (ways in, set pieces or ways out, all measured together) as if <see cref="Imagined"/>
    /// runs at that rate were added: a stretch measured on few runs counts mostly as its kind does,
    /// one measured on many by its own runs. A few lucky runs would otherwise call a stretch gentle,
    /// and a draw that seeks gentle stretches would pick it for its luck.
    /// </summary>
    public double Pass(string id, float skill)
    {
        var (passed, entered) = Counts(id, skill);
        return (passed + (Imagined * KindRate(KindOf(id), skill))) / (entered + Imagined);
    }

    /// <summary>
    /// How far <see cref="Pass"/> may be off, as the spread of its logarithm: wide for a stretch
    /// measured on few runs, narrow for one measured on many.
    /// </summary>
    public double Doubt(string id, float skill)
    {
        var (_, entered) = Counts(id, skill);
        var p = Pass(id, skill);
        return Math.Sqrt((1 - p) / (p * (entered + Imagined + 1)));
    }

    /// <summary>Imagined runs at the kind's rate a rating is evened out with: about as many as the spread between stretches of a kind is worth.</summary>
    public const double Imagined = 6;

    private readonly Dictionary<(string, float), double> _kindRates = [];

    private double KindRate(string kind, float skill)
    {
        if (!_kindRates.TryGetValue((kind, skill), out var rate))
        {
            var (passed, entered) = (0, 0);
            foreach (var (id, s) in _stretches)
            {
                if (KindOf(id) == kind && s.Counts.TryGetValue(skill, out var c))
                {
                    (passed, entered) = (passed + c.Passed, entered + c.Entered);
                }
            }

            rate = entered == 0 ? 0.5 : (double)passed / entered;
            _kindRates[(kind, skill)] = rate;
        }

        return rate;
    }

    private static string KindOf(string id) => id.TrimEnd("0123456789".ToCharArray());

    /// <summary>
    /// How the chances of passing several stretches add up at <paramref name="skill"/>: the product
    /// of the passes raised to this power (1 when not measured). Below 1 where the runs that
    /// passed one stretch are the better ones and pass the next more often than all runs do;
    /// fitted to composed levels played whole.
    /// </summary>
    public double Bond(float skill) => _bonds.GetValueOrDefault(skill, 1.0);

    private readonly Dictionary<float, double> _bonds = [];

    public void SetBond(float skill, double bond) => _bonds[skill] = bond;

    /// <summary>The share of runs the ratings expect to win clean at <paramref name="skill"/> over these stretches: each passed (bonded), then the doors.</summary>
    public double Expected(IEnumerable<string> ids, float skill)
    {
        var passes = 1.0;
        foreach (var id in ids)
        {
            passes *= Pass(id, skill);
        }

        return Doors(skill) * Math.Pow(passes, Bond(skill));
    }

    /// <summary>Whether a run at skill 1 ever died in the stretch: a stretch the full skill cannot be sure of.</summary>
    public bool FullSkillDied(string id)
    {
        var (passed, entered) = Counts(id, 1f);
        return passed < entered;
    }

    /// <summary>Of the runs at <paramref name="skill"/> that reached the doors alive, the share that won clean (evened out as <see cref="Pass"/>).</summary>
    public double Doors(float skill)
    {
        var (won, reached) = _doors.GetValueOrDefault(skill);
        return (won + 1.0) / (reached + 2.0);
    }

    public void SetDoors(float skill, int won, int reached) => _doors[skill] = (won, reached);

    public void Set(string id, string fingerprint, float skill, int passed, int entered)
    {
        _kindRates.Clear();
        if (!_stretches.TryGetValue(id, out var s))
        {
            s = (fingerprint, []);
            _stretches[id] = s;
        }

        s.Counts[skill] = (passed, entered);
    }

    /// <summary>
    /// Reads the ratings file: <c>doors SKILL WON/REACHED</c> and <c>bond SKILL POWER</c> lines and one line per stretch,
    /// <c>ID FINGERPRINT SKILL PASSED/ENTERED ...</c>; '#' starts a comment.
    /// </summary>
    public static StretchRatings Parse(string text)
    {
        var ratings = new StretchRatings();
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var w = raw.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0 || w[0].StartsWith('#'))
            {
                continue;
            }

            if (w[0] == "doors" && w.Length == 3 && Skill(w[1]) is { } doorSkill && Count(w[2]) is { } doors)
            {
                ratings.SetDoors(doorSkill, doors.A, doors.B);
                continue;
            }

            if (w[0] == "bond" && w.Length == 3 && Skill(w[1]) is { } bondSkill
                && double.TryParse(w[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var bond) && bond is > 0 and <= 2)
            {
                ratings.SetBond(bondSkill, bond);
                continue;
            }

            if (w[0] is not ("doors" or "bond") && w.Length >= 4 && w.Length % 2 == 0)
            {
                for (var i = 2; i < w.Length; i += 2)
                {
                    if (Skill(w[i]) is not { } skill || Count(w[i + 1]) is not { } c)
                    {
                        throw new FormatException($"stretch ratings, line {number}: '{raw.Trim()}' is not 'ID FINGERPRINT SKILL PASSED/ENTERED ...'");
                    }

                    ratings.Set(w[0], w[1], skill, c.A, c.B);
                }

                continue;
            }

            throw new FormatException($"stretch ratings, line {number}: '{raw.Trim()}' is not 'doors SKILL WON/REACHED', 'bond SKILL POWER' nor 'ID FINGERPRINT SKILL PASSED/ENTERED ...'");
        }

        return ratings;
    }

    /// <summary>The ratings as their file holds them, with a head saying what they are and how to make them again.</summary>
    public string Text(string head)
    {
        var text = new StringBuilder();
        foreach (var line in head.Split('\n'))
        {
            text.Append("# ").AppendLine(line);
        }

        foreach (var (skill, (won, reached)) in _doors.OrderByDescending(d => d.Key))
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"doors {S(skill)} {won}/{reached}");
        }

        foreach (var (skill, bond) in _bonds.OrderByDescending(b => b.Key))
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"bond {S(skill)} {bond:0.###}");
        }

        foreach (var (id, (fingerprint, counts)) in _stretches.OrderBy(s => Order(s.Key)))
        {
            text.Append(id).Append(' ').Append(fingerprint);
            foreach (var (skill, (passed, entered)) in counts.OrderByDescending(c => c.Key))
            {
                text.Append(CultureInfo.InvariantCulture, $" {S(skill)} {passed}/{entered}");
            }

            text.AppendLine();
        }

        return text.ToString().Replace("\r", "", StringComparison.Ordinal);
    }

    // Ways in, then set pieces, then ways out, each by written level.
    private static (int, int) Order(string id) =>
        (id.StartsWith("in", StringComparison.Ordinal) ? 0 : id.StartsWith("piece", StringComparison.Ordinal) ? 1 : 2,
         int.TryParse(new string([.. id.Where(char.IsAsciiDigit)]), CultureInfo.InvariantCulture, out var n) ? n : 0);

    private static string S(float skill) => skill.ToString("0.##", CultureInfo.InvariantCulture);

    private static float? Skill(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s is >= 0f and <= 1f ? s : null;

    private static (int A, int B)? Count(string text)
    {
        var parts = text.Split('/');
        return parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var a)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var b) && a <= b
            ? (a, b)
            : null;
    }
}
