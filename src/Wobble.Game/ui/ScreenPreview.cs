using Wobble.Engine;
using Wobble.Game.Level;
using Wobble.Game.Progress;

namespace Wobble.Game.Ui;

/// <summary>
/// For the preview scenes only: after <see cref="After"/> seconds shows one screen as a run would
/// leave it, so each screen can be looked at (and screenshot) without playing to it.
/// </summary>
public sealed class ScreenPreview : Component
{
    /// <summary>"RankView", "ResultWin", "ResultFail" (a death), "ResultShort" (the doors reached below the target) or "DailyWin" (today's course won).</summary>
    public string Screen = "RankView";

    public float Score = 260f;

    public float After = 0.5f;

    protected override void Start() => Invoke(Show, After);

    public void Show()
    {
        // Today's course in place of the level's, won as a level is below.
        var daily = Screen == "DailyWin";
        if (daily && !DailyCourse.Begin())
        {
            Log.Warning("The preview could not make today's course.");
            return;
        }

        if (RankControl.Instance is not { } control)
        {
            Log.Warning("The preview needs a run controller in the scene.");
            return;
        }

        ViewManager.CloseView(ViewType.MainView, bClenaUp: true, bSortView: true);
        ViewManager.OpenView(ViewType.RankView);
        var won = daily || Screen == "ResultWin";
        control.Score = won ? (Levels.Row(control.GetCurLevel() + 1)?.score ?? 0) + Score : Score;
        if (Screen == "RankView")
        {
            return;
        }

        control.Run.Start();
        control.Run.Open();
        var died = Screen == "ResultFail";
        RankRoot.Instance?.player?.SetState(died ? Player.State.Die : Player.State.Victory);
        control.EndRun(died: died);
        ViewManager.OpenView(ViewType.ResultView);
        ViewManager.CloseView(ViewType.RankView, bClenaUp: true, bSortView: true);
    }
}
