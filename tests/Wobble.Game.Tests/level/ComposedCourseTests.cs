using System.Diagnostics;
using System.Reflection;
using Wobble.Courses;
using Wobble.Engine;
using Wobble.Game.Config;
using Wobble.Game.Core;
using Wobble.Game.Level;
using Wobble.Game.Progress;

namespace Wobble.Game.Tests.level;

/// <summary>
/// The courses the game composes past the written levels: the same from the level number alone
/// in any process, drawn again when a check fails, refused with a clear error when no draw
/// passes, and played like a written course (row, target, sky, viewer, a profile placed there).
/// </summary>
public sealed class ComposedCourseTests
{
    [Fact]
    public void A_level_is_the_same_course_in_two_other_processes_and_in_this_one()
    {
        string Tool(int level)
        {
            var dll = Assembly.Load("Wobble.CourseGen").Location;
            using var process = Process.Start(new ProcessStartInfo("dotnet", [dll, "--compose", level.ToString(System.Globalization.CultureInfo.InvariantCulture)])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            var text = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            Assert.Equal(0, process.ExitCode);
            return text;
        }

        foreach (var level in (int[])[21, 57])
        {
            var first = Tool(level);
            Assert.Equal(first, Tool(level));
            var here = CourseComposer.Compose(level);
            Assert.StartsWith(here.Description, first, StringComparison.Ordinal);
            Assert.Contains($"# row: {here.Row.TableLine()}", first, StringComparison.Ordinal);
            Assert.Contains(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(here.TemplateText()))), first, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Levels_differ_and_grow_with_several_set_pieces_a_way_in_and_a_way_out()
    {
        var courses = Enumerable.Range(21, 100).Select(l => CourseComposer.Compose(l)).ToList();
        Assert.Equal(courses.Count, courses.Select(c => c.Description[c.Description.IndexOf('\n', StringComparison.Ordinal)..]).Distinct().Count());
        foreach (var c in courses)
        {
            var lines = c.Description.Split('\n');
            Assert.StartsWith("# the way in", lines.First(l => l.StartsWith("# the", StringComparison.Ordinal)), StringComparison.Ordinal);
            Assert.StartsWith("# the way out", lines.Last(l => l.StartsWith("# the", StringComparison.Ordinal)), StringComparison.Ordinal);
            var pieces = lines.Where(l => l.StartsWith("# the set piece", StringComparison.Ordinal)).ToList();
            Assert.Equal(CourseComposer.PieceCount(c.Level), pieces.Count);
            Assert.Equal(pieces.Count, pieces.Distinct().Count());
            Assert.Contains(c.Course.Theme, Props.Themes);

            // The way in and the set pieces come from the wave's windows of written levels.
            static int From(string line) => int.Parse(line[(line.LastIndexOf("map_", StringComparison.Ordinal) + 4)..^1], System.Globalization.CultureInfo.InvariantCulture);
            var (inFrom, inTo) = CourseComposer.WayInLevels(c.Level);
            Assert.InRange(From(lines.First(l => l.StartsWith("# the way in", StringComparison.Ordinal))), inFrom, inTo);
            var (from, to) = CourseComposer.PieceLevels(c.Level);
            Assert.All(pieces, p => Assert.InRange(From(p), from, to));
        }

        // Longer with the level, and every one of the twenty set pieces used somewhere.
        double Mean(int from) => courses.Where(c => c.Level >= from && c.Level < from + 20).Average(c => c.Course.Points[^1].Y);
        Assert.True(Mean(101) > Mean(21) + 100, $"mean path end {Mean(21):0} at 21-40, {Mean(101):0} at 101-120");
        var used = courses.SelectMany(c => c.Description.Split('\n')).Where(l => l.StartsWith("# the set piece", StringComparison.Ordinal)).Distinct().Count();
        Assert.True(used >= 15, $"only {used} set pieces used over levels 21 to 120");
    }

    [Fact]
    public void A_check_that_fails_is_drawn_again_from_the_next_seed_and_none_passing_is_a_clear_error()
    {
        var seen = new List<int>();
        var course = CourseComposer.Compose(30, 500, c =>
        {
            seen.Add(c.Seed);
            return c.Seed < 502 ? "not this one" : null;
        });
        Assert.Equal([500, 501, 502], seen);
        Assert.Equal(502, course.Seed);

        var error = Assert.Throws<CourseCompositionException>(() => CourseComposer.Compose(30, 500, _ => "never fair"));
        Assert.Contains("level 30", error.Message, StringComparison.Ordinal);
        Assert.Contains($"{CourseComposer.MaxDraws} draws", error.Message, StringComparison.Ordinal);
        Assert.Contains("seed 507: never fair", error.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => CourseComposer.Compose(0));
    }

    [Fact]
    public void The_composers_fruit_and_award_values_are_the_games_tables()
    {
        using var game = GameWorld.Boot();
        foreach (var item in CfgManager.GetCfgList<ItemCfg>())
        {
            var growth = item.bodyType == 1 ? item.bodyValue * 0.01f : -item.bodyValue * 0.01f;
            var (score, kept) = ScoreTable.Fruits[item.model];
            Assert.Equal(item.score, score);
            Assert.Equal(growth, kept, 4);
        }

        foreach (var (type, score) in ScoreTable.Awards)
        {
            Assert.Equal(score, CfgManager.GetCfg<ObstacleCfg>(type)!.value);
        }
    }

    [Fact]
    public void A_composed_level_has_its_row_by_rule_and_the_table_keeps_its_twenty()
    {
        using var game = GameWorld.Boot();
        Assert.Equal(20, CfgManager.GetCfgList<LevelCfg>().Count);
        Assert.Equal(Levels.LastComposedIndex, RankRoot.Instance!.MaxRankLevel);
        Assert.Same(CfgManager.GetCfg<LevelCfg>(20), Levels.Row(20));
        var twenty = Levels.Row(20)!;
        var prior = twenty.score;
        foreach (var id in (int[])[21, 37, 100])
        {
            var row = Levels.Row(id)!;
            var composed = CourseComposer.Compose(id);
            Assert.Equal((id, composed.Row.Target, composed.Row.Map), (row.Id, row.score, row.map));
            Assert.True(row.coefficient > twenty.coefficient && row.gold > twenty.gold);
            Assert.Equal(10, row.secondScoreNum.Sum());
            Assert.Contains(10, row.thirdMultiple);
            Assert.True(row.score > prior / 2, $"level {id}: target {row.score}");
            prior = row.score;
        }
    }

    [Fact]
    public void A_profile_placed_at_level_37_opens_on_its_composed_course_with_its_target_and_sky()
    {
        var dir = GameWorld.NewDataDir();
        var store = new KeyValueStore(dir);
        store.SetString(PlayerPrefsManager.userDataKey, """{"isFirstLogin":false,"Gold":0,"vitality":30,"CurRankLevel":36,"UnlockRankLevel":36}""");
        store.Save();

        using var game = GameWorld.Boot(dir);
        game.Seconds(0.5f);
        Assert.Equal(36, PlayerPrefsManager.userData.CurRankLevel);
        Assert.Equal("level_37", game.Control.Node.Name);
        var composed = CourseComposer.Compose(37);
        Assert.Equal(composed.Course.Fruits.Count, game.Control.Node.GetChildByName("FruitsRoot")!.ChildCount);
        Assert.Equal(composed.Row.Target, Levels.Row(37)!.score);

        // The sky of the written course it shares its place in the cycle with.
        Assert.Equal(17, RankRoot.CurrentMapNumber());
    }

    [Fact]
    public void A_course_that_cannot_be_made_is_reported_and_leaves_the_run_on_screen_whole()
    {
        using var game = GameWorld.Boot();
        game.Step(5);
        game.Control.LoadRank(19);
        game.Step(2);
        var before = game.Control;
        Levels.ComposeWith(level => throw new CourseCompositionException($"level {level}: no fair course (a test's)"));
        using var log = Log.Capture();

        Assert.False(before.LoadRank(20));
        game.Step(2);
        Assert.Same(before, game.Control);
        Assert.True(before.IsAlive);
        Assert.Equal(19, PlayerPrefsManager.userData.CurRankLevel);
        Assert.True(log.Contains(LogLevel.Error, "level 21: no fair course (a test's)"));
        Assert.True(log.Contains(LogLevel.Error, "The course of level 21 cannot be made"));
        Assert.Null(Levels.Row(21, err: false));
    }
}
