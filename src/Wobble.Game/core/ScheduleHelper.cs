using Wobble.Engine;

namespace Wobble.Game;

/// <summary>
/// Frame-driven repeating jobs. The job table is process-wide; the one component in the scene
/// advances it by the frame time once per frame, and first runs the work that other threads
/// handed to the main thread (<see cref="MainThread"/>).
/// </summary>
public class ScheduleHelper : Component
{
    /// <summary>Repeat count of a job that runs until it is unscheduled.</summary>
    public static int Repeatforever = int.MaxValue;

    internal static readonly Dictionary<int, ScheduleDate> scheduleDateDic = [];
    internal static readonly List<ScheduleDate> preAddList = [];
    internal static readonly List<int> toRemoveList = [];
    internal static int seedNum = 1;

    // The table's jobs in the order they entered it; the dictionary alone would not keep that order.
    private static readonly List<ScheduleDate> Ordered = [];

    /// <summary>Schedules <paramref name="action"/> every <paramref name="interval"/> seconds; returns the job's id.</summary>
    public static int Schedule(Action? action, float interval, int repeatCount, float delay)
    {
        seedNum++;
        var job = new ScheduleDate
        {
            id = seedNum,
            action = action,
            interval = interval,
            intervalTiemr = interval,
            repeatCount = repeatCount,
            delay = delay,
        };
        if (delay > 0f)
        {
            job.intervalTiemr = Math.Max(0f, interval - delay);
        }

        preAddList.Add(job);
        return job.id;
    }

    /// <summary>Cancels a job; it is dropped in the next step. Unknown ids are ignored.</summary>
    public static void UnSchedule(int id)
    {
        if (scheduleDateDic.TryGetValue(id, out var job))
        {
            job.isValid = false;
            return;
        }

        // A job scheduled this frame is not in the table yet; cancel it too, or it would run once.
        foreach (var pending in preAddList)
        {
            if (pending.id == id)
            {
                pending.isValid = false;
            }
        }
    }

    /// <summary>The jobs are the profile's bookkeeping (saving, the day, vitality), which a pause does not stop.</summary>
    protected override bool UpdateWhilePaused => true;

    protected override void Update()
    {
        MainThread.RunPending();

        // Real seconds while the game's clock stands still, so the refill and the saves go on.
        Step(World.Clock.Paused ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    /// <summary>One step of the job table by <paramref name="deltaTime"/> seconds.</summary>
    internal static void Step(float deltaTime)
    {
        foreach (var job in preAddList)
        {
            if (scheduleDateDic.TryGetValue(job.id, out var old))
            {
                Ordered[Ordered.IndexOf(old)] = job;
            }
            else
            {
                Ordered.Add(job);
            }

            scheduleDateDic[job.id] = job;
        }

        preAddList.Clear();

        foreach (var id in toRemoveList)
        {
            if (scheduleDateDic.Remove(id, out var gone))
            {
                Ordered.Remove(gone);
            }
        }

        toRemoveList.Clear();

        for (var i = 0; i < Ordered.Count; i++)
        {
            var job = Ordered[i];
            if (!job.isValid)
            {
                toRemoveList.Add(job.id);
                continue;
            }

            if (job.delay > 0f)
            {
                job.delay -= deltaTime;
                continue;
            }

            job.intervalTiemr += deltaTime;
            if (job.intervalTiemr < job.interval)
            {
                continue;
            }

            if (job.action is { } action)
            {
                try
                {
                    action();
                }
                catch (Exception ex)
                {
                    // The save job comes last: one failing job must not keep the later ones from running.
                    Log.Error($"Scheduled job {job.id} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
                }
            }

            job.intervalTiemr = 0f;
            if (job.repeatCount == Repeatforever)
            {
                continue;
            }

            job.repeatCount -= 1f;
            if (job.repeatCount <= 0f)
            {
                toRemoveList.Add(job.id);
            }
        }
    }

    /// <summary>Forgets every job and restarts the ids (tests start from an empty table).</summary>
    internal static void Reset()
    {
        scheduleDateDic.Clear();
        preAddList.Clear();
        toRemoveList.Clear();
        Ordered.Clear();
        seedNum = 1;
    }
}
