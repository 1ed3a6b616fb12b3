/*
 * Puts the running character in contact with fruits, traps, award traps, the finish point and
 * score doors, and checks what each contact does to its state, thickness, effects and sounds. The
 * constructor brings the fixture to a run in progress; a test then places a touching object, ticks
 * the world and reads the player, the run controller and the sounds playing. Thickness decides
 * much of the outcome: it moves between 1 and 2, and at full thickness award traps are crushed
 * instead of killing. Several tests follow the grace after a relive, during which traps do not
 * kill.
 */
using System.Numerics;
using Wobble.Engine;
using Wobble.Game.Core;
using Wobble.Game.Level;

namespace Wobble.Game.Tests.level;

public sealed class PlayerContactTests : IDisposable
{
    private readonly PlayerFixture _f = new();

    /// <summary>
    /// The idle sound is stopped because some tests compare the complete list of sounds playing.
    /// State and phase are both set, as the player and the controller each keep their own.
    /// </summary>
    public PlayerContactTests()
    {
        _f.Player.SetState(Player.State.Run);
        _f.Player.StopIdleSound();
        _f.Control.Enter(RunPhase.Running);
    }

    public void Dispose() => _f.Dispose();

    private Player P => _f.Player;

    /// <summary>
    /// Places a fruit that touches the character and ticks once, which is enough for it to be
    /// eaten. Thickness adds up from one call to the next.
    /// </summary>
    private void Eat(float thickening)
    {
        _f.Fruit(thickening);
        _f.Tick();
    }

    /// <summary>
    /// Results are held between 1 and 2: 1.5 + 2 gives 2, and 1 - 0.3 stays at 1. A fruit worth 0
    /// counts as a shrinking one for burst and sound. 1.8499999 + 0.15 lands at about 2 and must
    /// still count as full thickness, whatever the rounding.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.3f, 1.3f, "BodyAdd")]
    [InlineData(1.5f, -0.3f, 1.2f, "BodyReduce")]
    [InlineData(1.0f, 0f, 1.0f, "BodyReduce")]
    [InlineData(1.0f, -0.3f, 1.0f, "BodyReduce")]
    [InlineData(1.5f, 2f, 2.0f, "BodyAdd")]
    [InlineData(1.8499999f, 0.15f, 2.0f, "BodyAdd")]
    public void A_fruit_changes_the_thickness_within_its_range_scales_to_it_and_plays_its_burst(
        float before, float thickening, float after, string burst)
    {
        P.CurThickening = before;
        var fruit = _f.Fruit(thickening);
        // Taken before the contact, because the pop changes the fruit's scale and is judged
        // against its own size.
        var own = fruit.LocalScale.X;
        _f.Tick();

        Assert.Equal(after, P.CurThickening, 4);
        Assert.Equal(burst == "BodyAdd", P.BodyAdd!.IsPlaying);
        Assert.Equal(burst == "BodyReduce", P.BodyReduce!.IsPlaying);
        Assert.Contains(thickening > 0f ? "Tumble_EatFood" : "Tumble_EatShrink", _f.Playing());
        Assert.All(P.FeetTX!.Node.Children, c => Assert.Equal(after, c.GetComponent<ParticleEffect>()!.StartSize.Constant, 4));

        // The fruit pops for 0.2 s, still there: a small punch of its own size, then it shrinks
        // into the character and goes; the character has reached its size.
        Assert.True(fruit.ActiveSelf);
        var scales = new List<float>();
        // Fifteen frames of 1/60 s make 0.25 s, just past the 0.2 s pop. Index 8 is the ninth
        // frame, at 0.15 s, when the fruit is already shrinking.
        for (var i = 0; i < 15; i++)
        {
            _f.Tick(1, 1f / 60f);
            scales.Add(fruit.LocalScale.X);
        }

        Assert.InRange(scales.Max(), own * 1.1f, own * 2f);
        Assert.InRange(scales[8], 0f, own * 0.6f);
        Assert.False(fruit.ActiveSelf);
        Assert.Equal(new Vector3(after), _f.Node.LocalScale);
        Assert.Equal(after >= 2f, P.IsMaxThickening());
    }

