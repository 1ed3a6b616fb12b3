/*
 * Takes a run from whatever phase it is in to the one a test asks for, in two legs: down to Menu,
 * then up again one transition at a time. Since every path starts at Menu, the same few
 * transitions serve any starting phase.
 */
using Wobble.Game.Level;

namespace Wobble.Game.Tests;

/// <summary>Brings a test's run to a phase through the run's own transitions, as play would.</summary>
internal static class RunPhases
{
    public static void Enter(this RankControl control, RunPhase phase) => control.Run.Enter(phase);

    public static void Enter(this RunState run, RunPhase phase)
    {
        // Back to the menu first, by the way play takes from each phase.
        switch (run.Phase)
        {
            // Opened before it is ended, so a starting run leaves by way of Running. Paused and
            // Result need no case here and go straight to BackToMenu.
            case RunPhase.Starting:
                run.Open();
                run.End(RunOutcome.Lost);
                break;
            case RunPhase.Running or RunPhase.Reveal:
                run.End(RunOutcome.Lost);
                break;
        }

        if (run.Phase != RunPhase.Menu)
        {
            run.BackToMenu();
        }

        var path = phase switch
        {
            RunPhase.Menu => [],
            RunPhase.Starting => [RunPhase.Starting],
            RunPhase.Running => [RunPhase.Starting, RunPhase.Running],
            RunPhase.Reveal => [RunPhase.Starting, RunPhase.Running, RunPhase.Reveal],
            RunPhase.Paused => [RunPhase.Starting, RunPhase.Running, RunPhase.Paused],
            _ => (RunPhase[])[RunPhase.Starting, RunPhase.Running, RunPhase.Result],
        };
        // For Paused this calls Start, Open and Pause in turn.
        foreach (var step in path)
        {
            _ = step switch
            {
                RunPhase.Starting => run.Start(),
                RunPhase.Running => run.Open(),
                RunPhase.Reveal => run.BeginReveal(),
                RunPhase.Paused => run.Pause(),
                _ => run.End(RunOutcome.Died),
            };
        }

        // A transition that was refused, or a phase without a path of its own, shows up here.
        Assert.Equal(phase, run.Phase);
    }
}
