namespace Wobble.Engine.Tests.Diagnostics;

// Alone: /dev/full is one file for the whole machine, and the store tests open it too.
[Collection(ProcessWide.Name)]
public sealed class FileLogSinkTests
{
    [LinuxFact]
    public void On_a_full_disk_lines_are_dropped_and_closing_does_not_throw()
    {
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
            using var reader = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            Assert.EndsWith("[warn] first" + Environment.NewLine, new StreamReader(reader).ReadToEnd());
        }

        File.Delete(file);
    }
}
