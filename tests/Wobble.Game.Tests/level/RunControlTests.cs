/*
 * Plays a run on a built course and checks its timing, phases, speed, cameras and score. Build
 * makes the course and lets it settle; a test then usually enters Starting, calls BeginRank and
 * sets the player's thickness to set off the reveal. The reveal pauses the run, drops the award
 * traps ahead in a row, returns to the run camera and resumes. Times are checked by stepping to
 * just before and just after each expected moment.
 */
using System.Numerics;
using Wobble.Engine;
using Wobble.Game.Core;
using Wobble.Game.Level;

namespace Wobble.Game.Tests.level;

[Collection(ProcessWide.Name)]
public sealed class RunControlTests : IDisposable
{
    private readonly CourseFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The 30 frames let the set-up and the ordering routine finish, so AwardTraps is sorted and
    /// complete before a test uses it. Change is applied to the layout before anything is built.
    /// </summary>
    private RankControl Build(Action<CourseFixture.Layout>? change = null)
    {
        var layout = new CourseFixture.Layout();
        change?.Invoke(layout);
        var control = _f.Build(layout);
        _f.Step(30);
        return control;
    }

    /// <summary>
    /// The selected camera has priority 11 and the others 10, so the position of the 11 shows which
    /// one is in charge. Index 3 is the run camera and index 0 the reveal camera.
    /// </summary>
    private int[] Priorities(RankControl control) => [.. control.CVC.Select(c => c.Priority)];

    /// <summary>
    /// The landing effect's node is switched on at touchdown, which makes it a marker for a landed
    /// trap.
    /// </summary>
    private static bool Landed(Node trap) => trap.GetComponent<AwardTrapRoot>()!.onLandPar!.Node.ActiveSelf;

    [Fact]
    public void Ready_go_hands_over_to_the_run_camera_at_1_s_and_starts_the_run_at_1_8_s()
    {
        var control = Build();
        // Starts with a turn on all axes to show that the heading is set back to 0 while the pitch
        // of 10 is kept.
        _f.Player.Node.EulerAngles = new Vector3(10f, 70f, 5f);
        control.ShowReadyGo();
        Assert.Equal(Player.State.ReadyGO, _f.Player.curState);
        Assert.Equal(0f, _f.Player.Node.EulerAngles.Y, 3);
        Assert.Equal(10f, _f.Player.Node.EulerAngles.X, 3);

        // The steps add up to 0.99, 1.01, 1.79 and 1.81 seconds, one on each side of the two
        // moments.
        _f.StepFor(0.99f);
        Assert.Equal([10, 10, 10, 10], Priorities(control));
        _f.StepFor(0.02f);
        Assert.Equal([10, 10, 10, 11], Priorities(control));
        _f.StepFor(0.78f);
        Assert.False(control.GameOpen);
        _f.StepFor(0.02f);
        Assert.True(control.GameOpen);
        Assert.Equal(control.MoveSpeed, control.GetMoveSpeed());
        Assert.Equal(Player.State.Run, _f.Player.curState);
    }

