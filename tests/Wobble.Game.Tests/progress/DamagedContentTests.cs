/*
 * Runs the game on a private copy of the shipped content, in which each test breaks or deletes
 * files. A file that is there but unreadable sets Application.Failure with a message that names
 * it; a missing course is survived by playing another, while a missing view, text table or whole
 * set of courses stops the start. The constructor makes the copy, then a test spoils a file before
 * or after WinLevel, Screens or BootOnSaved starts the game, depending on whether the start or a
 * later step should meet the damage. Where progress is at stake, the profile is compared too.
 */
using Wobble.Engine;
using Wobble.Game.Config;
using Wobble.Game.Level;
using Wobble.Game.Progress;
using Wobble.Game.Ui;
using Wobble.Tests;

namespace Wobble.Game.Tests.progress;

/// <summary>
/// The shipped content with one file damaged or taken away after start-up: the game ends on a
/// damaged file with the profile as before the step, and keeps its course when one is missing.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class DamagedContentTests : IDisposable
{
    private readonly TempContent _content;
    private GameWorld? _game;

    public DamagedContentTests()
    {
        // Remembered before TempContent exists, because from then on the game reads its content
        // from the temporary folder.
        var shipped = Resources.ContentRoot;
        _content = new TempContent();
        CopyShipped(shipped, _content.Root);
    }

    public void Dispose()
    {
        _game?.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// This method hides the File class inside the test class, hence the full System.IO.File
    /// elsewhere.
    /// </summary>
    private string File(string path) => Path.Combine(_content.Root, path);

    /// <summary>
    /// Leaves JSON that breaks off after a key: the file is found but cannot be parsed.
    /// </summary>
    private void Damage(string path) => System.IO.File.WriteAllText(File(path), "{ \"name\": ");

    [Fact]
    public void Next_level_onto_a_damaged_course_ends_the_game_naming_it_with_no_gold_paid_and_no_level_unlocked()
    {
        var (control, user) = WinLevel(3);
        // Courses are numbered from 1 and level indices from 0, so index 3 plays map_4 and the
        // next level is map_5. Spoiled only now, since the win itself must work.
        Damage("RankPrefab/map_5.json");

        _game!.Tap(control.SucessBotton!.Find("Next")!);

        Assert.StartsWith("RankPrefab/map_5.json:", Application.Failure!.Message, StringComparison.Ordinal);
        Assert.Equal((3, 3, 0d), (user().CurRankLevel, user().UnlockRankLevel, user().Gold));

        // The game ends as the host ends it; what it saves is the profile before the step.
        new HeadlessHost(_game.World) { Frames = 10 }.Run();
        var stored = _game.StoredProfile()!;
        Assert.Equal((3, 3, 0d), (stored.CurRankLevel, stored.UnlockRankLevel, stored.Gold));
    }

    [Theory]
    [InlineData("Views/ResultView/Textures/di_shibai.png")]
    [InlineData("Views/ResultView/Prefab/ResultView.json")]
    public void A_result_screen_that_cannot_load_ends_the_game_naming_the_file(string damaged)
    {
        _game = GameWorld.Screens();
        // Three bytes are neither a picture nor JSON, so one damage serves both cases.
        System.IO.File.WriteAllBytes(File(damaged), [1, 2, 3]);

        // As a death opens it: the character's delayed call.
        _game.Player!.Invoke(nameof(Player.ChangeToResultView), 0f);
        _game.Step();

        Assert.StartsWith(damaged + ":", Application.Failure!.Message, StringComparison.Ordinal);
        var host = new HeadlessHost(_game.World) { Frames = 10 };
        host.Run();
        Assert.Equal(0, host.FramesRun);
    }

    [Fact]
    public void Next_level_onto_a_missing_course_keeps_the_level_pays_nothing_and_brings_the_course_back_fresh()
    {
        var (control, user) = WinLevel(3);
        System.IO.File.Delete(File("RankPrefab/map_5.json"));
        var oldCourse = _game!.Control;
        using var log = Log.Capture();

        _game.Tap(control.SucessBotton!.Find("Next")!);
        _game.Step();

        Assert.Null(Application.Failure);
        Assert.Equal((3, 3, 0d), (user().CurRankLevel, user().UnlockRankLevel, user().Gold));
        Assert.True(log.Contains(LogLevel.Error, "RankPrefab/map_5"));
        // The name alone would not show a reload, as both courses are map_4: the old object must
        // be gone.
        Assert.False(oldCourse.IsAlive);
        Assert.Equal("map_4", _game.Control.Node.Name);
        Assert.True(ViewManager.IsViewOpened(ViewType.MainView));
    }

    private const string Saved = """{"markDay":14,"Gold":5000,"Diamond":0,"isMuteAudio":false,"isFirstLogin":false,"UnlockRankLevel":9,"CurRankLevel":9,"vitality":20,"lastGetVitalityTime":"2026-03-14 09:29:30","language":"en"}""";

    // The real scene started on a data folder that holds the profile above.
    private GameWorld BootOnSaved(int frames = 3)
    {
        var dir = GameWorld.NewDataDir();
        var store = new KeyValueStore(dir);
        // Saved to disk before Boot, so that the start itself finds the profile: index 9, whose
        // course is map_10.
        store.SetString(PlayerPrefsManager.userDataKey, Saved);
        store.Save();
        _game = GameWorld.Boot(dir);
        _game.Step(frames);
        return _game;
    }

    private string StoredText() => new KeyValueStore(_game!.DataDir).GetString(PlayerPrefsManager.userDataKey);

    [Theory]
    [InlineData(5)]
    [InlineData(1)]
    public void A_level_table_shorter_than_the_progress_plays_a_level_it_has_and_keeps_the_progress(int rows)
    {
        // ReadAllLines has taken the whole file into memory here, so writing the same path next is
        // possible although the query runs late.
        var levels = System.IO.File.ReadAllLines(File("Cfg/Auto/Level.txt")).Where(l => l.Length > 0).Take(rows);
        System.IO.File.WriteAllText(File("Cfg/Auto/Level.txt"), string.Join('\n', levels) + "\n");

        var game = BootOnSaved();
        new HeadlessHost(game.World) { Frames = 10 }.Run();

        Assert.Null(Application.Failure);
        // Five rows allow indices 0 to 4, one row just 0, while the unlocked 9 stays as saved.
        Assert.InRange(PlayerPrefsManager.userData.CurRankLevel, 0, rows - 1);
        Assert.Equal(9, game.StoredProfile()!.UnlockRankLevel);
        Assert.Equal($"map_{PlayerPrefsManager.userData.CurRankLevel + 1}", game.Control.Node.Name);
    }

    [Fact]
    public void A_missing_course_of_the_saved_level_starts_the_game_on_the_nearest_level_that_has_one_and_says_so()
    {
        System.IO.File.Delete(File("RankPrefab/map_10.json"));
        System.IO.File.Delete(File("RankPrefab/map_9.json"));

        var game = BootOnSaved();

        Assert.Null(Application.Failure);
        // From index 9 the search passes the deleted map_10 and map_9 and ends at map_8, index 7.
        // The current level moves with it; the unlocked one does not.
        Assert.Equal("map_8", game.Control.Node.Name);
        Assert.Equal(7, PlayerPrefsManager.userData.CurRankLevel);
        Assert.Equal(9, PlayerPrefsManager.userData.UnlockRankLevel);
        Assert.Contains("RankPrefab/map_10", Assert.Single(Application.Told));
    }

    [Fact]
    public void A_damaged_course_of_the_saved_level_stops_the_start_naming_it_though_its_file_was_read_ahead()
    {
        Damage("RankPrefab/map_10.json");

        BootOnSaved();

        Assert.IsType<ContentException>(Application.Failure);
        Assert.StartsWith("RankPrefab/map_10.json:", Application.Failure!.Message, StringComparison.Ordinal);
        // A damaged course is not passed over for a neighbour as a missing one is, so the level
        // stays 9.
        Assert.Equal(9, PlayerPrefsManager.userData.CurRankLevel);
    }

    [Fact]
    public void A_game_without_any_course_stops_at_the_start()
    {
        foreach (var course in Directory.GetFiles(File("RankPrefab"), "map_*.json"))
        {
            System.IO.File.Delete(course);
        }

        BootOnSaved();

        Assert.IsType<ContentException>(Application.Failure);
        Assert.Contains("nothing to play", Application.Failure!.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Views/MainView/Prefab/MainView.json")]
    [InlineData("Views/MainCanvas.json")]
    [InlineData("Views/ResultView/Prefab/ResultView.json")]
    public void A_missing_view_stops_the_start_before_the_profile_is_touched(string missing)
    {
        System.IO.File.Delete(File(missing));

        BootOnSaved();

        Assert.StartsWith(missing + " is missing", Application.Failure!.Message, StringComparison.Ordinal);
        // Compared as raw text, so even a save that changed no value but the order of fields would
        // show.
        Assert.Equal(Saved, StoredText());
    }

    /// <summary>
    /// In turn: a placeholder number that differs between the languages, a brace left open, a name
    /// in place of a number, a closing brace alone, and a key gone from one table.
    /// </summary>
    [Theory]
    [InlineData("Lang/en.txt", "rank.target = Target: {0}", "rank.target = Target: {1}", "places {0} in Lang/zh but {1} in Lang/en")]
    [InlineData("Lang/en.txt", "result.score = Score: {0}", "result.score = Score: {0", "'{' or '}'")]
    [InlineData("Lang/zh.txt", "rank.target = 通关要求:{0}", "rank.target = 通关要求:{a}", "'{' or '}'")]
    [InlineData("Lang/zh.txt", "result.score = 积分:{0}", "result.score = 积分:}", "'{' or '}'")]
    [InlineData("Lang/zh.txt", "result.score = 积分:{0}", "", "'result.score' is not in the other")]
    public void A_damaged_text_table_stops_the_start_naming_it_whichever_language_shows(string table, string line, string damaged, string message)
    {
        var text = System.IO.File.ReadAllText(File(table));
        // Replace does nothing when the line is not found; without this check the test could run
        // on an undamaged table.
        Assert.Contains(line, text, StringComparison.Ordinal);
        System.IO.File.WriteAllText(File(table), text.Replace(line, damaged, StringComparison.Ordinal));

        BootOnSaved();

        Assert.Contains(message, Application.Failure!.Message, StringComparison.Ordinal);
        Assert.Contains("Lang/", Application.Failure.Message, StringComparison.Ordinal);
        Assert.Equal(Saved, StoredText());
    }

    [Fact]
    public void A_missing_text_table_stops_the_start()
    {
        System.IO.File.Delete(File("Lang/zh.txt"));

        BootOnSaved();

        Assert.Equal("The text table Lang/zh is missing: the game has no texts in Chinese.", Application.Failure!.Message);
        Assert.Equal(Saved, StoredText());
    }

    // A stand-in level of the shipped scene set to level index `level`, its run won, the screen taking presses.
    private (ResultControl Control, Func<UserData> User) WinLevel(int level)
    {
        _game = GameWorld.Screens(p => (p.CurRankLevel, p.UnlockRankLevel) = (level, level));
        _game.Control.LoadRank(level);
        _game.Step();
        ViewManager.CloseView(ViewType.MainView, bClenaUp: true, bSortView: true);
        _game.Control.Enter(RunPhase.Running);
        // Table rows count from 1, so row level + 1 is the level being played; its target score is
        // set as the result.
        _game.SetScore(CfgManager.GetCfg<LevelCfg>(level + 1)!.score);
        _game.Player!.SetState(Player.State.Victory);
        _game.Control.EndRun(died: false);
        ViewManager.OpenView(ViewType.ResultView);
        // The screen needs this time before it accepts a tap; callers press Next at once.
        _game.Seconds(0.9f);
        return (ResultControl.Instance!, () => PlayerPrefsManager.userData);
    }

    private static void CopyShipped(string from, string to)
    {
        // Folders first, as File.Copy does not create them.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            System.IO.File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }

        // Anything cached from the shipped folder would otherwise be handed out again and hide the
        // damage.
        Resources.ClearCache();
    }
}
