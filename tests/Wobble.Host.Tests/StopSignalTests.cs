using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Wobble.Host.Tests;

public sealed partial class StopSignalTests
{
    private const int SigInt = 2;
    private const int SigTerm = 15;
    private const int SigHup = 1;

    [Fact]
    public void A_game_told_to_terminate_ends_its_loop_and_exits_cleanly() => StopsCleanlyOn(SigTerm);

    [SigIntFact]
    public void A_game_interrupted_ends_its_loop_and_exits_cleanly() => StopsCleanlyOn(SigInt);

    /// <summary>A closed terminal hangs up: the game ends as when told to terminate, saved and reported.</summary>
    [SigHupFact]
    public void A_game_whose_terminal_hangs_up_saves_and_reports_as_when_terminated()
    {
        using var data = new TempDir();
        StopsCleanlyOn(SigHup, data, "--report", data.File("report.json"));

        Assert.True(File.Exists(data.File("prefs.json")), "the profile was not saved");
        Assert.Contains("\"frames\"", File.ReadAllText(data.File("report.json")), StringComparison.Ordinal);
    }

    private static void StopsCleanlyOn(int signal)
    {
        using var data = new TempDir();
        StopsCleanlyOn(signal, data);
    }

    private static void StopsCleanlyOn(int signal, TempDir data, params string[] extra)
    {
        var info = ChildProcess.Dotnet(ChildProcess.GameDll, ["--headless", "--verbose", "--data-dir", data.Path, .. extra]);
        info.RedirectStandardOutput = false;
        using var game = Process.Start(info)!;
        try
        {
            // Wait until the loop runs, so the signal reaches the game and not the runtime's start-up.
            while (game.StandardError.ReadLine() is { } line && !line.Contains("Running headless", StringComparison.Ordinal))
            {
            }

            Assert.Equal(0, Kill(game.Id, signal));

            // Read while waiting, never before: a game that does not stop must fail the test, not hang it.
            var rest = game.StandardError.ReadToEndAsync();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop");
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {rest.Result}");
            Assert.Contains("Wobble ended", File.ReadAllText(data.File("wobble.log")), StringComparison.Ordinal);
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }
    }

    [Fact]
    public Task A_second_signal_while_the_game_ends_still_leaves_the_report_and_the_profile() =>
        SignalledGame(["--verbose"], async game =>
        {
            while (game.StandardError.ReadLine() is { } line && !line.Contains("Running headless", StringComparison.Ordinal))
            {
            }

            // Signals keep coming while the game ends, as from an impatient supervisor.
            var sending = Stopwatch.StartNew();
            while (!game.HasExited && sending.Elapsed < TimeSpan.FromSeconds(30) && Kill(game.Id, SigTerm) == 0)
            {
                await Task.Delay(2);
            }
        });

    [Fact]
    public Task A_signal_during_start_up_ends_the_game_as_one_during_play() =>
        SignalledGame([], async game =>
        {
            // The log file is opened early in the start, before the scene is loaded.
            var log = Path.Combine(game.StartInfo.ArgumentList[game.StartInfo.ArgumentList.IndexOf("--data-dir") + 1], "wobble.log");
            var waited = Stopwatch.StartNew();
            while (!File.Exists(log) && !game.HasExited && waited.Elapsed < TimeSpan.FromSeconds(30))
            {
                await Task.Delay(1);
            }

            Assert.Equal(0, Kill(game.Id, SigTerm));
        });

    /// <summary>Starts a headless game with a report, lets <paramref name="signal"/> stop it, and checks it ended saved and reported.</summary>
    private static async Task SignalledGame(string[] extra, Func<Process, Task> signal)
    {
        using var data = new TempDir();
        var info = ChildProcess.Dotnet(ChildProcess.GameDll, ["--headless", "--data-dir", data.Path, "--report", data.File("report.json"), .. extra]);
        info.RedirectStandardOutput = false;
        using var game = Process.Start(info)!;
        try
        {
            await signal(game);
            var rest = game.StandardError.ReadToEndAsync();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop");
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {await rest}");
            Assert.True(File.Exists(data.File("report.json")), "the report was not written");
            Assert.True(File.Exists(data.File("prefs.json")), "the profile was not saved");
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}

/// <summary>
/// A test that interrupts a child game: skipped where this process was started with interrupts
/// ignored (a background job of a script), since the child inherits that and rightly keeps it.
/// </summary>
public sealed class SigIntFactAttribute : FactAttribute
{
    public SigIntFactAttribute()
    {
        if (SignalMask.Ignored(2))
        {
            Skip = "SIGINT is ignored in this process (started in the background), so the game it starts ignores it too";
        }
    }
}

/// <summary>
/// A test that hangs up on a child game: skipped where this process was started with hang-ups
/// ignored (under nohup), since the child inherits that and rightly keeps it.
/// </summary>
public sealed class SigHupFactAttribute : FactAttribute
{
    public SigHupFactAttribute()
    {
        if (SignalMask.Ignored(1))
        {
            Skip = "SIGHUP is ignored in this process (started under nohup), so the game it starts ignores it too";
        }
    }
}

internal static class SignalMask
{
    /// <summary>Whether this process ignores <paramref name="signal"/>, as its children then will.</summary>
    public static bool Ignored(int signal)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                {
                    var mask = Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
                    return (mask & (1UL << (signal - 1))) != 0;
                }
            }
        }
        catch (IOException)
        {
        }

        return false;
    }
}
