/*
 * Plays the real game through a pad object that the tests control: they change its held buttons,
 * stick and connection, step the world and read the outcome. The constructor boots the game, plugs
 * the pad into the host and lets a second pass, so each test begins on the menu. Press makes one
 * full button press, and StartRun uses it to get from the menu into an open run. The tests cover
 * the menu, steering, the pause panel, the result screen and the quit question. Vitality serves as
 * a witness throughout: it is 50 at first and 49 once a run has been started.
 */
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.App;
using Wobble.Game.Config;
using Wobble.Game.Core;
using Wobble.Game.Level;
using Wobble.Game.Progress;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.level;

/// <summary>A stand-in controller plugged into the host seam of the real game, played as a person would.</summary>
public sealed class GamepadTests : IDisposable
{
    private readonly GameWorld _game = GameWorld.Boot();
    private readonly StandInPad _pad = new();

    public GamepadTests()
    {
        _game.World.Host.Gamepad = _pad;
        _game.Seconds(1f);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Holds the button for one step and leaves it up for another. The step with the button up is
    /// what lets a second Press of the same button count as a new one.
    /// </summary>
    private void Press(PadButton button)
    {
        _pad.Held.Add(button);
        _game.Step();
        _pad.Held.Remove(button);
        _game.Step();
    }

    /// <summary>
    /// Must be called from the menu, where A starts a run. The run does not open at once, hence the
    /// wait of up to 3 seconds.
    /// </summary>
    private void StartRun()
    {
        Press(PadButton.A);
        Assert.True(_game.StepUntil(() => _game.Control.GameOpen, 3f), "the run did not begin");
    }

    [Fact]
    public void On_the_menu_the_d_pad_steps_the_levels_strip_and_in_a_run_it_steers_instead()
    {
        // Levels have to be unlocked before the strip can step to them. Right, right, left goes 0,
        // 1, 2, 1; the index counts from 0, so index 1 is row 2 of the level table.
        PlayerPrefsManager.userData.UnlockRankLevel = 3;
        Press(PadButton.DPadRight);
        Press(PadButton.DPadRight);
        Press(PadButton.DPadLeft);
        Assert.Equal(1, PlayerPrefsManager.userData.CurRankLevel);
        Assert.Equal(CfgManager.GetCfg<LevelCfg>(2)!.map, _game.Control.Node.Name);

        StartRun();
        // The same button now steers, so the chosen level must stay where it was.
        Press(PadButton.DPadRight);
        Assert.Equal(1, PlayerPrefsManager.userData.CurRankLevel);
    }

    [Theory]
    [InlineData(PadButton.A)]
    [InlineData(PadButton.Start)]
    public void A_or_Start_starts_a_run_as_a_tap_does(PadButton button)
    {
        Press(button);
        Assert.Equal(49, PlayerPrefsManager.userData.vitality);
        _game.Seconds(2f);
        Assert.True(_game.Control.GameOpen);
        Assert.True(ViewManager.IsViewOpened(ViewType.RankView));
    }

    /// <summary>
    /// A lean to the right gives a negative rate. The rate is the lean times KeyRate, so -0.3 gives
    /// 0.3 of it, with nothing taken off for the dead zone; a lean of 0.1 is inside that zone and
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, -KeyboardSteering.KeyRate)]
    [InlineData(-1f, KeyboardSteering.KeyRate)]
    [InlineData(0.5f, -KeyboardSteering.KeyRate / 2f)]
    [InlineData(-0.3f, KeyboardSteering.KeyRate * 0.3f)]
    [InlineData(0.1f, 0f)]
    public void The_stick_sets_the_steering_rate_in_proportion_to_its_lean(float lean, float rate)
    {
        StartRun();
        _pad.LeftStickX = lean;
        _game.Step();
        Assert.Equal(rate, DoDragView.Instance!.SpeedCount, 4);

        // Letting go must stop the steering within a single step, with no glide left in the rate.
        _pad.LeftStickX = 0f;
        _game.Step();
        Assert.Equal(0f, DoDragView.Instance!.SpeedCount);
    }

    [Fact]
    public void The_d_pad_steers_as_the_arrow_keys_do()
    {
        StartRun();
        var view = DoDragView.Instance!;
        // The pad's run is measured first, as a rate and a distance over 0.1 s, and then repeated
        // with the arrow key. The offset is read again in between because the first run has
        // already moved the view.
        var offset = view.Offx;
        _pad.Held.Add(PadButton.DPadRight);
        _game.Seconds(0.1f);
        var byPad = (Rate: view.SpeedCount, Moved: view.Offx - offset);
        _pad.Held.Clear();
        _game.Step();
        Assert.Equal(0f, view.SpeedCount);

        offset = view.Offx;
        _game.World.Input.SetKey(Key.Right, true);
        _game.Seconds(0.1f);
        Assert.Equal(byPad.Rate, view.SpeedCount);
        // The distances come from different starting offsets, so they are compared to four places,
        // while the rates must be equal.
        Assert.Equal(byPad.Moved, view.Offx - offset, 4);
        Assert.Equal(-KeyboardSteering.KeyRate, byPad.Rate);
    }

    /// <summary>
    /// The two buttons are interchangeable: either one pauses, and either one resumes a pause made
    /// with the other.
    /// </summary>
    [Theory]
    [InlineData(PadButton.Start, PadButton.Start)]
    [InlineData(PadButton.Back, PadButton.Start)]
    [InlineData(PadButton.Start, PadButton.Back)]
    public void Start_or_Back_pauses_and_resumes_a_run(PadButton pause, PadButton resume)
    {
        StartRun();
        Press(pause);
        Assert.True(PlayerPause.Instance!.IsPaused);
        Assert.True(ViewManager.IsViewOpened(ViewType.PauseView));

        Press(resume);
        Assert.False(PlayerPause.Instance!.IsPaused);
        Assert.False(_game.World.Paused);
    }

    [Fact]
    public void The_d_pad_frames_the_pause_panels_buttons_and_A_presses_the_framed_one()
    {
        StartRun();
        Press(PadButton.Start);
        var panel = GameWorld.View<PauseView>(ViewType.PauseView)!;
        // The frame stays hidden until the d-pad is used, though the focus already rests on the
        // first button. That is why the first Down lands on the second one, the menu's.
        Assert.False(panel.focusFrame!.ActiveSelf);

        Press(PadButton.DPadDown);
        var frame = panel.focusFrame.GetComponent<RectTransform>()!;
        Assert.True(panel.focusFrame.ActiveSelf);
        Assert.Equal(panel.menuButton!.Node.GetComponent<RectTransform>()!.AnchoredPosition, frame.AnchoredPosition);

        // Up from the first button goes round to the last; down comes back to the menu's.
        Press(PadButton.DPadUp);
        Press(PadButton.DPadUp);
        Assert.Same(panel.soundUpButton, panel.FocusOrder[panel.focus]);
        Press(PadButton.DPadDown);
        Press(PadButton.DPadDown);

        // The menu button is framed again here, so A has to lift the pause, leave the run and
        // bring the menu back.
        Press(PadButton.A);
        Assert.False(PlayerPause.Instance!.IsPaused);
        Assert.NotNull(_game.Menu);
        Assert.False(_game.Control.GameOpen);
    }

    [Fact]
    public void A_on_the_framed_volume_button_steps_the_volume()
    {
        StartRun();
        Press(PadButton.Start);
        var panel = GameWorld.View<PauseView>(ViewType.PauseView)!;

        // Past resume, menu, quit, the language and the ghost switch.
        for (var i = 0; i < 5; i++)
        {
            Press(PadButton.DPadRight);
        }

        // Five steps from the first button reach the sixth. Pressing it leaves the music at 0.9,
        // and the label must follow with 90%.
        Press(PadButton.A);
        Assert.Equal(0.9f, AudioManager.instance!.musicVolume, 4);
        Assert.Equal("音乐 90%", panel.musicText!.Value);
    }

    [Fact]
    public void A_pad_plugged_in_while_the_game_runs_is_read_at_once_and_one_pulled_out_stops_steering()
    {
        _pad.IsConnected = false;
        // A is held on a pad that is not connected, so for half a second nothing may start and
        // vitality stays at 50.
        _pad.Held.Add(PadButton.A);
        _game.Seconds(0.5f);
        Assert.Equal(50, PlayerPrefsManager.userData.vitality);

        // A is still down when the pad connects, and that counts as a press on the very next step.
        _pad.IsConnected = true;
        _game.Step();
        Assert.Equal(49, PlayerPrefsManager.userData.vitality);
        _pad.Held.Clear();
        Assert.True(_game.StepUntil(() => _game.Control.GameOpen, 3f));

        _pad.LeftStickX = -1f;
        _game.Step();
        Assert.Equal(KeyboardSteering.KeyRate, DoDragView.Instance!.SpeedCount);
        // The stick is left leaning at -1, so the rate can fall to 0 only because the connection
        // is checked, not because the lean changed.
        _pad.IsConnected = false;
        _game.Step();
        Assert.Equal(0f, DoDragView.Instance!.SpeedCount);
    }

    [Fact]
    public void A_takes_the_result_screens_first_button_once_it_takes_presses()
    {
        StartRun();
        // Brings up the result screen by hand in place of a real crash: the character dies, the
        // run ends, and the result view replaces the run's view.
        _game.Player!.SetState(Player.State.Die);
        _game.Control.EndRun(died: true);
        ViewManager.OpenView(ViewType.ResultView);
        ViewManager.CloseView(ViewType.RankView, bClenaUp: true, bSortView: true);
        _game.Step();

        // A press right after the screen opens is ignored, so a player still tapping does not skip
        // it. A second later the same press is taken and leads to the menu.
        Press(PadButton.A);
        Assert.True(ViewManager.IsViewOpened(ViewType.ResultView));
        _game.Seconds(1f);
        Press(PadButton.A);
        Assert.False(ViewManager.IsViewOpened(ViewType.ResultView));
        Assert.NotNull(_game.Menu);
    }

    [Fact]
    public void Back_on_the_menu_asks_about_quitting_and_B_or_the_framed_Cancel_stays()
    {
        Press(PadButton.Back);
        Assert.True(ViewManager.IsViewOpened(ViewType.QuitView));
        Press(PadButton.B);
        Assert.False(ViewManager.IsViewOpened(ViewType.QuitView));

        Press(PadButton.Back);
        // Right moves the frame on to Cancel, and A presses it.
        Press(PadButton.DPadRight);
        Press(PadButton.A);
        Assert.False(ViewManager.IsViewOpened(ViewType.QuitView));
        Assert.False(Application.QuitRequested);
        // The A that chose Cancel must not also reach the menu beneath, where it would start a run
        // and cost one vitality.
        Assert.Equal(50, PlayerPrefsManager.userData.vitality);
    }
}
