/*
 * Damages one content file in a throwaway copy of the built game, runs the copy headless as a
 * child process, then checks the exit code, the error output and the stored profile. One test
 * breaks a course the bot reaches in mid-play, the other a table read at the start. The player's
 * data goes to a second temporary folder, so the copy and the profile can be checked apart.
 */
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
        // The profile is JSON kept as a string inside the store's JSON, so it takes a second
        // parse.
        using var profile = JsonDocument.Parse(store.RootElement.GetProperty("userDataKey").GetProperty("s").GetString()!);
        var p = profile.RootElement;
        Assert.Equal((0d, 0, 0), (p.GetProperty("Gold").GetDouble(), p.GetProperty("UnlockRankLevel").GetInt32(), p.GetProperty("CurRankLevel").GetInt32()));
    }

    [Fact]
    public void A_damaged_look_table_stops_the_start_in_one_line_naming_it_and_leaves_the_profile_alone()
    {
        using var game = new TempDir();
        using var data = new TempDir();
        CopyDirectory(Path.GetDirectoryName(ChildProcess.GameDll)!, game.Path);
        File.AppendAllText(Path.Combine(game.Path, "content", "Cfg", "Auto", "Skin.txt"), "17^dragon^lots^Characters/Looks/king\n");
        File.WriteAllText(data.File("prefs.json"), """{"userDataKey":{"s":"{\"Gold\":900,\"isFirstLogin\":false,\"vitality\":5}"}}""");
        var before = ProfileText(data.File("prefs.json"));

        var result = ChildProcess.Run(
            ChildProcess.Dotnet(Path.Combine(game.Path, Path.GetFileName(ChildProcess.GameDll)), "--headless", "--frames", "30", "--data-dir", data.Path),
            TimeSpan.FromSeconds(60));

        Assert.Equal(1, result.ExitCode);
        // Checks the last line, so this test, unlike the one above, allows other lines before it.
        Assert.Equal("wobble: Table Cfg/Auto/Skin, line 17, column 3: price: 'lots' is not a whole number.", result.StderrLines[^1]);
        Assert.DoesNotContain("   at ", result.Stderr, StringComparison.Ordinal);
        // The start's write check saves the store as it reads it: the profile in it stays as it was.
        Assert.Equal(before, ProfileText(data.File("prefs.json")));
    }

    private static string ProfileText(string store)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(store));
        return json.RootElement.GetProperty("userDataKey").GetProperty("s").GetString()!;
    }

    private static void CopyDirectory(string from, string to)
    {
        // Folders come first, because File.Copy does not create a missing one.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
