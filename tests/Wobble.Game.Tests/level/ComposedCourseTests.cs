/*
 * Tests the courses that CourseComposer makes from a level number, from the choice of stretches up
 * to playing the result. Some tests call the composer alone with a fixed level, seed or hand-made
 * StretchRatings; others boot a GameWorld first, because they compare with the game's loaded
 * tables or play the course. The ratings have tests of their own, since the choice of stretches
 * rests on them. Composer levels count from 1, while the stored CurRankLevel and the argument of
 * LoadRank count from 0.
 */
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
    /// <summary>
    /// Each level is composed twice in fresh processes and once here; a draw that leaned on process
    /// state, such as the randomised string hash, would make the texts differ.
    /// </summary>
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
            // The output is read to its end before the wait: the other way round, a child that
            // fills the pipe would block on writing while this process waits for its exit.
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
            // The template is compared by its SHA-256; ToHexString gives upper-case digits and the
            // search is ordinal, so the tool must print them in upper case too.
            Assert.Contains(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(here.TemplateText()))), first, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Levels_differ_and_grow_with_several_set_pieces_a_way_in_and_a_way_out()
    {
        var courses = Enumerable.Range(21, 100).Select(l => CourseComposer.Compose(l)).ToList();
        // The first line of each description is cut off before comparing, so two courses that
        // differ in that line alone count as the same and fail here.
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

            // The parts name the stretches in their order, each lying where its objects are.
            Assert.Equal(["in", .. Enumerable.Repeat("piece", pieces.Count), "out"], c.Parts.Select(p => p.Stretch.Kind));
            // Zip pairs each part with the next, so four parts give three pairs, and the later
            // part of a pair must begin at least SeamRoom past the end of the earlier.
            Assert.All(c.Parts.Zip(c.Parts.Skip(1)), p => Assert.True(p.Second.From >= p.First.To + CourseComposer.SeamRoom));
        }

        // Longer with the level, and every set piece that is no wall for a weaker skill used somewhere.
        double Mean(int from) => courses.Where(c => c.Level >= from && c.Level < from + 20).Average(c => c.Course.Points[^1].Y);
        Assert.True(Mean(101) > Mean(21) + 100, $"mean path end {Mean(21):0} at 21-40, {Mean(101):0} at 101-120");
        var ratings = StretchRatings.Shipped;
        // A piece is fair when the full skill did not die in it and it reaches both pass limits,
        // at skill 0.6 and at 0.3. The rest are left out, since never drawing them is no failure.
        var fair = Stretch.All.Where(s => s.Kind == "piece" && !ratings.FullSkillDied(s.Id)
            && ratings.Pass(s.Id, 0.6f) >= CourseComposer.WallPass && ratings.Pass(s.Id, 0.3f) >= CourseComposer.BeginnerWallPass).Select(s => s.Id).ToList();
        var used = courses.SelectMany(c => c.Parts).Select(p => p.Stretch.Id).ToHashSet();
        // The count is checked first because All on an empty list is true, and the next check
        // would then pass without testing a piece.
        Assert.True(fair.Count >= 10, $"only {fair.Count} set pieces are fair to draw: {string.Join(", ", fair)}");
        Assert.True(fair.All(used.Contains), $"set pieces never drawn over levels 21 to 120: {string.Join(", ", fair.Where(f => !used.Contains(f)))}");
    }

    [Fact]
    public void A_check_that_fails_is_drawn_again_from_the_next_seed_and_none_passing_is_a_clear_error()
    {
        var seen = new List<int>();
        // The check returns null to accept a course and a reason to refuse it. Starting from seed
        // 500 it turns down 500 and 501, so the course returned must come from seed 502 or later.
        var course = CourseComposer.Compose(30, 500, c =>
        {
            seen.Add(c.Seed);
            return c.Seed < 502 ? "not this one" : null;
        });

        // A draw the composer's own checks refuse never reaches ours, so a seed may be skipped.
        Assert.True(seen[0] >= 500);
        Assert.True(seen.Count >= 2, string.Join(", ", seen));
        Assert.Equal(seen.Order(), seen);
        // Only the last seed seen may be 502 or more, as the first such seed is accepted and ends
        // the search.
        Assert.All(seen[..^1], s => Assert.True(s < 502));
        Assert.True(course.Seed >= 502);
        Assert.Equal(seen[^1], course.Seed);

        // With no draw accepted, the search must stop after MaxDraws and report the failed draws
        // in its message. Counting up from 500, seed 507 is the eighth draw.
        var error = Assert.Throws<CourseCompositionException>(() => CourseComposer.Compose(30, 500, _ => "never fair"));
        Assert.Contains("level 30", error.Message, StringComparison.Ordinal);
        Assert.Contains($"{CourseComposer.MaxDraws} draws", error.Message, StringComparison.Ordinal);
        // Each draw is named with why it failed; the composer's own checks may refuse one before ours is asked.
        Assert.Contains("seed 507: ", error.Message, StringComparison.Ordinal);
        Assert.Contains("never fair", error.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => CourseComposer.Compose(0));
    }

    [Fact]
    public void The_composers_fruit_and_award_values_are_the_games_tables()
    {
        using var game = GameWorld.Boot();
        // The table holds bodyValue in hundredths, and bodyType gives the direction: 25 becomes
        // 0.25 for type 1 and -0.25 for the others. The floats are compared to four decimals.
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
        // Each target is held against the one checked before it: 21 against 20, 37 against 21, 100
        // against 37. It may fall between them, but not to half or less.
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
        // The profile is saved before the game boots on the same directory, so the game starts
        // from it. Index 36 is level 37.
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
        // Index 19 is level 20, the last written one, so it loads without the composer. The
        // throwing composer is put in only afterwards and is met by index 20, level 21.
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

    [Fact]
    public void The_composer_strings_stretches_whose_rated_danger_meets_the_levels_intent()
    {
        // A fixture: the later the written level, the fewer runs pass its stretches; the full skill once
        // died in in9, in17 lets fewer than half the practised runs through (a wall on its own), and
        // in4 lets most practised runs through but hardly a beginner (a wall for the beginner alone).
        var ratings = new StretchRatings();
        // The pass counts fall as the stretch's level rises: level 20 gives 100 - 50 = 50 of 100
        // at skill 0.6 and 100 - 90 = 10 of 100 at skill 0.3. The full skill passes 2 of 2, except
        // in in9.
        foreach (var s in Stretch.All)
        {
            ratings.Set(s.Id, s.Fingerprint, 1f, s.Id == "in9" ? 1 : 2, 2);
            ratings.Set(s.Id, s.Fingerprint, 0.6f, s.Id == "in17" ? 30 : 100 - (5 * s.Level / 2), 100);
            ratings.Set(s.Id, s.Fingerprint, 0.3f, s.Id == "in4" ? 10 : 100 - (9 * s.Level / 2), 100);
        }

        ratings.SetDoors(0.6f, 95, 100);
        ratings.SetDoors(0.3f, 95, 100);
        var expected = new Dictionary<int, double>();
        var opening = new Dictionary<int, string>();
        foreach (var level in (int[])[3, 12, .. Enumerable.Range(21, 20)])
        {
            var chosen = CourseComposer.Choose(level, new Random(level), ratings);
            Assert.Equal(CourseComposer.PieceCount(level), chosen.Count(s => s.Kind == "piece"));
            Assert.DoesNotContain(chosen, s => s.Id is "in9" or "in17" or "in4");
            expected[level] = CourseComposer.Expected(chosen, 0.6f, ratings);
            opening[level] = chosen[0].Id;
            var (aim, _) = CourseComposer.IntendedRates(level);
            // The logarithm makes the gap a ratio: below 0.3, the expected rate lies between about
            // 0.74 and 1.35 times the aim. Levels before FirstComposedLevel are exempt.
            Assert.True(level < CourseComposer.FirstComposedLevel || Math.Abs(Math.Log(expected[level] / aim)) < 0.3, $"level {level}: expected {expected[level]:P0} at skill 0.6, the intent {aim:P0}");

            // Read pessimistically (one spread of doubt off), a level is still no wall.
            var spread = Math.Sqrt(chosen.Sum(s => Math.Pow(ratings.Doubt(s.Id, 0.6f) * ratings.Bond(0.6f), 2)));
            // The doubts combine as the root of the sum of their squares, and the result lowers
            // the rate by a factor: a spread of 0.2 leaves exp(-0.2), about 0.82, so 40% reads as
            // 33%, which must still exceed 0.6 of the aim.
            Assert.True(level < CourseComposer.FirstComposedLevel || expected[level] * Math.Exp(-spread) > 0.6 * aim, $"level {level}: read low, {expected[level] * Math.Exp(-spread):P0} at skill 0.6, the intent {aim:P0}");
        }

        // The gentlest way in would open every level that it suits: drawn by turns, it opens no two neighbours.
        Assert.All(Enumerable.Range(22, 19), level => Assert.NotEqual(opening[level - 1], opening[level]));

        // Each breather is gentler than the climb before it, and a written level's course gentler still.
        Assert.All((int[])[25, 30, 35, 40], b => Assert.True(expected[b] > expected[b - 1], $"level {b}: {expected[b]:P0} against {expected[b - 1]:P0}"));
        Assert.True(expected[3] > expected[12] && expected[12] > expected[24]);
    }

    [Fact]
    public void A_rating_on_few_runs_counts_mostly_as_its_kind_and_one_on_many_by_its_own_runs()
    {
        // Two ways in rated as safe as can be, one on 3 runs, one on 60, beside ways in that let half through.
        var ratings = new StretchRatings();
        // Together the four passed 163 of 263 runs, about 0.62. The 3 of 3 must be pulled from 1.0
        // down towards that, into 0.6 to 0.8, while 60 of 60 has runs enough to stay at 0.95 or
        // more.
        ratings.Set("in2", "0", 0.6f, 3, 3);
        ratings.Set("in3", "0", 0.6f, 60, 60);
        ratings.Set("in4", "0", 0.6f, 30, 100);
        ratings.Set("in5", "0", 0.6f, 70, 100);
        Assert.InRange(ratings.Pass("in2", 0.6f), 0.6, 0.8);
        Assert.InRange(ratings.Pass("in3", 0.6f), 0.95, 1.0);
        Assert.True(ratings.Doubt("in2", 0.6f) > 2 * ratings.Doubt("in3", 0.6f));
    }

    [Fact]
    public void Every_stretch_is_rated_on_its_current_lines()
    {
        // The rating keeps the fingerprint of the lines it was measured on, so a stretch edited
        // since then shows a different one; a stretch without a rating is caught by the same
        // comparison.
        var stale = Stretch.All.Where(s => StretchRatings.Shipped.FingerprintOf(s.Id) != s.Fingerprint).Select(s => s.Id).ToList();
        Assert.True(stale.Count == 0, $"stretches rated on other lines, or not at all: {string.Join(", ", stale)}; measure them again with `{StretchRatings.Command}`");
        Assert.All(Stretch.All, s => Assert.True(StretchRatings.Shipped.Counts(s.Id, 0.6f).Entered > 0, $"{s.Id}: no run entered it at skill 0.6"));
    }

    [Theory]
    [InlineData("in12 0a1b2c3d 0.6 7/10 0.3 11/10", "line 1")]
    [InlineData("# head\nin12 0a1b2c3d 0.6 7/10 0.3", "line 2")]
    [InlineData("doors 0.6 3", "'doors 0.6 3'")]
    [InlineData("in12 0a1b2c3d 1.5 7/10", "line 1")]
    public void A_damaged_ratings_line_is_named_and_a_good_file_reads_back_as_written(string text, string named)
    {
        var error = Assert.Throws<FormatException>(() => StretchRatings.Parse(text));
        Assert.Contains(named, error.Message, StringComparison.Ordinal);

        var ratings = new StretchRatings();
        ratings.Set("piece5", "00ff00ff", 0.6f, 3, 8);
        ratings.Set("piece5", "00ff00ff", 1f, 2, 2);
        ratings.SetDoors(0.3f, 4, 9);
        var again = StretchRatings.Parse(ratings.Text("what they are\nhow to make them"));
        Assert.Equal((3, 8), again.Counts("piece5", 0.6f));
        Assert.Equal((0, 0), again.Counts("piece5", 0.3f));
        // 4 passes of 9 read as (4 + 1) / (9 + 2), not as the bare 4/9; a stretch with no runs,
        // like out7, reads as 0.5.
        Assert.Equal(5.0 / 11.0, again.Doors(0.3f), 6);
        Assert.Equal(0.5, again.Pass("out7", 0.6f));
        Assert.False(again.FullSkillDied("piece5"));
    }
}
