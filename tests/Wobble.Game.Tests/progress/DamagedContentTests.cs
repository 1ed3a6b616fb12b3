using Wobble.Engine;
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
        var shipped = Resources.ContentRoot;
        _content = new TempContent();
        CopyShipped(shipped, _content.Root);
    }

    public void Dispose()
    {
        _game?.Dispose();
        _content.Dispose();
    }

    private string File(string path) => Path.Combine(_content.Root, path);

    private void Damage(string path) => System.IO.File.WriteAllText(File(path), "{ \"name\": ");

    [Fact]
    public void Next_level_onto_a_damaged_course_ends_the_game_naming_it_with_no_gold_paid_and_no_level_unlocked()
    {
        var (control, user) = WinLevel(3);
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
        Assert.False(oldCourse.IsAlive);
        Assert.Equal("map_4", _game.Control.Node.Name);
        Assert.True(ViewManager.IsViewOpened(ViewType.MainView));
    }

    // A stand-in level of the shipped scene set to level index `level`, its run won, the screen taking presses.
    private (ResultControl Control, Func<UserData> User) WinLevel(int level)
    {
        _game = GameWorld.Screens(p => (p.CurRankLevel, p.UnlockRankLevel) = (level, level));
        _game.Control.LoadRank(level);
        _game.Step();
        ViewManager.CloseView(ViewType.MainView, bClenaUp: true, bSortView: true);
        _game.Control.Enter(RunPhase.Running);
        _game.SetScore(CfgManager.GetCfg<LevelCfg>(level + 1)!.score);
        _game.Player!.SetState(Player.State.Victory);
        _game.Control.EndRun(died: false);
        ViewManager.OpenView(ViewType.ResultView);
        _game.Seconds(0.9f);
        return (ResultControl.Instance!, () => PlayerPrefsManager.userData);
    }

    private static void CopyShipped(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            System.IO.File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }

        Resources.ClearCache();
    }
}
