namespace Wobble.Host.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void HeadlessRunEndsAfterItsFramesAndLogsToTheDataDir()
    {
        using var data = new TempDir();

        var result = ChildProcess.Game("--headless", "--frames", "600", "--data-dir", data.Path);

        Assert.True(result.ExitCode == 0, result.Stderr);
        var log = File.ReadAllText(data.File("wobble.log"));
        Assert.Contains("Wobble starting (headless, scene Main", log, StringComparison.Ordinal);
        Assert.Contains("Wobble ended", log, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(2, "unknown option '--bogus'", "--bogus")]
    [InlineData(2, "--frames needs a whole number above 0, not '0'", "--frames", "0")]
    [InlineData(2, "--frames needs a value", "--headless", "--frames")]
    [InlineData(2, "cannot be used with --headless", "--headless", "--screenshot", "shot.png")]
    [InlineData(2, "'../Main' is not a scene name", "--headless", "--scene", "../Main")]
    [InlineData(1, "there is no scene 'Nowhere'", "--headless", "--frames", "1", "--scene", "Nowhere")]
    [InlineData(2, "--level needs a whole number above 0, not '0'", "--headless", "--scene", "CourseView", "--level", "0")]
    public void ABadStartEndsWithOneClearLine(int exitCode, string message, params string[] args)
    {
        using var data = new TempDir();

        var result = ChildProcess.Game([.. args, "--data-dir", data.Path]);

        Assert.Equal(exitCode, result.ExitCode);
        var line = Assert.Single(result.StderrLines);
        Assert.StartsWith("wobble: ", line, StringComparison.Ordinal);
        Assert.Contains(message, line, StringComparison.Ordinal);
    }

    [Fact]
    public void TheCourseViewerShowsALevelWithoutTouchingTheProfile()
    {
        using var data = new TempDir();

        var result = ChildProcess.Game("--headless", "--frames", "30", "--scene", "CourseView", "--level", "20", "--course-end", "--data-dir", data.Path);

        Assert.True(result.ExitCode == 0, result.Stderr);
        var log = File.ReadAllText(data.File("wobble.log"));
        Assert.DoesNotContain("[warn]", log, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
        Assert.False(File.Exists(data.File("prefs.json")) && File.ReadAllText(data.File("prefs.json")).Contains("userDataKey", StringComparison.Ordinal));
    }
}