    [Fact]
    public void A_fruit_volume_without_its_component_is_ignored()
    {
        // The tag alone is not enough: without a Fruits component there is no value to apply, so
        // neither thickness nor sound may change.
        _f.Touching("Fruit", TagData.FruitsTag, trigger: true);
        _f.Tick();
        Assert.Equal(1f, P.CurThickening);
        Assert.DoesNotContain("Tumble_EatFood", _f.Playing());
    }

    [Fact]
    public void The_fire_starts_once_at_full_thickness_stops_below_it_and_starts_again_with_its_sound()
    {
        const string maxFat = "Tumble_TeachingSound_0302";
        // From 1 to 2, which is full thickness, so the fire and its sound begin.
        Eat(1f);
        Assert.True(P.BodyFire!.IsPlaying);
        Assert.Equal(1, _f.PlayingCount(maxFat));
        Assert.True(P.BodyTX!.ActiveSelf && P.FaceTX!.ActiveSelf);

        // The authored sizes moved up by the thickness gained (1): 0.3..0.6 and 0.8..0.8.
        var sizes = P.BodyFire.Node.Children.Select(c => c.GetComponent<ParticleEffect>()!.StartSize).ToList();
        Assert.Equal([(1.3f, 1.6f), (1.8f, 1.8f)], sizes.Select(s => (MathF.Round(s.ConstantMin, 4), MathF.Round(s.ConstantMax, 4))));

        // Already full, so the thickness stays at 2. No threshold is crossed and the sound must
        // not play a second time.
        Eat(0.5f);
        Assert.Equal(1, _f.PlayingCount(maxFat));

        // Down to 1.8, which puts the fire out but leaves BodyTX showing.
        Eat(-0.2f);
        Assert.False(P.BodyFire.IsPlaying);
        Assert.True(P.BodyTX.ActiveSelf);

        // Crossing into full thickness again restarts the fire. The count of 2 includes the first
        // sound.
        Eat(0.5f);
        Assert.True(P.BodyFire.IsPlaying);
        Assert.Equal(2, _f.PlayingCount(maxFat));
    }

    [Fact]
    public void A_trap_contact_that_goes_on_kills_once_with_both_sounds()
    {
        var trap = _f.Touching("Trap", TagData.TrapTag, trigger: false);
        trap.AddComponent<Traps>();
        var start = _f.Node.Position;

        // The contact lasts over several ticks, so a kill repeated on each tick would show up as
        // extra sounds in the counts below.
        _f.Tick(5);

        Assert.Equal(Player.State.Die, P.GetState());
        Assert.Equal(1, _f.PlayingCount("Tumble_Death2"));
        Assert.Equal(1, _f.PlayingCount("Audio_Spring"));
        // Thrown back (the trap's push included) and left there: the physics step no longer pulls it.
        _f.Tick(10);
        var thrown = _f.Node.Position;
        Assert.True(thrown.Z <= start.Z - 1f, $"{thrown}");
        _f.Tick(10);
        // Exact equality is meant: once thrown back, the body must not drift at all.
        Assert.Equal(thrown, _f.Node.Position);
    }

    [Fact]
    public void After_a_relive_a_trap_inside_the_grace_does_not_kill_and_the_jelly_blinks_after_it_a_trap_kills()
    {
        // The blink switches a node named "Jelly" under the model on and off, so the test supplies
        // one and reads its ActiveSelf.
        var jelly = new Node("Jelly", P.ModelTF!);
        // A relive needs a finished run behind it: the character dies, the controller ends the
        // run, and ResumeGame then opens the grace.
        P.SetState(Player.State.Die);
        _f.Control.EndRun(died: true);
        _f.Tick();

        // The relive resumes the run; held on the spot here, so the character stays inside the trap.
        _f.Control.ResumeGame();
        _f.Control.SetMoveSpeed(0f);
        var trap = _f.Touching("Trap", TagData.TrapTag, trigger: false);
        trap.AddComponent<Traps>();
        var shown = new List<bool>();
        // Stops 0.05 s short of the grace's end, so the checks right after the loop still fall
        // inside it.
        for (var t = 0f; t < Player.ReliveGrace - 0.05f; t += PlayerFixture.Step)
        {
            _f.Tick();
            shown.Add(jelly.ActiveSelf);
        }

        Assert.Equal(Player.State.Run, P.GetState());
        Assert.True(P.InGrace);
        Assert.Contains(false, shown);
        Assert.True(shown.Count(s => s) > shown.Count / 4, "the jelly is seen most of the time");

        // Still inside the trap when the grace ends: now it kills, and the jelly stays in view.
        _f.Tick(5);
        Assert.False(P.InGrace);
        Assert.True(jelly.ActiveSelf);
        Assert.Equal(Player.State.Die, P.GetState());
    }

