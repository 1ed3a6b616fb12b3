using System.Diagnostics;
using Wobble.Engine;
using Wobble.Game.Level;

namespace Wobble.Game.Autoplay;

/// <summary>
/// Measures the game's logic per frame: the world step alone, not drawing nor the host's own
/// work. Its two halves go at the two ends of a host's service list (<see cref="Install"/>), so
/// the clock starts after every other before-frame call and stops before every after-frame call.
/// </summary>
public sealed class FrameMeter
{
    private readonly List<float> _micros;
    private readonly List<long> _bytes;
    private readonly List<bool> _inRun;
    private RankControl? _startCourse;
    private bool _startInRun;
    private long _startTicks;
    private long _startBytes;

    public FrameMeter(int expectedFrames = 4096)
    {
        _micros = new List<float>(expectedFrames);
        _bytes = new List<long>(expectedFrames);
        _inRun = new List<bool>(expectedFrames);
    }

    /// <summary>Frames before this are left out of the time figures: the boot and the first JIT work.</summary>
    public int BootFrames { get; set; } = 60;

    /// <summary>Frames before this are left out of the allocation figure: lists and caches reach their working size.</summary>
    public int WarmUpFrames { get; set; } = 300;

    public int Frames => _micros.Count;

    /// <summary>When set, the frames inside a run are split by phase, system and component type (<see cref="FrameSplit"/>).</summary>
    public FrameSplit? Split { get; set; }

    /// <summary>Puts the meter's halves first and last among <paramref name="services"/>; call after all others are added.</summary>
    public void Install(List<IHostService> services)
    {
        services.Add(new Begin(this));
        services.Insert(0, new Stop(this));
    }

    private long _bootEndTicks;
    private long _lastTicks;

    /// <summary>Frames per wall second after the boot frames, drawing included (what a window shows).</summary>
    public double? WallFramesPerSecond =>
        _micros.Count > BootFrames + 1 && _lastTicks > _bootEndTicks
            ? (_micros.Count - BootFrames) * (double)Stopwatch.Frequency / (_lastTicks - _bootEndTicks)
            : null;

    /// <summary>
    /// The character is running on a course. A frame counts as inside a run when it begins and
    /// ends so on the same course: menus, results and level changes have their own costs.
    /// </summary>
    private static bool Running(out RankControl? course)
    {
        course = RankControl.Instance;
        var player = RankRoot.Instance?.player ?? course?.player;
        return course is not null && player is { IsAlive: true, curState: Player.State.Run };
    }

    public void BeginFrame(World world)
    {
        world.Split = Split;
        _startInRun = Running(out _startCourse);
        if (_micros.Count == BootFrames)
        {
            _bootEndTicks = Stopwatch.GetTimestamp();
        }

        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _startTicks = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        _lastTicks = Stopwatch.GetTimestamp();
        var ticks = _lastTicks - _startTicks;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        _micros.Add((float)(ticks * 1_000_000.0 / Stopwatch.Frequency));
        _bytes.Add(bytes);
        var inRun = _startInRun && Running(out var course) && ReferenceEquals(course, _startCourse);
        _inRun.Add(inRun);
        Split?.End(inRun && _micros.Count > BootFrames);
    }

    /// <summary>Logic microseconds of frame <paramref name="frame"/> (from 0), or none when it was not measured.</summary>
    public double? FrameMicros(int frame) => frame >= 0 && frame < _micros.Count ? _micros[frame] : null;

    public FrameCost Summary()
    {
        if (_micros.Count == 0)
        {
            return default;
        }

        var skip = _micros.Count > BootFrames ? BootFrames : 0;
        var sorted = _micros.GetRange(skip, _micros.Count - skip).ToArray();
        Array.Sort(sorted);
        var p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        var from = _bytes.Count > WarmUpFrames ? WarmUpFrames : _bytes.Count / 2;
        long total = 0;
        for (var i = from; i < _bytes.Count; i++)
        {
            total += _bytes[i];
        }

        var counted = Math.Max(1, _bytes.Count - from);
        var firstSlow = Array.FindIndex(sorted, us => us > FrameBudget.SlowUs);
        var slow = firstSlow < 0 ? 0 : sorted.Length - firstSlow;
        return new FrameCost(sorted.Average(), p99, sorted[^1], (double)total / counted, sorted.Length, slow);
    }

    /// <summary>
    /// The same figures over the frames inside a run only (after the boot frames; allocation also
    /// after the warm-up), and the most bytes one frame that was not inside a run allocated.
    /// </summary>
    public (FrameCost InRun, long MostOutsideRun) RunSummary()
    {
        var micros = new List<float>();
        long bytes = 0;
        var allocFrames = 0;
        long outside = 0;
        for (var i = BootFrames; i < _micros.Count; i++)
        {
            if (!_inRun[i])
            {
                outside = Math.Max(outside, _bytes[i]);
                continue;
            }

            micros.Add(_micros[i]);
            if (i >= WarmUpFrames)
            {
                bytes += _bytes[i];
                allocFrames++;
            }
        }

        if (micros.Count == 0)
        {
            return (default, outside);
        }

        micros.Sort();
        var p99 = micros[Math.Min(micros.Count - 1, (int)Math.Ceiling(micros.Count * 0.99) - 1)];
        return (new FrameCost(micros.Average(), p99, micros[^1], (double)bytes / Math.Max(1, allocFrames)), outside);
    }

    private sealed class Begin(FrameMeter meter) : IHostService
    {
        void IHostService.BeforeFrame(World world) => meter.BeginFrame(world);
    }

    private sealed class Stop(FrameMeter meter) : IHostService
    {
        void IHostService.AfterFrame(World world) => meter.EndFrame();
    }
}

/// <summary>
/// Logic time per frame in microseconds and managed bytes allocated per frame after warm-up; the
/// frames measured after the boot, and how many of them took more than <see cref="FrameBudget.SlowUs"/>.
/// </summary>
public readonly record struct FrameCost(double MeanUs, double P99Us, double MaxUs, double AllocPerFrame, int Measured = 0, int Slow = 0);

/// <summary>
/// What the soak allows of a frame's logic on a shared machine: one frame can be late now and then
/// (another process had the core), so a single slow frame fails only when far beyond any budget,
/// and slow frames fail when they are more than a rare few.
/// </summary>
public static class FrameBudget
{
    /// <summary>A frame above this is slow.</summary>
    public const double SlowUs = 50_000;

    /// <summary>Any frame above this fails.</summary>
    public const double MaxUs = 250_000;

    /// <summary>Slow frames fail above one in this many.</summary>
    public const int SlowOneIn = 1000;

    /// <summary>Why the frames fail the budget, or none when they keep it.</summary>
    public static string? Problem(double maxUs, int slowFrames, int measuredFrames)
    {
        if (maxUs > MaxUs)
        {
            return $"a frame took {maxUs} us of logic (limit {MaxUs})";
        }

        return (long)slowFrames * SlowOneIn > measuredFrames
            ? $"{slowFrames} of {measuredFrames} frames took more than {SlowUs} us of logic (limit one in {SlowOneIn})"
            : null;
    }
}
