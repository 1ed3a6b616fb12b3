/*
 * Plays the daily course through the booted game and checks its cost, its award, its best scores
 * and the way back to the ordinary level. Boot plants a profile with level index 3 current and 4
 * unlocked, StartDaily enters from the menu, and Finish ends the run and waits for the result
 * view, so they are called in that order; game.Now decides which day's course is drawn. Two
 * further tests skip the scene and ask CourseComposer directly about difficulty and about the
 * seeds of neighbouring days.
 */
using System.Globalization;
using System.Numerics;
using Wobble.Courses;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Config;
using Wobble.Game.Level;
using Wobble.Game.Progress;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.progress;

/// <summary>Today's course, in the real scene, with the game's clock stepped from day to day.</summary>
public sealed class DailyCourseTests
{
    [Fact]
    public void The_daily_course_costs_a_point_pays_once_a_day_keeps_each_days_best_and_changes_with_the_date()
    {
        using var game = Boot();
        var gold = PlayerPrefsManager.userData.Gold;

        // Saturday: a win pays the award on the way back to the menu, and unlocks nothing.
        var saturday = StartDaily(game);
        // The start takes one of the 50 vitality points in Boot's profile, before anything is won.
        Assert.Equal(49, PlayerPrefsManager.userData.vitality);
        Assert.Equal(DailyCourse.Row!.score, GameWorld.View<RankView>(ViewType.RankView)!.ScoreTargetNum);
        // The daily level is one above the unlocked index, 4 + 1 = 5, so composing that level for
        // the same date gives the same target.
        Assert.Equal(DailyCourse.Row.score, CourseComposerTarget(game.Now, 5));
        Finish(game, DailyCourse.Row.score + 40);
        var result = ResultView.Instance!;
        Assert.Equal($"今日最佳:{DailyCourse.Row!.score + 40}", result.dailyBestText!.Value);
        Assert.Equal("+" + DailyCourse.Gold.ToString(CultureInfo.InvariantCulture), result.Node.GetComponent<ResultSummary>()!.GoldGain!.Value);
        Assert.Equal("返回菜单", GameWorld.Find(result, "ButtonBar/Success/Next/Label").GetComponent<Text>()!.Value);
        game.Tap(GameWorld.Find(result, "ButtonBar/Success/Next"));
        game.Seconds(0.5f);
        Assert.False(DailyCourse.IsOn);
        Assert.Equal(gold + DailyCourse.Gold, PlayerPrefsManager.userData.Gold);
        // The pair is still Boot's: a daily win moves neither the unlocked nor the current level,
        // and the course in the scene is again the one of index 3, table row 4.
        Assert.Equal((4, 3), (PlayerPrefsManager.userData.UnlockRankLevel, PlayerPrefsManager.userData.CurRankLevel));
        Assert.Equal(CfgManager.GetCfg<LevelCfg>(4)!.map, game.Control.Node.Name);
        Assert.NotNull(game.Menu);

        // Later that day: the same course; a lower score keeps the best and pays nothing more.
        game.Now = game.Now.AddHours(10);
        Assert.Equal(saturday, StartDaily(game));
        Finish(game, DailyCourse.Row!.score + 5);
        Assert.False(ResultView.Instance!.Node.GetComponent<ResultSummary>()!.GoldBar!.ActiveSelf);
        Assert.Equal($"今日最佳:{DailyCourse.Row.score + 40}", ResultView.Instance.dailyBestText!.Value);
        game.Tap(GameWorld.Find(ResultView.Instance, "ButtonBar/Success/Next"));
        game.Seconds(0.5f);
        Assert.Equal(gold + DailyCourse.Gold, PlayerPrefsManager.userData.Gold);

        // Past midnight: another course, another award, and both days' bests are kept.
        game.Now = game.Now.AddHours(5);
        var sunday = StartDaily(game);
        Assert.NotEqual(saturday, sunday);
        // Kept aside for the checks made after the way back, when the daily course is off.
        var target = DailyCourse.Row!.score;
        Finish(game, target);
        Texts.Toggle();
        Assert.Equal($"Today's best: {target}", ResultView.Instance!.dailyBestText!.Value);
        game.Tap(GameWorld.Find(ResultView.Instance, "ButtonBar/Success/Next"));
        game.Seconds(0.5f);
        Assert.Equal(gold + (2 * DailyCourse.Gold), PlayerPrefsManager.userData.Gold);
        var stored = game.StoredProfile()!;
        Assert.Equal(new Dictionary<string, long> { ["2026-03-14"] = CourseComposerTarget(new DateTime(2026, 3, 14), 5) + 40, ["2026-03-15"] = target }, stored.dailyBest);
        Assert.Equal(("2026-03-15", 4, 3), (stored.dailyPaid, stored.UnlockRankLevel, stored.CurRankLevel));
        // The level's own best stays empty, since daily scores are stored by date.
        Assert.Equal(0L, BestScores.Of(stored, 3));
    }