    [Fact]
    public void Reveal_pauses_at_full_thickness_once_drops_the_award_traps_ahead_one_by_one_and_resumes_just_after_the_last()
    {
        // The course put them far down the road; they come down in a row just ahead instead.
        var audio = new Node(_f.World, "Audio").AddComponent<AudioManager>();
        // Counts the sources still playing the landing sound, so overlapping thuds are counted
        // separately.
        int Thuds() => audio.Node.GetComponents<AudioSource>().Count(s => s.IsPlaying && s.Clip?.Name == SoundData.AwardLandSound);
        var control = Build(l => l.AwardTraps.AddRange([new(0, 0, 160), new(0, 0, 170), new(0, 0, 180)]));
        // A run opens only from Starting, so this phase has to be entered before BeginRank.
        control.Enter(RunPhase.Starting);
        control.BeginRank();
        // A copy of the list, so the same three nodes can be followed whatever happens to
        // AwardTraps later.
        var traps = control.AwardTraps.ToArray();
        _f.Player.CurThickening = _f.Player.MaxThickening;
        _f.Step();

        Assert.True(control.GamePause);
        Assert.Equal(0f, control.GetMoveSpeed());
        Assert.Equal(1, control.CurRankIndex);
        Assert.Equal(Player.State.Idle, _f.Player.curState);
        Assert.Equal([11, 10, 10, 10], Priorities(control));
        Assert.Equal(new Vector3(1f, 15f, -20f), control.CVC[0].FollowOffset);
        var from = control.AutoMoveSp!.Position;
        // The row begins 14 ahead of the follower's position and has 4 between places, so the
        // middle of three is at 18.
        float[] planned = [from + 14f, from + 18f, from + 22f];
        Assert.Equal(planned, control.AwardLandings.Select(l => l.At.Z), new FloatTolerance(0.05f));

        // The reveal camera looks at the middle of the row, not at the character.
        Assert.Equal(from + 18f, control.CVC[0].LookAt!.Position.Z, 1);
        Assert.True(control.Node.Find("MaxBanner")!.ActiveSelf);

        // The traps stay at their old spots for half a second. At 0.498 s the first is still at
        // 160, and at 0.5005 s it is high above its landing place.
        _f.StepFor(0.498f);
        Assert.Equal(new Vector3(0, 0, 160), traps[0].Position);
        _f.StepFor(0.0025f);
        Assert.True(traps[0].Position.Y > 23f);

        // The drop came in the frame just stepped (2.5 ms frames); times below count from it.
        _f.StepFor(0.6925f);
        Assert.Equal([false, false, false], traps.Select(Landed));
        Assert.Equal(0, Thuds());
        _f.StepFor(0.01f);
        Assert.Equal([true, false, false], traps.Select(Landed));
        Assert.Equal(1, Thuds());
        Assert.Equal(planned[0], traps[0].Position.Z, 2);
        _f.StepFor(0.1f);
        Assert.Equal([true, true, false], traps.Select(Landed));
        Assert.Equal([11, 10, 10, 10], Priorities(control));
        _f.StepFor(0.1f);
        Assert.Equal([true, true, true], traps.Select(Landed));
        Assert.Equal(3, Thuds());
        // The last landing gives the view back to the run camera, but the pause lasts about 0.3 s
        // longer, until 1.2 s after the drop.
        Assert.Equal([10, 10, 10, 11], Priorities(control));
        Assert.True(control.GamePause);

        _f.StepFor(0.29f);
        Assert.True(control.GamePause);
        _f.StepFor(0.01f);
        Assert.False(control.GamePause);
        Assert.Equal(control.MoveSpeed, control.GetMoveSpeed());
        Assert.Equal(Player.State.Run, _f.Player.curState);

        // A second maximum changes nothing.
        _f.Step(200);
        Assert.False(control.GamePause);
    }

    [Fact]
    public void A_death_during_the_reveal_stays_a_death_when_the_last_block_lands()
    {
        var control = Build(l => l.AwardTraps.AddRange([new(0, 0, 160), new(0, 0, 170)]));
        control.Enter(RunPhase.Starting);
        control.BeginRank();
        _f.Player.CurThickening = _f.Player.MaxThickening;
        _f.Step();
        Assert.Equal(RunPhase.Reveal, control.Run.Phase);

        // A moving trap (or a body made solid inside one) kills the character while the blocks come down.
        _f.Player.GoToDie();
        using var log = Log.Capture();
        // Long enough for the whole reveal of two traps, about 1.6 s, so its closing step does run
        // and is refused because the phase is already Result.
        _f.StepFor(2.5f);

        Assert.Equal((RunPhase.Result, RunOutcome.Died), (control.Run.Phase, control.Run.Outcome));
        Assert.Equal(Player.State.Die, _f.Player.curState);
        Assert.False(_f.Player.InGrace);
        Assert.Equal(0f, control.GetMoveSpeed());
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("EndReveal refused in phase Result", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Player.State.Die)]
    [InlineData(Player.State.Victory)]
    public void Full_thickness_reached_in_the_step_that_ended_the_run_starts_no_reveal(Player.State end)
    {
        var control = Build(l => l.AwardTraps.Add(new(0, 0, 60)));
        control.Enter(RunPhase.Starting);
        control.BeginRank();
        // The end state is set before the thickness, so both are in place when the next frame
        // looks at them. CurRankIndex staying at 0 shows that no reveal was counted.
        _f.Player.SetState(end);
        _f.Player.CurThickening = _f.Player.MaxThickening;
        _f.StepFor(3f);

        Assert.Equal((0, false, end), (control.CurRankIndex, control.GamePause, _f.Player.curState));
    }

