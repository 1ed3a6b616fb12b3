using System.Diagnostics;
using Wobble.Engine;

namespace Wobble.Bench;

/// <summary>The one timing loop of the world benches: a warm-up, then each frame's time.</summary>
internal static class FrameTimes
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Steps <paramref name="world"/> for a warm-up long enough for the JIT's optimised code to
    /// replace the first quick one (first-frame calls, lists at their working size, no stray
    /// one-time allocations left), then <paramref name="frames"/> timed frames; their times in
    /// microseconds, sorted.
    /// </summary>
    public static double[] Sorted(World world, int frames, bool quick)
    {
        var warmUp = Stopwatch.StartNew();
        while (warmUp.ElapsedMilliseconds < (quick ? 600 : 2000))
        {
            world.Step(Frame);
        }

        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            world.Step(Frame);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }

        Array.Sort(times);
        return times;
    }
}
