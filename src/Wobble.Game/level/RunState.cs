using Wobble.Engine;

namespace Wobble.Game.Level;

/// <summary>How a run ended; <see cref="None"/> while it goes on.</summary>
public enum RunOutcome
{
    None,

    /// <summary>The score reached the level's target: at the doors, or at a death.</summary>
    Won,

    /// <summary>Reached the score doors short of the target.</summary>
    Lost,

    /// <summary>Met a trap short of the target; the run may be relived.</summary>
    Died,
}

/// <summary>Where the game is, as one value: every reader asks it, only <see cref="RunState"/>'s transitions change it.</summary>
public enum RunPhase
{
    /// <summary>The menu is up; a tap may start a run.</summary>
    Menu,

    /// <summary>A tap was taken and the vitality point spent: the ready-go plays.</summary>
    Starting,

    /// <summary>The character runs and the steering counts.</summary>
    Running,

    /// <summary>Full thickness: the run holds while the award blocks come down.</summary>
    Reveal,

    /// <summary>The player paused a running run or its reveal; the world's clock stands still.</summary>
    Paused,

    /// <summary>The run ended (see <see cref="RunState.Outcome"/>); the result screen opens or is up.</summary>
    Result,
}

/// <summary>
/// One run in one place: its score, its phase and how it ended. The course's controller holds it
/// (a new course is a new run, in <see cref="RunPhase.Menu"/>). The phase changes only through the
/// transitions below; one the table does not allow is refused with a warning and changes nothing.
/// </summary>
public sealed class RunState
{
    /// <summary>The current course's run, or none while no course exists.</summary>
    public static RunState? Current => RankControl.Instance?.Run;

    // One line per phase entered, made once: a transition in a run frame allocates nothing for it.
    private static readonly string[] EnteredLines = [.. Enum.GetNames<RunPhase>().Select(n => "Run phase: " + n)];

    private RunPhase _beforePause;

    public float Score { get; internal set; }

    public RunPhase Phase { get; private set; }

    /// <summary>Decided by <see cref="End"/>, once; None in every other phase.</summary>
    public RunOutcome Outcome { get; private set; }

    /// <summary>The phase under a pause (what <see cref="Resume"/> goes back to); the phase itself otherwise.</summary>
    public RunPhase Underlying => Phase == RunPhase.Paused ? _beforePause : Phase;

    /// <summary>The character has started running and the run is not back at the menu: until the next run is armed.</summary>
    public bool Begun => Phase is not (RunPhase.Menu or RunPhase.Starting);

    /// <summary>A drag or a key moves the steering: the run goes on (or has just ended), not held by the reveal; also under a pause, to carry on after it.</summary>
    public bool SteeringCounts => Underlying is RunPhase.Running or RunPhase.Result;

    /// <summary>The reveal holds the run (also under a pause).</summary>
    public bool InReveal => Underlying == RunPhase.Reveal;

    /// <summary>Menu → Starting: a tap was taken.</summary>
    public bool Start() => Go(nameof(Start), Phase == RunPhase.Menu, RunPhase.Starting);

    /// <summary>Starting → Running: the ready-go is over.</summary>
    public bool Open() => Go(nameof(Open), Phase == RunPhase.Starting, RunPhase.Running);

    /// <summary>Running → Reveal: full thickness.</summary>
    public bool BeginReveal() => Go(nameof(BeginReveal), Phase == RunPhase.Running, RunPhase.Reveal);

    /// <summary>Reveal → Running: the last block has landed. Refused once the run has ended in the reveal.</summary>
    public bool EndReveal() => Go(nameof(EndReveal), Phase == RunPhase.Reveal, RunPhase.Running);

    /// <summary>Running or Reveal → Paused: the player's pause.</summary>
    public bool Pause()
    {
        var from = Phase;
        if (!Go(nameof(Pause), Phase is RunPhase.Running or RunPhase.Reveal, RunPhase.Paused))
        {
            return false;
        }

        _beforePause = from;
        return true;
    }

    /// <summary>Paused → the phase it paused.</summary>
    public bool Resume() => Go(nameof(Resume), Phase == RunPhase.Paused, _beforePause);

    /// <summary>Running or Reveal → Result with <paramref name="outcome"/>: a run ends once.</summary>
    public bool End(RunOutcome outcome)
    {
        if (!Go($"{nameof(End)}({outcome})", Phase is RunPhase.Running or RunPhase.Reveal && outcome != RunOutcome.None, RunPhase.Result))
        {
            return false;
        }

        Outcome = outcome;
        return true;
    }

    /// <summary>Result after a death → Running: the same run goes on.</summary>
    public bool Relive()
    {
        if (!Go(nameof(Relive), Phase == RunPhase.Result && Outcome == RunOutcome.Died, RunPhase.Running))
        {
            return false;
        }

        Outcome = RunOutcome.None;
        return true;
    }

    /// <summary>Paused or Result → Menu: the player leaves the run or takes a result screen's exit.</summary>
    public bool BackToMenu()
    {
        if (!Go(nameof(BackToMenu), Phase is RunPhase.Paused or RunPhase.Result, RunPhase.Menu))
        {
            return false;
        }

        Outcome = RunOutcome.None;
        return true;
    }

    private bool Go(string transition, bool allowed, RunPhase to)
    {
        if (!allowed)
        {
            Log.Warning($"Run: {transition} refused in phase {Phase}");
            return false;
        }

        Phase = to;
        Log.Info(EnteredLines[(int)to]);
        return true;
    }
}
