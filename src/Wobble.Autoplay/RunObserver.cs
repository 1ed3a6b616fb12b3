using Wobble.Engine;
using Wobble.Game.Level;
using Wobble.Game.Progress;
using Wobble.Game.Ui;

namespace Wobble.Game.Autoplay;

/// <summary>One run as the report keeps it.</summary>
public sealed class RunRecord
{
    /// <summary>Level number from 1.</summary>
    public int Level { get; set; }

    /// <summary>
    /// "win", "fail" (a door below the target), "death", "left" (the pause panel's way back to the
    /// menu) or "unfinished" (the session ended mid-run); empty while the run goes on.
    /// </summary>
    public string Outcome { get; set; } = "";

    public float Score { get; set; }

    public int Target { get; set; }

    /// <summary>The greatest thickness the character reached.</summary>
    public float Thickness { get; set; }

    /// <summary>Award blocks crushed.</summary>
    public int Crushed { get; set; }

    /// <summary>How far along the path the character first reached full thickness; null when it never did.</summary>
    public float? FullAt { get; set; }

    /// <summary>Score from fruit (shrinking fruit taking some back), before the door's multiple.</summary>
    public float FruitScore { get; set; }

    /// <summary>Score from the award blocks crushed, before the door's multiple.</summary>
    public float BlockScore { get; set; }

    /// <summary>The score carried to the door; the whole score when no door was reached.</summary>
    public float ScoreBeforeDoor { get; set; }

    /// <summary>Multiple of the door touched; 0 when no door was reached.</summary>
    public float Door { get; set; }

    /// <summary>Game seconds from the start of the run to its end.</summary>
    public double Seconds { get; set; }

    public int Relives { get; set; }

    /// <summary>How far along the course's path the run ended (the last death, or the door), in units.</summary>
    public float EndedAt { get; set; }

    /// <summary>How far along the path the run's first death came (a relive goes on from there); null when it never died.</summary>
    public float? DiedAt { get; set; }

    /// <summary>The character's sideways offset from the path where the run ended.</summary>
    public float EndedOffset { get; set; }

    /// <summary>
    /// A fingerprint of the line the character took: its sideways offset, rounded to a tenth,
    /// every quarter second of running. Two runs with the same line are the same run.
    /// </summary>
    public string Line => _line.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    internal double StartTime { get; set; }

    private ulong _line = 14695981039346656037UL;
    private int _lineFrames;

    /// <summary>Adds this frame's offset to the fingerprint (every fifteenth frame of running).</summary>
    internal void Trace(float offset)
    {
        if (_lineFrames++ % 15 != 0)
        {
            return;
        }

        var step = (long)MathF.Round(offset * 10f);
        for (var i = 0; i < 8; i++)
        {
            _line = (_line ^ (byte)(step >> (8 * i))) * 1099511628211UL;
        }
    }
}

/// <summary>A stretch of game time in which nothing moved on: no run ended and nothing progressed.</summary>
public readonly record struct Stall(int Level, double AtSeconds, string State);

/// <summary>A stretch the menu stood with no vitality to start a run: from when, and how long, in game seconds.</summary>
public sealed record VitalityWait(int Level, double AtSeconds)
{
    public double Seconds { get; set; }
}

/// <summary>
/// Watches the game from outside, after every frame, and writes down its runs: a run starts when
/// the character enters Run after ReadyGO, ends in Die ("death") or Victory ("win" or "fail"), and a
/// death followed by Run is a relive of the same run. It also notes stalls: 60 s of game time with
/// no progress along the path, no change of state and no change of screen.
/// </summary>
public sealed class RunObserver : IHostService
{
    public const double StallSeconds = 60;

    private readonly List<AwardTrapRoot> _awards = [];
    private readonly List<ScoreDoors> _doors = [];
    private readonly List<AwardTrapRoot> _blocks = [];
    private int _blocksCrushed;
    private Player.State _state = Player.State.OpenIdle;
    private RankControl? _control;
    private RunRecord? _open;
    private bool _openEnded;
    private double _now;
    private float _openScore;
    private double _openSeenAt;
    private float _lastDistance;
    private double _lastProgress;
    private int _lastScreens;

    public List<RunRecord> Runs { get; } = [];

    public List<Stall> Stalls { get; } = [];

    /// <summary>Each stretch the menu waited for a point of vitality; such a wait is not a stall.</summary>
    public List<VitalityWait> VitalityWaits { get; } = [];

    private VitalityWait? _waiting;

    /// <summary>Courses that came in, by level from 1, with the frame (from 0) that loaded them.</summary>
    public List<(int Level, int Frame)> CourseLoads { get; } = [];

