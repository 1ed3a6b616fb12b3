using Wobble.Engine;

namespace Wobble.Game;

/// <summary>How a run ended; <see cref="None"/> while it goes on.</summary>
public enum RunOutcome
{
    None,

    /// <summary>Reached the score doors with the level's target.</summary>
    Won,

    /// <summary>Reached the score doors short of the target.</summary>
    Lost,

    /// <summary>Met a trap; the run may be relived.</summary>
    Died,
}

/// <summary>
/// One run's state in one place: the score, whether it is open or paused, and how it ended. The
/// course's controller holds it (a new course is a new run); the in-run view, the result screen,
/// the character and the steering read it here.
/// </summary>
public sealed class RunState
{
    /// <summary>The current course's run, or none while no course exists.</summary>
    public static RunState? Current => RankControl.Instance?.Run;

    public float Score { get; internal set; }

    /// <summary>Set when the character starts running; steering counts only then.</summary>
    public bool Open { get; set; }

    /// <summary>Held: the finish-zone reveal.</summary>
    public bool Paused { get; set; }

    public RunOutcome Outcome { get; internal set; }

    /// <summary>
    /// Arms the next run: the current one neither open nor paused, the steering at rest and no
    /// drag in progress. Also once the in-run view is gone, when the player goes back to the menu.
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

        if (Current is { } run)
        {
            run.Open = false;
            run.Paused = false;
        }
    }
}
