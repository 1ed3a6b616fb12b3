namespace Wobble.Host.Tests;

public sealed class ShortClickTests
{
    /// <summary>
    /// Clicks far shorter than a frame (2 ms holds, and press and release sent at once) on the
    /// sandbox's toast button, in a real window on a virtual display: every one must count.
    /// </summary>
    [XdotoolFact]
    public void Clicks_shorter_than_a_frame_all_count()
    {
        using var data = new TempDir();
        var script = $"""
            '{ChildProcess.DotNet}' '{ChildProcess.GameDll}' --scene UiSandbox --frames 600 --data-dir '{data.Path}' &
            GAME=$!
            WID=$(xdotool search --sync --name Wobble | head -1)
            # The window shows before the scene's first frames: the clicks wait for the game to say they are shown.
            {ChildProcess.WaitForLine("wobble.log", "Ready: the first frames are shown")}
            for i in 1 2 3; do xdotool mousemove --window $WID 270 548 mousedown 1 sleep 0.002 mouseup 1; sleep 0.15; done
            for i in 1 2; do xdotool mousemove --window $WID 270 548 click 1; sleep 0.15; done
            wait $GAME
            """;
        var info = ChildProcess.Command("bash", data.Path, "-c", script);

        var result = ChildProcess.RunOnDisplay(info);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var toasts = File.ReadAllLines(data.File("wobble.log")).Count(l => l.Contains("Toast: ", StringComparison.Ordinal));
        Assert.Equal(5, toasts);
    }
}
