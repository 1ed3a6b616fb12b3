/*
 * Checks how vitality grows with the clock and what the display is told. A tick, UpdataGetVitality
 * on the level root, compares the sandbox clock with the stored grant time, adds a point per whole
 * minute, and passes countdown, points and bar width to Vitality.Display. Tests set the stock and
 * the time gone by with Profile and then call the tick by hand; the pause test instead lets the
 * scheduled jobs do it. Profile and display are static, so each test starts from its own sandbox
 * and display.
 */
using Wobble.Engine;
using Wobble.Game.Core;
using Wobble.Game.Level;
using Wobble.Game.Progress;

namespace Wobble.Game.Tests.progress;

public sealed class VitalityTests : IDisposable
{
    private readonly ServicesSandbox _s = new();
    private readonly Display _display = new();
    private readonly RankRoot _root;

    /// <summary>
    /// The display is put in place after the first frame, so Last holds nothing that start-up
    /// itself may have shown.
    /// </summary>
    public VitalityTests()
    {
        _root = _s.AddLevelRoot();
        _s.Step();
        Vitality.Display = _display;
    }

    public void Dispose() => _s.Dispose();

    private sealed class Display : IVitalityDisplay
    {
        public (string Countdown, string Points, float Width) Last { get; private set; }

        public void ShowVitality(string countdown, string points, float barWidth) => Last = (countdown, points, barWidth);
    }

    /// <summary>
    /// Stamps the grant with the present time and then moves the clock, so a negative number puts
    /// the grant in the future. Clearing isFirstLogin keeps the first-login grant from overwriting
    /// the points.
    /// </summary>
    private void Profile(int points, double secondsSinceGrant)
    {
        PlayerPrefsManager.userData.isFirstLogin = false;
        PlayerPrefsManager.userData.vitality = points;
        PlayerPrefsManager.userData.lastGetVitalityTime = Vitality.FormatTime(_s.Now);
        _s.Now = _s.Now.AddSeconds(secondsSinceGrant);
    }

    [Fact]
    public void First_start_fills_the_stock_and_shows_a_full_bar_and_a_minute_to_go()
    {
        // The stored time has whole seconds only, so the grant looks 0.4 s old at once. The
        // remaining 59.6 s must be rounded up to show 01:00.
        _s.Now = _s.Now.AddMilliseconds(400);
        _root.InitVitality();
        _s.Step();

        Assert.Equal(50, PlayerPrefsManager.userData.vitality);
        Assert.False(PlayerPrefsManager.userData.isFirstLogin);
        Assert.Equal(("01:00", "50/50", 135f), _display.Last);
    }

    /// <summary>
    /// The countdown rounds up: after 59.9 s, 0.1 s is left and shows as 00:01. After 150 s two
    /// whole minutes count, taking 48 to 50. A grant sets the time to now, so the odd second of the
    /// 61 s row is not carried over and 01:00 is shown.
    /// </summary>
    [Theory]
    [InlineData(10, 59.9, 10, "00:01", false)]
    [InlineData(48, 150, 50, "01:00", true)]
    [InlineData(10, 30 * 60, 40, "01:00", true)]
    [InlineData(37, 61, 38, "01:00", true)]
    [InlineData(0, 2 * 3600, 50, "01:00", true)]
    [InlineData(20, 0, 20, "01:00", false)]
    [InlineData(20, 17, 20, "00:43", false)]
    public void The_tick_grants_a_point_per_whole_minute_and_restarts_the_clock(int points, double elapsed, int after, string countdown, bool granted)
    {
        Profile(points, elapsed);
        var before = PlayerPrefsManager.userData.lastGetVitalityTime;

        _root.UpdataGetVitality();

        Assert.Equal(after, PlayerPrefsManager.userData.vitality);
        Assert.Equal(granted ? Vitality.FormatTime(_s.Now) : before, PlayerPrefsManager.userData.lastGetVitalityTime);
        // The bar is 135 wide at 50 points, so 10 points give 27.
        Assert.Equal((countdown, $"{after}/50", after / 50f * 135f), _display.Last);
    }

