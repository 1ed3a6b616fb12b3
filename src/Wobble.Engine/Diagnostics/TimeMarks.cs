using System.Diagnostics;

namespace Wobble.Engine;

/// <summary>
/// Moments of the start-up and of a course load, kept only when asked for (the bench, or
/// <c>WOBBLE_TIME_MARKS=1</c> for the executable, which prints them as it ends), so a measured
/// whole can be split into its steps. Off, a mark costs one test.
/// </summary>
public static class TimeMarks
{
    private static readonly List<(string Step, long At)> Kept = [];

    /// <summary>Whether marks are kept.</summary>
    public static bool Enabled { get; set; } = Environment.GetEnvironmentVariable("WOBBLE_TIME_MARKS") == "1";

    /// <summary>Notes that <paramref name="step"/> has just ended.</summary>
    public static void Mark(string step)
    {
        if (!Enabled)
        {
            return;
        }

        lock (Kept)
        {
            Kept.Add((step, Stopwatch.GetTimestamp()));
        }
    }

    /// <summary>The marks kept since the last take, in order, each as its step and its time stamp; forgets them.</summary>
    public static List<(string Step, long At)> Take()
    {
        lock (Kept)
        {
            var marks = new List<(string Step, long At)>(Kept);
            Kept.Clear();
            return marks;
        }
    }

    /// <summary>
    /// Each mark kept, one line each on <paramref name="output"/>: "mark MS STEP", MS counted from
    /// the process start (as the operating system has it), then forgets them.
    /// </summary>
    public static void Print(TextWriter output)
    {
        var marks = Take();
        if (marks.Count == 0)
        {
            return;
        }

        // The process's own start, read back through the wall clock once: only when marks are printed.
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        var now = Stopwatch.GetTimestamp();
        foreach (var (step, at) in marks)
        {
            var ms = (sinceStart - Stopwatch.GetElapsedTime(at, now)).TotalMilliseconds;
            output.WriteLine(FormattableString.Invariant($"mark {ms:0.0} {step}"));
        }
    }
}