    [Fact]
    public void Full_thickness_inside_the_grace_starts_the_reveal_without_killing_the_character_in_the_trap()
    {
        P.SetState(Player.State.Die);
        _f.Control.EndRun(died: true);
        _f.Control.ResumeGame();
        _f.Control.SetMoveSpeed(0f);
        _f.Touching("Trap", TagData.TrapTag, trigger: false).AddComponent<Traps>();
        _f.Tick(3);
        Assert.True(P.InGrace);

        // The reveal's Idle, and its end's Run, keep the grace: the body stays a trigger inside the trap.
        P.CurThickening = P.MaxThickening;
        // Full thickness makes the controller begin its reveal by itself, which sets the player to
        // Idle although it stands in a trap.
        _f.Tick(3);
        Assert.Equal((RunPhase.Reveal, Player.State.Idle), (_f.Control.Run.Phase, P.GetState()));
        Assert.True(P.InGrace);
        _f.Control.ResumeGame();
        // ResumeGame sets the path moving again, so the speed has to be put back to 0 for the
        // character to stay in the trap.
        _f.Control.SetMoveSpeed(0f);
        _f.Tick(3);
        Assert.Equal((RunPhase.Running, Player.State.Run, true), (_f.Control.Run.Phase, P.GetState(), P.InGrace));
    }

    [Fact]
    public void A_door_met_in_the_grace_still_ends_the_run_and_a_thin_character_passes_an_award_trap()
    {
        P.SetState(Player.State.Die);
        _f.Control.EndRun(died: true);
        _f.Control.ResumeGame();
        // Outside the grace an award trap kills a character below full thickness; here it must let
        // it pass.
        _f.Touching("AwardTrap", TagData.AwardTrapTag, trigger: true);
        _f.Tick(2);
        Assert.Equal(Player.State.Run, P.GetState());

        // The grace covers traps, not doors: the door has to end the run in Victory even now.
        _f.Touching("Door", TagData.ScoreDoorsTag, trigger: false).AddComponent<ScoreDoors>();
        _f.Tick(2);
        Assert.Equal(Player.State.Victory, P.GetState());
    }

    [Fact]
    public void A_trap_part_kills_through_the_trap_on_its_parent_and_a_bare_trap_tag_does_nothing()
    {
        // Tagged as a trap but with no Traps component on itself or a parent, so it must not kill.
        // It is destroyed before the second half, where a real trap is tried.
        var bare = _f.Touching("Bare", TagData.TrapTag, trigger: false);
        _f.Tick(3);
        Assert.Equal(Player.State.Run, P.GetState());
        bare.Destroy();

        var trap = new Node(_f.World, "Trap");
        trap.AddComponent<Traps>();
        // The blade has the tag and the collider, while Traps sits on its parent. The player must
        // look upwards from the collider it hit.
        _f.Touching("Blade", TagData.TrapTag, trigger: false, parent: trap);
        _f.Tick();
        Assert.Equal(Player.State.Die, P.GetState());
    }