    [Fact]
    public void An_award_trap_already_nearer_than_its_place_in_the_row_keeps_its_own_spot()
    {
        var control = Build(l => l.AwardTraps.AddRange([new(0, 0, 11), new(0, 0, 40)]));
        control.Enter(RunPhase.Starting);
        control.BeginRank();
        _f.Player.CurThickening = _f.Player.MaxThickening;
        _f.Step();
        var from = control.AutoMoveSp!.Position;
        Assert.True(from < 1f);
        // The first place would be about 14 ahead, farther than the trap at 11, so that trap stays
        // where it is. It still uses up its place: the second trap gets 18, not 14.
        Assert.Equal([11f, from + 18f], control.AwardLandings.Select(l => l.At.Z), new FloatTolerance(0.05f));
    }

    [Fact]
    public void With_every_award_trap_passed_the_reveal_still_ends_on_the_run_camera()
    {
        var control = Build();
        control.Enter(RunPhase.Starting);
        control.BeginRank();
        _f.Player.CurThickening = 2f;
        _f.Step();
        // With nothing to drop, the camera changes back right after the half-second wait, and the
        // same 0.3 s follow before the run resumes.
        _f.StepFor(0.51f);
        Assert.Equal([10, 10, 10, 11], Priorities(control));
        Assert.True(control.GamePause);
        _f.StepFor(0.3f);
        Assert.False(control.GamePause);
        Assert.Equal(control.MoveSpeed, control.GetMoveSpeed());
    }

