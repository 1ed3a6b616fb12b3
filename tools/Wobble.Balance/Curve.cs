using System.Globalization;
using System.Text.RegularExpressions;
using Wobble.Game.Config;

namespace Wobble.Balance;

/// <summary>One level of the intended curve: its step, and the share of runs each skill should win clean.</summary>
internal sealed record IntendedLevel(int Level, int Step, IReadOnlyDictionary<float, double> WinRate);

/// <summary>
/// The intended difficulty curve, read from the table under "## Intent" in docs/balance.md, and
/// the check of measured runs against it. Full skill must win every run clean; a weaker skill is
/// judged over each step of levels at once, since one seed of one level is only ever 0 % or 100 %.
/// </summary>
internal static partial class Curve
{
    /// <summary>A step's count of clean wins fails when one that far from the intent would come less often than this.</summary>
    public const double Unlikely = 0.01;

    /// <summary>The seed CI plays, the table's first: its column of the table is what CI saw.</summary>
    public const int Seed = 1;

    /// <summary>The heading of the intent past the written levels, whose table begins at level 21.</summary>
    public const string PastHeading = "## Intent past level 20";

    /// <summary>Composed levels CI plays at full skill besides the intent's: a few of each wave, and far ones.</summary>
    public static readonly int[] ComposedSample = [21, 25, 28, 33, 39, 46, 60, 100];

    /// <summary>
    /// The seeds CI plays at a skill: three for the practised player, whose curve the intent is
    /// most about, so a wall over two levels shows; one for the others.
    /// </summary>
    public static int[] SeedsFor(float skill) => MathF.Abs(skill - 0.6f) < 1e-3f ? [Seed, Seed + 1, Seed + 2] : [Seed];

    /// <summary>
    /// One fruit's worth of final score on <paramref name="level"/>: the best growing fruit times
    /// the level's coefficient and its best door. Full skill must clear the target by that much,
    /// so a course change that costs one fruit does not turn the check red.
    /// </summary>
    public static double FruitWorth(int level)
    {
        var cfg = Wobble.Game.Level.Levels.Row(level, err: false);
        var fruit = CfgManager.GetCfgList<ItemCfg>().Where(i => i.bodyType == 1).Select(i => i.score).DefaultIfEmpty(0).Max();
        return cfg is null ? 0 : fruit * cfg.coefficient * cfg.thirdMultiple.DefaultIfEmpty(1).Max();
    }

