using Wobble.Engine;

namespace Wobble.Game.Core;

/// <summary>
/// Frame-driven repeating jobs. The job table belongs to the current game; the one component in the scene
/// advances it by the frame time once per frame, and first runs the work that other threads
/// handed to the main thread (<see cref="MainThread"/>).
/// </summary>
public class ScheduleHelper : Component
{
    /// <summary>Repeat count of a job that runs until it is unscheduled.</summary>
    public const int Repeatforever = int.MaxValue;

    internal static Dictionary<int, ScheduleDate> scheduleDateDic => State.scheduleDateDic;

    internal static List<ScheduleDate> preAddList => State.preAddList;

    internal static List<int> toRemoveList => State.toRemoveList;

    internal static int seedNum
    {
        get => State.seedNum;
        set => State.seedNum = value;
    }

    // The table's jobs in the order they entered it; the dictionary alone would not keep that order.
    // A removed job leaves a hole (each job knows its slot), closed up once holes are half the list,
    // so adding and removing cost the same however many jobs there are.
    private static List<ScheduleDate?> Ordered => State.Ordered;

    // Jobs scheduled since the last step, by id, so cancelling one does not search the list.
    private static Dictionary<int, ScheduleDate> PendingById => State.PendingById;

    private static int holes
    {
        get => State.holes;
        set => State.holes = value;
    }

    private static Jobs State => World.Current.Slot<Jobs>();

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
        PendingById[job.id] = job;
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
        if (PendingById.TryGetValue(id, out var pending))
        {
            pending.isValid = false;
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
                job.slot = old.slot;
                Ordered[old.slot] = job;
            }
            else
            {
                job.slot = Ordered.Count;
                Ordered.Add(job);
            }

            scheduleDateDic[job.id] = job;
        }

        preAddList.Clear();
        PendingById.Clear();

        foreach (var id in toRemoveList)
        {
            if (scheduleDateDic.Remove(id, out var gone))
            {
                Ordered[gone.slot] = null;
                holes++;
            }
        }

        toRemoveList.Clear();
        if (holes > 16 && holes * 2 > Ordered.Count)
        {
            CloseHoles();
        }

        for (var i = 0; i < Ordered.Count; i++)
        {
            var job = Ordered[i];
            if (job is null)
            {
                continue;
            }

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
                // The save job comes last: one failing job must not keep the later ones from running.
                // The job's name is made only when it failed: jobs run every frame.
                try
                {
                    action();
                }
                catch (Exception ex)
                {
                    Callbacks.Report(ex, $"scheduled job {job.id}");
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

    private sealed class Jobs
    {
        public readonly Dictionary<int, ScheduleDate> scheduleDateDic = [];
        public readonly List<ScheduleDate> preAddList = [];
        public readonly List<int> toRemoveList = [];
        public readonly List<ScheduleDate?> Ordered = [];
        public readonly Dictionary<int, ScheduleDate> PendingById = [];
        public int holes;
        public int seedNum = 1;
    }

    private static void CloseHoles()
    {
        var kept = 0;
        for (var i = 0; i < Ordered.Count; i++)
        {
            if (Ordered[i] is { } job)
            {
                job.slot = kept;
                Ordered[kept++] = job;
            }
        }

        Ordered.RemoveRange(kept, Ordered.Count - kept);
        holes = 0;
    }
}
