namespace Wobble.Host.Tests;

/// <summary>A store the game could never write: said at the start in one line, not found out after a whole session.</summary>
public sealed class UnwritableStoreTests
{
    [Theory]
    [InlineData("prefs.json", "is a folder, not a file")]
    [InlineData("prefs.json.tmp", "cannot be written")]
    public void A_store_that_cannot_be_written_stops_the_start_in_one_line_with_exit_1(string folder, string message)
    {
        using var data = new TempDir();
        Directory.CreateDirectory(data.File(folder));

        var result = ChildProcess.Game("--headless", "--frames", "30", "--data-dir", data.Path);

        Assert.Equal(1, result.ExitCode);
        var line = Assert.Single(result.StderrLines);
        Assert.StartsWith($"wobble: the store {data.File("prefs.json")} ", line, StringComparison.Ordinal);
        Assert.Contains(message, line, StringComparison.Ordinal);
        Assert.EndsWith("the game could not save your progress", line, StringComparison.Ordinal);
    }
}