    /// <summary>
    /// Ten points are due and none fits, yet the grant time moves on. Spending a point later
    /// therefore starts a fresh minute and does not bring back the ten at once.
    /// </summary>
    [Fact]
    public void A_full_stock_after_ten_minutes_stays_full_but_still_raises_the_change_and_requests_a_save()
    {
        Profile(50, 600);
        var changes = 0;
        ListenerManager.Add(GEventType.VitalityChange, _ => changes++);

        _root.UpdataGetVitality();

        Assert.Equal(50, PlayerPrefsManager.userData.vitality);
        Assert.Equal(1, changes);
        Assert.True(PlayerPrefsManager.needSave);
        Assert.Equal(Vitality.FormatTime(_s.Now), PlayerPrefsManager.userData.lastGetVitalityTime);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("the fourteenth of March")]
    public void A_missing_or_unreadable_grant_time_is_taken_as_now(string? stored)
    {
        Profile(10, 0);
        PlayerPrefsManager.userData.lastGetVitalityTime = stored;
        using var log = Log.Capture();

        _root.UpdataGetVitality();
        Assert.Equal(Vitality.FormatTime(_s.Now), PlayerPrefsManager.userData.lastGetVitalityTime);
        Assert.True(log.Contains(LogLevel.Warning, "could not be read"));

        // The first tick only set the time to now and granted nothing, so exactly one point is due
        // a minute later.
        _s.Now = _s.Now.AddSeconds(60);
        _root.UpdataGetVitality();
        Assert.Equal(11, PlayerPrefsManager.userData.vitality);
    }

    [Fact]
    public void A_grant_time_ahead_of_the_clock_restarts_the_count_instead_of_stalling_the_refill()
    {
        // The clock went back half an hour (daylight saving ended, or the player set it back).
        Profile(10, -30 * 60);

        // Left alone, the future time would block the refill for the half hour plus a minute. The
        // tick resets it to now, without taking or giving points.
        _root.UpdataGetVitality();
        Assert.Equal(Vitality.FormatTime(_s.Now), PlayerPrefsManager.userData.lastGetVitalityTime);
        Assert.Equal(("01:00", "10/50", 10 / 50f * 135f), _display.Last);

        _s.Now = _s.Now.AddSeconds(60);
        _root.UpdataGetVitality();
        Assert.Equal(11, PlayerPrefsManager.userData.vitality);
    }

    [Fact]
    public void Grant_times_are_written_in_one_form_and_general_forms_still_read()
    {
        // The 700 ms are cut off, not rounded up to the next second.
        Assert.Equal("2026-12-24 18:05:09", Vitality.FormatTime(new DateTime(2026, 12, 24, 18, 5, 9, 700)));
        Assert.Equal(new DateTime(2026, 12, 24, 18, 5, 9), Vitality.ReadTime("2026-12-24 18:05:09"));
        Assert.Equal(new DateTime(2026, 12, 24, 18, 5, 9), Vitality.ReadTime("12/24/2026 18:05:09"));
        Assert.Null(Vitality.ReadTime("24.12.2026 18:05:09 Uhr"));
    }

    [Fact]
    public void A_display_that_has_closed_is_not_written()
    {
        var view = new Node(_s.World, "MainView").AddComponent<ClosingView>();
        Vitality.Display = view;
        view.Node.Destroy();
        // Vitality.Display still refers to the view after its node is destroyed, so the tick has
        // to notice this itself.
        _s.Step();

        Profile(5, 0);
        _root.UpdataGetVitality();
        Assert.Equal(0, view.Shown);
    }

    private sealed class ClosingView : Component, IVitalityDisplay
    {
        public int Shown { get; private set; }

        public void ShowVitality(string countdown, string points, float barWidth) => Shown++;
    }

    [Fact]
    public void The_refill_and_the_save_job_go_on_in_real_time_while_the_game_is_paused()
    {
        Profile(10, 0);
        _s.World.Paused = true;
        PlayerPrefsManager.Init();
        // 125 s hold two whole minutes, so 10 becomes 12. The 60 frames leave room for both the
        // tick, every 30th frame, and the save, every 6th.
        _s.Now = _s.Now.AddSeconds(125);
        _s.Step(60);

        Assert.Equal(12, PlayerPrefsManager.userData.vitality);
        Assert.Equal(12, _s.StoredProfile()!.vitality);
    }
}
