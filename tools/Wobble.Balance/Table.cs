using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Wobble.Game;
using Wobble.Sessions;

namespace Wobble.Balance;

/// <summary>The balance table: every level, a few seeds, a few bot skills, one first run each.</summary>
internal static class Table
{
    /// <summary>Game frames a session may take to play its one run (two and a half minutes of play).</summary>
    private const int FramesPerRun = 60 * 150;

    private sealed record Result(int Level, float Skill, int Seed, string Outcome, double Score, int Target, double Thickness, int Relives);

    public static int Write(int runs, float[] skills, string output)
    {
        var levels = CfgManager.GetCfgList<LevelCfg>().Count;
        var jobs = (from level in Enumerable.Range(1, levels) from skill in skills from seed in Enumerable.Range(1, runs) select (level, skill, seed)).ToList();
        var results = new Result?[jobs.Count];
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        Parallel.For(0, jobs.Count, options, j =>
        {
            var (level, skill, seed) = jobs[j];
            var dir = GameSession.DataDir(level - 1);
            try
            {
                var report = GameSession.Run(dir, ["--autoplay=" + skill.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--frames", FramesPerRun.ToString(CultureInfo.InvariantCulture)], TimeSpan.FromMinutes(5));
                var run = report["runs"]!.AsArray().Select(r => r!.AsObject()).FirstOrDefault(r => (int)r["level"]! == level);
                results[j] = run is null
                    ? new Result(level, skill, seed, "none", 0, 0, 0, 0)
                    : new Result(level, skill, seed, (string)run["outcome"]!, (double)run["score"]!, (int)run["target"]!, (double)run["thickness"]!, (int)run["relives"]!);
            }
            finally
            {
                GameSession.Remove(dir);
            }

            Console.WriteLine($"level {level} skill {skill} seed {seed}: {results[j]!.Outcome}");
        });

        File.WriteAllText(output, Markdown([.. results.Select(r => r!)], skills, runs));
        Console.WriteLine($"balance: wrote {output}");
        return 0;
    }

    private static string Markdown(List<Result> results, float[] skills, int runs)
    {
        var text = new StringBuilder();
        text.AppendLine("# Balance");
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"Written by `dotnet run -c Release --project tools/Wobble.Balance -- --runs {runs}`: every level played headless by the bot from a profile placed at that level, {runs} seeds per skill, the first run of each session counted. Win: the score reached the level's target at the door (a run the bot relived still counts). Score / target: the mean ratio. Full: runs that reached full thickness. Relives: the mean per run.");
        text.AppendLine();
        text.Append("| level | target |");
        foreach (var skill in skills)
        {
            text.Append(CultureInfo.InvariantCulture, $" win {skill:0.##} | score/target {skill:0.##} | full {skill:0.##} | relives {skill:0.##} |");
        }

        text.AppendLine();
        text.Append("| --- | --- |");
        text.Append(string.Concat(Enumerable.Repeat(" --- | --- | --- | --- |", skills.Length)));
        text.AppendLine();
        var winRates = new Dictionary<(int, float), double>();
        foreach (var level in results.Select(r => r.Level).Distinct().Order())
        {
            var target = results.Where(r => r.Level == level).Max(r => r.Target);
            text.Append(CultureInfo.InvariantCulture, $"| {level} | {target} |");
            foreach (var skill in skills)
            {
                var cell = results.Where(r => r.Level == level && r.Skill == skill).ToList();
                var wins = (double)cell.Count(r => r.Outcome == "win") / cell.Count;
                winRates[(level, skill)] = wins;
                var ratio = cell.Average(r => r.Target > 0 ? r.Score / r.Target : 0);
                var full = cell.Count(r => r.Thickness >= 1.999);
                text.Append(CultureInfo.InvariantCulture, $" {wins:P0} | {ratio:0.00} | {full}/{cell.Count} | {cell.Average(r => r.Relives):0.0} |");
            }

            text.AppendLine();
        }

        text.AppendLine();
        text.AppendLine("## Reading");
        text.AppendLine();
        var levels = results.Select(r => r.Level).Distinct().Order().ToList();
        var best = skills.Max();
        var middle = skills.OrderBy(s => s).ElementAt(skills.Length / 2);
        var unwinnable = levels.Where(l => winRates[(l, best)] == 0).ToList();
        text.AppendLine(unwinnable.Count == 0
            ? CultureInfo.InvariantCulture.TextInfo.ToTitleCase("every") + $" level was won at skill {best:0.##}: each is winnable."
            : $"Not won at skill {best:0.##} in any seed: level {string.Join(", ", unwinnable)}. These need a look (course or target).");
        var jumps = levels.Skip(1).Where(l => winRates[(l, middle)] - winRates[(l - 1, middle)] >= 0.34).ToList();
        text.AppendLine(jumps.Count == 0
            ? $"At skill {middle:0.##} no level is far easier than the one before it."
            : $"At skill {middle:0.##} these levels are far easier than the one before them: {string.Join(", ", jumps)}.");
        var first = winRates[(levels[0], middle)];
        var last = winRates[(levels[^1], middle)];
        text.AppendLine(CultureInfo.InvariantCulture, $"Difficulty {(last < first ? "rises" : "does not rise")} from level {levels[0]} ({first:P0} won at skill {middle:0.##}) to level {levels[^1]} ({last:P0}).");
        var flat = new List<string>();
        for (var i = 0; i + 2 < levels.Count; i++)
        {
            if (skills.All(s => Math.Abs(winRates[(levels[i], s)] - winRates[(levels[i + 2], s)]) < 0.01 && Math.Abs(winRates[(levels[i], s)] - winRates[(levels[i + 1], s)]) < 0.01))
            {
                flat.Add($"{levels[i]}-{levels[i + 2]}");
            }
        }

        text.AppendLine(flat.Count == 0 ? "No stretch of three levels is flat at every skill." : $"Flat (the same win rates at every skill over three levels): {string.Join(", ", flat)}.");
        return text.ToString();
    }
}
