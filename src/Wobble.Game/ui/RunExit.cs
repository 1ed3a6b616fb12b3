using Wobble.Engine;
using Wobble.Game.Level;

namespace Wobble.Game.Ui;

/// <summary>The one way from a run back to the menu: the result screen's next level and retry, and the pause panel's menu button.</summary>
public static class RunExit
{
    /// <summary>
    /// Resets the character, loads a course through <paramref name="load"/> (a new course is a new
    /// run, at the menu), closes <paramref name="closing"/>, opens the menu and clears the steering.
    /// </summary>
    public static void ToMenu(ViewType closing, Action load)
    {
        if (RankRoot.Instance?.player is { IsAlive: true } player)
        {
            player.ResetData();
            player.ResetEatParticels();
        }

        load();

        // A level that did not load keeps its old run: that run goes back to the menu too.
        if (RunState.Current is { Phase: RunPhase.Paused or RunPhase.Result } run)
        {
            run.BackToMenu();
        }

        ViewManager.CloseView(closing, bClenaUp: true, bSortView: true);
        ViewManager.OpenView(ViewType.MainView);

        // The in-run view is gone; the next run is armed all the same, and a drag held into the
        // end must not go on steering at the menu.
        Arm();
        if (DoDragView.Instance is { } steering)
        {
            steering.SpeedCount = 0f;
        }
    }

    /// <summary>
    /// Clears the steering for the next run: the offset and tilt at rest, no drag in progress, the
    /// drag hint shown again. The run's phase is not touched: its transitions own it.
    /// </summary>
    public static void Arm()
    {
        DragHint.NewRun();
        if (DoDragView.Instance is { } drag)
        {
            drag.Offx = 0f;
            drag.OffRotation = 0f;
            drag.OnDrop = false;
        }
    }
}
