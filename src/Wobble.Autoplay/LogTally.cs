/*
 * Sorts each log entry by level into running totals that start at zero and only grow; entries of
 * other levels change nothing.
 */
using Wobble.Engine;

namespace Wobble.Game.Autoplay;

/// <summary>Counts the warnings and errors logged and keeps the first few error texts.</summary>
public sealed class LogTally : ILogSink
{
    public const int Kept = 5;

    public int Warnings { get; private set; }

    public int Errors { get; private set; }

    public List<string> FirstErrors { get; } = [];

    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Warning)
        {
            Warnings++;
        }
        else if (entry.Level == LogLevel.Error)
        {
            Errors++;
            // The cap limits the texts, not the count: a sixth error makes Errors 6 while its
            // message is dropped.
            if (FirstErrors.Count < Kept)
            {
                FirstErrors.Add(entry.Message);
            }
        }
    }
}
