/*
 * Runs the built game as a child process against data folders and content that were prepared to be
 * damaged, linked, missing or blocked by a pipe or folder. The tests share one pattern: set up
 * temporary folders, run a few headless frames, then compare the exit code, the single error line
 * and, where a profile or file is at stake, what is left on disk. Tests that change content work
 * on a copy from GameCopy, which other tests of this project use too; the rest run the shared
 * build.
 */
using System.Text.Json;

namespace Wobble.Host.Tests;

/// <summary>The player's progress through damage, links and missing content, as the built game meets them.</summary>
public sealed class SavedProgressTests
{
    /// <summary>
    /// Stored is expected to give back this text's 5000 gold and level 9, and the missing-table
    /// test compares the whole text, so even a reordered or reformatted profile would fail there.
    /// </summary>
    private const string Profile =
        """{"markDay":4,"Gold":5000,"Diamond":0,"isMuteAudio":false,"isFirstLogin":false,"UnlockRankLevel":9,"CurRankLevel":9,"vitality":50,"lastGetVitalityTime":"2027-01-04 15:00:00","language":"en"}""";

    /// <summary>
    /// The serializer escapes the profile's quotes, since the store holds it as a string and not as
    /// a nested object.
    /// </summary>
    private static void WriteProfile(TempDir data) =>
        File.WriteAllText(data.File("prefs.json"), JsonSerializer.Serialize(new { userDataKey = new { s = Profile } }));

    private static (double Gold, int Unlocked) Stored(TempDir data)
    {
        using var store = JsonDocument.Parse(File.ReadAllText(data.File("prefs.json")));
        using var profile = JsonDocument.Parse(store.RootElement.GetProperty("userDataKey").GetProperty("s").GetString()!);
        return (profile.RootElement.GetProperty("Gold").GetDouble(), profile.RootElement.GetProperty("UnlockRankLevel").GetInt32());
    }

    /// <summary>
    /// Twenty frames take the game through its start and a normal end; the caller judges the exit
    /// code.
    /// </summary>
    private static ChildProcess.Result Play(TempDir data, params string[] more) =>
        ChildProcess.Game(["--headless", "--frames", "20", "--data-dir", data.Path, .. more]);

    [Theory]
    [InlineData("cut")]
    [InlineData("flip")]
    [InlineData("zeros")]
    public void A_damaged_store_comes_back_from_the_save_before_and_the_console_says_so_in_one_line(string damage)
    {
        using var data = new TempDir();
        WriteProfile(data);
        // The clean run comes first so that the game has written the store itself and the next
        // start has an earlier save to fall back on.
        Assert.Equal(0, Play(data).ExitCode);
        var good = File.ReadAllBytes(data.File("prefs.json"));
        // "cut" keeps the first half, "flip" replaces the byte at index 3 and keeps the length,
        // and "zeros" blanks the 30 bytes from index 40 to 69, also at the same length. The last
        // needs a store of at least 70 bytes, which the profile text alone exceeds.
        var bytes = damage switch
        {
            "cut" => good[..(good.Length / 2)],
            "flip" => [.. good[..3], (byte)'#', .. good[4..]],
            _ => [.. good[..40], .. new byte[30], .. good[70..]],
        };
        File.WriteAllBytes(data.File("prefs.json"), bytes);

        var result = Play(data);

        Assert.Equal(0, result.ExitCode);
        Assert.Contains("prefs.json", Assert.Single(result.StderrLines), StringComparison.Ordinal);
        Assert.Equal((5000d, 9), Stored(data));
        // The damaged store must be set aside byte for byte, in exactly one file, and not lost in
        // the recovery.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(data.Path, "prefs.json.damaged-*"))));
    }

    [Fact]
    public void A_missing_level_table_stops_the_start_in_one_line_and_leaves_the_profile_as_it_was()
    {
        using var game = new TempDir();
        using var data = new TempDir();
        var dll = GameCopy.Make(game.Path);
        File.Delete(Path.Combine(game.Path, "content", "Cfg", "Auto", "Level.txt"));
        WriteProfile(data);

        var result = ChildProcess.Run(ChildProcess.Dotnet(dll, "--headless", "--frames", "20", "--data-dir", data.Path), TimeSpan.FromSeconds(60));

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("Level is missing", Assert.Single(result.StderrLines), StringComparison.Ordinal);
        using var store = JsonDocument.Parse(File.ReadAllText(data.File("prefs.json")));
        Assert.Equal(Profile, store.RootElement.GetProperty("userDataKey").GetProperty("s").GetString());
    }

