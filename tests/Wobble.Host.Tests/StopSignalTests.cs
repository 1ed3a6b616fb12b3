using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Wobble.Host.Tests;

public sealed partial class StopSignalTests
{
    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)] // SIGINT
    public void AGameToldToStopEndsItsLoopAndExitsCleanly(int signal)
    {
        using var data = new TempDir();
        var info = ChildProcess.Dotnet(ChildProcess.GameDll, "--headless", "--data-dir", data.Path);
        info.RedirectStandardOutput = false;
        using var game = Process.Start(info)!;

        // Wait until the loop runs, so the signal reaches the game and not the runtime's start-up.
        while (game.StandardError.ReadLine() is { } line && !line.Contains("Running headless", StringComparison.Ordinal))
        {
        }

        Assert.Equal(0, Kill(game.Id, signal));
        var rest = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop");

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {rest}");
        Assert.Contains("Wobble ended", File.ReadAllText(data.File("wobble.log")), StringComparison.Ordinal);
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
