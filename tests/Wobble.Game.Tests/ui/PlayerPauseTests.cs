/*
 * Tests how PlayerPause holds and releases a run by key, window focus and panel button. The
 * constructor sets up a sandbox with the level root and the main canvas, and tests on it put the
 * run in a phase directly with Enter; those that need real play boot a GameWorld instead. Two
 * flags are kept apart: IsPaused is the player's own pause, shown with the panel, while
 * World.Paused stops the clock and can also be set by a lost focus alone.
 */
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Core;
using Wobble.Game.Level;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.ui;

/// <summary>The player's pause on the shipped canvas and pause panel, with a stand-in run controller or the real game.</summary>
public sealed class PlayerPauseTests : IDisposable
{
    private readonly ServicesSandbox _s;
    private readonly RankControl _control;
    private readonly PlayerPause _pause;

    public PlayerPauseTests()
    {
        _s = new ServicesSandbox();
        _control = _s.AddLevelRoot().GetComponentInChildren<RankControl>()!;
        Resources.Load<Template>("Views/MainCanvas")!.Instantiate();
        // Read only after the level root and canvas exist, and followed by one step so that their
        // components have run a frame.
        _pause = PlayerPause.Instance!;
        _s.Step();
    }

    public void Dispose()
    {
        _s.Dispose();
    }

    /// <summary>
    /// Holds the key for one step and releases it for another, so that two calls with the same key
    /// are two separate presses.
    /// </summary>
    private void Press(Key key)
    {
        _s.World.Input.SetKey(key, true);
        _s.Step();
        _s.World.Input.SetKey(key, false);
        _s.Step();
    }

    private static bool PanelOpen => ViewManager.IsViewOpened(ViewType.PauseView);

    [Theory]
    [InlineData(Key.Escape, Key.Escape)]
    [InlineData(Key.P, Key.P)]
    [InlineData(Key.Escape, Key.Space)]
    [InlineData(Key.P, Key.Enter)]
    public void A_key_pauses_a_run_behind_the_panel_and_a_key_resumes_it(Key pause, Key resume)
    {
        _control.Enter(RunPhase.Running);
        Press(pause);
        Assert.True(_pause.IsPaused);
        Assert.True(_s.World.Paused);
        Assert.True(PanelOpen);
        var time = _s.World.Clock.TimeSinceStart;
        _s.Step(30);
        // Exact equality: the clock must stand still over 30 steps, not merely run slowly.
        Assert.Equal(time, _s.World.Clock.TimeSinceStart);

        Press(resume);
        Assert.False(_pause.IsPaused);
        Assert.False(_s.World.Paused);
        Assert.False(PanelOpen);
        Assert.True(_s.World.Clock.TimeSinceStart > time);
    }

    [Fact]
    public void The_panel_is_made_with_the_in_run_view_and_every_pause_shows_that_same_panel()
    {
        // Opening the run view also makes the pause view, which GetView then returns although it
        // is closed and inactive.
        ViewManager.OpenView(ViewType.RankView);
        _control.Enter(RunPhase.Running);
        _s.Step();
        var made = ViewManager.GetView(ViewType.PauseView)!;
        Assert.False(PanelOpen);
        Assert.False(made.Node.ActiveSelf);

        // The second round shows that closing the panel only hides it, and that the next pause
        // uses it again.
        for (var round = 0; round < 2; round++)
        {
            Press(Key.Escape);
            Assert.True(PanelOpen);
            Assert.Same(made, ViewManager.GetView(ViewType.PauseView));
            Press(Key.Escape);
            Assert.False(PanelOpen);
            Assert.True(made.IsAlive);
        }
    }

