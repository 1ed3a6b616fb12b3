/*
 * Checks the balance tools: Curve reads the intended win rates from a Markdown table and judges
 * results against them, and Table writes the measured results as rows. Most tests make up results
 * with Run and an intent with Intent, then look for the expected problem text or for no problem.
 * Two tests read docs/balance.md, found by Repository, and hold its figures to the goals for the
 * difficulty curve. The last one feeds in broken tables and expects errors that say where the
 * fault is.
 */
using Wobble.Balance;
using Wobble.Game.Config;

namespace Wobble.Game.Tests.Autoplay;

public sealed class BalanceTableTests
{
    /// <summary>
    /// A win scores 900 against a target of 500 and any other outcome scores 100, so a win stands
    /// at 1.80 of its target.
    /// </summary>
    private static Result Run(int level, float skill, int seed, string outcome, int relives = 0, string line = "a") =>
        new(level, skill, seed, outcome, outcome == "win" ? 900 : 100, 500, 2, relives, 30, line);

    [Fact]
    public void AWinAfterAReliveIsCountedApartFromACleanWinAndFailsFullSkill()
    {
        // Two of four runs are clean wins (50 %) and one is a win after a relive (25 %). The mean
        // score is (3 * 900 + 100) / 4 = 700, which is 1.40 of the target, and the lines a, b, a,
        // c make three distinct ones of four.
        Result[] results =
        [
            Run(1, 1f, 1, "win", line: "a"),
            Run(1, 1f, 2, "win", relives: 1, line: "b"),
            Run(1, 1f, 3, "win", line: "a"),
            Run(1, 1f, 4, "death", relives: 1, line: "c"),
        ];

        var problems = Curve.Check(Intent((1, 1, [1.0])), results);
        var row = Table.Markdown(results, [1f], [1, 2, 3, 4], partial: false, problems, intentProblem: null).Split('\n').First(l => l.StartsWith("| 1 |", StringComparison.Ordinal));

        // clean, after a relive, score / target, median time, distinct lines
        Assert.Equal("| 1 | 500 | 50 % | 25 % | 1.40 | 30.0 | 3/4 |", row);
        var problem = Assert.Single(problems);
        Assert.Contains("seed 2 (won after a relive), 4 (died after a relive)", problem, StringComparison.Ordinal);
    }

    /// <summary>A clean win of the run that never steers for fruit is a fault from the first level whose fruit must count, and shows in its row.</summary>
    [Fact]
    public void ARunThatNeverSteersForFruitMustNotWinFromTheFifthLevel()
    {
        // Level 4 lies before the first judged level, so its clean win is allowed. Level 6 has one
        // clean win, as the relived one does not count, and level 7 has none, which leaves a
        // single problem.
        Result[] blind = [Run(4, 1f, 1, "win"), Run(6, 1f, 1, "win"), Run(6, 1f, 2, "win", relives: 1), Run(7, 1f, 1, "fail")];
        // The fruit score is 40 times the level, so level 6 gets the 240 that its row must show.
        Result[] results = [.. new[] { 4, 6, 7 }.Select(l => Run(l, 1f, 1, "win") with { FruitScore = 40 * l })];

        var problem = Assert.Single(Table.FruitProblems(blind));
        Assert.StartsWith("level 6: the run that never steers for fruit won 1 of 2 clean (best 1.80", problem, StringComparison.Ordinal);
        // Takes the last match, because the fruit figures come in the later row when several rows
        // start with this level.
        var row = Table.Markdown(results, [1f], [1], partial: false, [problem], intentProblem: null, blind: blind).Split('\n').Last(l => l.StartsWith("| 6 |", StringComparison.Ordinal));
        Assert.EndsWith("| 240 / 240 | 1 of 2 (1.80) |", row);
    }

    [Theory]
    // A step won about as often as intended passes; one far below or above it fails, and one
    // seed of a hard step lost everywhere is no evidence of a wall.
    [InlineData(new[] { 0.95, 0.9, 0.85, 0.8, 0.88 }, "WWW.W", null)]
    [InlineData(new[] { 0.95, 0.9, 0.85, 0.8, 0.88 }, "W....", "harder than intended")]
    [InlineData(new[] { 0.44, 0.40, 0.37, 0.34, 0.32 }, ".....", null)]
    [InlineData(new[] { 0.44, 0.40, 0.37, 0.34, 0.32 }, "W.W..", null)]
    [InlineData(new[] { 0.12, 0.10, 0.08, 0.06, 0.05 }, "WWW..", "easier than intended")]
    public void AWeakerSkillIsJudgedOverAStepOfLevelsAtOneSeed(double[] rates, string outcomes, string? expected)
    {
        // The rates become levels 1 to 5, all in step 1, with full skill fixed at 1.0. The first
        // list adds up to about 4.4 intended wins, so a single win is too few. The second gives
        // about a 9.5 % chance of no win at all, so five losses still pass.
        var intent = Intent([.. rates.Select((rate, i) => (i + 1, 1, (double[])[1.0, rate]))], 1f, 0.6f);
        // One character per level, all at seed 1: W is a win, anything else a death.
        var results = outcomes.Select((o, i) => Run(i + 1, 0.6f, 1, o == 'W' ? "win" : "death")).ToList();

        var problems = Curve.Check(intent, results);

        if (expected is null)
        {
            Assert.Empty(problems);
        }
        else
        {
            Assert.Contains(expected, Assert.Single(problems), StringComparison.Ordinal);
        }
    }

