/*
 * Starts the built game as a child process with various command lines and judges it from outside,
 * by exit code, console output and the files in its data folder. Each run that needs a data folder
 * gets a temporary one, so no run reads a profile left by another test. Exit code 0 stands for a
 * normal end, 2 for arguments that are refused, and 1 for a start that fails on what it finds,
 * such as a folder in use or no display. Such a refusal must be a single line on stderr.
 */
namespace Wobble.Host.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Both cases expect the info line in the log file; the flag only decides whether it shows on
    /// the console too.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HeadlessRunEndsAfterItsFramesAndLogsToTheDataDir(bool verbose)
    {
        using var data = new TempDir();

        var result = verbose
            ? ChildProcess.Game("--headless", "--verbose", "--frames", "600", "--data-dir", data.Path)
            : ChildProcess.Game("--headless", "--frames", "600", "--data-dir", data.Path);

        // Passing stderr as the message shows the child's own words when the exit code is wrong.
        Assert.True(result.ExitCode == 0, result.Stderr);
        var log = File.ReadAllText(data.File("wobble.log"));
        Assert.Contains("Wobble starting (headless, scene Main", log, StringComparison.Ordinal);
        Assert.Contains("[info] Running headless for 600 frames", log, StringComparison.Ordinal);
        Assert.Contains("Wobble ended", log, StringComparison.Ordinal);

        // The console carries the info lines (the course load's among them) only when asked.
        var infoOnConsole = result.StderrLines.Where(l => l.StartsWith("[info]", StringComparison.Ordinal)).ToList();
        if (verbose)
        {
            Assert.Contains("[info] Running headless for 600 frames", infoOnConsole);
        }
        else
        {
            Assert.Empty(infoOnConsole);
        }
    }

    /// <summary>
    /// Code 2 is for values refused as written, such as '../Main', while 'Nowhere' is a proper
    /// scene name that just does not exist and gives 1. Levels 20 and 21 mark the border from which
    /// a course is composed and --stretches is allowed.
    /// </summary>
    [Theory]
    [InlineData(2, "unknown option '--bogus'", "--bogus")]
    [InlineData(2, "--lang needs zh or en, not 'fr'", "--headless", "--lang", "fr")]
    [InlineData(2, "--frames needs a whole number above 0, not '0'", "--frames", "0")]
    [InlineData(2, "--frame-split goes into the report: give --report FILE too", "--headless", "--frame-split")]
    [InlineData(2, "--frames needs a value", "--headless", "--frames")]
    [InlineData(2, "cannot be used with --headless", "--headless", "--screenshot", "shot.png")]
    [InlineData(2, "'../Main' is not a scene name", "--headless", "--scene", "../Main")]
    [InlineData(1, "there is no scene 'Nowhere'", "--headless", "--frames", "1", "--scene", "Nowhere")]
    [InlineData(2, "--screenshot writes a PNG: give a file name ending in .png (or none), not '.jpg'", "--screenshot", "shot.jpg")]
    [InlineData(2, "--level needs a whole number above 0, not '0'", "--headless", "--scene", "CourseView", "--level", "0")]
    [InlineData(2, "'piece21' is not a stretch of the written courses", "--headless", "--level", "30", "--stretches", "in2,piece21")]
    [InlineData(2, "'../map_1' is not a stretch of the written courses", "--headless", "--level", "30", "--stretches", "../map_1")]
    [InlineData(2, "--stretches lays the course of a composed level: give --level 21 or above", "--headless", "--level", "20", "--stretches", "in2,piece3,out3")]
    [InlineData(2, "--stretches lays the course of a composed level", "--headless", "--stretches", "in2")]
    public void ABadStartEndsWithOneClearLine(int exitCode, string message, params string[] args)
    {
        using var data = new TempDir();

        // The folder option comes last, so in the case ending in "--frames" the next word is
        // "--data-dir": it must count as a missing value and not be taken as the number.
        var result = ChildProcess.Game([.. args, "--data-dir", data.Path]);

        Assert.Equal(exitCode, result.ExitCode);
        // Exactly one line, so a stack trace or a second message would fail the test.
        var line = Assert.Single(result.StderrLines);
        Assert.StartsWith("wobble: ", line, StringComparison.Ordinal);
        Assert.Contains(message, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// A Chinese system keeps zh, and another language such as French falls back to en. With --lang
    /// en on a Chinese system, en is shown but zh is kept.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", null, "zh", "zh")]
    [InlineData("fr_FR.UTF-8", null, "en", "en")]
    [InlineData("zh_CN.UTF-8", "en", "zh", "en")]
    public void The_first_start_keeps_the_systems_language_and_lang_shows_another_for_the_session(string system, string? lang, string kept, string shown)
    {
        using var data = new TempDir();
        var info = ChildProcess.Dotnet(ChildProcess.GameDll, ["--headless", "--frames", "5", "--data-dir", data.Path, .. lang is null ? [] : new[] { "--lang", lang }]);
        // By the usual locale rules these come before LANG, so a value inherited from the machine
        // running the tests would hide the one set below.
        foreach (var name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES" })
        {
            info.Environment.Remove(name);
        }

        info.Environment["LANG"] = system;
        var result = ChildProcess.Run(info, TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode == 0, result.Stderr);
        Assert.Contains($"Texts in {shown} (kept: {kept})", File.ReadAllText(data.File("wobble.log")), StringComparison.Ordinal);
        // The store holds the profile as a string that is itself JSON, so it is read through the
        // store first and then parsed.
        using var profile = System.Text.Json.JsonDocument.Parse(new Engine.KeyValueStore(data.Path).GetString("userDataKey"));
        // Compares with the kept language, not the shown one: the session's choice must not get
        // into the profile.
        Assert.Equal(kept, profile.RootElement.GetProperty("language").GetString());
    }

    [Fact]
    public void Help_lists_the_language_option_and_the_controller()
    {
        var result = ChildProcess.Game("--help");

        // Help was asked for, so it is a success and goes to stdout, unlike the refusals.
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("--lang zh|en", result.Stdout, StringComparison.Ordinal);
        Assert.Contains("Controller:", result.Stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_the_game_is_running_and_stops()
    {
        using var data = new TempDir();

        // The running copy holds the folder's lock file open, unshared.
        using (new FileStream(data.File("wobble.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            // The stream above stands in for the running copy: with FileShare.None, the child
            // cannot open the lock file while it is held.
            var second = ChildProcess.Game("--headless", "--frames", "5", "--data-dir", data.Path);

            Assert.Equal(1, second.ExitCode);
            Assert.Equal([$"wobble: the game is already running with the data folder {data.Path}"], second.StderrLines);
            // The refused copy must stop before it writes a store, or it could disturb the one in
            // use.
            Assert.False(System.IO.File.Exists(data.File("prefs.json")));
        }

        // Once the first has ended, the folder is free again.
        Assert.Equal(0, ChildProcess.Game("--headless", "--frames", "5", "--data-dir", data.Path).ExitCode);
    }

    [Fact]
    public void Without_a_display_the_one_line_comes_before_any_sound_library_output()
    {
        using var data = new TempDir();
        // Leaves out --headless, so the game wants a window.
        var info = ChildProcess.Dotnet(ChildProcess.GameDll, "--frames", "5", "--data-dir", data.Path);
        // The child would otherwise inherit a display from a desktop or a virtual server.
        info.Environment.Remove("DISPLAY");

        var result = ChildProcess.Run(info, TimeSpan.FromSeconds(60));

        Assert.Equal(1, result.ExitCode);
        Assert.Equal(["wobble: no display: DISPLAY is not set (run with --headless, or under xvfb-run)"], result.StderrLines);
        // The console could be clean with the sound already started, so the log is searched too:
        // the display check has to come first.
        Assert.DoesNotContain("Audio:", System.IO.File.ReadAllText(data.File("wobble.log")), StringComparison.Ordinal);
    }

    [UnwritableFolderFact]
    public void A_read_only_data_folder_holding_a_damaged_store_is_reported_as_read_only()
    {
        using var data = new TempDir();
        // Two troubles at once: the read-only folder must be the one reported, not the damaged
        // store. The file has to be written before the folder is locked.
        System.IO.File.WriteAllText(data.File("prefs.json"), "{ damaged");
        UnwritableFolderFactAttribute.Lock(data.Path);
        try
        {
            var result = ChildProcess.Game("--headless", "--frames", "5", "--data-dir", data.Path);

            Assert.Equal(1, result.ExitCode);
            Assert.Equal([$"wobble: the data folder {data.Path} is read-only: the game could not save there"], result.StderrLines);
        }
        finally
        {
            // Runs also when a check fails, so that the temporary folder can be deleted
            // afterwards.
            UnwritableFolderFactAttribute.Unlock(data.Path);
        }
    }

    [Fact]
    public void TheCharacterViewerPlaysTheStateGivenAndRefusesAnUnknownOneWithTheList()
    {
        using var data = new TempDir();

        var good = ChildProcess.Game("--headless", "--frames", "30", "--scene", "CharacterView", "--state", "Victory", "--data-dir", data.Path);
        var bad = ChildProcess.Game("--headless", "--frames", "30", "--scene", "CharacterView", "--state", "Nope", "--data-dir", data.Path);
        var help = ChildProcess.Game("--help");

        Assert.True(good.ExitCode == 0, good.Stderr);
        Assert.Equal(2, bad.ExitCode);
        // The whole error line is compared, so names, order and separators must match the game's
        // list; a new state has to be added here.
        const string States = "Plane, run, Inquisitive_Anim, Victory, jump1, failhurt, Death01, Sleepy, Blindbox, Asleep, Joke1";
        Assert.Equal([$"wobble: 'Nope' is not an animation state; the states are {States} (see --help)"], bad.StderrLines);
        // Ties the help to the same list, so a state named in the error is also found in the text
        // it points to.
        Assert.All(States.Split(", "), state => Assert.Contains(state, help.Stdout, StringComparison.Ordinal));
    }

    [Fact]
    public void TheCharacterViewerWearsTheLooksGivenNamesAnUnknownOneAndRefusesAnIdThatIsNoId()
    {
        using var data = new TempDir();

        var four = ChildProcess.Game("--headless", "--frames", "30", "--scene", "CharacterView", "--skin", "bee,cowboy,angel,king", "--state", "Victory", "--data-dir", data.Path);
        // An id that is well formed but unknown gives a warning and the viewer still runs, whereas
        // '../king' cannot be an id and stops the start with code 2.
        var unknown = ChildProcess.Game("--headless", "--frames", "30", "--scene", "CharacterView", "--skin", "dragon", "--data-dir", data.Path);
        var bad = ChildProcess.Game("--headless", "--frames", "30", "--scene", "CharacterView", "--skin", "../king", "--data-dir", data.Path);

        Assert.True(four.ExitCode == 0, four.Stderr);
        Assert.Equal(0, unknown.ExitCode);
        Assert.Contains("there is no look 'dragon'; the looks are jelly, mint,", unknown.Stderr, StringComparison.Ordinal);
        Assert.Equal(2, bad.ExitCode);
        Assert.Equal(["wobble: '../king' is not a look id or a list of up to 6 of them, separated by commas (see --help)"], bad.StderrLines);
        var log = File.ReadAllText(data.File("wobble.log"));
        // Three runs have used this folder, yet just one warning may be in the log, so the four
        // known looks must load without any.
        Assert.Single(log.Split('\n'), l => l.Contains("[warn]", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCourseViewerShowsALevelWithoutTouchingTheProfile()
    {
        using var data = new TempDir();

        // Level 20 is the last one below the composed levels, shown here with --course-end.
        var result = ChildProcess.Game("--headless", "--frames", "30", "--scene", "CourseView", "--level", "20", "--course-end", "--data-dir", data.Path);

        Assert.True(result.ExitCode == 0, result.Stderr);
        var log = File.ReadAllText(data.File("wobble.log"));
        Assert.DoesNotContain("[warn]", log, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
        // Either no store was written or it holds no profile entry. The first half keeps a missing
        // file from being read.
        Assert.False(File.Exists(data.File("prefs.json")) && File.ReadAllText(data.File("prefs.json")).Contains("userDataKey", StringComparison.Ordinal));
    }
}
