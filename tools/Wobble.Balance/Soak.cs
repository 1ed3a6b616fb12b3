using System.Globalization;
using System.Text.Json.Nodes;
using Wobble.Engine;
using Wobble.Game.Autoplay;
using Wobble.Game.Config;
using Wobble.Game.Level;
using Wobble.Game.Progress;
using Wobble.Sessions;

namespace Wobble.Balance;

/// <summary>
/// The soak: the bot plays from an empty profile with a fixed seed, then any level it did not
/// reach on its own from a profile placed there, so all twenty are played. It fails on any error
/// logged, a stall (60 s of game time with no progress), a profile that does not parse or lost
/// gold or levels, or frames over the logic budget (<see cref="FrameBudget"/>: one above 250 ms,
/// or more than one in 1,000 above 50 ms).
/// </summary>
internal static class Soak
{
    private const int Seed = 20261223;

    public static int Run()
    {
        var problems = new List<string>();
        var played = new HashSet<int>();
        var levels = CfgManager.GetCfgList<LevelCfg>();

        var dir = GameSession.DataDir();
        try
        {
            var report = GameSession.Run(dir, ["--autoplay", "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--frames", (60 * 60 * 25).ToString(CultureInfo.InvariantCulture)], TimeSpan.FromMinutes(10));
            Check("from an empty profile", report, dir, null, levels, problems, played);
        }
        finally
        {
            GameSession.Remove(dir);
        }

        foreach (var level in Enumerable.Range(1, levels.Count).Where(l => !played.Contains(l)))
        {
            var placed = GameSession.DataDir(level - 1);
            try
            {
                var report = GameSession.Run(placed, ["--autoplay", "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--frames", (60 * 150).ToString(CultureInfo.InvariantCulture)], TimeSpan.FromMinutes(3));
                Check($"from level {level}", report, placed, level, levels, problems, played);
            }
            finally
            {
                GameSession.Remove(placed);
            }
        }

        foreach (var level in Enumerable.Range(1, levels.Count).Where(l => !played.Contains(l)))
        {
            problems.Add($"level {level} was never played: no run began there");
        }

        foreach (var problem in problems)
        {
            Console.WriteLine("soak: FAIL " + problem);
        }

        Console.WriteLine(problems.Count == 0 ? $"soak: all {levels.Count} levels played, no problem" : $"soak: {problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }

    private static void Check(string session, JsonObject report, string dataDir, int? placedAt, List<LevelCfg> levels, List<string> problems, HashSet<int> played)
    {
        var runs = report["runs"]!.AsArray().Select(r => r!.AsObject()).ToList();
        foreach (var run in runs)
        {
            played.Add((int)run["level"]!);
        }

        Console.WriteLine($"soak: {session}: {runs.Count} runs, {(int)report["wins"]!} won, levels {string.Join(",", runs.Select(r => (int)r["level"]!).Distinct())}, logic mean {(double)report["logicMeanUs"]!} us, max {(double)report["logicMaxUs"]!} us");
        if ((int)report["errors"]! > 0)
        {
            problems.Add($"{session}: {(int)report["errors"]!} error(s) logged, first: {string.Join(" | ", report["firstErrors"]!.AsArray().Select(e => (string?)e))}");
        }

        // With no vitality left the bot waits on the menu for the clock: the session is over, not stuck.
        foreach (var wait in report["vitalityWaits"]?.AsArray() ?? [])
        {
            Console.WriteLine($"soak: {session}: out of vitality on level {(int)wait!["level"]!} from {(double)wait["atSeconds"]!} s, waited {(double)wait["seconds"]!} s");
        }

        // A report from before the bot waited: its taps on the spent menu were noted as stalls.
        var spent = (int?)report["profile"]?["vitality"] <= 0;
        foreach (var stall in report["stalls"]!.AsArray())
        {
            if (spent && (string?)stall!["state"] is nameof(Player.State.OpenIdle) or nameof(Player.State.Idle))
            {
                Console.WriteLine($"soak: {session}: out of vitality on level {(int)stall["level"]!} at {(double)stall["atSeconds"]!} s");
                continue;
            }

            problems.Add($"{session}: stalled on level {(int)stall!["level"]!} at {(double)stall["atSeconds"]!} s in state {(string?)stall["state"]}");
        }

        if (FrameBudget.Problem((double)report["logicMaxUs"]!, (int)report["logicSlowFrames"]!, (int)report["logicFrames"]!) is { } slow)
        {
            problems.Add($"{session}: {slow}");
        }

        UserData profile;
        try
        {
            profile = UserData.FromJson(new KeyValueStore(dataDir).GetString("userDataKey"));
        }
        catch (Exception ex) when (ex is FormatException or System.Text.Json.JsonException or InvalidOperationException or KeyNotFoundException)
        {
            problems.Add($"{session}: the saved profile does not parse: {ex.Message}");
            return;
        }

        // Every win but perhaps the last (the session may end on its result screen) went on with next level.
        var wins = runs.Where(r => (string?)r["outcome"] == "win").Select(r => (int)r["level"]!).ToList();
        var settled = wins.Count > 0 ? wins.Take(wins.Count - 1).ToList() : wins;
        var start = report["profileAtStart"];
        var gold = ((double?)start?["gold"] ?? 0) + settled.Sum(l => Wobble.Game.Level.Levels.Row(l)?.gold ?? 0);
        var unlocked = Math.Min(Wobble.Game.Level.Levels.LastIndex, ((int?)start?["unlocked"] ?? (placedAt ?? 1)) - 1 + settled.Count);
        if (profile.Gold + 1e-6 < gold)
        {
            problems.Add($"{session}: gold {profile.Gold} is below the {gold} that {settled.Count} won levels gave");
        }

        if (profile.UnlockRankLevel < unlocked)
        {
            problems.Add($"{session}: {profile.UnlockRankLevel + 1} levels unlocked, below the {unlocked + 1} that the wins unlocked");
        }

        if ((double)report["profile"]!["gold"]! != profile.Gold)
        {
            problems.Add($"{session}: the saved gold {profile.Gold} differs from the game's {(double)report["profile"]!["gold"]!} at the end");
        }
    }
}
