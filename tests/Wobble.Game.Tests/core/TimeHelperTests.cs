/*
 * Covers the time formatting and calendar helpers, then the clock beneath them. TimeHelper reads
 * its time through GameClock, so tests set GameClock.Provider to a fixed moment. LocalClockTests
 * checks the real clock against the system's and at both ends of the DateTime range, where adding
 * a zone offset would overflow.
 */
using Wobble.Engine;
using Wobble.Game.Core;
using Wobble.Game.Progress;

namespace Wobble.Game.Tests.core;

public sealed class TimeHelperTests
{
    // A game of its own, whose clock the tests may set.
    public TimeHelperTests() => _ = new World();

    /// <summary>
    /// The minute form drops whole hours: 3725 s is 1 h, 2 min and 5 s, so it shows 02:05, and 3600
    /// s shows 00:00.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00", "00:00:00")]
    [InlineData(42, "00:42", "00:00:42")]
    [InlineData(60, "01:00", "00:01:00")]
    [InlineData(3599, "59:59", "00:59:59")]
    [InlineData(3600, "00:00", "01:00:00")]
    [InlineData(3725, "02:05", "01:02:05")]
    [InlineData(360_000, "00:00", "100:00:00")]
    public void Time_forms_show_two_digit_minutes_and_seconds_and_all_hour_digits(int seconds, string minuteForm, string fullForm)
    {
        Assert.Equal(minuteForm, TimeHelper.GetFormatTimeMinute(seconds));
        Assert.Equal(fullForm, TimeHelper.GetFormatTime(seconds));
    }

    /// <summary>
    /// Padding goes by the length of the text, not the size of the number: -5 already has two
    /// characters and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(7, "07")]
    [InlineData(0, "00")]
    [InlineData(12, "12")]
    [InlineData(123, "123")]
    [InlineData(-5, "-5")]
    public void TimeFillZero_pads_only_single_characters(int value, string text) => Assert.Equal(text, TimeHelper.timeFillZero(value));

    [Theory]
    [InlineData(2026, 1, 31, 31)]
    [InlineData(2026, 2, 1, 1)]
    [InlineData(2028, 2, 29, 29)]
    [InlineData(2026, 4, 30, 30)]
    public void GetNowDay_is_the_local_day_of_the_month(int year, int month, int day, int expected)
    {
        // One second before midnight, any shift forward would move the result to the next day.
        GameClock.Provider = () => new DateTime(year, month, day, 23, 59, 59);
        Assert.Equal(expected, TimeHelper.GetNowDay());
    }

    [Fact]
    public void GetNowSecond_counts_whole_seconds_since_1970()
    {
        // One day is 86,400 s and one more second makes 86,401; the 900 ms are cut off, not
        // rounded up.
        GameClock.Provider = () => new DateTime(1970, 1, 2, 0, 0, 1, 900);
        Assert.Equal(86_401d, TimeHelper.GetNowSecond());
    }
}

public sealed class LocalClockTests
{
    [Fact]
    public void The_machines_clock_reads_the_local_time_the_system_gives()
    {
        // Read between two reads of the system's own local time (and again: the second read is cached).
        for (var i = 0; i < 2; i++)
        {
            var before = DateTime.Now;
            var read = GameClock.LocalClock.Now();
            var after = DateTime.Now;
            // DateTime comparison ignores Kind, so the range check below would not notice a wrong
            // one.
            Assert.Equal(DateTimeKind.Local, read.Kind);
            Assert.InRange(read, before, after);
        }
    }

    [Theory]
    [InlineData(8)]
    [InlineData(-8)]
    public void A_clock_at_the_ends_of_the_dates_there_are_reads_as_the_last_or_first_moment(int hours)
    {
        // One hour from either end with an 8 hour offset passes the limit by 7 hours; plain
        // DateTime arithmetic would throw there, so the result has to be clamped.
        var utc = hours > 0 ? DateTime.MaxValue.AddHours(-1) : DateTime.MinValue.AddHours(1);
        var local = GameClock.LocalClock.ToLocal(utc, TimeSpan.FromHours(hours));
        Assert.Equal(hours > 0 ? DateTime.MaxValue : DateTime.MinValue, local);
        Assert.Equal(DateTimeKind.Local, local.Kind);
    }

    [Fact]
    public void The_profile_jobs_run_quietly_at_the_last_moment_there_is()
    {
        using var s = new ServicesSandbox { Now = DateTime.MaxValue };
        // A failing scheduled job is logged instead of thrown, so the error log is where a date
        // overflow in the profile jobs would show.
        using var log = Log.Capture();
        s.AddLevelRoot();
        PlayerPrefsManager.Init();
        s.Step(600);

        Assert.Empty(log.Messages(LogLevel.Error));
        // DateTime.MaxValue falls on 31 December.
        Assert.Equal(31, PlayerPrefsManager.userData.markDay);
    }
}