    /// <summary>Wall milliseconds from the process's start to the end of the first frame with the menu open.</summary>
    public double? WallStartToMenuMs { get; private set; }

    private readonly List<MeshRenderer> _meshes = [];
    private int _frame = -1;

    /// <summary>The profile after the first frame (when the game has loaded it): gold, level and unlocked level from 1, vitality.</summary>
    public (double Gold, int Level, int Unlocked, int Vitality)? ProfileAtStart { get; private set; }

    /// <summary>The most triangles the scene's visible meshes held, sampled once a second (the render benchmark draws as many).</summary>
    public int SceneTriangles { get; private set; }

    void IHostService.AfterFrame(World world) => Observe(world);

    void IHostService.End(World world) => Finish();

    /// <summary>Closes a run left open by the end of the session (a death with no relive after it stays a death).</summary>
    public void Finish()
    {
        // The session ended mid-run: keep it as far as it went, marked as neither won nor lost.
        Stop("unfinished");
        _open = null;
    }

    /// <summary>Ends the open run, if one goes on, with what it had reached when last seen.</summary>
    private void Stop(string outcome)
    {
        if (_open is { } run && !_openEnded)
        {
            run.Outcome = outcome;
            run.Score = _openScore;
            run.Seconds = Math.Round(_openSeenAt - run.StartTime, 3);
            _openEnded = true;
        }
    }

    public void Observe(World world)
    {
        _frame++;

        // Game time as the observer counts it: under a broken time scale (the clock then stands
        // still) or one that runs backwards, a frame counts as the real time it took, so nothing
        // can stop the stall watch.
        var clock = world.Clock;
        _now += clock.DeltaTime >= 0f && float.IsFinite(clock.TimeScale) ? clock.DeltaTime : clock.UnscaledDeltaTime;
        var now = _now;
        if (ProfileAtStart is null)
        {
            var profile = PlayerPrefsManager.userData;
            ProfileAtStart = (profile.Gold, profile.CurRankLevel + 1, profile.UnlockRankLevel + 1, profile.vitality);
        }

        if (WallStartToMenuMs is null && MainView.Instance is not null)
        {
            WallStartToMenuMs = Math.Round((DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds, 1);
        }

        if (_frame % 60 == 0)
        {
            CountTriangles(world);
        }

        var control = RankControl.Instance;
        var player = RankRoot.Instance?.player ?? control?.player;
        if (control != _control)
        {
            // A new course: whatever was open ended with the old one.
            Stop("left");
            _open = null;
            _control = control;
            _lastProgress = now;
            _blocks.Clear();
            if (control is not null)
            {
                CourseLoads.Add((control.GetCurLevel() + 1, _frame));
                control.Node.GetComponentsInChildren(_blocks, includeInactive: true);
            }
        }

        if (control is null || player is not { IsAlive: true })
        {
            WatchStall(now, control, Player.State.OpenIdle);
            return;
        }

        var state = player.curState;
        if (state != _state)
        {
            Enter(control, player, _state, state, now);
            _state = state;
            _lastProgress = now;
        }

        if (_open is { } run && !_openEnded)
        {
            run.Thickness = MathF.Max(run.Thickness, player.CurThickening);
            if (run.FullAt is null && player.CurThickening >= player.MaxThickening - 1e-4f)
            {
                run.FullAt = control.AutoMoveSp?.Position ?? 0f;
            }

            var score = control.GetScore();
            if (score != _openScore)
            {
                // A block crushed this frame gave the gain; anything else was fruit.
                var crushed = Crushed(_blocks);
                if (crushed > _blocksCrushed)
                {
                    run.BlockScore += score - _openScore;
                }
                else
                {
                    run.FruitScore += score - _openScore;
                }

                _blocksCrushed = crushed;
            }

            run.ScoreBeforeDoor = score;
            _openScore = score;
            _openSeenAt = now;
            if (state == Player.State.Run)
            {
                run.Trace(DoDragView.Instance?.Offx ?? 0f);
            }
        }

        WatchStall(now, control, state);
    }

    private void Enter(RankControl control, Player player, Player.State from, Player.State to, double now)
    {
        switch (to)
        {
            case Player.State.OpenIdle:
                // Back at the menu with no outcome: the pause panel's way out.
                Stop("left");
                break;
            case Player.State.Run when from == Player.State.Die && _open is { } relived:
                relived.Relives++;
                relived.Outcome = "";
                _openEnded = false;
                break;
            // Any other way into Run with no run going on starts one: the observer may not have seen
            // the ready-go (a start in the first frames, while the course was still being built).
            case Player.State.Run when from != Player.State.Die && (_open is null || _openEnded):
                var level = control.GetCurLevel();
                _open = new RunRecord
                {
                    Level = level + 1,
                    Target = Levels.Row(level + 1, err: false)?.score ?? 0,
                    Thickness = player.CurThickening,
                    StartTime = now,
                };
                _openScore = control.GetScore();
                _openSeenAt = now;
                _openEnded = false;
                _blocksCrushed = Crushed(_blocks);
                Runs.Add(_open);
                break;
            case Player.State.Die when _open is { } died:
                // A death with the target reached is a won run: its screen offers the next level.
                End(died, control, player, control.Run.Outcome == RunOutcome.Won ? "win" : "death", now);
                break;
            case Player.State.Victory when _open is { } reached:
                // The door multiplied the score this frame: what came before is what the run carried.
                reached.ScoreBeforeDoor = _openScore;
                End(reached, control, player, control.IsWin() ? "win" : "fail", now);
                reached.Door = NearestDoor(control, player);
                break;
        }
    }

    private void End(RunRecord run, RankControl control, Player player, string outcome, double now)
    {
        run.Outcome = outcome;
        run.Score = control.GetScore();
        run.Seconds = Math.Round(now - run.StartTime, 3);
        run.Thickness = MathF.Max(run.Thickness, player.CurThickening);
        run.EndedAt = control.AutoMoveSp?.Position ?? 0f;
        if (outcome == "death")
        {
            run.DiedAt ??= run.EndedAt;
        }

        run.EndedOffset = DoDragView.Instance?.Offx ?? 0f;
        _awards.Clear();
        control.Node.GetComponentsInChildren(_awards, includeInactive: true);
        run.Crushed = Crushed(_awards);
        _openEnded = true;
    }

    private static int Crushed(List<AwardTrapRoot> awards)
    {
        var crushed = 0;
        foreach (var award in awards)
        {
            // The character's crush turns the block's first child off.
            if (award.Node.IsAlive && award.Node.ChildCount > 0 && !award.Node.GetChild(0).ActiveSelf)
            {
                crushed++;
            }
        }

        return crushed;
    }

    private float NearestDoor(RankControl control, Player player)
    {
        _doors.Clear();
        control.Node.GetComponentsInChildren(_doors, includeInactive: true);
        var best = 0f;
        var bestDistance = float.MaxValue;
        var at = player.Node.Position;
        foreach (var door in _doors)
        {
            var d = System.Numerics.Vector3.DistanceSquared(door.Node.Position, at);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = door.Multiple;
            }
        }

        return best;
    }

