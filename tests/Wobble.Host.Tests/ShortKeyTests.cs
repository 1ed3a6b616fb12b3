namespace Wobble.Host.Tests;

public sealed class ShortKeyTests
{
    /// <summary>
    /// Key taps sent as one press-and-release (shorter than a frame) in a real window: Space at the
    /// menu starts a run, each Escape then pauses or resumes it, each F11 switches fullscreen.
    /// </summary>
    [XdotoolFact]
    public void Key_taps_shorter_than_a_frame_all_count()
    {
        using var data = new TempDir();
        var script = $"""
            '{ChildProcess.DotNet}' '{ChildProcess.GameDll}' --frames 900 --data-dir '{data.Path}' &
            GAME=$!
            WID=$(xdotool search --sync --name Wobble | head -1)
            {ChildProcess.WaitForLine("wobble.log", "Ready: the first frames are shown")}
            xdotool key --window $WID --delay 0 space
            {ChildProcess.WaitForLine("wobble.log", "Run phase: Running")}
            for i in 1 2 3 4; do xdotool key --window $WID --delay 0 Escape; sleep 0.3; done
            for i in 1 2; do xdotool key --window $WID --delay 0 F11; sleep 0.3; done
            wait $GAME
            """;
        var info = ChildProcess.Command("bash", data.Path, "-c", script);

        var result = ChildProcess.RunOnDisplay(info);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var log = File.ReadAllLines(data.File("wobble.log"));
        string[] wanted = ["Paused", "Resumed", "Fullscreen", "Windowed"];
        var seen = log.Select(l => l[(l.IndexOf(']', StringComparison.Ordinal) + 2)..]).Where(wanted.Contains).ToArray();
        Assert.Equal(["Paused", "Resumed", "Paused", "Resumed", "Fullscreen", "Windowed"], seen);
    }
}
