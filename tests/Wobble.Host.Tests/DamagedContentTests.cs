using System.Text.Json;

namespace Wobble.Host.Tests;

/// <summary>The built game, copied with one content file damaged, played by the bot until it needs that file.</summary>
public sealed class DamagedContentTests
{
    [Fact]
    public void A_course_damaged_after_start_up_ends_the_game_in_one_line_with_exit_1_and_the_profile_before_the_step()
    {
        using var game = new TempDir();
        using var data = new TempDir();
        var dll = GameCopy.Make(game.Path);
        File.WriteAllText(Path.Combine(game.Path, "content", "RankPrefab", "map_2.json"), "{ \"name\": ");

        // The bot wins level 1 and goes on to level 2, whose course is the damaged one.
        var result = ChildProcess.Run(
            ChildProcess.Dotnet(dll, "--headless", "--autoplay", "--seed", "1", "--frames", "6000", "--data-dir", data.Path),
            TimeSpan.FromSeconds(120));

        Assert.Equal(1, result.ExitCode);
        Assert.StartsWith("wobble: RankPrefab/map_2.json: line 1, column 11:", Assert.Single(result.StderrLines), StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", result.Stderr, StringComparison.Ordinal);
        using var store = JsonDocument.Parse(File.ReadAllText(data.File("prefs.json")));
        using var profile = JsonDocument.Parse(store.RootElement.GetProperty("userDataKey").GetProperty("s").GetString()!);
        var p = profile.RootElement;
        Assert.Equal((0d, 0, 0), (p.GetProperty("Gold").GetDouble(), p.GetProperty("UnlockRankLevel").GetInt32(), p.GetProperty("CurRankLevel").GetInt32()));
    }
}