    /// <summary>At three seeds, two neighbouring levels lost on every seed where the intent wins most runs are a wall; a few losses are not.</summary>
    [Theory]
    [InlineData("......", "levels 2-3: skill 0.6 won 0 of 6 clean")]
    [InlineData("W.W.WW", null)]
    public void AtThreeSeedsTwoNeighbouringLevelsAreJudgedTogether(string outcomes, string? expected)
    {
        var intent = Intent([(1, 1, [1.0, 0.9]), (2, 1, [1.0, 0.85]), (3, 1, [1.0, 0.8]), (4, 1, [1.0, 0.8]), (5, 1, [1.0, 0.8])], 1f, 0.6f);
        var results = new List<Result>();
        // Levels 1, 4 and 5 are won on all three seeds, so only levels 2 and 3 can form a wall.
        foreach (var level in (int[])[1, 4, 5])
        {
            results.AddRange(Enumerable.Range(1, 3).Select(seed => Run(level, 0.6f, seed, "win")));
        }

        // The first three characters are level 2 and the next three level 3, each over seeds 1 to
        // 3. Index 4, for example, is level 3 at seed 2.
        results.AddRange(outcomes.Select((o, i) => Run(2 + (i / 3), 0.6f, 1 + (i % 3), o == 'W' ? "win" : "death")));

        // Keeps the wall messages alone, since the same losses may also be reported by the check
        // over a whole step.
        var walls = Curve.Check(intent, results).Where(p => p.Contains("a wall", StringComparison.Ordinal)).ToList();

        if (expected is null)
        {
            Assert.Empty(walls);
        }
        else
        {
            Assert.Contains(expected, Assert.Single(walls), StringComparison.Ordinal);
        }
    }

