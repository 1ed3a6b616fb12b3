using System.Globalization;
using System.Text.Json.Nodes;

namespace Wobble.Host.Tests;

/// <summary>The bot on the real game: from an empty profile it wins level after level, and the report agrees with the profile.</summary>
public sealed class AutoplayGameTests
{
    [GameFact]
    public void FromAnEmptyProfileTheBotWinsSeveralLevelsInARowAndTheReportMatchesTheProfile()
    {
        using var dir = new TempDir();
        var report = dir.File("r.json");
        var result = ChildProcess.Run(
            ChildProcess.Dotnet(ChildProcess.GameDll, "--headless", "--autoplay", "--seed", "1", "--frames", "20000", "--data-dir", dir.File("data"), "--report", report),
            TimeSpan.FromMinutes(4));
        Assert.True(result.ExitCode == 0, result.Stderr);
        var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        var runs = json["runs"]!.AsArray().Select(r => r!.AsObject()).ToList();

        Assert.Equal(0, (int)json["errors"]!);
        Assert.Empty(json["stalls"]!.AsArray());
        Assert.True(runs.Count >= 3 && runs.Take(3).All(r => (string?)r["outcome"] == "win"), $"the first runs were: {string.Join(", ", runs.Select(r => $"{r["level"]} {r["outcome"]}"))}");
        Assert.Equal([1, 2, 3], runs.Take(3).Select(r => (int)r["level"]!));

        // Every win but perhaps the last (the session may end on its result screen) went on to the next level.
        var gold = GoldByLevel();
        var wins = runs.Where(r => (string?)r["outcome"] == "win").Select(r => (int)r["level"]!).ToList();
        var settled = wins.Take(wins.Count - 1).ToList();
        var profile = json["profile"]!;
        var profileGold = (double)profile["gold"]!;
        Assert.InRange(profileGold, settled.Sum(l => gold[l]), wins.Sum(l => gold[l]));
        Assert.InRange((int)profile["unlocked"]!, Math.Min(gold.Count, 1 + settled.Count), Math.Min(gold.Count, 1 + wins.Count));
    }

    [GameFact]
    public void A_level_past_the_written_ones_starts_there_and_a_probe_lays_it_from_the_stretches_named()
    {
        using var dir = new TempDir();
        var report = dir.File("r.json");
        var result = ChildProcess.Run(
            ChildProcess.Dotnet(ChildProcess.GameDll, "--headless", "--autoplay", "--seed", "3", "--frames", "2400", "--level", "37", "--stretches", "in2,piece3,out3", "--data-dir", dir.File("data"), "--report", report),
            TimeSpan.FromMinutes(2));
        Assert.True(result.ExitCode == 0, result.Stderr);
        var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        var first = json["runs"]!.AsArray()[0]!.AsObject();

        // Level 37 itself, not the last written one, on the probe's short course: three gentle stretches, won clean at full skill.
        Assert.Equal(0, (int)json["errors"]!);
        Assert.Equal((37, "win", 0), ((int)first["level"]!, (string?)first["outcome"], (int)first["relives"]!));
        Assert.Null((double?)first["diedAt"]);
        var composed = Wobble.Courses.CourseComposer.Probe(37, [.. ((string[])["in2", "piece3", "out3"]).Select(id => Wobble.Courses.Stretch.Find(id)!)]);
        Assert.InRange((double)first["endedAt"]!, composed.Parts[^1].To, composed.Course.Points[^1].Y + 1);
    }

    private static Dictionary<int, int> GoldByLevel()
    {
        var table = Path.Combine(Path.GetDirectoryName(ChildProcess.GameDll)!, "content", "Cfg", "Auto", "Level.txt");
        return File.ReadLines(table)
            .Where(line => line.Trim().Length > 0)
            .Select(line => line.Split('^'))
            .ToDictionary(f => int.Parse(f[0], CultureInfo.InvariantCulture), f => int.Parse(f[7], CultureInfo.InvariantCulture));
    }
}

/// <summary>A test of the whole game: skipped, saying why, until the game's courses exist.</summary>
public sealed class GameFactAttribute : FactAttribute
{
    public GameFactAttribute()
    {
        var course = Path.Combine(Path.GetDirectoryName(ChildProcess.GameDll)!, "content", "RankPrefab", "map_1.json");
        if (!File.Exists(course))
        {
            Skip = "the game's courses are not there yet (no content/RankPrefab/map_1.json)";
        }
    }
}
