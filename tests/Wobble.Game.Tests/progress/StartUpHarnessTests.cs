using Wobble.Engine;
using Wobble.Game.Progress;

namespace Wobble.Game.Tests.progress;

/// <summary>The real scheduler stepping the real profile jobs in start-up order: vitality, day check, save.</summary>
public sealed class StartUpHarnessTests : IDisposable
{
    private readonly ServicesSandbox _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void The_jobs_enter_in_start_up_order_and_a_grant_is_written_by_the_save_of_the_same_frame()
    {
        _s.AddLevelRoot();
        PlayerPrefsManager.Init();

        // The jobs wait for the first frame: start-up itself marks no day and writes nothing.
        Assert.Equal(0, PlayerPrefsManager.userData.markDay);
        Assert.Null(_s.StoredProfile());

        // The first frame: the grant, then the day mark, then one save carrying both.
        _s.Step();
        var first = _s.StoredProfile()!;
        Assert.Equal((50, 14), (first.vitality, first.markDay));

        PlayerPrefsManager.AddVitality(-5);
        _s.Step(6);
        Assert.Equal(45, _s.StoredProfile()!.vitality);

        // Save (every 6th frame) and tick (every 30th) meet on frame 31 after start-up.
        _s.Now = _s.Now.AddSeconds(61);
        var frames = 7;
        while (PlayerPrefsManager.userData.vitality == 45)
        {
            _s.Step();
            frames++;
        }

        Assert.Equal(31, frames);
        Assert.Equal(46, _s.StoredProfile()!.vitality);
        Assert.False(PlayerPrefsManager.needSave);
    }

    [Fact]
    public void A_failing_vitality_tick_does_not_keep_the_day_check_and_the_save_from_running()
    {
        _s.AddLevelRoot();
        Vitality.Display = new BrokenDisplay();
        PlayerPrefsManager.Init();
        using var log = Log.Capture();

        _s.Step();

        Assert.True(log.Contains(LogLevel.Error, "display broke"));
        Assert.Equal((50, 14), (_s.StoredProfile()!.vitality, _s.StoredProfile()!.markDay));
    }

    private sealed class BrokenDisplay : IVitalityDisplay
    {
        public void ShowVitality(string countdown, string points, float barWidth) => throw new InvalidOperationException("display broke");
    }
}
