using Wobble.Game.Level;

namespace Wobble.Game.Progress;

/// <summary>What the end of a run keeps: the level's best score for a run that reached the doors, and the ghost of a best win.</summary>
public static class RunRecords
{
    /// <summary>Called once the run's outcome is decided.</summary>
    public static void Ended(RankControl control)
    {
        control.Node.GetComponent<Ghost>()?.Ended(control.Run);
        if (DailyCourse.IsOn)
        {
            DailyCourse.Ended(control.Run);
            return;
        }

        if (control.Run.Outcome is not (RunOutcome.Won or RunOutcome.Lost))
        {
            return;
        }

        var user = PlayerPrefsManager.userData;
        if (BestScores.Offer(user, user.CurRankLevel, WholeScore.Of(control.Run.Score)))
        {
            PlayerPrefsManager.Save();
        }
    }
}
