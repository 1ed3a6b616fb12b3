using Wobble.Engine;
using Wobble.Game.App;
using Wobble.Game.Level;
using Wobble.Game.Progress;

namespace Wobble.Game.Ui;

/// <summary>
/// The player's pause, apart from the run's own <see cref="RankControl.GamePause"/>: Esc or P (a
/// controller's Start or Back) during a run, or the window losing the focus then, stop the world's
/// game clock and open the pause panel; resume carries the run on exactly where it stood. Outside a run a window in the
/// background only holds the game still until it comes back. Real time (vitality) goes on.
/// </summary>
public sealed class PlayerPause : Component
{
    private bool _hadFocus = true;
    private bool _heldForFocus;

    public static PlayerPause? Instance => World.FindSingleton<PlayerPause>();

    /// <summary>The pause panel is up and the run stands still: the run's phase is Paused.</summary>
    public bool IsPaused => RunState.Current?.Phase == RunPhase.Paused;

    protected override bool UpdateWhilePaused => true;

    /// <summary>Whether a run is under way, to be paused: the character runs or the reveal holds it.</summary>
    public static bool InRun() => RunState.Current?.Phase is RunPhase.Running or RunPhase.Reveal;

    /// <summary>Stops the run and shows the pause panel; nothing outside a run.</summary>
    public void Pause()
    {
        if (!InRun() || RunState.Current?.Pause() != true)
        {
            return;
        }

        World.Paused = true;
        ViewManager.OpenView(ViewType.PauseView);
        Log.Info("Paused");
    }

    /// <summary>Closes the panel and lets the run go on from where it stood.</summary>
    public void Resume()
    {
        if (RunState.Current is not { Phase: RunPhase.Paused } run || !run.Resume())
        {
            return;
        }

        _heldForFocus = false;
        World.Paused = false;
        // Hidden, not destroyed: the next pause shows the same panel.
        ViewManager.CloseView(ViewType.PauseView, bClenaUp: false, bSortView: true);
        Log.Info("Resumed");
    }

    /// <summary>
    /// Leaves the run for the menu as the result screen's retry does, without its gold: the
    /// character reset, the current level loaded again, the menu opened, the steering cleared.
    /// </summary>
    public void BackToMenu()
    {
        if (!IsPaused)
        {
            return;
        }

        // The panel goes and the clock runs again; the run itself leaves Paused for the menu.
        _heldForFocus = false;
        World.Paused = false;
        ViewManager.CloseView(ViewType.PauseView, bClenaUp: true, bSortView: true);
        RunExit.ToMenu(ViewType.RankView, () => RankControl.Instance?.LoadRank(PlayerPrefsManager.userData.CurRankLevel));
        Log.Info("Back to the menu from the pause");
    }

    protected override void Awake() => World.SetSingleton(this);

    protected override void Update()
    {
        var focused = World.HasFocus;
        if (focused != _hadFocus)
        {
            _hadFocus = focused;
            if (focused)
            {
                FocusBack();
            }
            else
            {
                FocusLost();
            }
        }

        // The quit question asked over the panel takes Esc and Enter itself.
        if (ViewManager.IsViewOpened(ViewType.QuitView))
        {
            return;
        }

        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.P)
            || Gamepad.GetButtonDown(PadButton.Start) || Gamepad.GetButtonDown(PadButton.Back))
        {
            if (IsPaused)
            {
                Resume();
            }
            else
            {
                Pause();
            }
        }
        else if (IsPaused && KeyboardSteering.ConfirmPressed())
        {
            Resume();
        }
    }

    protected override void OnDestroy()
    {
        // The clock must not stay stopped once nobody can start it again.
        if (IsPaused || _heldForFocus)
        {
            World.Paused = false;
        }
    }

    private void FocusLost()
    {
        if (InRun())
        {
            Pause();
        }
        else if (!IsPaused)
        {
            _heldForFocus = true;
            World.Paused = true;
        }
    }

    private void FocusBack()
    {
        // The panel stays up: the player resumes when ready.
        if (_heldForFocus)
        {
            _heldForFocus = false;
            World.Paused = IsPaused;
        }
    }
}
