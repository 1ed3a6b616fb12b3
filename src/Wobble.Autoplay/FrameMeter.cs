using System.Diagnostics;
using Wobble.Engine;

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
    private long _startTicks;
    private long _startBytes;

    public FrameMeter(int expectedFrames = 4096)
    {
        _micros = new List<float>(expectedFrames);
        _bytes = new List<long>(expectedFrames);
    }

    /// <summary>Frames before this are left out of the time figures: the boot and the first JIT work.</summary>
    public int BootFrames { get; set; } = 60;

    /// <summary>Frames before this are left out of the allocation figure: lists and caches reach their working size.</summary>
    public int WarmUpFrames { get; set; } = 300;

    public int Frames => _micros.Count;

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

    public void BeginFrame()
    {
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
        return new FrameCost(sorted.Average(), p99, sorted[^1], (double)total / counted);
    }

    private sealed class Begin(FrameMeter meter) : IHostService
    {
        void IHostService.BeforeFrame(World world) => meter.BeginFrame();
    }

    private sealed class Stop(FrameMeter meter) : IHostService
    {
        void IHostService.AfterFrame(World world) => meter.EndFrame();
    }
}

/// <summary>Logic time per frame in microseconds and managed bytes allocated per frame after warm-up.</summary>
public readonly record struct FrameCost(double MeanUs, double P99Us, double MaxUs, double AllocPerFrame);
