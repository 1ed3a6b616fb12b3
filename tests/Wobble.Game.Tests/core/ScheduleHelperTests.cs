/*
 * Pins down the timing of ScheduleHelper's job table: first run, interval, repeat count, delay,
 * cancelling and order. StepFrames advances _frame and then steps the sandbox's world, which
 * drives the table; Record returns a job that notes the frame it ran in. Tests therefore compare
 * _runs with frame numbers that start at 1. Some tests call ScheduleHelper.Step directly, where
 * they need a step length the world would not pass on or a step equal to the interval.
 */
using Wobble.Engine;
using Wobble.Game.Core;

namespace Wobble.Game.Tests.core;

public sealed class ScheduleHelperTests : IDisposable
{
    private readonly ServicesSandbox _sandbox = new();
    private readonly List<int> _runs = [];
    private int _frame;

    public void Dispose() => _sandbox.Dispose();

    private void StepFrames(int frames, float seconds = ServicesSandbox.Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            // Counted before the step, so a job that runs in the very first step records 1.
            _frame++;
            _sandbox.World.Step(seconds);
        }
    }

    /// <summary>
    /// The lambda reads _frame when the job runs, not when it is scheduled.
    /// </summary>
    private Action Record() => () => _runs.Add(_frame);

    [Fact]
    public void A_one_second_job_runs_in_the_first_step_then_about_once_a_second_at_60_fps()
    {
        var id = ScheduleHelper.Schedule(Record(), 1f, ScheduleHelper.Repeatforever, 0f);
        // The exact id holds only for the first job a test schedules in a fresh sandbox.
        Assert.Equal(2, id);

        StepFrames(200);

        Assert.Equal(1, _runs[0]);
        Assert.Equal(4, _runs.Count);
        for (var i = 1; i < _runs.Count; i++)
        {
            // Sixty frames of 1/60 s may add up to slightly less than 1 s in floating point, so a
            // run may slip by one frame.
            Assert.InRange(_runs[i] - _runs[i - 1], 60, 61);
        }
    }

    [Fact]
    public void The_tenth_of_a_second_save_job_runs_every_sixth_frame()
    {
        ScheduleHelper.Schedule(Record(), 0.1f, ScheduleHelper.Repeatforever, 0f);

        StepFrames(25);

        Assert.Equal([1, 7, 13, 19, 25], _runs);
    }

    [Fact]
    public void Long_frames_run_a_job_at_most_once_and_the_time_beyond_the_interval_is_lost()
    {
        // 0.4 s frames are longer than the world's frame cap, so the table is stepped directly.
        ScheduleHelper.Schedule(Record(), 1f, ScheduleHelper.Repeatforever, 0f);
        for (_frame = 1; _frame <= 10; _frame++)
        {
            ScheduleHelper.Step(0.4f);
        }

        // After the run in step 1, three steps of 0.4 s make 1.2 s, so the next run is in step 4.
        // The extra 0.2 s is dropped; carried over, it would bring the third run forward to about
        // step 6.
        Assert.Equal([1, 4, 7, 10], _runs);

        // A new World starts with an empty job table, so the first job does not run alongside the
        // second.
        _ = new World();
        _runs.Clear();
        ScheduleHelper.Schedule(Record(), 1f, ScheduleHelper.Repeatforever, 0f);
        for (_frame = 1; _frame <= 3; _frame++)
        {
            ScheduleHelper.Step(30f);
        }

        // A 30 s step covers thirty intervals but still gives a single run.
        Assert.Equal([1, 2, 3], _runs);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    public void A_repeat_count_gives_that_many_runs_and_at_least_one(int repeatCount, int runs)
    {
        var id = ScheduleHelper.Schedule(Record(), 0.1f, repeatCount, 0f);

        // The first run is in frame 1 and the others follow every 6 frames, so 3 runs need 6 * 2 +
        // 1 = 13 frames.
        StepFrames((6 * (runs - 1)) + 1);
        Assert.Equal(runs, _runs.Count);
        // A finished job stays in the table after its last run and is removed in the next step.
        Assert.True(ScheduleHelper.scheduleDateDic.ContainsKey(id));

        StepFrames(1);
        Assert.False(ScheduleHelper.scheduleDateDic.ContainsKey(id));
        StepFrames(60);
        Assert.Equal(runs, _runs.Count);
        Assert.False(ScheduleHelper.scheduleDateDic.ContainsKey(id));
    }

    [Fact]
    public void Unscheduling_stops_a_job_and_unknown_or_dropped_ids_are_ignored()
    {
        var later = ScheduleHelper.Schedule(() => _runs.Add(-1), 0.1f, ScheduleHelper.Repeatforever, 0f);
        ScheduleHelper.Schedule(() => _runs.Add(_frame), 0.1f, 1, 0f);
        ScheduleHelper.UnSchedule(later);
        ScheduleHelper.UnSchedule(999);

        StepFrames(30);
        // By now the job has left the table, so this id is as unknown as 999.
        ScheduleHelper.UnSchedule(later);
        ScheduleHelper.UnSchedule(999);
        StepFrames(2);

        Assert.Equal([1], _runs);
        Assert.False(ScheduleHelper.scheduleDateDic.ContainsKey(later));
    }

    [Fact]
    public void A_job_unscheduled_during_a_pass_is_skipped_if_it_comes_later_and_dropped_if_it_already_ran()
    {
        // Declared ahead because the first job's lambda captures it; the real id is assigned
        // before any step runs.
        var later = 0;
        ScheduleHelper.Schedule(() => ScheduleHelper.UnSchedule(later), 0.1f, 1, 0f);
        later = ScheduleHelper.Schedule(() => _runs.Add(-1), 0.1f, ScheduleHelper.Repeatforever, 0f);
        var earlier = ScheduleHelper.Schedule(Record(), 0.1f, ScheduleHelper.Repeatforever, 0f);
        ScheduleHelper.Schedule(() => ScheduleHelper.UnSchedule(earlier), 0.1f, 1, 0f);

        StepFrames(1);
        // The job ran in this pass before it was cancelled, so its entry remains until a later
        // step, though it does not run again.
        Assert.True(ScheduleHelper.scheduleDateDic.ContainsKey(earlier));
        StepFrames(12);

        Assert.Equal([1], _runs);
        Assert.False(ScheduleHelper.scheduleDateDic.ContainsKey(earlier));
    }

    [Fact]
    public void A_job_scheduled_by_a_job_runs_from_the_next_step()
    {
        ScheduleHelper.Schedule(() => ScheduleHelper.Schedule(Record(), 1f, 1, 0f), 1f, 1, 0f);

        StepFrames(3);

        // The outer job runs in step 1 and adds the inner one, which has no delay and so runs in
        // step 2 without waiting for its 1 s interval.
        Assert.Equal([2], _runs);
    }

    [Fact]
    public void A_failing_job_is_logged_and_the_later_jobs_of_the_step_still_run()
    {
        using var log = Log.Capture();
        ScheduleHelper.Schedule(() => throw new InvalidOperationException("tick broke"), 0.1f, ScheduleHelper.Repeatforever, 0f);
        ScheduleHelper.Schedule(Record(), 0.1f, ScheduleHelper.Repeatforever, 0f);

        StepFrames(7);

        Assert.Equal([1, 7], _runs);
        // Failing does not unschedule a job: it threw in frames 1 and 7, once for each run of the
        // job behind it.
        Assert.Equal(2, log.Messages(LogLevel.Error).Count(m => m.Contains("tick broke", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_positive_delay_is_waited_out_before_the_interval_counts()
    {
        ScheduleHelper.Schedule(Record(), 0.1f, 1, 0.05f);

        StepFrames(10);

        // 3 frames of delay (0.05 s), then the timer starts at 0.05 s and needs 3 more.
        Assert.Equal([6], _runs);
    }

    [Fact]
    public void Jobs_keep_the_order_they_entered_in_after_many_are_cancelled()
    {
        var ran = new List<int>();
        var ids = new List<int>();
        for (var i = 0; i < 60; i++)
        {
            // A for loop has a single variable shared by its lambdas, so without this copy each
            // job would add 60.
            var n = i;
            ids.Add(ScheduleHelper.Schedule(() => ran.Add(n), 0.1f, ScheduleHelper.Repeatforever, 0f));
        }

        ScheduleHelper.Step(0.1f);
        // Cancels two of every three jobs, which leaves 2, 5, 8 up to 59: twenty jobs.
        for (var i = 0; i < 60; i += 3)
        {
            ScheduleHelper.UnSchedule(ids[i]);
            ScheduleHelper.UnSchedule(ids[i + 1]);
        }

        // Cancelled jobs leave in the next step and the table closes up in the one after.
        ScheduleHelper.Step(0.1f);
        ScheduleHelper.Step(0.1f);
        // Added after the table has closed up, so it must land behind the survivors and not in a
        // freed place.
        ScheduleHelper.Schedule(() => ran.Add(100), 0.1f, ScheduleHelper.Repeatforever, 0f);
        ran.Clear();
        ScheduleHelper.Step(0.1f);

        var expected = Enumerable.Range(0, 20).Select(i => (i * 3) + 2).Append(100);
        Assert.Equal(expected, ran);
        Assert.Equal(21, ScheduleHelper.scheduleDateDic.Count);
    }
}
