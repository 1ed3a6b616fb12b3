/*
 * Checks the file log sink against real files: a device that refuses writes, a file read while the
 * sink still holds it, and a finished file whose lines are matched one by one. The first test goes
 * through the static Log, the others call the sink's Write directly.
 */
namespace Wobble.Engine.Tests.Diagnostics;

// Alone: /dev/full is one file for the whole machine, and the store tests open it too.
[Collection(ProcessWide.Name)]
public sealed class FileLogSinkTests
{
    [LinuxFact]
    public void On_a_full_disk_lines_are_dropped_and_closing_does_not_throw()
    {
        // Linux fails writes to this device as if no space were left, so no disk has to be filled.
        var sink = new FileLogSink("/dev/full");
        Log.AddSink(sink);
        try
        {
            for (var i = 0; i < 100; i++)
            {
                Log.Warning(new string('x', 200));
            }
        }
        finally
        {
            // The sink sits in the static Log, so it is taken out even on failure, or later log
            // calls would still reach it.
            Log.RemoveSink(sink);
        }

        sink.Dispose();
    }

    [Fact]
    public void Each_line_is_on_disk_as_soon_as_it_is_written()
    {
        var file = Path.Combine(Path.GetTempPath(), "wobble-log-" + Guid.NewGuid().ToString("N") + ".log");
        using (var sink = new FileLogSink(file))
        {
            sink.Write(new LogEntry(LogLevel.Warning, "first"));
            // The sink still has the file open for writing, so the reader must share write access.
            // Reading before the sink is disposed shows that the line did not wait for closing.
            using var reader = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            Assert.EndsWith("[warn] first" + Environment.NewLine, new StreamReader(reader).ReadToEnd());
        }

        File.Delete(file);
    }

    [Fact]
    public void Lines_keep_their_form_whatever_their_length_and_script_and_a_line_allocates_nothing()
    {
        var file = Path.Combine(Path.GetTempPath(), "wobble-log-" + Guid.NewGuid().ToString("N") + ".log");
        var messages = new[] { "Run phase: Paused", new string('y', 900), "音乐 70%", "Resumed" };
        using (var sink = new FileLogSink(file))
        {
            // These two writes, one of them 900 characters long, come before the measurement so
            // that first-call costs are not counted in it.
            sink.Write(new LogEntry(LogLevel.Info, "warm"));
            sink.Write(new LogEntry(LogLevel.Error, messages[1]));
            var before = GC.GetAllocatedBytesForCurrentThread();
            sink.Write(new LogEntry(LogLevel.Info, messages[0]));
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            sink.Write(new LogEntry(LogLevel.Warning, messages[2]));
            sink.Write(new LogEntry(LogLevel.Info, messages[3]));
        }

        var lines = File.ReadAllLines(file);
        File.Delete(file);
        Assert.Equal(5, lines.Length);
        string[] expected = ["[info] warm", "[error] " + messages[1], "[info] " + messages[0], "[warn] " + messages[2], "[info] " + messages[3]];
        for (var i = 0; i < lines.Length; i++)
        {
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d.\d\d.\d\d\.\d{3} ", lines[i]);
            // The prefix is 10 characters of date, a space, 12 of time with milliseconds and a
            // space, so the level starts at index 24.
            Assert.Equal(expected[i], lines[i][24..]);
        }
    }
}
