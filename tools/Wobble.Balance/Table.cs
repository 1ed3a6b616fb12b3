using System.Globalization;
using System.Text;
using Wobble.Game;

namespace Wobble.Balance;

/// <summary>
/// The balance table: every level, K seeds, a few bot skills, the first run of each session. It
/// rewrites only the measured part of its file (between the two marker lines), so the intent and
/// the hand-written reading around it stay.
/// </summary>
internal static class Table
{
    public const string Begin = "<!-- measured: written by tools/Wobble.Balance, do not edit by hand -->";
    public const string End = "<!-- end of the measured part -->";

    /// <summary>The markers of the measured part past the written levels, which a run of composed levels only rewrites.</summary>
    public const string PastBegin = "<!-- measured past level 20: written by tools/Wobble.Balance, do not edit by hand -->";

    public const string PastEnd = "<!-- end of the measured part past level 20 -->";

    public static int Write(int runs, float[] skills, IReadOnlyList<int>? only, string output, string intentFile)
    {
        var count = CfgManager.GetCfgList<LevelCfg>().Count;
        if (only?.FirstOrDefault(l => l - 1 > Wobble.Game.Levels.LastIndex) is > 0 and var missing)
        {
            Console.Error.WriteLine($"balance: there is no level {missing}: the game has {count}");
            return 2;
        }

        var levels = only ?? [.. Enumerable.Range(1, count)];
        var intent = Curve.ReadFile(intentFile, out var intentProblem);

        var results = Sessions.Play(levels, skills, [.. Enumerable.Range(1, runs)]);
        var problems = intent is null ? [] : Curve.Check(intent, results);
        var past = levels.All(l => l > count);
        var (begin, finish) = past ? (PastBegin, PastEnd) : (Begin, End);
        var measured = Markdown(results, skills, runs, only is not null && !past, problems, intentProblem).Replace(Begin, begin, StringComparison.Ordinal).Replace(End, finish, StringComparison.Ordinal);
        if (past)
        {
            measured = measured.Replace("-- --runs", $"-- --levels {levels.Min()}-{levels.Max()} --runs", StringComparison.Ordinal);
        }

        var text = File.Exists(output) ? File.ReadAllText(output) : "";
        var start = text.IndexOf(begin, StringComparison.Ordinal);
        var end = text.IndexOf(finish, StringComparison.Ordinal);
        text = start >= 0 && end > start
            ? text[..start] + measured + text[(end + finish.Length)..]
            : text + (text.Length > 0 ? "\n" : "") + measured + "\n";
        File.WriteAllText(output, text);
        Console.WriteLine($"balance: wrote {output}");
        foreach (var problem in problems)
        {
            Console.WriteLine("curve: " + problem);
        }

        return 0;
    }

    public static string Markdown(IReadOnlyList<Result> results, float[] skills, int runs, bool partial, IReadOnlyList<string> problems, string? intentProblem)
    {
        var text = new StringBuilder();
        text.AppendLine(Begin);
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"Measured with `dotnet run -c Release --project tools/Wobble.Balance -- --runs {runs} --skills {string.Join(",", skills.Select(s => s.ToString("0.##", CultureInfo.InvariantCulture)))}`{(partial ? " (some levels only)" : "")}: each level played headless by the bot from a profile placed at that level, seeds 1 to {runs} at each skill, the first run of each session counted.");
        text.AppendLine("Clean: won with no relive. Relive: won after a relive. Score / target: the mean ratio. Time: the median run in seconds (to the door or the death, relives included). Lines: the distinct runs seen among the seeds (runs whose character took another line).");
        text.AppendLine();
        text.Append("| level | target |");
        foreach (var skill in skills)
        {
            var s = skill.ToString("0.##", CultureInfo.InvariantCulture);
            text.Append(CultureInfo.InvariantCulture, $" clean {s} | relive {s} | score/target {s} | time {s} | lines {s} |");
        }

        text.AppendLine();
        text.Append("| ---: | ---: |");
        text.Append(string.Concat(Enumerable.Repeat(" ---: | ---: | ---: | ---: | ---: |", skills.Length)));
        text.AppendLine();
        var levels = results.Select(r => r.Level).Distinct().Order().ToList();
        foreach (var level in levels)
        {
            var target = results.Where(r => r.Level == level).Max(r => r.Target);
            text.Append(CultureInfo.InvariantCulture, $"| {level} | {target} |");
            foreach (var skill in skills)
            {
                var cell = results.Where(r => r.Level == level && r.Skill == skill).ToList();
                var clean = (double)cell.Count(r => r.CleanWin) / cell.Count;
                var relive = (double)cell.Count(r => r.ReliveWin) / cell.Count;
                var ratio = cell.Average(r => r.Target > 0 ? r.Score / r.Target : 0);
                text.Append(CultureInfo.InvariantCulture, $" {clean:P0} | {relive:P0} | {ratio:0.00} | {Median(cell.Select(r => r.Seconds)):0.0} | {cell.Select(r => r.Line).Distinct().Count()}/{cell.Count} |");
            }

            text.AppendLine();
        }

        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"Against the intent ({runs} seed{(runs == 1 ? "" : "s")} per skill, checked as CI checks one):");
        text.AppendLine();
        if (intentProblem is not null)
        {
            text.AppendLine($"- not checked: {intentProblem}");
        }
        else if (problems.Count == 0)
        {
            text.AppendLine("- the runs fit the intent.");
        }
        else
        {
            foreach (var problem in problems)
            {
                text.AppendLine("- " + problem);
            }
        }

        text.AppendLine();
        text.AppendLine(End);
        return text.ToString();
    }

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? 0 : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : 0.5 * (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]);
    }
}
