/*
 * Checks RunState by trying twelve transitions from eight starting situations, 96 cases in all.
 * Pairs produces the combinations, At walks a new RunState to the starting situation, and Describe
 * turns its state into the name used in the table. A pair listed in Allowed must lead to the named
 * phase without a warning; any other must return false, leave the description unchanged and log a
 * refusal. A separate test follows one run and reads the flags that are derived from the phase.
 */
using Wobble.Engine;
using Wobble.Game.Level;

namespace Wobble.Game.Tests.level;

/// <summary>The run's phase table: every transition from every phase, allowed or refused.</summary>
public sealed class RunPhaseTests
{
    /// <summary>
    /// Names must match the keys in Allowed exactly, since the lookup goes by text. End is listed
    /// once per outcome because the outcome decides where it leads, and End(None) is allowed from
    /// no phase.
    /// </summary>
    private static readonly (string Name, Func<RunState, bool> Go)[] Transitions =
    [
        ("Start", r => r.Start()),
        ("Open", r => r.Open()),
        ("BeginReveal", r => r.BeginReveal()),
        ("EndReveal", r => r.EndReveal()),
        ("Pause", r => r.Pause()),
        ("Resume", r => r.Resume()),
        ("End(Won)", r => r.End(RunOutcome.Won)),
        ("End(Lost)", r => r.End(RunOutcome.Lost)),
        ("End(Died)", r => r.End(RunOutcome.Died)),
        ("End(None)", r => r.End(RunOutcome.None)),
        ("Relive", r => r.Relive()),
        ("BackToMenu", r => r.BackToMenu()),
    ];

    // Where each transition leads from each phase it is allowed in; every other pair is refused.
    // "Result+Died" is the Result phase after a death, the one a relive is allowed from.
    private static readonly Dictionary<(string From, string Transition), string> Allowed = new()
    {
        [("Menu", "Start")] = "Starting",
        [("Starting", "Open")] = "Running",
        [("Running", "BeginReveal")] = "Reveal",
        [("Reveal", "EndReveal")] = "Running",
        [("Running", "Pause")] = "Paused",
        [("Reveal", "Pause")] = "PausedReveal",
        [("Paused", "Resume")] = "Running",
        [("PausedReveal", "Resume")] = "Reveal",
        [("Running", "End(Won)")] = "Result",
        [("Running", "End(Lost)")] = "Result",
        [("Running", "End(Died)")] = "Result+Died",
        [("Reveal", "End(Won)")] = "Result",
        [("Reveal", "End(Lost)")] = "Result",
        [("Reveal", "End(Died)")] = "Result+Died",
        [("Result+Died", "Relive")] = "Running",
        [("Paused", "BackToMenu")] = "Menu",
        [("PausedReveal", "BackToMenu")] = "Menu",
        [("Result", "BackToMenu")] = "Menu",
        [("Result+Died", "BackToMenu")] = "Menu",
    };

    /// <summary>
    /// The names must be ones that Describe can return, as At compares the two. A new phase needs
    /// an entry here, a path in At and its rows in Allowed.
    /// </summary>
    private static readonly string[] From = ["Menu", "Starting", "Running", "Reveal", "Paused", "PausedReveal", "Result", "Result+Died"];

    /// <summary>
    /// Passes names instead of delegates, so each case can be looked up in the tables and read in
    /// the test results.
    /// </summary>
    public static TheoryData<string, string> Pairs()
    {
        var data = new TheoryData<string, string>();
        foreach (var from in From)
        {
            foreach (var (name, _) in Transitions)
            {
                data.Add(from, name);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_transition_leads_where_the_table_says_or_is_refused_with_a_warning_and_changes_nothing(string from, string transition)
    {
        // The walk to the starting phase is done before the log capture begins, so the captured
        // warnings come from the tested transition alone.
        var run = At(from);
        var before = Describe(run);
        using var log = Log.Capture();

        var taken = Transitions.Single(t => t.Name == transition).Go(run);

        if (Allowed.TryGetValue((from, transition), out var to))
        {
            Assert.True(taken);
            Assert.Equal(to, Describe(run));
            Assert.Empty(log.Messages(LogLevel.Warning));
        }
        else
        {
            Assert.False(taken);
            Assert.Equal(before, Describe(run));
            // The warning is searched for the bare method name, so End(Won) is cut at the bracket
            // to End.
            Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains($"{transition.Split('(')[0]}", StringComparison.Ordinal) && m.Contains("refused", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_parts_flags_read_the_phase()
    {
        var run = new RunState();
        List<(RunPhase, bool Begun, bool InReveal, bool Steering)> seen = [];
        // Reads the run at the moment of the call, so each entry is a snapshot and later
        // transitions do not alter it.
        void Note() => seen.Add((run.Phase, run.Begun, run.InReveal, run.SteeringCounts));
        Note();
        run.Start();
        Note();
        run.Open();
        Note();
        run.BeginReveal();
        Note();
        // Pausing from the reveal leaves InReveal true and steering off, so these flags follow the
        // paused phase beneath and not the pause itself.
        run.Pause();
        Note();
        // The pause and the reveal are closed first, so the death comes from Running. Begun and
        // SteeringCounts are both still true in Result.
        run.Resume();
        run.EndReveal();
        run.End(RunOutcome.Died);
        Note();

        Assert.Equal(
            [
                (RunPhase.Menu, false, false, false),
                (RunPhase.Starting, false, false, false),
                (RunPhase.Running, true, false, true),
                (RunPhase.Reveal, true, true, false),
                (RunPhase.Paused, true, true, false),
                (RunPhase.Result, true, false, true),
            ],
            seen);
    }

    /// <summary>
    /// Reaches a phase only through real transitions, so no state is tested that a run could not
    /// get into. The last arm serves Result+Died.
    /// </summary>
    private static RunState At(string phase)
    {
        var run = new RunState();
        (string, Func<RunState, bool>)[] path = phase switch
        {
            "Menu" => [],
            "Starting" => [("", r => r.Start())],
            "Running" => [("", r => r.Start()), ("", r => r.Open())],
            "Reveal" => [("", r => r.Start()), ("", r => r.Open()), ("", r => r.BeginReveal())],
            "Paused" => [("", r => r.Start()), ("", r => r.Open()), ("", r => r.Pause())],
            "PausedReveal" => [("", r => r.Start()), ("", r => r.Open()), ("", r => r.BeginReveal()), ("", r => r.Pause())],
            "Result" => [("", r => r.Start()), ("", r => r.Open()), ("", r => r.End(RunOutcome.Lost))],
            _ => [("", r => r.Start()), ("", r => r.Open()), ("", r => r.End(RunOutcome.Died))],
        };
        foreach (var (_, step) in path)
        {
            // A refused step fails here, at its cause, and not later as a confusing result in the
            // tested transition.
            Assert.True(step(run));
        }

        // Also catches a misspelt phase name, which would take the last arm and end up as
        // Result+Died.
        Assert.Equal(phase, Describe(run));
        return run;
    }

    // The phase as the table names it: a pause says what it paused, a result after a death says so.
    private static string Describe(RunState run) => run.Phase switch
    {
        RunPhase.Paused when run.Underlying == RunPhase.Reveal => "PausedReveal",
        RunPhase.Result when run.Outcome == RunOutcome.Died => "Result+Died",
        RunPhase.Result => "Result",
        var p => p.ToString(),
    };
}
