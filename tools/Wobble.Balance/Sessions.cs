using System.Globalization;
using Wobble.Sessions;

namespace Wobble.Balance;

/// <summary>The first run of a session played from a profile placed at a level, as the report gave it.</summary>
internal sealed record Result(int Level, float Skill, int Seed, string Outcome, double Score, int Target, double Thickness, int Relives, double Seconds, string Line, double EndedAt = 0, double EndedOffset = 0)
{
    /// <summary>Multiple of the door taken; 0 when none was reached.</summary>
    public double Door { get; init; }

    /// <summary>Where along the path full thickness came; null when it never did.</summary>
    public double? FullAt { get; init; }

    public double FruitScore { get; init; }

    public double BlockScore { get; init; }

    public double ScoreBeforeDoor { get; init; }

    /// <summary>Where along the path the first death came; null when the run never died.</summary>
    public double? DiedAt { get; init; }

    public bool ReachedDoor => Outcome is "win" or "fail";

    public bool CleanWin => Outcome == "win" && Relives == 0;

    public bool ReliveWin => Outcome == "win" && Relives > 0;
}

/// <summary>Plays many sessions side by side, one per level, skill and seed.</summary>
internal static class Sessions
{
    /// <summary>Game frames a session may take to play its first run, relive included (longest course about 45 s).</summary>
    private const int FramesPerRun = 60 * 100;

    /// <param name="noFruit">the bot never steers for fruit: the clean run with the worst fruit line and the best door.</param>
    public static List<Result> Play(IReadOnlyList<int> levels, IReadOnlyList<float> skills, IReadOnlyList<int> seeds, bool quiet = false, bool noFruit = false) =>
        Play([.. from level in levels from skill in skills from seed in seeds select (level, skill, seed, noFruit ? (string[])["--autoplay-no-fruit"] : [])], quiet);

    /// <summary>Plays each job (with its own extra game options), the results in the jobs' order.</summary>
    public static List<Result> Play(IReadOnlyList<(int Level, float Skill, int Seed, string[] Extra)> jobs, bool quiet = false)
    {
        var results = new Result[jobs.Count];
        // Each session is one game process, mostly one busy thread: one per core keeps the machine full.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount };
        Parallel.For(0, jobs.Count, options, j =>
        {
            var (level, skill, seed, extra) = jobs[j];
            var dir = GameSession.DataDir(level - 1);
            try
            {
                var report = GameSession.Run(dir, ["--autoplay=" + skill.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--frames", FramesPerRun.ToString(CultureInfo.InvariantCulture), .. extra], TimeSpan.FromMinutes(5));
                var run = report["runs"]!.AsArray().Select(r => r!.AsObject()).FirstOrDefault(r => (int)r["level"]! == level);
                results[j] = run is null
                    ? new Result(level, skill, seed, "none", 0, 0, 0, 0, 0, "")
                    : new Result(level, skill, seed, (string)run["outcome"]!, (double)run["score"]!, (int)run["target"]!, (double)run["thickness"]!, (int)run["relives"]!, (double)run["seconds"]!, (string?)run["line"] ?? "", (double?)run["endedAt"] ?? 0, (double?)run["endedOffset"] ?? 0)
                    {
                        Door = (double?)run["door"] ?? 0,
                        FullAt = (double?)run["fullAt"],
                        FruitScore = (double?)run["fruitScore"] ?? 0,
                        BlockScore = (double?)run["blockScore"] ?? 0,
                        ScoreBeforeDoor = (double?)run["scoreBeforeDoor"] ?? 0,
                        DiedAt = (double?)run["diedAt"],
                    };
            }
            finally
            {
                GameSession.Remove(dir);
            }

            if (!quiet)
            {
                var r = results[j];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level} skill {skill}{(extra.Contains("--autoplay-no-fruit") ? " (no fruit aim)" : "")} seed {seed}: {r.Outcome}{(r.Relives > 0 ? " after a relive" : "")}, {r.Score:0} / {r.Target}, {r.Seconds:0.0} s, ended at {r.EndedAt:0.0} ({r.EndedOffset:+0.00;-0.00}), thickness {r.Thickness:0.00}, fruit {r.FruitScore:0}, full at {(r.FullAt is { } full ? full.ToString("0.0", CultureInfo.InvariantCulture) : "never")}, door x{r.Door:0}"));
            }
        });

        return [.. results];
    }
}
