using System.Globalization;
using Wobble.Courses;
using Wobble.Engine;
using Wobble.Game.Config;
using Wobble.Game.Core;
using Wobble.Game.Level;

namespace Wobble.Game.Progress;

/// <summary>
/// Today's course: one composed course per day of the local clock (the date is its seed), as hard
/// as the player's highest unlocked level. It costs a point of vitality like any run, unlocks
/// nothing, pays <see cref="Gold"/> the first time it is won on its day, and keeps each day's best
/// score. While it is on, the level's row and course are the day's; the profile's current level
/// stays as it was and comes back when the player leaves it.
/// </summary>
public static class DailyCourse
{
    /// <summary>The gold the first win of a day pays.</summary>
    public const int Gold = 200;

    private static State Slot => World.Current.Slot<State>();

    /// <summary>The course on screen is the daily course, not a level of the map.</summary>
    public static bool IsOn => Slot.On;

    /// <summary>The day the daily course on screen belongs to ("yyyy-MM-dd"): the day it was started on.</summary>
    public static string? Day => Slot.On ? Slot.Day : null;

    /// <summary>The row of the daily course while it is on.</summary>
    public static LevelCfg? Row => Slot.On ? Slot.Row : null;

    /// <summary>A day as the profile keeps it.</summary>
    public static string DayOf(DateTime time) => time.ToString(UserData.DayFormat, CultureInfo.InvariantCulture);

    /// <summary>Today, by the game's clock.</summary>
    public static string Today => DayOf(GameClock.Now);

    /// <summary>
    /// The seed of a day's course: its date as a number, so every machine draws the same one, spaced
    /// by the composer's redraws (each takes the next seed), so a day that draws again never lands
    /// on tomorrow's course.
    /// </summary>
    public static int SeedOf(DateTime day) => ((day.Year * 10000) + (day.Month * 100) + day.Day) * CourseComposer.MaxDraws;

    /// <summary>The level (from 1) whose difficulty the daily course has: the player's highest unlocked one.</summary>
    public static int LevelFor(UserData user) => Math.Max(1, user.UnlockRankLevel + 1);

    /// <summary>The best score kept for <paramref name="day"/>, 0 for none.</summary>
    public static long BestOf(UserData user, string day) => user.dailyBest.GetValueOrDefault(day);

    /// <summary>The gold a run of the daily course pays on <paramref name="day"/>: the award for its first win that day, else nothing.</summary>
    public static int AwardFor(UserData user, string day, bool won) => won && user.dailyPaid != day ? Gold : 0;

    /// <summary>
    /// The course of <paramref name="day"/> at <paramref name="level"/>'s difficulty: its row and
    /// template, made once and kept while the day and level stay; none (logged) when it cannot be made.
    /// </summary>
    public static (LevelCfg Row, Template Template)? CourseOf(DateTime day, int level)
    {
        var state = Slot;
        var key = (DayOf(day), level);
        if (state.Made is { } made && made.Key == key)
        {
            return (made.Row, made.Template);
        }

        try
        {
            var course = CourseComposer.Compose(level, SeedOf(day));
            var template = Template.FromText($"RankPrefab/daily_{key.Item1}", course.TemplateText());
            state.Made = (key, new LevelCfg(course.Row.TableLine()), template);
            return (state.Made.Value.Row, template);
        }
        catch (CourseCompositionException ex)
        {
            Log.Error($"The daily course of {key.Item1} cannot be composed: {ex.Message}.");
            return null;
        }
    }

    /// <summary>Builds today's course in place of the level's; true when it is up. The run starts as any run does.</summary>
    public static bool Begin()
    {
        var now = GameClock.Now;
        var user = PlayerPrefsManager.userData;
        if (CourseOf(now, LevelFor(user)) is not { } course)
        {
            return false;
        }

        var state = Slot;
        (state.On, state.Day, state.Row) = (true, DayOf(now), course.Row);
        if (!RankControl.BuildCourse(user.CurRankLevel, RankControl.Instance?.Node.Parent, course.Template))
        {
            Stop();
            return false;
        }

        Log.Info($"The daily course of {state.Day} is up (difficulty of level {LevelFor(user)}, target {course.Row.score}).");
        return true;
    }

    /// <summary>The daily course is no longer on screen.</summary>
    public static void Stop()
    {
        var state = Slot;
        (state.On, state.Row) = (false, null);
    }

    /// <summary>A run of the daily course reached the doors: its score may be the day's best.</summary>
    public static void Ended(RunState run)
    {
        if (Day is not { } day || run.Outcome is not (RunOutcome.Won or RunOutcome.Lost))
        {
            return;
        }

        var user = PlayerPrefsManager.userData;
        var score = WholeScore.Of(run.Score);
        if (score > BestOf(user, day) || !user.dailyBest.ContainsKey(day))
        {
            user.dailyBest[day] = score;
            PlayerPrefsManager.Save();
        }
    }

    /// <summary>The player leaves a won daily course: the day's award, once.</summary>
    public static void PayWin()
    {
        var user = PlayerPrefsManager.userData;
        if (Day is { } day && AwardFor(user, day, won: true) is var gold and > 0)
        {
            user.dailyPaid = day;
            PlayerPrefsManager.AddGold(gold);
        }
    }

    private sealed class State
    {
        public bool On { get; set; }

        public string Day { get; set; } = "";

        public LevelCfg? Row { get; set; }

        public ((string, int) Key, LevelCfg Row, Template Template)? Made { get; set; }
    }
}