    [Fact]
    public void The_first_pause_of_a_run_and_its_resume_allocate_nothing()
    {
        using var game = GameWorld.Boot();
        game.Step();
        game.TapScreen();
        // Covers the menu's leaving and the wait before the run, so that the phase is Running.
        game.Seconds(2.5f);
        Assert.Equal(RunPhase.Running, RunState.Current?.Phase);

        // Counts this thread's allocations from here on. Everything up to the second reading, the
        // check of the open view included, must allocate nothing, so add no allocating call in
        // between. A trial pause beforehand would hide the first-use cost this test looks for.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Press(game, Key.Escape);
        Assert.True(ViewManager.IsViewOpened(ViewType.PauseView));
        game.Step(30);
        Press(game, Key.Escape);
        game.Step(5);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(RunPhase.Running, RunState.Current?.Phase);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Outside_a_run_the_pause_keys_do_nothing()
    {
        // No phase was entered, so there is no running run to pause.
        Press(Key.Escape);
        Press(Key.P);

        Assert.False(_pause.IsPaused);
        Assert.False(_s.World.Paused);
        Assert.False(PanelOpen);
    }

    [Fact]
    public void Losing_the_focus_pauses_a_run_and_the_panel_waits_for_the_player()
    {
        _control.Enter(RunPhase.Running);
        _s.World.HasFocus = false;
        _s.Step();
        Assert.True(_pause.IsPaused);
        Assert.True(PanelOpen);

        _s.World.HasFocus = true;
        // The returning focus does not lift the player's pause; only the key press below does.
        _s.Step(5);
        Assert.True(_pause.IsPaused);
        Assert.True(_s.World.Paused);

        Press(Key.Escape);
        Assert.False(_s.World.Paused);
    }

    [Fact]
    public void On_the_menu_a_window_in_the_background_only_holds_the_game_until_it_comes_back()
    {
        _s.World.HasFocus = false;
        _s.Step();
        // The world stops without a player's pause or a panel, so the focus alone can start it
        // again.
        Assert.True(_s.World.Paused);
        Assert.False(_pause.IsPaused);
        Assert.False(PanelOpen);

        _s.World.HasFocus = true;
        _s.Step();
        Assert.False(_s.World.Paused);
    }

    [Fact]
    public void Back_to_the_menu_clears_the_run_and_starts_the_clock()
    {
        var steering = new Node(_s.World, "DoDragView").AddComponent<DoDragView>();
        _control.Enter(RunPhase.Running);
        // Values other than the defaults, so that the clearing can be seen.
        steering.Offx = 1.5f;
        steering.OnDrop = true;
        Press(Key.P);

        var panel = (PauseView)ViewManager.GetView(ViewType.PauseView)!;
        // Invokes the button's handler directly, without a pointer.
        panel.menuButton!.OnClick.Invoke();
        _s.Step();

        Assert.False(_pause.IsPaused);
        Assert.False(_s.World.Paused);
        Assert.False(PanelOpen);
        Assert.Equal((0f, false, false), (steering.Offx, steering.OnDrop, RankControl.Instance!.GameOpen));
    }

    [Fact]
    public void Esc_in_the_death_delay_does_not_pause_the_ended_run_and_its_result_screen_opens()
    {
        using var game = GameWorld.Boot();
        game.Step();
        game.TapScreen();
        game.Seconds(1.8f);

        // map_1's first trap stands 2 units right of the centre line.
        game.Drag(new System.Numerics.Vector2(210, 0), 0.25f);
        var player = game.Player!;
        Assert.True(game.StepUntil(() => player.curState == Player.State.Die, 10f), "the character never met the trap");
        // Falls between the death and the opening of the result screen, which the 2 s further down
        // wait for.
        game.Seconds(0.5f);
        Press(game, Key.Escape);

        // The run has ended (Result): nothing to pause, nothing to leave for the menu under the screen.
        Assert.Equal(RunPhase.Result, game.Control.Run.Phase);
        Assert.False(ViewManager.IsViewOpened(ViewType.PauseView));
        Assert.False(game.World.Paused);
        game.Seconds(2f);
        Assert.NotNull(ResultView.Instance);
        // Still dead: the key did not send the run back to the menu or reset the character.
        Assert.Equal(Player.State.Die, player.curState);
    }

    [Fact]
    public void The_panel_steps_the_kept_volumes_and_shows_the_mute()
    {
        var audio = new Node(_s.World, "Audio").AddComponent<AudioManager>();
        _control.Enter(RunPhase.Running);
        Press(Key.P);
        var panel = (PauseView)ViewManager.GetView(ViewType.PauseView)!;

        // Each press moves a volume by 0.1, so three take the music from 1 to 0.7.
        for (var i = 0; i < 3; i++)
        {
            panel.musicDownButton!.OnClick.Invoke();
        }

        // Two presses more than it takes to reach 0. The volume stops there, so one press up gives
        // 0.1; without the floor it would be -0.1.
        for (var i = 0; i < 12; i++)
        {
            panel.soundDownButton!.OnClick.Invoke();
        }

        panel.soundUpButton!.OnClick.Invoke();
        Assert.Equal((0.7f, 0.1f), (audio.musicVolume, audio.soundVolume), new VolumeComparer());
        Assert.Equal("音乐 70%", panel.musicText!.Value);
        // The new volume is also kept in Prefs under its own key.
        Assert.Equal(0.7f, Prefs.GetFloat("MusicVolume"), 4);

        audio.SetMute(true);
        // The mute was set on the audio manager and not through the panel, so the text is
        // refreshed by hand; it keeps the 10% and adds the mute mark.
        panel.Refresh();
        Assert.Equal("音效 10%（静音）", panel.soundText!.Value);
    }

    [Fact]
    public void A_pause_in_the_middle_of_the_reveal_resumes_to_the_same_score_and_landing_order()
    {
        // -1 means no pause, which makes this the run to compare with.
        var plain = PlayMap1ToTheEnd(pauseAfterLandings: -1);
        var paused = PlayMap1ToTheEnd(pauseAfterLandings: 3);
        Assert.Equal(10, plain.Order.Count);
        Assert.Equal((plain.Score, plain.State), (paused.Score, paused.State));
        Assert.Equal(plain.Order, paused.Order);
    }

    /// <summary>
    /// The list inside would be compared by reference in record equality, so the test compares the
    /// members and not two RunEnd values.
    /// </summary>
    private sealed record RunEnd(float Score, Player.State State, List<string> Order);

    /// <summary>
    /// The real game's first course along its growing line, which reaches full thickness and
    /// drops the award blocks; optionally held behind the pause panel for 3 s after some landings.
    /// </summary>
    private static RunEnd PlayMap1ToTheEnd(int pauseAfterLandings)
    {
        using var game = GameWorld.Boot();
        game.Step();
        game.TapScreen();
        var control = game.Control;
        var player = game.Player!;
        // A snapshot, so the same traps are watched for the whole run.
        var traps = control.AwardTraps.ToArray();
        var order = new List<string>();
        game.Seconds(1.8f);
        game.SteerMap1GrowingLine();
        // The limit of 2400 steps ends the loop if victory never comes.
        for (var frame = 0; frame < 60 * 40 && player.curState != Player.State.Victory; frame++)
        {
            game.Step();
            foreach (var trap in traps)
            {
                // Each trap is noted once, in the frame its landing is first seen; traps landing
                // in the same frame are noted in array order.
                if (!order.Contains(trap.Name) && Landed(trap))
                {
                    order.Add(trap.Name);
                }
            }

            // Landings come 0.01 s apart, so a frame may bring more than one.
            if (pauseAfterLandings > 0 && order.Count >= pauseAfterLandings)
            {
                // The game's own hold is already on here, and the player's pause has to work on
                // top of it.
                Assert.True(control.GamePause);
                Press(game, Key.Escape);
                Assert.True(ViewManager.IsViewOpened(ViewType.PauseView));
                // Counted after the key press, whose steps may themselves bring landings.
                var landed = traps.Count(Landed);
                // At most 9 of the 10, so a landing is still to come and the 3 s behind the panel
                // can show that it waits.
                Assert.InRange(landed, pauseAfterLandings, 9);
                game.Seconds(3);
                Assert.Equal(landed, traps.Count(Landed));
                Press(game, Key.Escape);
                Assert.False(PlayerPause.Instance!.IsPaused);
                // Marks the pause as done, so that it happens once.
                pauseAfterLandings = -1;
            }
        }

        // Holds from the start for the plain run, and for the paused one only if the pause really
        // took place.
        Assert.Equal(-1, pauseAfterLandings);
        return new RunEnd(control.Score, player.curState, order);
    }

    /// <summary>
    /// A trap counts as landed once its onLandPar node is active.
    /// </summary>
    private static bool Landed(Node trap) => trap.GetComponent<AwardTrapRoot>()!.onLandPar!.Node.ActiveSelf;

    private static void Press(GameWorld game, Key key)
    {
        game.World.Input.SetKey(key, true);
        game.Step();
        game.World.Input.SetKey(key, false);
        game.Step();
    }

    private sealed class VolumeComparer : IEqualityComparer<(float, float)>
    {
        /// <summary>
        /// Steps of 0.1 gather rounding errors in a float, so volumes closer than 0.0001 count as
        /// equal.
        /// </summary>
        public bool Equals((float, float) x, (float, float) y) => MathF.Abs(x.Item1 - y.Item1) < 1e-4f && MathF.Abs(x.Item2 - y.Item2) < 1e-4f;

        /// <summary>
        /// One hash for all values, since pairs that are equal within the tolerance must not differ
        /// in hash.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
