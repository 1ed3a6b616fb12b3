using System.Globalization;
using Wobble.Balance;
using Wobble.Sessions;

// Plays every level headless with the bot and writes docs/balance.md (default), or, with --soak,
// plays all twenty levels with one fixed seed and fails on anything a long session must not do.
//   dotnet run -c Release --project tools/Wobble.Balance -- [--runs K] [--skills 1,0.6,0.3] [--out FILE]
//   dotnet run -c Release --project tools/Wobble.Balance -- --soak
var runs = 3;
float[] skills = [1f, 0.6f, 0.3f];
var output = Path.Combine(RepositoryRoot(), "docs", "balance.md");
var soak = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], out var k) && k > 0:
            runs = k;
            i++;
            break;
        case "--skills" when i + 1 < args.Length:
            skills = [.. args[++i].Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture))];
            break;
        case "--out" when i + 1 < args.Length:
            output = args[++i];
            break;
        case "--soak":
            soak = true;
            break;
        default:
            Console.Error.WriteLine($"balance: unknown or incomplete option '{args[i]}'");
            Console.Error.WriteLine("usage: Wobble.Balance [--runs K] [--skills 1,0.6,0.3] [--out FILE] | --soak");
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
return soak ? Soak.Run() : Table.Write(runs, skills, Path.GetFullPath(output));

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