    /// <summary>
    /// The curve check of CI: every written level at its seeds per skill of the intent, against it,
    /// and a sample of composed levels at full skill (the intent past level 20 is measured by the
    /// table, not in CI, to keep CI short).
    /// </summary>
    public static int RunOnce(string intentFile)
    {
        if (ReadFile(intentFile, out var unread) is not { } whole)
        {
            Console.WriteLine($"curve: FAIL the intent cannot be read: {unread}");
            return 1;
        }

        var intent = whole.Where(l => l.Level < Wobble.Courses.CourseComposer.FirstComposedLevel).ToList();

        var skills = intent[0].WinRate.Keys.Order().Reverse().ToList();
        var started = System.Diagnostics.Stopwatch.StartNew();
        var results = new List<Result>();
        foreach (var skill in skills)
        {
            results.AddRange(Sessions.Play([.. intent.Select(l => l.Level)], [skill], SeedsFor(skill), quiet: true));
        }

        foreach (var skill in skills)
        {
            foreach (var seed in SeedsFor(skill))
            {
                var runs = results.Where(r => r.Skill == skill && r.Seed == seed).OrderBy(r => r.Level).ToList();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"curve: skill {skill:0.##} seed {seed}: {string.Concat(runs.Select(r => r.CleanWin ? 'W' : r.ReliveWin ? 'r' : '.'))} (W clean win, r win after a relive, . lost; levels {runs[0].Level}-{runs[^1].Level})"));
            }
        }

        // A sample of composed levels past the intent's, at full skill: each must be won clean.
        var sample = ComposedSample.ToList();
        var composed = Sessions.Play(sample, [1f], [Seed], quiet: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"curve: skill 1 seed {Seed} on composed levels {string.Join(",", sample)}: {string.Concat(composed.Select(r => r.CleanWin ? 'W' : r.ReliveWin ? 'r' : '.'))}"));
        results.AddRange(composed);

        var problems = Check(intent, results, FruitWorth);
        foreach (var problem in problems)
        {
            Console.WriteLine("curve: FAIL " + problem);
        }

        Console.WriteLine(problems.Count == 0
            ? $"curve: all {intent.Count} levels fit the intent ({started.Elapsed.TotalSeconds:0} s)"
            : $"curve: {problems.Count} problem(s) ({started.Elapsed.TotalSeconds:0} s)");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>The intent of <paramref name="intentFile"/>, or null and why it cannot be read.</summary>
    public static List<IntendedLevel>? ReadFile(string intentFile, out string? problem)
    {
        problem = null;
        try
        {
            var text = File.ReadAllText(intentFile);
            var intent = Read(text, intentFile);
            if (HasSection(text, PastHeading))
            {
                intent.AddRange(Read(text, intentFile, PastHeading, intent.Count + 1));
            }

            return intent;
        }
        catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }

    public static List<IntendedLevel> Read(string markdown, string source) => Read(markdown, source, "## Intent", 1);

    /// <summary>The intent table under <paramref name="title"/>, its levels counted from <paramref name="first"/>.</summary>
    public static List<IntendedLevel> Read(string markdown, string source, string title, int first)
    {
        var lines = markdown.Split('\n').Select(l => l.Trim()).ToList();
        var heading = lines.FindIndex(l => l.Equals(title, StringComparison.OrdinalIgnoreCase));
        if (heading < 0)
        {
            throw new FormatException($"{source}: no '{title}' section");
        }

        var header = lines.FindIndex(heading, l => l.StartsWith('|'));
        if (header < 0)
        {
            throw new FormatException($"{source}: the '{title}' section has no table");
        }

        var columns = Cells(lines[header]);
        if (columns.Count < 3 || columns[0] != "level" || columns[1] != "step")
        {
            throw new FormatException($"{source}:{header + 1}: the intent table starts with the columns 'level | step | skill S ...'");
        }

        var skills = new List<float>();
        foreach (var column in columns.Skip(2))
        {
            var match = SkillColumn().Match(column);
            if (!match.Success)
            {
                throw new FormatException($"{source}:{header + 1}: '{column}' is not a column 'skill S'");
            }

            skills.Add(float.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
        }

        var levels = new List<IntendedLevel>();
        for (var i = header + 2; i < lines.Count && lines[i].StartsWith('|'); i++)
        {
            var cells = Cells(lines[i]);
            if (cells.Count != columns.Count || !int.TryParse(cells[0], CultureInfo.InvariantCulture, out var level) || !int.TryParse(cells[1], CultureInfo.InvariantCulture, out var step))
            {
                throw new FormatException($"{source}:{i + 1}: an intent row is 'level | step | rate % ...' with {columns.Count} cells");
            }

            var rates = new Dictionary<float, double>();
            for (var c = 2; c < cells.Count; c++)
            {
                var text = cells[c].TrimEnd('%').Trim();
                if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var percent) || percent is < 0 or > 100)
                {
                    throw new FormatException($"{source}:{i + 1}: '{cells[c]}' is not a rate from 0 % to 100 %");
                }

                rates[skills[c - 2]] = percent / 100;
            }

            if (level != levels.Count + first)
            {
                throw new FormatException($"{source}:{i + 1}: level {level} where level {levels.Count + first} was due");
            }

            levels.Add(new IntendedLevel(level, step, rates));
        }

        return levels.Count > 0 ? levels : throw new FormatException($"{source}: the intent table has no rows");
    }

    /// <summary>
    /// What fails against the intent, one line each; none when the runs fit it. With
    /// <paramref name="fruitWorth"/>, a full-skill win that clears the target by less than one
    /// fruit's worth fails too.
    /// </summary>
    public static List<string> Check(IReadOnlyList<IntendedLevel> intent, IReadOnlyList<Result> results, Func<int, double>? fruitWorth = null)
    {
        var problems = new List<string>();
        foreach (var skill in results.Select(r => r.Skill).Distinct().OrderDescending())
        {
            if (skill >= 1f)
            {
                foreach (var level in results.Where(r => r.Skill == skill).GroupBy(r => r.Level).OrderBy(g => g.Key))
                {
                    var lost = level.Where(r => !r.CleanWin).ToList();
                    if (lost.Count > 0)
                    {
                        problems.Add($"level {level.Key}: skill 1 did not win clean at seed {string.Join(", ", lost.Select(r => $"{r.Seed} ({Describe(r)})"))}");
                    }

                    var worth = fruitWorth?.Invoke(level.Key) ?? 0;
                    var close = level.Where(r => r.CleanWin && r.Score - r.Target < worth).ToList();
                    if (close.Count > 0)
                    {
                        var lowest = close.MinBy(r => r.Score)!;
                        problems.Add(string.Create(CultureInfo.InvariantCulture, $"level {level.Key}: skill 1 cleared the target {lowest.Target} by {lowest.Score - lowest.Target:0} at seed {lowest.Seed}, less than one fruit's worth ({worth:0}): set the target lower"));
                    }
                }

                continue;
            }

            Pairs(intent, results, skill, problems);

            foreach (var step in intent.Where(l => l.WinRate.ContainsKey(skill)).GroupBy(l => l.Step))
            {
                var runs = results.Where(r => r.Skill == skill && step.Any(l => l.Level == r.Level)).ToList();
                if (runs.Count == 0)
                {
                    continue;
                }

                var rates = runs.Select(r => intent.First(l => l.Level == r.Level).WinRate[skill]).ToList();
                var wins = runs.Count(r => r.CleanWin);
                var (low, high) = Tails(rates, wins);
                var range = $"levels {step.Min(l => l.Level)}-{step.Max(l => l.Level)}";
                var expected = rates.Sum();
                if (low < Unlikely)
                {
                    problems.Add(string.Create(CultureInfo.InvariantCulture, $"{range}: skill {skill:0.##} won {wins} of {runs.Count} clean, the intent {expected:0.0}: harder than intended (as few would come {low:P1} of the time)"));
                }
                else if (high < Unlikely)
                {
                    problems.Add(string.Create(CultureInfo.InvariantCulture, $"{range}: skill {skill:0.##} won {wins} of {runs.Count} clean, the intent {expected:0.0}: easier than intended (as many would come {high:P1} of the time)"));
                }
            }
        }

        return problems;
    }

    /// <summary>
    /// Two neighbouring levels judged together, where a skill was played at more than one seed: a
    /// wall (or a hole) over the two shows as a count the intent would almost never give.
    /// </summary>
    private static void Pairs(IReadOnlyList<IntendedLevel> intent, IReadOnlyList<Result> results, float skill, List<string> problems)
    {
        var runs = results.Where(r => r.Skill == skill && intent[r.Level - 1].WinRate.ContainsKey(skill)).ToList();
        if (runs.Select(r => r.Seed).Distinct().Count() < 2)
        {
            return;
        }

        var levels = runs.Select(r => r.Level).Distinct().Order().ToList();
        foreach (var (a, b) in levels.Zip(levels.Skip(1)).Where(p => p.Second == p.First + 1))
        {
            var pair = runs.Where(r => r.Level == a || r.Level == b).ToList();
            var rates = pair.Select(r => intent[r.Level - 1].WinRate[skill]).ToList();
            var wins = pair.Count(r => r.CleanWin);
            var (low, _) = Tails(rates, wins);
            if (low < Unlikely)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"levels {a}-{b}: skill {skill:0.##} won {wins} of {pair.Count} clean, the intent {rates.Sum():0.0}: a wall (as few would come {low:P1} of the time)"));
            }
        }
    }

    /// <summary>
    /// The chance of at most and of at least <paramref name="wins"/> wins when each run is won at
    /// its own rate (the distribution of a sum of unlike coin flips).
    /// </summary>
    public static (double AtMost, double AtLeast) Tails(IReadOnlyList<double> rates, int wins)
    {
        var p = new double[rates.Count + 1];
        p[0] = 1;
        for (var i = 0; i < rates.Count; i++)
        {
            for (var k = i + 1; k >= 0; k--)
            {
                p[k] = (p[k] * (1 - rates[i])) + (k > 0 ? p[k - 1] * rates[i] : 0);
            }
        }

        return (p.Take(wins + 1).Sum(), p.Skip(wins).Sum());
    }

    private static string Describe(Result r) => r.Outcome switch
    {
        "win" => "won after a relive",
        "fail" => "door below the target",
        "death" => r.Relives > 0 ? "died after a relive" : "died",
        _ => r.Outcome,
    };

    private static bool HasSection(string markdown, string title) =>
        markdown.Split('\n').Any(l => l.Trim().Equals(title, StringComparison.OrdinalIgnoreCase));

    private static List<string> Cells(string row) => [.. row.Trim().Trim('|').Split('|').Select(c => c.Trim())];

    [GeneratedRegex(@"^skill\s+([0-9.]+)$")]
    private static partial Regex SkillColumn();
}