    /// <summary>
    /// Compares floats pair by pair within a tolerance. Values that count as equal must have equal
    /// hash codes, and near values have no common one, so the hash is a constant.
    /// </summary>
    private sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        public int GetHashCode(float obj) => 0;
    }

    /// <summary>
    /// The limit is strict: with the trap at 40, a character at 31 leaves it alone, and one at
    /// 31.01 hides it and takes it off the list.
    /// </summary>
    [Theory]
    [InlineData(9f, true)]
    [InlineData(8.99f, false)]
    public void Award_traps_the_character_comes_within_9_of_vanish_before_the_reveal(float distance, bool stays)
    {
        var control = Build(l => l.AwardTraps.Add(new(0, 0, 40)));
        var trap = control.AwardTraps[0];
        _f.Player.Node.Position = new Vector3(0, 0, 40f - distance);
        _f.Step();
        Assert.Equal(stays, trap.ActiveSelf);
        Assert.Equal(stays ? 1 : 0, control.AwardTraps.Count);
    }

    [Fact]
    public void After_the_reveal_nothing_is_hidden_any_more()
    {
        var control = Build(l => l.AwardTraps.Add(new(0, 0, 40)));
        _f.Player.CurThickening = 2f;
        _f.Step();
        // Only 1 away from the trap, well inside the 9 that hides it before the reveal. Reading
        // AwardTraps[0] also needs the trap to be still listed.
        _f.Player.Node.Position = new Vector3(0, 0, 39);
        _f.Step(3);
        Assert.True(control.AwardTraps[0].ActiveSelf);
    }

    [Theory]
    [InlineData(49.9f, false, 0.1f)]
    [InlineData(50f, true, 1f)]
    public void Fruits_within_50_shrink_and_take_the_fruit_root_with_them(float near, bool rootStays, float nearScale)
    {
        var control = Build(l => l.Fruits.AddRange([("fruit_01", new(0, 0, 50)), ("fruit_01", new(0, 0, near))]));
        var fruits = _f.Course.Find("FruitsRoot")!;
        var far = fruits.GetChild(0);
        // Moved out of reach in both cases, so its scale stays 1 even when the near fruit causes
        // the whole root to be switched off.
        far.Position = new Vector3(0, 0, 80);
        control.ShowAwardTraps();
        // Just over the half second in which the shrinking reaches a scale of 0.1.
        _f.StepFor(0.51f);

        Assert.Equal(rootStays, fruits.ActiveSelf);
        Assert.Equal(nearScale, fruits.GetChild(1).LocalScale.X, 3);
        Assert.Equal(1f, far.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Traps_shrink_away_and_open_the_award_root_only_when_there_are_traps(bool withTraps)
    {
        var control = Build(l =>
        {
            l.ScoreTrapsRootActive = false;
            if (withTraps)
            {
                // At 150 and 190 both are far beyond the 50 that limits the fruits, and they
                // shrink all the same. Without traps both roots keep the state they started in.
                l.Traps.AddRange([("Trap1", new(0, 0, 150)), ("Trap2", new(0, 0, 190))]);
            }
        });
        control.ShowAwardTraps();
        _f.StepFor(0.51f);

        Assert.Equal(!withTraps, _f.Course.Find("TrapsRoot")!.ActiveSelf);
        Assert.Equal(withTraps, _f.Course.Find("ScoreTrapsRoot")!.ActiveSelf);
        Assert.All(_f.Course.Find("TrapsRoot")!.Children, t => Assert.Equal(0.1f, t.LocalScale.X, 3));
    }

    /// <summary>
    /// Each step keeps 0.4 of the speed, starting within the StopRank call: 20 gives 8, 3.2, 1.28
    /// and 0.512. The next value, 0.2048, becomes 0, and so does the 0.4 that comes from a speed of
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(20f, new[] { 8f, 3.2f, 1.28f, 0.512f, 0f })]
    [InlineData(1f, new[] { 0f })]
    public void Stopping_slows_the_follower_frame_by_frame(float speed, float[] expected)
    {
        var control = Build();
        control.SetMoveSpeed(speed);
        control.StopRank();
        var seen = new List<float> { control.GetMoveSpeed() };
        // Runs two frames past the expected values to show that the speed stays at 0.
        for (var i = 1; i < expected.Length + 2; i++)
        {
            _f.Step();
            seen.Add(control.GetMoveSpeed());
        }

        Assert.Equal([.. expected, 0f, 0f], seen.Take(expected.Length + 2).Select(s => MathF.Round(s, 4)));
    }

    [Fact]
    public void Score_goes_through_the_level_coefficient_never_below_0_and_wins_at_the_target()
    {
        // Level 1 of the fixture: coefficient 2, target 300.
        var control = Build();
        // Points are doubled by the coefficient before they are added. Minus 100 would take the
        // total to -180, which is held at 0, and 25 then gives 50.
        Assert.Equal(20f, control.AddScore(10f));
        Assert.Equal(0f, control.AddScore(-100f));
        Assert.Equal(50f, control.AddScore(25f));

        // A door "x3" triples the score, whatever the coefficient: the sign is what it does.
        Assert.Equal(150f, control.MultiplyScore(3f));
        Assert.Equal(150f, control.MultiplyScore(1f));

        // The coefficient is 1 here, so 299.5 and 0.5 are added as they are and reach the target
        // of 300 exactly.
        using var f = new CourseFixture("1^1^300^map_1^11^1^1|2|3^0^0\n");
        var exact = f.Build(new CourseFixture.Layout());
        exact.AddScore(299.5f);
        Assert.False(exact.IsWin());
        exact.AddScore(0.5f);
        Assert.True(exact.IsWin());

        // A sum that lands a float step under the target shows the target, and wins as it shows.
        using var noisy = new CourseFixture("1^1^480^map_1^11^1^1|2|3^0^0\n");
        var sum = noisy.Build(new CourseFixture.Layout());
        sum.AddScore(479.99997f);
        Assert.Equal("480", WholeScore.Text(sum.GetScore()));
        Assert.True(sum.IsWin());
    }

    [Fact]
    public void Resume_drops_a_speed_up_and_camera_changes_set_11_on_the_chosen_one_only()
    {
        var control = Build();
        control.Enter(RunPhase.Starting);
        control.BeginRank();
        // Raises the speed above MoveSpeed. Resuming restores the base speed and not the one that
        // was active when the pause began.
        control.SetMoveSpeed(control.GetMoveSpeed() * control.SpeedMultiple);
        control.PauseGame();
        Assert.Equal(0f, control.GetMoveSpeed());
        control.ResumeGame();
        Assert.Equal(control.MoveSpeed, control.GetMoveSpeed());
        Assert.True(control.GameOpen);

        control.ChangeCVC(0);
        Assert.Equal([11, 10, 10, 10], Priorities(control));
        // There are four cameras, so 7 matches none: all go back to 10 and nothing is thrown.
        control.ChangeCVC(7);
        Assert.Equal([10, 10, 10, 10], Priorities(control));
    }
}
