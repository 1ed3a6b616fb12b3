using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Wobble.Engine;
using Wobble.Game.App;
using Wobble.Game.Config;
using Wobble.Game.Level;
using Wobble.Sessions;

namespace Wobble.Bench;

/// <summary>
/// Figures of the real game played by the bot: logic per frame and allocation inside runs of an
/// autoplayed level 1, 10 and 20 (headless child processes with a fixed seed), the worst course load
/// (in this process, each of the twenty loaded in turn), the time from process start to the
/// menu, and, under a display, the window's frame rate against a bare Raylib-cs loop drawing as
/// many triangles. Needs the game's courses; until they exist it says so and prints nothing else.
/// </summary>
public sealed class LevelBench : IBench
{
    public int Order => 200;

    public IEnumerable<(string Name, double Value, string Unit)> Run(bool quick)
    {
        if (!GameSession.GamePresent)
        {
            Console.WriteLine("# level-frame-logic, loadrank, start-to-menu, render-fps-level skipped: the game's courses are not there yet");
            yield break;
        }

        // The game's types and tables, whichever bench ran before (or none).
        GameBoot.Register(new WobbleGame());
        _ = new World();
        var levels = CfgManager.GetCfgList<LevelCfg>().Count;
        var frames = quick ? 60 * 30 : 60 * 120;
        var played = new List<JsonObject>();
        var sessions = quick ? 2 : 3;
        var best = new List<(double Mean, double P99, double Alloc, double Outside)>();
        foreach (var level in new[] { 0, levels / 2 - 1, levels - 1 }.Distinct())
        {
            // The same seeded session a few times, the least time of each figure kept: the
            // machine's own hiccups only ever add. Allocation repeats exactly.
            var reports = Enumerable.Range(0, sessions).Select(_ => Played(level, frames)).ToList();
            var figures = (
                reports.Min(r => (double)r["runLogicMeanUs"]!),
                reports.Min(r => (double)r["runLogicP99Us"]!),
                reports.Max(r => (double)r["runAllocPerFrame"]!),
                reports.Max(r => (double)r["allocOutsideRunMax"]!));
            best.Add(figures);
            var n = (level + 1).ToString(CultureInfo.InvariantCulture);
            yield return ($"level-{n}-frame-logic", figures.Item1, "us");
            yield return ($"level-{n}-frame-logic-p99", figures.Item2, "us");
            yield return ($"level-{n}-alloc-per-frame", figures.Item3, "B");
        }

        // The worst of the levels: goals 60 us mean, 300 us p99, 0 B inside a run.
        yield return ("level-frame-logic", best.Max(f => f.Mean), "us");
        yield return ("level-frame-logic-p99", best.Max(f => f.P99), "us");
        yield return ("level-alloc-per-frame", best.Max(f => f.Alloc), "B");
        yield return ("level-change-alloc-max", best.Max(f => f.Outside), "B");
        var (first, reload) = WorstLoad(levels);
        yield return ("loadrank-first", first, "ms");
        yield return ("loadrank", reload, "ms");
        yield return ("start-to-menu", StartToMenu(GameSession.GameDll, quick ? 2 : 5), "ms");
        if (ReleaseBuild.Executable is { } release)
        {
            yield return ("start-to-menu-release", StartToMenu(release, quick ? 2 : 5), "ms");
        }

        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.WriteLine("# render-fps-level skipped: no display (run the bench under xvfb-run -a -s \"-screen 0 1280x1024x24\")");
            yield break;
        }

        // What a player gets: level 1 played through in the window at 60 fps (the headless, warm
        // figures above beside it), built and native.
        var inWindow = PlayedInWindow(quick ? 1500 : 1800, game: null);
        yield return ("level-1-window-frame-logic", (double?)inWindow["runLogicMeanUs"] ?? double.NaN, "us");
        yield return ("level-1-window-frame-logic-p99", (double?)inWindow["runLogicP99Us"] ?? double.NaN, "us");
        yield return ("level-1-window-alloc-per-frame", (double?)inWindow["runAllocPerFrame"] ?? double.NaN, "B");
        PrintSplit(quick);
        if (ReleaseBuild.Executable is { } native)
        {
            inWindow = PlayedInWindow(quick ? 1500 : 1800, native);
            yield return ("level-1-window-frame-logic-release", (double?)inWindow["runLogicMeanUs"] ?? double.NaN, "us");
            yield return ("level-1-window-frame-logic-p99-release", (double?)inWindow["runLogicP99Us"] ?? double.NaN, "us");
        }

