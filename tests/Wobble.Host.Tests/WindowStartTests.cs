/*
 * Starts the game as a child process on a virtual X display and judges it by exit code, console
 * output, log file and screenshot. Tests go through Game, which fixes a 1280x1024 screen, or
 * GameOn, which takes the screen size; both pass extra server arguments on to
 * ChildProcess.RunOnDisplay. One test starts VirtualDisplay servers directly, without a game. Each
 * game start gets its own TempDir, so the log read afterwards holds that start only.
 */
namespace Wobble.Host.Tests;

public sealed class WindowStartTests
{
    /// <summary>
    /// A plain virtual display resets when its last client leaves: a start that lets go
    /// of the display before its window is open races that reset. The race shows on a busy machine,
    /// so the CPUs are kept busy for these few starts.
    /// </summary>
    [XvfbFact]
    public void The_window_opens_under_a_plain_virtual_display_on_a_busy_machine()
    {
        // One spinning thread per logical processor, declared outside the loop so the load lasts
        // through all four starts.
        using var busy = new BusyCpus(Environment.ProcessorCount);
        for (var i = 0; i < 4; i++)
        {
            using var data = new TempDir();
            var result = Game(data, null, "--frames", "3");
            Assert.True(result.ExitCode == 0, $"start {i + 1}: exit {result.ExitCode}: {result.Stderr}");
            Assert.Contains("Window open at", File.ReadAllText(data.File("wobble.log")), StringComparison.Ordinal);
        }
    }

    [XvfbFact]
    public void Displays_started_at_the_same_moment_each_get_a_number_of_their_own()
    {
        var displays = new VirtualDisplay[6];
        try
        {
            // Each iteration writes only its own slot, so the array needs no lock.
            Parallel.For(0, displays.Length, i => displays[i] = VirtualDisplay.Start("640x480x24"));
            Assert.Equal(displays.Length, displays.Select(d => d.Name).Distinct().Count());
        }
        finally
        {
            foreach (var display in displays)
            {
                // A start that threw leaves its slot null; the servers that did come up must still
                // be stopped.
                display?.Dispose();
            }
        }
    }

    [XvfbFact]
    public void A_display_without_GL_ends_the_game_with_one_line_instead_of_a_crash()
    {
        using var data = new TempDir();
        // GLX is the X extension through which OpenGL contexts are made, so the window cannot get
        // one here.
        var result = Game(data, "-extension GLX", "--frames", "3");

        Assert.Equal(1, result.ExitCode);
        // Only lines with the game's own prefix count, so messages from libraries do not break the
        // single-line check.
        var ours = result.StderrLines.Where(l => l.StartsWith("wobble:", StringComparison.Ordinal)).ToArray();
        Assert.Single(ours);
        Assert.Contains("OpenGL", ours[0], StringComparison.Ordinal);
    }

    [XvfbFact]
    public void Without_a_sound_card_the_console_says_once_that_the_game_plays_silent_and_the_log_keeps_the_details()
    {
        using var data = new TempDir();
        var result = Game(data, null, "--frames", "3");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var log = File.ReadAllText(data.File("wobble.log"));
        if (log.Contains("playing through the sound device", StringComparison.Ordinal))
        {
            // This machine has sound: there is no silence to announce.
            return;
        }

        var console = result.Stdout + result.Stderr;
        Assert.DoesNotContain("ALSA", console, StringComparison.Ordinal);
        Assert.DoesNotContain("WARNING: AUDIO", console, StringComparison.Ordinal);
        Assert.Single(result.StderrLines, l => l.Contains("plays silent", StringComparison.Ordinal));
        Assert.Contains("Failed to initialize playback device", log, StringComparison.Ordinal);
    }

    [XvfbFact]
    public void On_a_screen_lower_than_the_window_it_opens_as_tall_as_the_screen_in_portrait()
    {
        using var data = new TempDir();
        var shot = data.File("shot.png");
        var result = GameOn("1280x720", data, null, "--screenshot", shot, "--at-frame", "3");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        // The width follows from the height at 9:16: 720 * 9 / 16 = 405.
        Assert.Equal((405, 720), PngSize(shot));
    }

    /// <summary>Width and height from a PNG's header.</summary>
    private static (int Width, int Height) PngSize(string file)
    {
        var bytes = File.ReadAllBytes(file);
        // A PNG opens with an 8-byte signature, then the IHDR chunk's 4-byte length and 4-byte
        // type, so the width sits at byte 16 and the height at 20, both big-endian.
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    private static ChildProcess.Result Game(TempDir data, string? serverExtra, params string[] args) =>
        GameOn("1280x1024", data, serverExtra, args);

    /// <summary>
    /// The colour depth is appended here, so callers pass "1280x720" and the server gets
    /// "1280x720x24".
    /// </summary>
    private static ChildProcess.Result GameOn(string screen, TempDir data, string? serverExtra, params string[] args) =>
        ChildProcess.RunOnDisplay(
            ChildProcess.Dotnet(ChildProcess.GameDll, ["--data-dir", data.Path, .. args]),
            screen + "x24",
            serverExtra);

    /// <summary>Busy loops on a few threads until disposed.</summary>
    private sealed class BusyCpus : IDisposable
    {
        private readonly CancellationTokenSource _stop = new();
        private readonly Thread[] _threads;

        public BusyCpus(int count)
        {
            _threads = new Thread[count];
            for (var i = 0; i < count; i++)
            {
                // Background threads cannot keep the test process alive if Dispose is never
                // reached.
                _threads[i] = new Thread(() =>
                {
                    var x = 0L;
                    while (!_stop.IsCancellationRequested)
                    {
                        x++;
                    }

                    // Uses the counter after the loop, so the counting is not dropped as dead
                    // code.
                    GC.KeepAlive(x);
                })
                { IsBackground = true, Priority = ThreadPriority.Lowest };
                _threads[i].Start();
            }
        }

        public void Dispose()
        {
            // Cancel must precede the joins, or they would wait forever; the source is disposed
            // last because the loops read it until they end.
            _stop.Cancel();
            foreach (var thread in _threads)
            {
                thread.Join();
            }

            _stop.Dispose();
        }
    }
}