    [Theory]
    [InlineData("--record", "folder link")]
    [InlineData("--report", "folder link")]
    [InlineData("--record", "file link")]
    [InlineData("--report", "hard link")]
    [InlineData("--record", "hard link")]
    public void A_report_or_recording_onto_the_profile_by_another_name_is_refused_before_anything_is_written(string option, string how)
    {
        if (OperatingSystem.IsWindows())
        {
            return; // Links need rights there that a test run rarely has.
        }

        using var data = new TempDir();
        WriteProfile(data);
        // After this run the store is in the game's own form, so a later byte difference can come
        // only from the refused session.
        Assert.Equal(0, Play(data).ExitCode);
        var before = File.ReadAllBytes(data.File("prefs.json"));
        using var other = new TempDir();
        string target;
        var dataDir = data.Path;
        // With "folder link" the data folder is reached through a link while the target is the
        // plain path. With the other two the data folder is plain and the target is a second name
        // for prefs.json. Comparing the path texts would miss all three.
        switch (how)
        {
            case "folder link":
                dataDir = other.File("D2");
                Directory.CreateSymbolicLink(dataDir, data.Path);
                target = data.File("prefs.json");
                break;
            case "file link":
                target = other.File("p.json");
                File.CreateSymbolicLink(target, data.File("prefs.json"));
                break;
            default:
                target = other.File("p.json");
                // A hard link has no target to resolve: both names are equal entries for one file,
                // so following links does not reveal the match.
                HardLink(data.File("prefs.json"), target);
                break;
        }

        var result = ChildProcess.Game("--headless", "--frames", "20", "--data-dir", dataDir, option, target);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("would overwrite the game's own prefs.json", Assert.Single(result.StderrLines), StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(data.File("prefs.json")));
        // A set-aside copy here would mean that the game had already begun to handle the store
        // before refusing.
        Assert.Empty(Directory.GetFiles(data.Path, "prefs.json.damaged*"));
    }

    private static void HardLink(string existing, string link)
    {
        // Without -s, ln makes a hard link, which needs both paths on one file system. The exit
        // code is checked so that a failed link cannot pass for a refusal.
        using var ln = System.Diagnostics.Process.Start("ln", [existing, link])!;
        ln.WaitForExit();
        Assert.Equal(0, ln.ExitCode);
    }
}

/// <summary>A copy of the built game, to take content away from.</summary>
internal static class GameCopy
{
    /// <summary>Copies the built game with its content into <paramref name="to"/>; returns its main file.</summary>
    public static string Make(string to)
    {
        // The whole folder is copied because the main file needs the libraries and content beside
        // it. Tests can then delete or damage files without spoiling the build that other tests
        // run.
        var from = Path.GetDirectoryName(ChildProcess.GameDll)!;
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        // File.Copy throws if the target exists, so the destination must not already hold a copy.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }

        return Path.Combine(to, Path.GetFileName(ChildProcess.GameDll));
    }
}

/// <summary>Pipes where the game reads or writes a file: it must neither wait on them nor write through them.</summary>
public sealed class PipeTests
{
    [Theory]
    [InlineData("prefs.json.tmp", 0)]
    [InlineData("wobble.probe", 0)]
    [InlineData("prefs.json.bak", 0)]
    [InlineData("content/Lang/en.txt", 1)]
    [InlineData("content/Lang/zh.txt", 1)]
    public void A_pipe_in_place_of_a_file_never_holds_up_the_start(string where, int exitCode)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var game = new TempDir();
        using var data = new TempDir();
        // The prefix picks the place: "content/Lang/en.txt" goes into a copy of the game, while
        // "prefs.json.tmp" goes into the data folder and the shared build runs.
        var inContent = where.StartsWith("content/", StringComparison.Ordinal);
        var dll = inContent ? GameCopy.Make(game.Path) : ChildProcess.GameDll;
        var pipe = inContent ? Path.Combine(game.Path, where) : data.File(where);
        // mkfifo fails on an existing path, so the shipped language file has to go first; for a
        // path with no file, the delete does nothing.
        File.Delete(pipe);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe])!)
        {
            mkfifo.WaitForExit();
        }

        // Opening a pipe can block until its other end is opened, so the time limit is part of the
        // check.
        var result = ChildProcess.Run(ChildProcess.Dotnet(dll, "--headless", "--frames", "20", "--data-dir", data.Path), TimeSpan.FromSeconds(60));

        Assert.Equal(exitCode, result.ExitCode);
        // Pipes in the data folder are expected to let the game run on with exit 0; those in place
        // of language files stop it with exit 1 and a reason.
        if (exitCode != 0)
        {
            Assert.Contains("not a regular file", Assert.Single(result.StderrLines), StringComparison.Ordinal);
        }
    }
}

/// <summary>What is in the way of the data folder is named for what it is, in one line.</summary>
public sealed class DataFolderMessageTests
{
    [Theory]
    [InlineData("wobble.lock", "is in the way")]
    [InlineData("wobble.probe", "is in the way")]
    public void A_folder_in_place_of_a_file_of_the_game_is_named_not_called_read_only(string folder, string message)
    {
        using var data = new TempDir();
        // Opening a folder as a file fails with an access error in .NET, which is easily mistaken
        // for a read-only folder; hence the check on the wording below.
        Directory.CreateDirectory(data.File(folder));

        var result = ChildProcess.Game("--headless", "--frames", "20", "--data-dir", data.Path);

        Assert.Equal(1, result.ExitCode);
        var line = Assert.Single(result.StderrLines);
        Assert.Contains(message, line, StringComparison.Ordinal);
        Assert.DoesNotContain("read-only", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_given_as_the_data_folder_is_named_as_a_file()
    {
        using var data = new TempDir();
        File.WriteAllText(data.File("notes.txt"), "mine");

        var result = ChildProcess.Game("--headless", "--frames", "20", "--data-dir", data.File("notes.txt"));

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("is a file, not a folder", Assert.Single(result.StderrLines), StringComparison.Ordinal);
        // The user's own file must survive being mistaken for a folder.
        Assert.Equal("mine", File.ReadAllText(data.File("notes.txt")));
    }
}
