using System.Diagnostics;
using Wobble.Engine;
using Wobble.Game.Level;
using Wobble.Sessions;

namespace Wobble.Bench;

/// <summary>
/// Where a course load goes: the game booted here, then every written course loaded twice, each
/// load split at the game's own time marks (the template read, the old course removed, the copy,
/// the particles, animators and sounds readied, then the frame that starts the new course). Printed
/// for the worst first load and the worst second one, the figures <c>loadrank-first</c> and
/// <c>loadrank</c> are the wholes of.
/// </summary>
public sealed class CourseLoadBench : IBench
{
    public int Order => 210;

    public IEnumerable<(string Name, double Value, string Unit)> Run(bool quick) =>
        GameSession.GamePresent ? Figures() : Skipped("# loadrank split skipped: the game's courses are not there yet");

    private static IEnumerable<(string Name, double Value, string Unit)> Skipped(string why)
    {
        Console.WriteLine(why);
        return [];
    }

    private static IEnumerable<(string Name, double Value, string Unit)> Figures()
    {
        GameBoot.Register(new Game.App.WobbleGame());
        var dir = GameSession.DataDir(0);
        List<(string Step, double Ms)> first, reload;
        try
        {
            (first, reload) = Splits();
        }
        finally
        {
            TimeMarks.Enabled = false;
            GameSession.Remove(dir);
        }

        foreach (var (step, ms) in first)
        {
            yield return ($"loadrank-first-split-{step}", ms, "ms");
        }

        foreach (var (step, ms) in reload)
        {
            yield return ($"loadrank-split-{step}", ms, "ms");
        }

        (List<(string, double)> First, List<(string, double)> Reload) Splits()
        {
            Application.DataPath = dir;
            var world = new World();
            Prefs.Open(dir);
            _ = TimeMarks.Take();
            TimeMarks.Enabled = true;
            Resources.Load<Template>("Scenes/Main")!.Instantiate();
            var worstFirst = new List<(string, double)>();
            var worstReload = new List<(string, double)>();

            // The frames up to the one that builds the start's course (the menu's first frame has none).
            for (var i = 0; i < 120 && RankControl.Instance is null; i++)
            {
                _ = TimeMarks.Take();
                var started = Stopwatch.GetTimestamp();
                world.Step(1f / 60f);
                if (RankControl.Instance is not null)
                {
                    worstFirst = Split(started, TimeMarks.Take(), "frame");
                }
            }

            var levels = Game.Config.CfgManager.GetCfgList<Game.Config.LevelCfg>().Count;
            for (var round = 0; round < 2; round++)
            {
                for (var level = 0; level < levels; level++)
                {
                    _ = TimeMarks.Take();
                    var started = Stopwatch.GetTimestamp();
                    RankControl.Instance!.LoadRank(level);
                    TimeMarks.Mark("load");
                    world.Step(1f / 60f);
                    TimeMarks.Mark("first frame");
                    var split = Split(started, TimeMarks.Take(), null);
                    ref var worst = ref round == 0 ? ref worstFirst : ref worstReload;
                    if (Total(split) > Total(worst))
                    {
                        worst = split;
                    }
                }
            }

            return (worstFirst, worstReload);
        }
    }

    private static double Total(List<(string Step, double Ms)> split) => split.Sum(s => s.Ms);

    /// <summary>The time from each mark to the next, under the later mark's name (the last, <paramref name="tail"/>, up to now).</summary>
    private static List<(string Step, double Ms)> Split(long started, List<(string Step, long At)> marks, string? tail)
    {
        var split = new List<(string, double)>();
        var from = started;
        foreach (var (step, at) in marks)
        {
            split.Add((step.Replace(' ', '-'), Stopwatch.GetElapsedTime(from, at).TotalMilliseconds));
            from = at;
        }

        if (tail is not null)
        {
            split.Add((tail, Stopwatch.GetElapsedTime(from).TotalMilliseconds));
        }

        return split;
    }
}