        // The frame rate of a whole played run in the window; its fair reference is RenderBench's.
        var window = Window(quick ? 600 : 1800);
        yield return ("render-fps-level", (double?)window["wallFps"] ?? 0, "fps");
    }

    /// <summary>
    /// Where the window's logic time goes, beside a warm headless session of the same level: a
    /// second session of each with the split on (its marks cost a little, so the figures above are
    /// measured without it), the dearest labels as comment lines.
    /// </summary>
    private static void PrintSplit(bool quick)
    {
        var window = Session(0, ["--autoplay", "--seed", "1", "--frame-split", "--frames", (quick ? 1500 : 1800).ToString(CultureInfo.InvariantCulture)], window: true);
        var warm = Session(0, ["--autoplay", "--seed", "1", "--frame-split", "--frames", (quick ? 7200 : 20000).ToString(CultureInfo.InvariantCulture)], window: false);
        if (window["runSplitUs"] is not JsonObject inWindow || warm["runSplitUs"] is not JsonObject headless)
        {
            return;
        }

        double Sum(JsonObject split) => split.Sum(p => (double)p.Value!);
        Console.WriteLine(FormattableString.Invariant($"#   level-1 split, us per frame in a run: window {Sum(inWindow):0.0} (mean {(double?)window["runLogicMeanUs"]:0.0}), warm headless {Sum(headless):0.0} (mean {(double?)warm["runLogicMeanUs"]:0.0})"));
        foreach (var (label, us) in inWindow.Select(p => (p.Key, (double)p.Value!)).Take(14))
        {
            var there = headless[label] is { } h ? (double)h : 0;
            Console.WriteLine(FormattableString.Invariant($"#     {label,-28} window {us,7:0.00}  headless {there,7:0.00}"));
        }
    }

    private static JsonObject Played(int level, int frames) =>
        Session(level, ["--autoplay", "--seed", "1", "--frames", frames.ToString(CultureInfo.InvariantCulture)], window: false);

    private static JsonObject PlayedInWindow(int frames, string? game) =>
        Session(0, ["--autoplay", "--seed", "1", "--frames", frames.ToString(CultureInfo.InvariantCulture)], window: true, game);

    private static JsonObject Window(int frames) =>
        Session(0, ["--autoplay", "--seed", "1", "--no-frame-cap", "--frames", frames.ToString(CultureInfo.InvariantCulture)], window: true);

    private static double StartToMenu(string game, int rounds)
    {
        // The least of a few starts: the machine's own hiccups only ever add.
        var best = double.MaxValue;
        for (var i = 0; i < rounds; i++)
        {
            var report = Session(null, ["--frames", "120"], window: false, game);
            best = Math.Min(best, (double?)report["wallStartToMenuMs"] ?? double.NaN);
        }

        return best;
    }

    private static JsonObject Session(int? level, string[] args, bool window, string? game = null)
    {
        var dir = GameSession.DataDir(level);
        try
        {
            return GameSession.Run(dir, args, TimeSpan.FromMinutes(5), window, game);
        }
        finally
        {
            GameSession.Remove(dir);
        }
    }

    /// <summary>Boots the main scene here and loads every course twice: the worst load of the first round (it pays for the JIT and the files) and of the second.</summary>
    private static (double First, double Reload) WorstLoad(int levels)
    {
        var dir = GameSession.DataDir(0);
        try
        {
            Application.DataPath = dir;
            Prefs.Open(dir);
            var world = new World();
            Resources.Load<Template>("Scenes/Main")!.Instantiate();

            // The menu's first frame, then the frame that builds the first course of the process.
            var first = 0.0;
            for (var i = 0; i < 120; i++)
            {
                var start = Stopwatch.GetTimestamp();
                world.Step(1f / 60f);
                first = i > 0 ? Math.Max(first, Stopwatch.GetElapsedTime(start).TotalMilliseconds) : first;
            }

            if (RankControl.Instance is null)
            {
                return (double.NaN, double.NaN);
            }

            var reload = 0.0;
            for (var round = 0; round < 2; round++)
            {
                for (var level = 0; level < levels; level++)
                {
                    var start = Stopwatch.GetTimestamp();

                    // The load and the frame that removes the old course and starts the new one.
                    RankControl.Instance!.LoadRank(level);
                    world.Step(1f / 60f);
                    var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    (first, reload) = round == 0 ? (Math.Max(first, ms), reload) : (first, Math.Max(reload, ms));
                }
            }

            return (first, reload);
        }
        finally
        {
            GameSession.Remove(dir);
        }
    }
}
