/*
 * Drives the result screen through runs that EndRun brings to a chosen score and end state. A test
 * puts the level and gold it needs into the shared PlayerPrefsManager.userData before calling
 * EndRun. It then lets the entrance play out, about 0.9 s, because presses are refused until
 * canPress turns true. The exit is taken by pointer, by key or by a direct call on ResultControl.
 * What follows is read from the open views, the profile, the follower's position and the current
 * RunState.
 */
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Config;
using Wobble.Game.Core;
using Wobble.Game.Level;
using Wobble.Game.Progress;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.ui;

/// <summary>The result screen from its template: outcome, press gate and the three exits, pressed with the pointer.</summary>
public sealed class ResultScreenTests : IDisposable
{
    // The shipped level table: row 1 has target 400; row 20 is the last.
    private readonly GameWorld _game = GameWorld.Screens();

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case boots its own
    /// world and tears it down here.
    /// </summary>
    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(400f, Player.State.Victory, 1, "积分:400", "di_chenggong", "zi_gxtg", true, null)]
    [InlineData(12.9f, Player.State.Die, 2, "积分:12", "di_shibai", "zi_tgsb", true, "还差388分通关")]
    [InlineData(399.9f, Player.State.Victory, 2, "积分:399", "di_shibai", "zi_tgsb", false, "还差1分通关")]

    // A death with the target reached is a won run: the next level and its gold, no relive, no shortfall.
    [InlineData(400f, Player.State.Die, 1, "积分:400", "di_chenggong", "zi_gxtg", false, null)]
    [InlineData(650.5f, Player.State.Die, 1, "积分:650", "di_chenggong", "zi_gxtg", false, null)]
    public void The_outcome_sets_the_banner_the_light_the_buttons_and_the_shortfall(
        float score, Player.State end, int state, string text, string banner, string caption, bool reliveShown, string? shortfall)
    {
        // The score is cut to whole points before it is shown or subtracted: 12.9 reads 12 and
        // leaves 400 - 12 = 388, and 399.9 reads 399 and leaves 1 although 0.1 is missing. State 1
        // is the won screen and 2 the lost one. The score against the target picks between them,
        // not the player's end state, so a death at 400 gives 1.
        var (view, control) = EndRun(score, end);
        var summary = view.Node.GetComponent<ResultSummary>()!;
        // Shortfall and gold bar exclude each other: a lost run shows how much was missing, a won
        // one shows its gold.
        Assert.Equal(shortfall is not null, summary.ShortText!.Node.ActiveInHierarchy);
        Assert.Equal(shortfall is null, summary.GoldBar!.ActiveInHierarchy);
        if (shortfall is not null)
        {
            Assert.Equal(shortfall, summary.ShortText.Value);
        }

        Assert.Equal(state, control.state);
        Assert.Equal(text, view.scoreText!.Value);
        var folder = "Views/ResultView/Textures/";
        Assert.Equal(folder + banner, Resources.PathOf(control.TopBarLeft!.Sprite!));
        Assert.Equal(folder + banner, Resources.PathOf(control.TopBarRight!.Sprite!));
        Assert.Equal(folder + caption, Resources.PathOf(control.TopBarChar!.Sprite!));
        Assert.Equal(state == 1, control.LightImage!.Node.ActiveSelf);
        Assert.Equal(state == 1, control.SucessBotton!.ActiveSelf);
        Assert.Equal(state == 2, control.FailBotton!.ActiveSelf);
        // The first row passes reliveShown as true although it is a win. The state == 2 factor
        // turns that into an expected hidden button.
        Assert.Equal(state == 2 && reliveShown, control.ReliveBotton!.ActiveInHierarchy);
        if (state == 2)
        {
            // A lone Try again stands in the middle of the panel; beside Relive it takes the left half.
            _game.Seconds(1f);
            // The screen is 540 wide, so 270 is its middle. Beside Relive the button's centre lies
            // 112.5 further left, at 157.5. The second waited above lets the entrance settle
            // before the position is read.
            var retry = control.FailBotton.Find("Retry")!.GetComponent<RectTransform>()!.WorldRect.Center.X;
            Assert.Equal(reliveShown ? 270f - 112.5f : 270f, retry, 1);
        }
    }

    [Fact]
    public void Retry_is_ignored_until_the_entrance_has_finished_then_replays_the_level_without_gold()
    {
        // A level other than 0 shows that Retry keeps the current level: a reset would give 0 and
        // moving on would give 3.
        PlayerPrefsManager.userData.CurRankLevel = 2;
        var (view, control) = EndRun(100f, Player.State.Die);
        var retry = control.FailBotton!.Find("Retry")!;

        // Stops two frames short of 0.5 s, so the tap still meets a closed gate. The early tap
        // must also not be remembered, since the screen has to be open for the second one.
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
        // Retry leads to the menu and not straight into a run, so the game is neither open nor
        // paused, and the steering offset is back at zero.
        Assert.Equal((false, false), (_game.Control.GameOpen, _game.Control.GamePause));
        Assert.Equal(0f, DoDragView.Instance!.Offx);
    }

    /// <summary>
    /// The columns are the current level, the unlocked level before and after, and the level
    /// loaded. Levels count from 0. Winning the newest level raises the unlock, as 3 of 3 gives 4.
    /// Replaying an older one, 2 of 5, leaves the unlock at 5 and loads 3. Level 19 belongs to the
    /// last table row and still moves on to 20.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4, 4)]
    [InlineData(19, 19, 20, 20)]
    [InlineData(2, 5, 5, 3)]
    [InlineData(4, 5, 5, 5)]
    public void Next_level_unlocks_awards_the_levels_gold_and_loads_the_next_level(int current, int unlocked, int unlockedAfter, int loaded)
    {
        (PlayerPrefsManager.userData.CurRankLevel, PlayerPrefsManager.userData.UnlockRankLevel) = (current, unlocked);
        // Table rows count from 1 and CurRankLevel from 0, so level 3 is judged and paid by row 4.
        // Scoring exactly the target is enough to win.
        var target = CfgManager.GetCfg<LevelCfg>(current + 1)!;
        var (_, control) = EndRun(target.score, Player.State.Victory);
        _game.Seconds(0.9f);

        _game.Tap(control.SucessBotton!.Find("Next")!);

        Assert.Equal(unlockedAfter, PlayerPrefsManager.userData.UnlockRankLevel);
        Assert.Equal(target.gold, PlayerPrefsManager.userData.Gold);
        Assert.Equal(loaded, PlayerPrefsManager.userData.CurRankLevel);
        Assert.False(ViewManager.IsViewOpened(ViewType.ResultView));
        _game.Step();
        // The menu's rank bar shows the level counted from 1, so a loaded level 3 reads "4". It is
        // read after one more frame, once the menu is open again.
        Assert.Equal((loaded + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), _game.Menu!.RankBar!.GetChild(loaded == 19 ? 4 : 2).GetChild(2).GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// The click completes when the pointer is released, and Enter goes down before that same step.
    /// Two requests for Next thus meet in one frame, and just one may count.
    /// </summary>
    [Fact]
    public void A_click_on_next_in_the_frame_where_enter_goes_down_goes_on_one_level_only()
    {
        (PlayerPrefsManager.userData.CurRankLevel, PlayerPrefsManager.userData.UnlockRankLevel) = (3, 3);
        var (_, control) = EndRun(CfgManager.GetCfg<LevelCfg>(4)!.score, Player.State.Victory);
        _game.Seconds(0.9f);
        var next = control.SucessBotton!.Find("Next")!.GetComponent<RectTransform>()!.WorldRect.Center;

        // The press needs a frame of its own, so that the release in the next frame makes it a
        // click.
        _game.World.Input.SetPointer(next, down: true);
        _game.Step();
        _game.World.Input.SetPointer(next, down: false);
        _game.World.Input.SetKey(Key.Enter, true);
        _game.Step();
        _game.World.Input.SetKey(Key.Enter, false);
        _game.Step();

        var user = PlayerPrefsManager.userData;
        // If both inputs had counted, the level would be past 4 or row 4's gold would be in the
        // profile twice.
        Assert.Equal((4, 4, (double)CfgManager.GetCfg<LevelCfg>(4)!.gold), (user.CurRankLevel, user.UnlockRankLevel, user.Gold));
    }

    [Fact]
    public void Relive_and_retry_in_one_frame_take_only_the_first_exit()
    {
        PlayerPrefsManager.userData.CurRankLevel = 2;
        var (_, control) = EndRun(100f, Player.State.Die);
        var follower = _game.Control.AutoMoveSp!;
        // A known start makes the relive measurable: it moves the follower 5 units on, from 20 to
        // 25.
        follower.Position = 20f;
        _game.Seconds(0.9f);

        // Direct calls put both exits into one frame with no step between them. The first has to
        // shut the gate at once for the second to be refused.
        control.Relive();
        control.Retry();

        // The follower at 25 and the open run view belong to Relive. Had Retry run as well, the
        // main view would be open.
        Assert.Equal(25f, follower.Position, 3);
        Assert.NotNull(GameWorld.View<RankView>(ViewType.RankView));
        Assert.False(ViewManager.IsViewOpened(ViewType.MainView));
    }

    [Fact]
    public void The_win_counts_the_levels_gold_up_into_the_bar_and_ends_at_the_profiles_gold()
    {
        PlayerPrefsManager.userData.Gold = 75;
        (PlayerPrefsManager.userData.CurRankLevel, PlayerPrefsManager.userData.UnlockRankLevel) = (3, 3);
        var gold = CfgManager.GetCfg<LevelCfg>(4)!.gold;
        var (view, control) = EndRun(CfgManager.GetCfg<LevelCfg>(4)!.score, Player.State.Victory);
        var summary = view.Node.GetComponent<ResultSummary>()!;
        // Reads the label anew on each call, so the same lambda gives the number at different
        // moments of the count.
        var shown = () => long.Parse(summary.GoldNum!.Value, System.Globalization.CultureInfo.InvariantCulture);
        // Directly after the run the bar still shows the old 75, with the gain beside it. The
        // count has not begun.
        Assert.Equal(("75", "+" + gold), (summary.GoldNum!.Value, summary.GoldGain!.Value));

        // After the entrance the number climbs, never past the end, and stops there.
        _game.Seconds(0.8f);
        // The bounds leave out both ends, 75 and 75 + gold, so the number must be on its way when
        // it is read.
        Assert.InRange(shown(), 76, 75 + gold - 1);
        Assert.False(summary.CountDone);
        _game.Seconds(0.7f);
        Assert.True(summary.CountDone);
        // Kept before the tap, because the gold is paid on leaving the screen. The count runs
        // ahead of the profile, and the two are compared once Next has paid.
        var end = summary.GoldNum.Value;

        _game.Tap(control.SucessBotton!.Find("Next")!);
        _game.Step();
        Assert.Equal(PlayerPrefsManager.userData.Gold.ToString(System.Globalization.CultureInfo.InvariantCulture), end);
        Assert.Equal(end, _game.Menu!.GoldBar!.GetChildByName("Num")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Relive_after_a_death_goes_on_five_units_further_with_its_run_view_score_and_steering()
    {
        var (_, control) = EndRun(123f, Player.State.Die);
        var follower = _game.Control.AutoMoveSp!;
        follower.Position = 20f;
        // Relive must keep this offset. Retry sets it to zero, so a value other than 0 tells the
        // two paths apart.
        DoDragView.Instance!.Offx = -1.5f;
        _game.Seconds(0.9f);

        _game.Tap(control.FailBotton!.Find("Relive")!);

        Assert.Equal(25f, follower.Position, 3);
        Assert.False(ViewManager.IsViewOpened(ViewType.ResultView));
        var runView = GameWorld.View<RankView>(ViewType.RankView);
        Assert.NotNull(runView);
        // The in-run view was closed at the end of the run and is opened again here, so the static
        // Instance has to point at the new one.
        Assert.Same(runView, RankView.Instance);
        Assert.True(_game.Control.GameOpen);
        Assert.Equal(-1.5f, DoDragView.Instance.Offx);
        _game.Step();
        Assert.Equal("123", runView.CurScore!.Value);

        // The run goes on where it was: its score and target stay on screen in every frame, none slides in again.
        for (var frame = 0; frame < 30; frame++)
        {
            // The screen is 960 high. The position is checked before each step, so the very first
            // frame after the relive counts too, where a replayed entrance would start outside
            // these bounds.
            var shown = runView.ScoreTarget!.GetComponent<RectTransform>()!.WorldRect;
            Assert.True(runView.ScoreTarget.Node.ActiveInHierarchy && shown.YMin >= 0f && shown.YMax <= 960f, $"frame {frame} after the relive shows the target at {shown}");
            _game.Step();
        }
    }

    /// <summary>
    /// The rows are a win, a run that ended in Victory below the target, and a death. The win
    /// advances and unlocks level 1 and is paid, and the other two leave level, unlock and gold
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(400f, Player.State.Victory, 1, 1)]
    [InlineData(100f, Player.State.Victory, 0, 0)]
    [InlineData(50f, Player.State.Die, 0, 0)]
    public void Esc_goes_back_to_the_menu_as_the_screens_first_button_does_a_win_paid(float score, Player.State end, int current, int unlocked)
    {
        EndRun(score, end);
        // Read after the run has ended but before the exit, which is when a win is paid.
        var gold = PlayerPrefsManager.userData.Gold;

        // Before the gate opens Esc does nothing, as a click does not.
        _game.Key(Key.Escape);
        Assert.True(ViewManager.IsViewOpened(ViewType.ResultView));
        _game.Seconds(0.9f);
        _game.Key(Key.Escape);

        Assert.False(ViewManager.IsViewOpened(ViewType.ResultView));
        Assert.True(ViewManager.IsViewOpened(ViewType.MainView));
        // On the menu Esc asks whether to quit. The press that leaves the result screen must not
        // also reach the menu that opens under it.
        Assert.False(ViewManager.IsViewOpened(ViewType.QuitView));
        var user = PlayerPrefsManager.userData;
        Assert.Equal((current, unlocked), (user.CurRankLevel, user.UnlockRankLevel));
        // The expected level doubles as the mark of a win: it is 1 in the paid row and 0 in the
        // others.
        Assert.Equal(gold + (current == 1 ? CfgManager.GetCfg<LevelCfg>(1)!.gold : 0), user.Gold);
    }

    [Fact]
    public void A_run_that_reached_the_doors_below_the_target_cannot_be_relived()
    {
        var (view, control) = EndRun(100f, Player.State.Victory);
        var follower = _game.Control.AutoMoveSp!;
        _game.Seconds(0.9f);

        // Called directly because this outcome does not show the Relive button. The rule has to
        // hold in the method as well as in the layout.
        control.Relive();

        Assert.True(ViewManager.IsViewOpened(ViewType.ResultView));
        Assert.Equal(0f, follower.Position);
        Assert.Null(GameWorld.View<RankView>(ViewType.RankView));
        // A refused relive must not use up the press gate, or the remaining exits would be dead.
        Assert.True(view.canPress);
    }

    [Fact]
    public void The_screen_shows_the_outcome_the_run_decided_and_a_new_course_starts_a_fresh_run()
    {
        // The run decides once, at its end: a score that changes after it is not weighed again.
        ViewManager.CloseView(ViewType.MainView, bClenaUp: true, bSortView: true);
        _game.Step();
        _game.Control.Enter(RunPhase.Running);
        _game.SetScore(100f);
        _game.Player!.SetState(Player.State.Die);
        _game.Control.EndRun(died: true);
        // The score now meets the target and the second EndRun reports no death. Weighed again,
        // the run would count as won, so Died proves that the first decision stands.
        _game.SetScore(CfgManager.GetCfg<LevelCfg>(1)!.score);
        _game.Control.EndRun(died: false);
        ViewManager.OpenView(ViewType.ResultView);
        _game.Step();
        var view = GameWorld.View<ResultView>(ViewType.ResultView)!;
        var control = view.Node.GetComponent<ResultControl>()!;
        var run = RunState.Current!;
        Assert.Equal((RunOutcome.Died, 2), (run.Outcome, control.state));
        Assert.True(control.ReliveBotton!.ActiveInHierarchy);
        Assert.False(view.Node.GetComponent<ResultSummary>()!.GoldBar!.ActiveInHierarchy);

        // Loading a course replaces the RunState object instead of clearing it, so the reference
        // held in run still describes the finished run.
        _game.Control.LoadRank(0);
        Assert.NotSame(run, RunState.Current);
        Assert.Equal((0f, RunOutcome.None, RunPhase.Menu), (RunState.Current!.Score, RunState.Current.Outcome, RunState.Current.Phase));
    }

    // As the character ends a run: the result screen opens and the in-run view closes.
    private (ResultView View, ResultControl Control) EndRun(float score, Player.State end)
    {
        // The order matters. The run must be in its Running phase before score and end state are
        // set, and Control.EndRun must decide the outcome before the result view opens and shows
        // it. The last step lets the views settle before they are looked up. The entrance has just
        // begun on return, so callers that press something wait first.
        ViewManager.CloseView(ViewType.MainView, bClenaUp: true, bSortView: true);
        ViewManager.OpenView(ViewType.RankView);
        _game.Step();
        _game.Control.Enter(RunPhase.Running);
        _game.SetScore(score);
        _game.Player!.SetState(end);
        _game.Control.EndRun(died: end == Player.State.Die);
        ViewManager.OpenView(ViewType.ResultView);
        ViewManager.CloseView(ViewType.RankView, bClenaUp: true, bSortView: true);
        _game.Step();
        var view = GameWorld.View<ResultView>(ViewType.ResultView)!;
        return (view, view.Node.GetComponent<ResultControl>()!);
    }
}
