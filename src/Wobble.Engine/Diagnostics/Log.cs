namespace Wobble.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line written to the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Receives every log line; the console, the log file and test captures are sinks.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The process-wide log. Game and engine code write through it; hosts add the console and file
/// sinks, tests add a capture. Writing never throws: a failing sink is dropped from that line.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [];

    // A capture sees the lines written in the flow of work that opened it (its thread, and the
    // tasks and awaits started from there), so tests running side by side each read their own.
    private static readonly AsyncLocal<LogCapture[]?> Captures = new();

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        // Sinks are swapped as a whole array, so this read needs no lock.
        foreach (var sink in Volatile.Read(ref _sinks))
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception)
            {
                // A broken sink (a full disk, a closed console) must not take the game down.
            }
        }

        if (Captures.Value is { } captures)
        {
            foreach (var capture in captures)
            {
                capture.Write(entry);
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
        }
    }

    /// <summary>Collects the lines written in this flow of work (this thread, and the tasks and awaits started from it) until disposed; used by tests to assert on messages.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        Captures.Value = [.. Captures.Value ?? [], capture];
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        if (Captures.Value is { } captures)
        {
            Captures.Value = Array.FindAll(captures, c => !ReferenceEquals(c, capture));
        }

        capture.Closed = true;
    }
}

/// <summary>A sink that keeps the lines written in the flow of work that opened it, while it is open.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = [];

    internal LogCapture()
    {
    }

    // A closed capture may still be seen by a task that copied the flow before it closed.
    internal bool Closed { get; set; }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                return [.. _entries];
            }
        }
    }

    public IEnumerable<string> Messages(LogLevel level) =>
        Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(LogLevel level, string text) =>
        Entries.Any(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));

    public void Write(in LogEntry entry)
    {
        if (Closed)
        {
            return;
        }

        lock (_entries)
        {
            _entries.Add(entry);
        }
    }

    public void Dispose() => Log.EndCapture(this);
}

/// <summary>Writes lines to standard error with their level.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Lines below this level are left to the other sinks (the log file).</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    /// <summary>Lines that start so are left to the other sinks: the host says them its own way.</summary>
    public string? HiddenPrefix { get; init; }

    public void Write(in LogEntry entry)
    {
        if (entry.Level >= MinimumLevel && (HiddenPrefix is null || !entry.Message.StartsWith(HiddenPrefix, StringComparison.Ordinal)))
        {
            Console.Error.WriteLine(LogFormat.Line(entry));
        }
    }
}

/// <summary>
/// Appends lines to a log file. Each line is written straight to the file, unbuffered, so a crash
/// keeps what led to it, and a line that cannot be written (a full disk) is dropped, never kept
/// to fail again on the next line or at close.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly FileStream _stream;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
    }

    // The line is put together in these, kept from line to line: a run's lines (a pause, a
    // phase) allocate nothing.
    private char[] _chars = new char[256];
    private byte[] _bytes = new byte[1024];

    public void Write(in LogEntry entry)
    {
        var prefix = LogFormat.Prefix(entry.Level);
        var newLine = Environment.NewLine;
        lock (_stream)
        {
            var most = Stamp.Length + 1 + prefix.Length + entry.Message.Length + newLine.Length;
            if (_chars.Length < most)
            {
                _chars = new char[most * 2];
            }

            var line = _chars.AsSpan();
            DateTime.Now.TryFormat(line, out var n, Stamp);
            line[n++] = ' ';
            prefix.CopyTo(line[n..]);
            n += prefix.Length;
            entry.Message.CopyTo(line[n..]);
            n += entry.Message.Length;
            newLine.CopyTo(line[n..]);
            n += newLine.Length;
            var size = System.Text.Encoding.UTF8.GetMaxByteCount(n);
            if (_bytes.Length < size)
            {
                _bytes = new byte[size * 2];
            }

            var count = System.Text.Encoding.UTF8.GetBytes(line[..n], _bytes);
            _stream.Write(_bytes, 0, count);
        }
    }

    private const string Stamp = "yyyy-MM-dd HH:mm:ss.fff";

    public void Dispose()
    {
        lock (_stream)
        {
            try
            {
                _stream.Dispose();
            }
            catch (IOException)
            {
                // Nothing is buffered, so nothing is lost; closing must not end the game with a trace.
            }
        }
    }
}

internal static class LogFormat
{
    public static string Line(in LogEntry entry) => Prefix(entry.Level) + entry.Message;

    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };
}