    private void CountTriangles(World world)
    {
        var triangles = 0;
        foreach (var root in world.Roots)
        {
            _meshes.Clear();
            root.GetComponentsInChildren(_meshes);
            foreach (var mesh in _meshes)
            {
                triangles += mesh.Enabled ? mesh.DrawnMesh.TriangleCount : 0;
            }
        }

        SceneTriangles = Math.Max(SceneTriangles, triangles);
    }

    private void WatchStall(double now, RankControl? control, Player.State state)
    {
        // The menu with no vitality starts no run, rightly: that is a wait for the clock, not a stall.
        var spent = MainView.Instance is not null && (RunState.Current?.Phase ?? RunPhase.Menu) == RunPhase.Menu
            && PlayerPrefsManager.userData.vitality <= 0;
        if (spent)
        {
            _waiting ??= Add(new VitalityWait(PlayerPrefsManager.userData.CurRankLevel + 1, Math.Round(now, 3)));
            _waiting.Seconds = Math.Round(now - _waiting.AtSeconds, 3);
            _lastProgress = now;
            return;
        }

        _waiting = null;

        var distance = control?.AutoMoveSp?.Position ?? 0f;
        var screens = (MainView.Instance is null ? 0 : 1) | (ResultView.Instance is null ? 0 : 2) | (RankView.Instance is null ? 0 : 4);
        if (MathF.Abs(distance - _lastDistance) > 1e-3f || screens != _lastScreens)
        {
            _lastDistance = distance;
            _lastScreens = screens;
            _lastProgress = now;
        }

        if (now - _lastProgress >= StallSeconds)
        {
            Stalls.Add(new Stall((control?.GetCurLevel() ?? -1) + 1, Math.Round(now, 3), state.ToString()));
            _lastProgress = now;
        }
    }

    private VitalityWait Add(VitalityWait wait)
    {
        VitalityWaits.Add(wait);
        return wait;
    }
}
