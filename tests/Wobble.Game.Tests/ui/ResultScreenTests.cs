using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game.Tests.ui;

/// <summary>The result screen from its template: outcome, press gate and the three exits, pressed with the pointer.</summary>
public sealed class ResultScreenTests : IDisposable
{
    // The shipped level table: row 1 has target 400; row 20 is the last.
    private readonly GameWorld _game = GameWorld.Screens();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(400f, Player.State.Victory, 1, "积分:400", "di_chenggong", "zi_gxtg", true)]
    [InlineData(12.9f, Player.State.Die, 2, "积分:12", "di_shibai", "zi_tgsb", true)]
    [InlineData(399.9f, Player.State.Victory, 2, "积分:399", "di_shibai", "zi_tgsb", false)]
    public void The_outcome_sets_the_banner_the_light_and_the_buttons(
        float score, Player.State end, int state, string text, string banner, string caption, bool reliveShown)
    {
        var (view, control) = EndRun(score, end);

        Assert.Equal(state, control.state);
        Assert.Equal(text, view.scoreText!.Value);
        var folder = "Views/ResultView/Textures/";
        Assert.Equal(folder + banner, Resources.PathOf(control.TopBarLeft!.Sprite!));
        Assert.Equal(folder + banner, Resources.PathOf(control.TopBarRight!.Sprite!));
        Assert.Equal(folder + caption, Resources.PathOf(control.TopBarChar!.Sprite!));
        Assert.Equal(state == 1, control.LightImage!.Node.ActiveSelf);
        Assert.Equal(state == 1, control.SucessBotton!.ActiveSelf);
        Assert.Equal(state == 2, control.FailBotton!.ActiveSelf);
        Assert.Equal(state == 2 && reliveShown, control.ReliveBotton!.ActiveInHierarchy);
    }

    [Fact]
    public void Retry_is_ignored_until_the_entrance_has_finished_then_replays_the_level_without_gold()
    {
        PlayerPrefsManager.userData.CurRankLevel = 2;
        var (view, control) = EndRun(100f, Player.State.Die);
        var retry = control.FailBotton!.Find("Retry")!;

        _game.Seconds(0.5f - (2 * GameWorld.Frame));
        _game.Tap(retry);
        Assert.False(view.canPress);
        Assert.True(ViewManager.IsViewOpened(ViewType.ResultView));

        _game.Seconds(0.3f);
        Assert.True(view.canPress);
        _game.Tap(retry);
        Assert.False(ViewManager.IsViewOpened(ViewType.ResultView));
        Assert.True(ViewManager.IsViewOpened(ViewType.MainView));
        Assert.Equal(2, PlayerPrefsManager.userData.CurRankLevel);
        Assert.Equal(0d, PlayerPrefsManager.userData.Gold);
        Assert.Equal((false, false), (_game.Control.GameOpen, _game.Control.GamePause));
        Assert.Equal(0f, DoDragView.Instance!.Offx);
    }

    [Theory]
    [InlineData(3, 3, 4, 4)]
    [InlineData(19, 19, 19, 19)]
    public void Next_level_unlocks_awards_the_levels_gold_and_loads_the_next_level(int current, int unlocked, int unlockedAfter, int loaded)
    {
        (PlayerPrefsManager.userData.CurRankLevel, PlayerPrefsManager.userData.UnlockRankLevel) = (current, unlocked);
        var target = CfgManager.GetCfg<LevelCfg>(current + 1)!;
        var (_, control) = EndRun(target.score, Player.State.Victory);
        _game.Seconds(0.9f);

        _game.Tap(control.SucessBotton!.Find("Next")!);

        Assert.Equal(unlockedAfter, PlayerPrefsManager.userData.UnlockRankLevel);
        Assert.Equal(target.gold, PlayerPrefsManager.userData.Gold);
        Assert.Equal(loaded, PlayerPrefsManager.userData.CurRankLevel);
        Assert.False(ViewManager.IsViewOpened(ViewType.ResultView));
        _game.Step();
        Assert.Equal((loaded + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), _game.Menu!.RankBar!.GetChild(loaded == 19 ? 4 : 2).GetChild(2).GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Relive_after_a_death_goes_on_five_units_further_with_its_run_view_score_and_steering()
    {
        var (_, control) = EndRun(123f, Player.State.Die);
        var follower = _game.Control.AutoMoveSp!;
        follower.Position = 20f;
        _game.Control.GameOpen = true;
        DoDragView.Instance!.Offx = -1.5f;
        _game.Seconds(0.9f);

        _game.Tap(control.FailBotton!.Find("Relive")!);

        Assert.Equal(25f, follower.Position, 3);
        Assert.False(ViewManager.IsViewOpened(ViewType.ResultView));
        var runView = GameWorld.View<RankView>(ViewType.RankView);
        Assert.NotNull(runView);
        Assert.Same(runView, RankView.Instance);
        Assert.True(_game.Control.GameOpen);
        Assert.Equal(-1.5f, DoDragView.Instance.Offx);
        _game.Step();
        Assert.Equal("123", runView.CurScore!.Value);
    }

    [Fact]
    public void A_run_that_reached_the_doors_below_the_target_cannot_be_relived()
    {
        var (view, control) = EndRun(100f, Player.State.Victory);
        var follower = _game.Control.AutoMoveSp!;
        _game.Seconds(0.9f);

        control.Relive();

        Assert.True(ViewManager.IsViewOpened(ViewType.ResultView));
        Assert.Equal(0f, follower.Position);
        Assert.Null(GameWorld.View<RankView>(ViewType.RankView));
        Assert.True(view.canPress);
    }

    // As the character ends a run: the result screen opens and the in-run view closes.
    private (ResultView View, ResultControl Control) EndRun(float score, Player.State end)
    {
        ViewManager.CloseView(ViewType.MainView, bClenaUp: true, bSortView: true);
        ViewManager.OpenView(ViewType.RankView);
        _game.Step();
        _game.SetScore(score);
        _game.Player!.SetState(end);
        ViewManager.OpenView(ViewType.ResultView);
        ViewManager.CloseView(ViewType.RankView, bClenaUp: true, bSortView: true);
        _game.Step();
        var view = GameWorld.View<ResultView>(ViewType.ResultView)!;
        return (view, view.Node.GetComponent<ResultControl>()!);
    }
}
