/*
 * Starts the game with report, recording, replay, profile, log or window paths that cannot serve,
 * and checks how it answers. Most cases expect a refusal with one error line before play begins; a
 * bad window file is merely logged and the game runs on. Exit code 2 is expected when an option
 * would overwrite one of the game's own files, and 1 when the path itself is unusable. Log
 * contents show whether a session began.
 */
namespace Wobble.Host.Tests;

/// <summary>The files a session reads and writes beside the data folder's own: refused at start when they cannot serve.</summary>
public sealed class SessionFileTests
{
    [Theory]
    [InlineData("--report", "prefs.json")]
    [InlineData("--record", "prefs.json")]
    [InlineData("--report", "window.json")]
    [InlineData("--record", "wobble.log")]
    public void A_report_or_recording_over_a_file_of_the_data_folder_is_refused_and_the_file_kept(string option, string name)
    {
        using var data = new TempDir();
        // The same text stands in for the profile, the window file and the log; it is there to be
        // found unchanged afterwards.
        const string Kept = "{\"userDataKey\":\"kept\"}";
        File.WriteAllText(data.File(name), Kept);

        var result = ChildProcess.Game("--headless", "--frames", "5", "--data-dir", data.Path, option, data.File(name));

        Assert.Equal(2, result.ExitCode);
        var line = Assert.Single(result.StderrLines);
        Assert.Contains($"would overwrite the game's own {name}", line, StringComparison.Ordinal);
        Assert.Equal(Kept, File.ReadAllText(data.File(name)));
    }

    [Theory]
    [InlineData("--report")]
    [InlineData("--record")]
    public void A_folder_given_as_the_report_or_recording_is_refused_before_the_session_plays(string option)
    {
        using var data = new TempDir();
        var folder = data.File("out");
        Directory.CreateDirectory(folder);

        // The data folder is a separate subfolder, so the refusal comes from the target being a
        // folder and not from a clash with the game's own files.
        var result = ChildProcess.Game("--headless", "--frames", "600", "--data-dir", data.File("data"), option, folder);

        Assert.Equal(1, result.ExitCode);
        var line = Assert.Single(result.StderrLines);
        Assert.Contains("is a folder", line, StringComparison.Ordinal);
        Assert.False(File.Exists(folder + ".tmp"), "a stray .tmp was left beside the folder");
        // The log must exist for this read to succeed, so the test also requires the game to have
        // opened it before refusing. The missing phrase shows that the 600 frames were not
        // started.
        Assert.DoesNotContain("Running headless", File.ReadAllText(data.File("data/wobble.log")), StringComparison.Ordinal);
    }

    [UnwritableFolderFact]
    public void A_report_in_a_folder_that_cannot_be_written_is_refused_before_the_session_plays()
    {
        using var data = new TempDir();
        var locked = data.File("locked");
        Directory.CreateDirectory(locked);
        UnwritableFolderFactAttribute.Lock(locked);
        try
        {
            var result = ChildProcess.Game("--headless", "--frames", "600", "--data-dir", data.File("data"), "--report", Path.Combine(locked, "r.json"));

            Assert.Equal(1, result.ExitCode);
            Assert.Contains("cannot be written", Assert.Single(result.StderrLines), StringComparison.Ordinal);
            Assert.DoesNotContain("Running headless", File.ReadAllText(data.File("data/wobble.log")), StringComparison.Ordinal);
        }
        finally
        {
            // Unlocking in the finally block comes before the temporary folder is disposed, even
            // when an assertion fails, so the clean-up does not meet a locked folder.
            UnwritableFolderFactAttribute.Unlock(locked);
        }
    }

    /// <summary>A named pipe opened for reading waits for a writer forever: each is refused instead.</summary>
    [LinuxTheory]
    [InlineData("prefs.json", "the profile")]
    [InlineData("wobble.log", "the log")]
    [InlineData("session.tape", "the recording")]
    public void A_named_pipe_in_place_of_a_file_the_game_reads_is_refused_with_one_line(string name, string what)
    {
        using var data = new TempDir();
        MakeFifo(data.File(name));
        // The recording is named through --replay, with a data folder of its own. The profile and
        // the log are found by name, so for them the pipe lies directly in the data folder.
        string[] args = name == "session.tape"
            ? ["--headless", "--data-dir", data.File("data"), "--replay", data.File(name)]
            : ["--headless", "--frames", "5", "--data-dir", data.Path];

        // The limit keeps a game that waits on the pipe from being taken for one that refuses it.
        var result = ChildProcess.Run(ChildProcess.Dotnet(ChildProcess.GameDll, args), TimeSpan.FromSeconds(30));

        Assert.Equal(1, result.ExitCode);
        var line = Assert.Single(result.StderrLines);
        Assert.StartsWith("wobble: ", line, StringComparison.Ordinal);
        Assert.Contains($"{what} {data.File(name)} is not a regular file", line, StringComparison.Ordinal);
    }

    [XvfbFact]
    public void A_named_pipe_in_place_of_the_window_file_is_ignored_with_a_warning()
    {
        using var data = new TempDir();
        MakeFifo(data.File("window.json"));
        // There is no --headless here, because the window file matters when a window is opened;
        // the run therefore needs the virtual display.
        var info = ChildProcess.Dotnet(ChildProcess.GameDll, "--frames", "3", "--data-dir", data.Path);

        var result = ChildProcess.RunOnDisplay(info);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        Assert.Contains("is not a regular file", File.ReadAllText(data.File("wobble.log")), StringComparison.Ordinal);
    }

    private static void MakeFifo(string path)
    {
        // The path must be free, as mkfifo does not replace a file. A failure stops the test here
        // with mkfifo's own message, before the game runs without its pipe.
        var made = ChildProcess.Run(ChildProcess.Command("mkfifo", Path.GetTempPath(), path), TimeSpan.FromSeconds(10));
        Assert.True(made.ExitCode == 0, made.Stderr);
    }
}