    /// <summary>Full skill must clear its target by one fruit's worth, so losing one fruit to a course change does not fail the check.</summary>
    [Theory]
    [InlineData(300.0, false)]
    [InlineData(450.0, true)]
    public void FullSkillClearsItsTargetByOneFruitsWorth(double worth, bool fails)
    {
        // The run scores 900 against a target of 500.
        var problems = Curve.Check(Intent((1, 1, [1.0])), [Run(1, 1f, 1, "win")], _ => worth);

        // The run is 400 above its target: a fruit worth 300 fits into that margin and one worth
        // 450 does not.
        Assert.Equal(fails, problems.Any(p => p.Contains("less than one fruit's worth", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheChanceOfAFewWinsIsTheSumOfUnlikeCoinFlips()
    {
        // Tails returns the chance of at most and of at least the given number of wins. Losing
        // four even flips has a chance of 1/16, and at least zero wins is certain.
        var (atMost, atLeast) = Curve.Tails([0.5, 0.5, 0.5, 0.5], 0);
        Assert.Equal(1.0 / 16, atMost, 9);
        Assert.Equal(1.0, atLeast, 9);

        // Two flips at 0.9 and 0.2: exactly one win is 0.9 * 0.8 + 0.1 * 0.2.
        var (one, oneOrMore) = Curve.Tails([0.9, 0.2], 1);
        // No win has a chance of 0.1 * 0.8 = 0.08 and exactly one 0.72 + 0.02 = 0.74, so at most
        // one is 0.82.
        Assert.Equal((0.1 * 0.8) + 0.74, one, 9);
        Assert.Equal(1 - (0.1 * 0.8), oneOrMore, 9);
    }

    [Fact]
    public void TheWrittenIntentMeetsTheCurvesGoals()
    {
        var path = Path.Combine(Repository(), "docs", "balance.md");
        var intent = Curve.Read(File.ReadAllText(path), path);

        // The level table is read through a world, as in the game.
        _ = new Engine.World();
        // The document must have one row for each level in the game's table, so adding a level to
        // the game without an intent fails here.
        Assert.Equal(CfgManager.GetCfgList<LevelCfg>().Count, intent.Count);
        Assert.All(intent, level => Assert.Equal(1.0, level.WinRate[1f]));
        var middle = intent.Select(l => l.WinRate[0.6f]).ToList();
        Assert.True(middle[0] >= 0.9 && middle[^1] >= 0.3, "skill 0.6 must fall from at least 90 % to no less than 30 %");
        // Compares each level with the next. A fall of up to 25 points is allowed and a rise of
        // any size passes, which is why the line below also compares the last level with the
        // first.
        Assert.All(middle.Zip(middle.Skip(1)), pair => Assert.True(pair.Second >= pair.First - 0.25, $"a drop of more than 25 points: {pair.First:P0} to {pair.Second:P0}"));
        Assert.True(middle[^1] < middle[0], "no rise in difficulty");
        Assert.True(intent[0].WinRate[0.3f] >= 0.8, "skill 0.3 must win level 1 at least 80 %");
        foreach (var skill in (float[])[0.8f, 0.3f])
        {
            var rates = intent.Select(l => l.WinRate[skill]).ToList();
            Assert.All(rates.Zip(rates.Skip(1)), pair => Assert.True(pair.Second >= pair.First - 0.25, $"skill {skill}: a drop of more than 25 points"));
            // Skill must pay at each level: 0.8 is to win at least as often as 0.6, and 0.3 at
            // most as often.
            Assert.All(intent, l => Assert.True(skill > 0.6f ? l.WinRate[skill] >= l.WinRate[0.6f] : l.WinRate[skill] <= l.WinRate[0.6f], $"level {l.Level}: skill {skill} out of order with 0.6"));
        }
    }

    [Fact]
    public void TheIntentPastLevel20IsAPlateauInWavesWithNoWall()
    {
        var path = Path.Combine(Repository(), "docs", "balance.md");
        var text = File.ReadAllText(path);
        // The main table ends at level 20, and its last row is the reference for the levels that
        // follow.
        var twenty = Curve.Read(text, path)[^1];
        var past = Curve.Read(text, path, Curve.PastHeading, 21);
        Assert.Equal(21, past[0].Level);
        // ReadFile must join both tables without a gap or an overlap: what follows its first 20
        // rows has to be the second table's levels.
        Assert.Equal(past.Select(l => l.Level), Curve.ReadFile(path, out _)!.Skip(20).Select(l => l.Level));
        Assert.All(past, level => Assert.Equal(1.0, level.WinRate[1f]));
        // Waves are taken five levels at a time. Comparing the last level with the one before
        // needs at least two levels in each wave, the final one included.
        foreach (var wave in past.Chunk(5))
        {
            // Never far from level 20 for the practised skill, and the wave's last level eases off.
            Assert.All(wave, l => Assert.InRange(l.WinRate[0.6f], twenty.WinRate[0.6f] - 0.1, twenty.WinRate[0.6f] + 0.15));
            Assert.True(wave[^1].WinRate[0.6f] > wave[^2].WinRate[0.6f] && wave[^1].WinRate[0.3f] > wave[^2].WinRate[0.3f], $"no breather at level {wave[^1].Level}");
            Assert.All(wave, l => Assert.True(l.WinRate[0.3f] > 0, $"level {l.Level} is a wall for the beginner"));
        }
    }

    [Theory]
    [InlineData("# Balance\n", "no '## Intent' section")]
    [InlineData("## Intent\n\n| level | skill 1 |\n| --- | --- |\n| 1 | 100 % |\n", "starts with the columns")]
    [InlineData("## Intent\n\n| level | step | skill one |\n| --- | --- | --- |\n", "'skill one' is not a column")]
    [InlineData("## Intent\n\n| level | step | skill 1 |\n| --- | --- | --- |\n| 1 | 1 | 120 % |\n", ":5: '120 %' is not a rate")]
    [InlineData("## Intent\n\n| level | step | skill 1 |\n| --- | --- | --- |\n| 2 | 1 | 100 % |\n", "level 2 where level 1 was due")]
    [InlineData("## Intent\n\n| level | step | skill 1 |\n| --- | --- | --- |\n", "has no rows")]
    public void ABrokenIntentTableIsRefusedWithItsPlace(string text, string expected)
    {
        var error = Assert.Throws<FormatException>(() => Curve.Read(text, "balance.md"));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    private static List<IntendedLevel> Intent(params (int Level, int Step, double[] Rates)[] levels) => Intent(levels, 1f);

    /// <summary>
    /// Pairs rates with skills by position: rates 1.0 and 0.85 with skills 1 and 0.6 intend 85 %
    /// for skill 0.6. Both lists must therefore be in the same order.
    /// </summary>
    private static List<IntendedLevel> Intent((int Level, int Step, double[] Rates)[] levels, params float[] skills) =>
        [.. levels.Select(l => new IntendedLevel(l.Level, l.Step, skills.Zip(l.Rates).ToDictionary(p => p.First, p => p.Second)))];

    /// <summary>
    /// Climbs from the test's output folder to the folder that holds Wobble.slnx, so the document
    /// is found however deep the build output lies. It throws when the top is reached without a
    /// match.
    /// </summary>
    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Wobble.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("no Wobble.slnx above " + AppContext.BaseDirectory);
    }
}