    /// <summary>
    /// Builds an award trap that touches the character. Leaving out the root removes the score
    /// component and nothing else, so the crush can be tested without it. "Block" has to be the
    /// first child and "Trap11" is nested one level deeper, because the tests look them up by index
    /// and by name.
    /// </summary>
    private Node AwardTrap(bool withRoot = true)
    {
        var node = _f.Touching("AwardTrap", TagData.AwardTrapTag, trigger: true);
        if (withRoot)
        {
            node.AddComponent<AwardTrapRoot>().Score = 50;
        }

        var ani = node.AddComponent<Animator>();
        ani.States = [new AnimatorState { Name = "Idle" }, new AnimatorState { Name = "Crush" }];
        ani.Rebind();
        new Node("Block", node);
        new Node("Trap11", new Node("Parts", node));
        return node;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_award_trap_at_exactly_full_thickness_is_crushed_with_or_without_its_score_part(bool withRoot)
    {
        // Exactly the maximum, to pin down that the limit itself already crushes.
        P.CurThickening = P.MaxThickening;
        var trap = AwardTrap(withRoot);
        using var log = Log.Capture();

        _f.Tick();

        // Crushed, not killed (the run controller may begin its reveal at full thickness).
        Assert.NotEqual(Player.State.Die, P.GetState());
        Assert.Equal("Crush", trap.GetComponent<Animator>()!.CurrentStateName);
        Assert.False(trap.GetChild(0).ActiveSelf);
        Assert.False(trap.GetChildByName("Trap11")!.ActiveSelf);
        // The warning must appear when the score part is missing, and must not appear when it is
        // there.
        Assert.Equal(!withRoot, log.Contains(LogLevel.Warning, Player.NoAwardTrapMessage));
    }

    [Fact]
    public void An_award_trap_below_full_thickness_kills_with_the_death_sound_only()
    {
        // Just 0.01 below the limit is enough to be killed, and the block then stays in place.
        P.CurThickening = P.MaxThickening - 0.01f;
        var trap = AwardTrap();

        _f.Tick();

        Assert.Equal(Player.State.Die, P.GetState());

        // The character's own line is the death sound only; the block's boom is its own.
        Assert.Equal(["Tumble_Death2"], _f.Playing().Where(n => n != "boom"));
        Assert.True(trap.GetChild(0).ActiveSelf);
    }

    [Fact]
    public void The_finish_point_multiplies_the_path_speed_each_time_it_is_entered()
    {
        _f.Follower.Speed = 10f;
        _f.Control.SpeedMultiple = 1.5f;
        var point = _f.Touching("FinishPoint", TagData.FinishPointTag, trigger: true);
        _f.Control.Enter(RunPhase.Reveal);

        _f.Tick();
        // Switching the point off for a tick ends the contact, so switching it on again counts as
        // a second entry.
        point.SetActive(false);
        _f.Tick();
        point.SetActive(true);
        _f.Tick();

        // Two entries multiply twice: 10 * 1.5 * 1.5 = 22.5. The animator's speed does not build
        // up in the same way and reads 1.6.
        Assert.Equal(22.5f, _f.Follower.Speed, 3);
        Assert.Equal(1.6f, _f.Ani.Speed);
        Assert.True(P.Accelerate!.Node.ActiveSelf && P.Accelerate.IsPlaying);
    }

    [Fact]
    public void A_score_door_without_its_part_is_logged_and_the_run_goes_on()
    {
        using var log = Log.Capture();
        // The door has the tag but no ScoreDoors component. Without a multiple to apply, the run
        // must carry on and leave a warning.
        _f.Touching("Door", TagData.ScoreDoorsTag, trigger: false);
        _f.Tick();
        Assert.Equal(Player.State.Run, P.GetState());
        Assert.True(log.Contains(LogLevel.Warning, Player.NoScoreDoorMessage));
    }

    [Fact]
    public void A_score_door_below_the_target_still_ends_in_victory_with_the_failure_voice_line()
    {
        // The model is turned by 20 degrees first, so that the check for an identity rotation
        // below proves that Victory straightens it.
        P.ModelTF!.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0, 20, 0));
        // AddScore returns the new total, which the door must multiply by 3 exactly once although
        // the contact may go on.
        var before = _f.Control.AddScore(25f);
        _f.Touching("Door", TagData.ScoreDoorsTag, trigger: false).AddComponent<ScoreDoors>().Multiple = 3;

        _f.Tick();

        // "x3" triples the score, once.
        Assert.Equal(before * 3f, _f.Control.GetScore());
        Assert.Equal(Player.State.Victory, P.GetState());
        // The failure line must be the sole sound: the score is below the target, yet the state is
        // still Victory.
        Assert.Equal(["Tumble_dub_finish_failed_01"], _f.Playing());
        Assert.True(P.FinishPar!.Node.ActiveSelf && P.FinishPar.IsPlaying);
        Assert.Equal(Quaternion.Identity, P.ModelTF.Rotation);

        // Once in Victory, contacts are ignored.
        _f.Fruit(0.5f);
        _f.Tick();
        Assert.Equal(1f, P.CurThickening);
    }
}
