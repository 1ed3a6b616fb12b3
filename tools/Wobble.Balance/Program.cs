using System.Globalization;
using Wobble.Balance;
using Wobble.Sessions;

// Plays every level headless with the bot and writes the measured part of docs/balance.md
// (default), or, with --soak, plays all twenty levels with one fixed seed and fails on anything a
// long session must not do, then checks the levels at one seed per skill against the intended curve.
//   dotnet run -c Release --project tools/Wobble.Balance -- [--runs K | --seeds 11-30] [--skills 1,0.6,0.3] [--levels 11-15] [--out FILE]
// Seeds from 1 are the ones the courses are tuned on; others (--seeds) land in the fresh-seed table.
//   dotnet run -c Release --project tools/Wobble.Balance -- --soak
// With --rate-stretches it plays probe courses and rewrites the stretch ratings the composer draws by.
// --whole-only keeps the probes' counts and adds only the composed levels played whole (and fits how the passes add up).
//   dotnet run -c Release --project tools/Wobble.Balance -- --rate-stretches [--whole-only] [--runs K]
List<int>? seeds = null;
var runs = 10;
float[] skills = [1f, 0.6f, 0.3f];
var intentFile = Path.Combine(RepositoryRoot(), "docs", "balance.md");
var output = intentFile;
List<int>? only = null;
var soak = false;
var rate = false;
var wholeOnly = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], out var k) && k > 0:
            runs = k;
            i++;
            break;
        case "--skills" when i + 1 < args.Length && Skills(args[i + 1]) is { } chosen:
            skills = chosen;
            i++;
            break;
        case "--seeds" when i + 1 < args.Length && Levels(args[i + 1]) is { } chosenSeeds:
            seeds = chosenSeeds;
            i++;
            break;
        case "--levels" when i + 1 < args.Length && Levels(args[i + 1]) is { } levels:
            only = levels;
            i++;
            break;
        case "--out" when i + 1 < args.Length:
            output = args[++i];
            break;
        case "--soak":
            soak = true;
            break;
        case "--rate-stretches":
            rate = true;
            break;
        case "--whole-only":
            wholeOnly = true;
            break;
        default:
            Console.Error.WriteLine($"balance: unknown or incomplete option '{args[i]}'");
            Console.Error.WriteLine("usage: Wobble.Balance [--runs K | --seeds 11-30] [--skills 1,0.6,0.3] [--levels 1-5,9] [--out FILE] | --soak | --rate-stretches [--whole-only] [--runs K] [--out FILE]");
            return 2;
    }
}

if (!GameSession.GamePresent)
{
    Console.WriteLine($"balance: skipped: the game's courses are not there yet (no RankPrefab/map_1.json in {Wobble.Engine.Resources.ContentRoot})");
    return 0;
}

// The level tables are read through a world, as in the game.
_ = new Wobble.Engine.World();
if (rate)
{
    return Ratings.Write(runs, Path.GetFullPath(output == intentFile ? Path.Combine(RepositoryRoot(), Wobble.Courses.StretchRatings.SourceFile) : output), wholeOnly);
}

if (soak)
{
    var soaked = Soak.Run();
    return Math.Max(soaked, Curve.RunOnce(intentFile));
}

return Table.Write(seeds ?? [.. Enumerable.Range(1, runs)], skills, only, Path.GetFullPath(output), intentFile);

// "1,0.6,0.3": skills from 0 to 1.
static float[]? Skills(string text)
{
    var skills = new List<float>();
    foreach (var part in text.Split(','))
    {
        if (!float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var skill) || skill is < 0f or > 1f)
        {
            return null;
        }

        skills.Add(skill);
    }

    return [.. skills.Distinct()];
}

// "3", "11-15" or "1-5,9": the levels to play, from 1.
static List<int>? Levels(string text)
{
    var levels = new List<int>();
    foreach (var part in text.Split(','))
    {
        var ends = part.Split('-');
        if (ends.Length > 2 || !int.TryParse(ends[0], CultureInfo.InvariantCulture, out var first) || first < 1)
        {
            return null;
        }

        var last = first;
        if (ends.Length == 2 && (!int.TryParse(ends[1], CultureInfo.InvariantCulture, out last) || last < first))
        {
            return null;
        }

        levels.AddRange(Enumerable.Range(first, last - first + 1));
    }

    return [.. levels.Distinct().Order()];
}

// The checkout the tool is run in (where Wobble.slnx is), so the table lands in its docs/.
static string RepositoryRoot()
{
    foreach (var start in (string[])[Environment.CurrentDirectory, AppContext.BaseDirectory])
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Wobble.slnx")))
            {
                return dir.FullName;
            }
        }
    }

    return Environment.CurrentDirectory;
}