    [Fact]
    public void A_lost_daily_course_goes_back_to_the_level_and_the_pause_panels_way_out_too()
    {
        using var game = Boot();
        StartDaily(game);
        Finish(game, 1);
        Assert.Equal(2, ResultControl.Instance!.state);
        game.Tap(GameWorld.Find(ResultView.Instance!, "ButtonBar/Fail/Retry"));
        game.Seconds(0.5f);
        Assert.False(DailyCourse.IsOn);
        Assert.Equal(CfgManager.GetCfg<LevelCfg>(4)!.map, game.Control.Node.Name);
        // Even a lost run's score of 1 is kept as the day's best.
        Assert.Equal(1L, DailyCourse.BestOf(PlayerPrefsManager.userData, "2026-03-14"));

        StartDaily(game);
        game.Key(Key.Escape);
        game.Tap(GameWorld.Find(GameWorld.View<PauseView>(ViewType.PauseView)!, "Panel/Menu"));
        game.Seconds(0.5f);
        Assert.False(DailyCourse.IsOn);
        Assert.Equal(CfgManager.GetCfg<LevelCfg>(4)!.map, game.Control.Node.Name);
        // Two starts, 50 - 2 = 48: neither way out gives the point back.
        Assert.Equal(48, PlayerPrefsManager.userData.vitality);
    }

    [Fact]
    public void The_daily_course_of_a_player_below_the_composed_levels_is_about_as_hard_as_the_players_level()
    {
        // By the stretches' ratings, over a fortnight of days: a level-3 player's days are won far more
        // often than a level-24 player's, near level 3's intended rate (not the plateau's).
        static double Mean(int level) => Enumerable.Range(0, 14)
            .Select(d => CourseComposer.Compose(level, DailyCourse.SeedOf(new DateTime(2026, 3, 14).AddDays(d))))
            .Average(c => CourseComposer.Expected(c.Parts.Select(p => p.Stretch), 0.6f, StretchRatings.Shipped));
        var (three, _) = CourseComposer.IntendedRates(3);
        var (twentyFour, _) = CourseComposer.IntendedRates(24);
        Assert.True(Mean(3) > Mean(24) + 0.2, $"level 3's days {Mean(3):P0}, level 24's {Mean(24):P0}");
        // The midpoint of the two intended rates is the bar: above it, level 3's days lie nearer
        // to their own level's intent.
        Assert.True(Mean(3) > (three + twentyFour) / 2, $"level 3's days {Mean(3):P0}, its intent {three:P0}");
        Assert.Equal(5, DailyCourse.LevelFor(new UserData { UnlockRankLevel = 4, CurRankLevel = 1 }));
    }

    /// <summary>
    /// An ordinary day, a month's end and a year's end: the seeds must keep their distance across
    /// each rollover.
    /// </summary>
    [Theory]
    [InlineData(2026, 3, 14)]
    [InlineData(2026, 3, 31)]
    [InlineData(2026, 12, 31)]
    public void A_day_that_draws_again_never_takes_the_next_days_course(int year, int month, int day)
    {
        // Each redraw takes the next seed: a day whose first draw is refused must not land on tomorrow's.
        var today = new DateTime(year, month, day);
        var tomorrow = today.AddDays(1);
        // The callback returns a reason to refuse a draw or null to accept it; refusing just the
        // first seed forces one redraw.
        var redrawn = CourseComposer.Compose(5, DailyCourse.SeedOf(today), c => c.Seed == DailyCourse.SeedOf(today) ? "not this one" : null);
        Assert.NotEqual(CourseComposer.Compose(5, DailyCourse.SeedOf(tomorrow)).Seed, redrawn.Seed);
        // With days at least MaxDraws seeds apart, even a day that uses up its draws stops short
        // of tomorrow's first seed.
        Assert.True(DailyCourse.SeedOf(tomorrow) - DailyCourse.SeedOf(today) >= CourseComposer.MaxDraws);
    }

    private static long CourseComposerTarget(DateTime day, int level) => CourseComposer.Compose(level, DailyCourse.SeedOf(day)).Row.Target;

    // Taps the menu's daily button and waits for the run; returns where the course's fruit lie, to tell two courses apart.
    private static string StartDaily(GameWorld game)
    {
        game.Tap(GameWorld.Find(game.Menu!, "StartHint/Daily"));
        game.Seconds(2.5f);
        Assert.True(DailyCourse.IsOn);
        Assert.Equal(Player.State.Run, game.Player!.curState);
        // Fruit popped during the wait are inactive; counting them too makes the text depend on
        // the course alone and not on the run.
        return string.Join(";", game.Control.Node.GetComponentsInChildren<Fruits>(includeInactive: true).Select(f => f.Node.Position.ToString()));
    }

    // The run reaches the doors with this score.
    private static void Finish(GameWorld game, long score)
    {
        game.SetScore(score);
        game.Player!.RankVictory();
        game.Seconds(2f);
        Assert.NotNull(ResultView.Instance);
    }

    private static GameWorld Boot()
    {
        var game = GameWorld.Boot();
        // Written after Boot and before any time passes; the seconds stepped next bring the game
        // up on this profile.
        Prefs.SetString(
            PlayerPrefsManager.userDataKey,
            """{"markDay":14,"isFirstLogin":false,"vitality":50,"Gold":100,"lastGetVitalityTime":"2026-03-14 09:30:00","CurRankLevel":3,"UnlockRankLevel":4}""");
        game.Seconds(1.2f);
        return game;
    }
}
