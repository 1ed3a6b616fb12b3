using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game.Tests;

/// <summary>The real scene and content on the headless host, played through the pointer.</summary>
public sealed class WholeGameTests
{
    private const string NeedsTheRun = "needs the run controller and character";

    [Fact]
    public void A_first_start_shows_a_full_stock_and_level_1_and_a_tap_starts_the_run()
    {
        using var game = GameWorld.Boot();
        game.Step();

        Assert.True(Main.IsInit);
        Assert.Equal((60, false), (Application.TargetFrameRate, Application.MultiTouchEnabled));
        Assert.NotNull(Main.instance!.MyInpulse);
        Assert.NotNull(CameraManager.instance!.mainCamera);
        Assert.NotNull(GameConfig.instance);
        var menu = game.Menu!;
        Assert.Equal(50, PlayerPrefsManager.userData.vitality);
        Assert.Equal("50/50", menu.TiliBar!.GetChildByName("Num")!.GetComponent<Text>()!.Value);
        var first = menu.RankBar!.GetChild(0);
        Assert.Equal(("1", true), (first.GetChild(2).GetComponent<Text>()!.Value, first.GetChild(1).ActiveSelf));

        game.Seconds(1);
        game.TapScreen();
        Assert.Equal(49, PlayerPrefsManager.userData.vitality);
        Assert.Same(menu, game.Menu);
        game.Seconds(1);
        Assert.Null(game.Menu);
        Assert.True(ViewManager.IsViewOpened(ViewType.RankView));
        Assert.True(ViewManager.IsViewOpened(ViewType.DoDragView));
    }

    [Fact]
    public void A_restart_on_the_same_data_folder_restores_gold_levels_and_vitality()
    {
        var game = GameWorld.Boot();
        game.Step();
        PlayerPrefsManager.AddGold(320);
        (PlayerPrefsManager.userData.CurRankLevel, PlayerPrefsManager.userData.UnlockRankLevel) = (6, 6);
        game.TapScreen();
        game.Seconds(0.5f);
        var dir = game.DataDir;

        using var again = GameWorld.Boot(dir);
        again.Seconds(1);

        Assert.Equal((320d, 6, 6, 49), (PlayerPrefsManager.userData.Gold, PlayerPrefsManager.userData.CurRankLevel, PlayerPrefsManager.userData.UnlockRankLevel, PlayerPrefsManager.userData.vitality));
        var menu = again.Menu!;
        Assert.Equal("320", menu.GoldBar!.GetChildByName("Num")!.GetComponent<Text>()!.Value);
        Assert.Equal("7", menu.RankBar!.GetChild(2).GetChild(2).GetComponent<Text>()!.Value);
    }

    [Fact]
    public void With_no_vitality_a_tap_shows_the_toast_and_the_menu_stays()
    {
        using var game = GameWorld.Boot();
        game.Step();
        PlayerPrefsManager.userData.vitality = 0;
        game.TapScreen();
        game.Seconds(1);
        Assert.Contains(ToastManager.instance!.toastLayoutGroup!.Node.Children, t => t.IsAlive && t.ActiveSelf);
        game.Seconds(1);
        Assert.Equal(0, PlayerPrefsManager.userData.vitality);
        Assert.NotNull(game.Menu);
    }

    [Fact(Skip = NeedsTheRun)]
    public void The_run_camera_takes_over_at_one_second_and_the_run_begins_at_one_point_eight()
    {
    }

    [Fact(Skip = NeedsTheRun)]
    public void A_death_on_a_trap_shows_the_failure_screen_after_two_seconds_and_relive_and_retry_work()
    {
    }

    [Fact(Skip = NeedsTheRun)]
    public void A_win_shows_success_after_half_a_second_and_next_level_unlocks_awards_gold_and_loads_level_2()
    {
    }
}
