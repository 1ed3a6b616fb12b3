using System.Globalization;
using System.Text;
using Wobble.Game.Config;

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

    /// <summary>The markers of the table measured on seeds the courses were not tuned on.</summary>
    public const string FreshBegin = "<!-- measured on fresh seeds: written by tools/Wobble.Balance, do not edit by hand -->";
    public const string FreshEnd = "<!-- end of the fresh-seed part -->";

    /// <summary>The markers of the measured part past the written levels, which a run of composed levels only rewrites.</summary>
    public const string PastBegin = "<!-- measured past level 20: written by tools/Wobble.Balance, do not edit by hand -->";

    public const string PastEnd = "<!-- end of the measured part past level 20 -->";

    /// <summary>The markers of composed levels played on fresh seeds: spot checks beside the tuned table.</summary>
    public const string PastFreshBegin = "<!-- measured past level 20 on fresh seeds: written by tools/Wobble.Balance, do not edit by hand -->";

    public const string PastFreshEnd = "<!-- end of the fresh-seed part past level 20 -->";

    public static int Write(IReadOnlyList<int> seeds, float[] skills, IReadOnlyList<int>? only, string output, string intentFile)
    {
        var count = CfgManager.GetCfgList<LevelCfg>().Count;
        if (only?.FirstOrDefault(l => l - 1 > Wobble.Game.Level.Levels.LastIndex) is > 0 and var missing)
        {
            Console.Error.WriteLine($"balance: there is no level {missing}: the game has {count}");
            return 2;
        }

        var levels = only ?? [.. Enumerable.Range(1, count)];
        var intent = Curve.ReadFile(intentFile, out var intentProblem);

        var results = Sessions.Play(levels, skills, seeds);

        // The run that never steers for fruit, dodging and taking the best door: from level 5 on the fruit line must matter.
        var blind = skills.Contains(1f) ? Sessions.Play(levels, [1f], seeds, noFruit: true) : [];
        List<string> problems = intent is null ? [] : [.. Curve.Check(intent, results, Curve.FruitWorth), .. FruitProblems(blind)];
        var past = levels.All(l => l > count);
        var fresh = seeds[0] != 1;
        var (begin, endMarker) = past ? (fresh ? (PastFreshBegin, PastFreshEnd) : (PastBegin, PastEnd)) : fresh ? (FreshBegin, FreshEnd) : (Begin, End);
        var measured = Markdown(results, skills, seeds, only is not null && !past, problems, intentProblem, begin, endMarker, blind);
        if (past)
        {
            var named = levels.Count == levels.Max() - levels.Min() + 1 ? $"{levels.Min()}-{levels.Max()}" : string.Join(",", levels);
            measured = measured.Replace("-- --runs", $"-- --levels {named} --runs", StringComparison.Ordinal).Replace("-- --seeds", $"-- --levels {named} --seeds", StringComparison.Ordinal);
        }

        var text = File.Exists(output) ? File.ReadAllText(output) : "";
        var start = text.IndexOf(begin, StringComparison.Ordinal);
        var end = text.IndexOf(endMarker, StringComparison.Ordinal);
        text = start >= 0 && end > start
            ? text[..start] + measured + text[(end + endMarker.Length)..]
            : text + (text.Length > 0 ? "\n" : "") + measured + "\n";
        File.WriteAllText(output, text);
        Console.WriteLine($"balance: wrote {output}");
        foreach (var problem in problems)
        {
            Console.WriteLine("curve: " + problem);
        }

        return 0;
    }

    /// <summary>Levels from <see cref="FruitCountsFrom"/> on where a clean run that never steered for fruit still won.</summary>
    public static IEnumerable<string> FruitProblems(IReadOnlyList<Result> blind) =>
        from r in blind
        where r.Level >= FruitCountsFrom
        group r by r.Level into level
        let won = level.Count(r => r.CleanWin)
        where won > 0
        orderby level.Key
        select string.Create(CultureInfo.InvariantCulture, $"level {level.Key}: the run that never steers for fruit won {won} of {level.Count()} clean (best {level.Max(r => r.Target > 0 ? r.Score / r.Target : 0):0.00} of the target): the fruit line does not count");

    /// <summary>The first level whose fruit line must decide beside the door.</summary>
    public const int FruitCountsFrom = 5;

    public static string Markdown(IReadOnlyList<Result> results, float[] skills, IReadOnlyList<int> seeds, bool partial, IReadOnlyList<string> problems, string? intentProblem, string begin = Begin, string end = End, IReadOnlyList<Result>? blind = null)
    {
        var runs = seeds.Count;
        var seedWords = seeds.Count == 1 ? $"seed {seeds[0]}" : $"seeds {seeds[0]} to {seeds[^1]}";
        var option = seeds[0] == 1 ? $"--runs {runs}" : $"--seeds {seeds[0]}-{seeds[^1]}";
        var text = new StringBuilder();
        text.AppendLine(begin);
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"Measured with `dotnet run -c Release --project tools/Wobble.Balance -- {option} --skills {string.Join(",", skills.Select(s => s.ToString("0.##", CultureInfo.InvariantCulture)))}`{(partial ? " (some levels only)" : "")}: each level played headless by the bot from a profile placed at that level, {seedWords} at each skill, the first run of each session counted.");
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
        Decides(text, results, skills, levels, blind ?? []);
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"Against the intent ({runs} seed{(runs == 1 ? "" : "s")} per skill, checked as CI checks its seeds):");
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
        text.AppendLine(end);
        return text.ToString();
    }

    /// <summary>
    /// What decides the runs, level by level: where full thickness came at full skill (against
    /// the set piece), how its score splits into fruit, blocks and the door, where the weaker
    /// skills died, and how often a run that reached the doors was decided by the door alone.
    /// </summary>
    private static void Decides(StringBuilder text, IReadOnlyList<Result> results, float[] skills, List<int> levels, IReadOnlyList<Result> blind)
    {
        var top = skills.Max();
        var weaker = skills.Where(s => s < top).ToList();
        var t = top.ToString("0.##", CultureInfo.InvariantCulture);
        text.AppendLine(CultureInfo.InvariantCulture, $"What decides a run. Set piece: where it stands along the path (from the course's description). Full at {t}: the median path distance where skill {t} first reached full thickness, as a share of the way to the finish line (and the earliest run); never: runs that did not. Fruit / blocks / door {t}: the mean share of skill {t}'s final score from fruit, from award blocks and from the door's multiple. Deaths S: of the runs at skill S that died, how many died inside the set piece. Door alone: of the runs below skill {t} that reached the doors, the share whose outcome was the door's alone (won exactly when the best door was taken).{(blind.Count > 0 ? " Fruit 1 (lowest / highest): the fruit points (before the coefficient and the door) of skill 1's runs. No fruit aim: skill 1 dodging and taking the best door but never steering for fruit; its clean wins and its best score against the target." : "")}");
        text.AppendLine();
        text.Append(CultureInfo.InvariantCulture, $"| level | set piece | full at {t} | fruit / blocks / door {t} |");
        foreach (var skill in weaker)
        {
            text.Append(CultureInfo.InvariantCulture, $" deaths {skill:0.##} (in the piece / all) |");
        }

        text.AppendLine(blind.Count > 0 ? " door alone | fruit 1 (lowest / highest) | no fruit aim |" : " door alone |");
        text.Append("| ---: | ---: | ---: | ---: |");
        text.Append(string.Concat(Enumerable.Repeat(" ---: |", weaker.Count + (blind.Count > 0 ? 2 : 0))));
        text.AppendLine(" ---: |");
        foreach (var level in levels)
        {
            var piece = Piece(level);
            var all = results.Where(r => r.Level == level).ToList();
            var doorAt = Median(all.Where(r => r.ReachedDoor).Select(r => r.EndedAt));

            // The course is played up to the finish line; the finish zone after it is the same for every size.
            var finishAt = doorAt > 0 ? doorAt - (Wobble.Courses.Course.FinishBeforeEnd - Wobble.Courses.Course.DoorsBeforeEnd) : 0;
            var best = all.Count == 0 ? 0 : all.Max(r => r.Door);
            var full = all.Where(r => r.Skill == top).ToList();
            var fullAts = full.Where(r => r.FullAt is not null).Select(r => r.FullAt!.Value).ToList();
            var fullCell = fullAts.Count == 0 ? "never" : string.Create(CultureInfo.InvariantCulture, $"{Median(fullAts):0} ({(finishAt > 0 ? Median(fullAts) / finishAt : 0):P0}, earliest {fullAts.Min():0}){(fullAts.Count < full.Count ? $", never {full.Count - fullAts.Count}" : "")}");
            var scored = full.Where(r => r.ReachedDoor && r.Score > 0).ToList();
            var shares = scored.Count == 0 ? "-" : string.Create(CultureInfo.InvariantCulture,
                $"{scored.Average(r => r.FruitScore / r.Score):P0} / {scored.Average(r => r.BlockScore / r.Score):P0} / {scored.Average(r => 1 - (r.ScoreBeforeDoor / r.Score)):P0}");
            var pieceCell = piece is { } p ? string.Create(CultureInfo.InvariantCulture, $"{p.From:0}-{p.To:0}") : "-";
            text.Append(CultureInfo.InvariantCulture, $"| {level} | {pieceCell} | {fullCell} | {shares} |");
            foreach (var skill in weaker)
            {
                var died = all.Where(r => r.Skill == skill && r.Outcome == "death").ToList();
                var inside = piece is { } q ? died.Count(r => r.EndedAt >= q.From && r.EndedAt <= q.To) : 0;
                text.Append(CultureInfo.InvariantCulture, $" {inside} / {died.Count} |");
            }

            var door = all.Where(r => r.Skill < top && r.ReachedDoor).ToList();
            var alone = door.Count(r => (r.Outcome == "win") == (r.Door >= best));
            text.Append(door.Count == 0 ? " - |" : string.Create(CultureInfo.InvariantCulture, $" {(double)alone / door.Count:P0} of {door.Count} |"));
            var mine = blind.Where(r => r.Level == level).ToList();
            if (blind.Count > 0)
            {
                var fruit = full.Where(r => r.CleanWin).Select(r => r.FruitScore).ToList();
                text.Append(fruit.Count == 0 ? " - |" : string.Create(CultureInfo.InvariantCulture, $" {fruit.Min():0} / {fruit.Max():0} |"));
                text.Append(mine.Count == 0 ? " - |" : string.Create(CultureInfo.InvariantCulture, $" {mine.Count(r => r.CleanWin)} of {mine.Count} ({mine.Max(r => r.Target > 0 ? r.Score / r.Target : 0):0.00}) |"));
            }

            text.AppendLine();
        }
    }

    /// <summary>Where the set piece of level <paramref name="level"/> stands, as its description says.</summary>
    private static (float From, float To)? Piece(int level)
    {
        try
        {
            var at = Wobble.Courses.ShippedCourses.Load(level).PieceAt;
            return at.To > at.From ? at : null;
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? 0 : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : 0.5 * (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]);
    }
}
