/*
 * Checks what entering a state does to the character's animation, collider, body and effects, and
 * how the timed parts behave: the turn to jump1 after a victory, the idle routine with its voice
 * lines, and the reset. State changes are mostly checked straight after the call, with no frame
 * between. Timed behaviour is driven through the fixture's Wait in frames of 0.1 s, stopping one
 * frame before a change is due and then stepping over it.
 */
using System.Numerics;
using Wobble.Engine;
using Wobble.Game.Core;
using Wobble.Game.Level;

namespace Wobble.Game.Tests.level;

public sealed class PlayerStateTests : IDisposable
{
    private readonly PlayerFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The two last columns hold what is left of effects that were both playing: false means the
    /// state stops the effect, true that it leaves it running. Idle, for example, stops the feet
    /// but lets the fire burn on.
    /// </summary>
    public static TheoryData<Player.State, string, bool, bool, float, bool, bool> StateTable => new()
    {
        // state, animation, trigger, gravity, animation speed, feet playing, fire playing (both playing before)
        { Player.State.OpenIdle, "Sleepy", false, false, 1f, false, false },
        { Player.State.Idle, "Plane", false, true, 1f, false, true },
        { Player.State.Run, "run", false, true, 1f, true, true },
        { Player.State.ReadyGO, "Inquisitive_Anim", true, false, 3f, false, false },
        { Player.State.Victory, "Victory", true, false, 1f, false, false },
    };

    [Theory]
    [MemberData(nameof(StateTable))]
    public void Each_state_sets_animation_collider_body_and_effects(
        Player.State state, string animation, bool trigger, bool gravity, float speed, bool feet, bool fire)
    {
        var p = _f.Player;
        // Run starts the foot effect and the next line the fire, so a false in the table can only
        // come from the state under test stopping them.
        p.SetState(Player.State.Run);
        p.BodyFire!.Play();
        // Starting from a kinematic body with non-zero velocities makes the later checks tell a
        // value the state sets from one it leaves alone.
        p.Rigbd!.IsKinematic = true;
        p.Rigbd.Velocity = new Vector3(1, 2, 3);
        p.Rigbd.AngularVelocity = Vector3.One;

        p.SetState(state);

        Assert.Equal(state, p.GetState());
        Assert.Equal(animation, _f.Ani.CurrentStateName);
        Assert.Equal(trigger, p.CCollider!.IsTrigger);
        Assert.Equal(gravity, p.Rigbd.UseGravity);
        Assert.False(p.Rigbd.IsKinematic);
        Assert.Equal(speed, _f.Ani.Speed);
        Assert.Equal(feet, p.FeetTX!.IsPlaying);
        Assert.Equal(fire, p.BodyFire.IsPlaying);
        // Victory clears both velocities, while Idle clears only the spin and keeps the linear (1,
        // 2, 3).
        var stopsBody = state is Player.State.Victory;
        Assert.Equal(stopsBody ? Vector3.Zero : new Vector3(1, 2, 3), p.Rigbd.Velocity);
        Assert.Equal(state is Player.State.Victory or Player.State.Idle ? Vector3.Zero : Vector3.One, p.Rigbd.AngularVelocity);
    }

    [Fact]
    public void Die_stops_the_body_and_plays_either_death_animation()
    {
        var p = _f.Player;
        var seen = new HashSet<string>();
        // The animation varies between deaths, so one death proves little. With even odds, twenty
        // rounds would miss one of the two about twice in a million (2 × 0.5^20). Going back to
        // Run each time restarts the foot effect that Die must stop.
        for (var i = 0; i < 20; i++)
        {
            p.SetState(Player.State.Run);
            p.Rigbd!.Velocity = Vector3.One;
            p.SetState(Player.State.Die);
            seen.Add(_f.Ani.CurrentStateName);
            Assert.True(p.CCollider!.IsTrigger);
            Assert.False(p.Rigbd.UseGravity);
            Assert.Equal(Vector3.Zero, p.Rigbd.Velocity);
            Assert.False(p.FeetTX!.IsPlaying);
            Assert.True(p.inStopMotion());
        }

        // The set drops repeats and sorting fixes the order, so a missing animation or an
        // unexpected third one fails here.
        Assert.Equal(["Death01", "failhurt"], seen.Order());
    }

    [Fact]
    public void Victory_hides_the_body_effects_and_turns_to_jump1_after_4_6_s_unless_reset()
    {
        var p = _f.Player;
        p.BodyTX!.SetActive(true);
        p.FaceTX!.SetActive(true);
        p.Accelerate!.Node.SetActive(true);

        p.SetState(Player.State.Victory);
        Assert.False(p.BodyTX.ActiveSelf || p.FaceTX.ActiveSelf || p.Accelerate.Node.ActiveSelf);
        // 45 frames of 0.1 s end just before the change; the single frame after the check reaches
        // 4.6 s.
        _f.Wait(4.5f);
        Assert.Equal("Victory", _f.Ani.CurrentStateName);
        _f.Wait(0.1f);
        Assert.Equal("jump1", _f.Ani.CurrentStateName);
        Assert.Equal(180f, p.ModelTF!.LocalEulerAngles.Y, 3);

        p.SetState(Player.State.Victory);
        _f.Wait(1f);
        p.ResetData();
        // Together with the second before the reset this makes 5 s since the victory, past the 4.6
        // s at which a turn left pending would have shown jump1.
        _f.Wait(4f);
        Assert.Equal(Player.State.OpenIdle, p.GetState());
        Assert.Equal(Quaternion.Identity, p.ModelTF.LocalRotation);
        Assert.NotEqual("jump1", _f.Ani.CurrentStateName);
    }

    [Fact]
    public void The_idle_routine_steps_through_five_animations_and_voice_lines_every_24_s()
    {
        var p = _f.Player;
        (float At, string Animation, string? Voice)[] steps =
        [
            (0f, "Sleepy", "Tumble_Yawn"),
            (5.0f, "Blindbox", "Tumble_Appear2"),
            (9.3f, "Asleep", "Tumble_Stand4"),
            (16.4f, "Joke1", "Tumble_Stand1"),
            (20.7f, "Plane", null),
            (24.0f, "Sleepy", "Tumble_Yawn"),
        ];

        var now = 0f;
        foreach (var (at, animation, voice) in steps)
        {
            if (at > 0f)
            {
                // Stops one frame short of the step to prove it does not come early. For 9.3 after
                // 5.0 that is a wait of 4.2 s, then one of 0.1 s.
                _f.Wait(at - now - 0.1f);
                Assert.NotEqual(animation, _f.Ani.CurrentStateName);
                _f.Wait(0.1f);
                now = at;
            }

            Assert.Equal(animation, _f.Ani.CurrentStateName);
            Assert.Equal(voice, p.CurPlayIdleSound?.Clip?.Name);
        }
    }

    [Fact]
    public void The_idle_routine_sees_a_state_change_only_when_its_wait_ends()
    {
        var p = _f.Player;
        // Kept in a local so the check follows this very routine, whatever the player's field
        // holds later.
        var routine = p.playCoroutine!;
        _f.Wait(1f);
        p.SetState(Player.State.ReadyGO);
        p.StopIdleSound();
        Assert.False(p.CurPlayIdleSound!.IsPlaying);

        // 1 + 3.9 s is just short of the first wait of 5.0 s, so the routine is still pending
        // though the state has long changed. On the next frame it wakes, sees ReadyGO and ends
        // without playing the second animation or voice line.
        _f.Wait(3.9f);
        Assert.False(routine.IsDone);
        _f.Wait(0.1f);
        Assert.True(routine.IsDone);
        Assert.Equal("Inquisitive_Anim", _f.Ani.CurrentStateName);
        Assert.DoesNotContain("Tumble_Appear2", _f.Playing());
    }

    [Fact]
    public void Entering_the_start_screen_again_replaces_the_idle_routine_instead_of_adding_one()
    {
        var first = _f.Player.playCoroutine!;
        _f.Player.SetState(Player.State.OpenIdle);
        // Done at once, with no frame run: the old routine is stopped by the call itself, so two
        // never step the animation side by side.
        Assert.True(first.IsDone);
        Assert.False(_f.Player.playCoroutine!.IsDone);
    }

    [Fact]
    public void Stopping_the_voice_line_after_it_ended_leaves_the_next_sound_on_its_source_alone()
    {
        var p = _f.Player;
        var source = p.CurPlayIdleSound!;
        _f.Wait(3f);
        Assert.False(source.IsPlaying);

        // Finished sources are handed out again, and six sounds are enough for the voice line's
        // old source to be among them. The player still refers to that source, so stopping must
        // notice that it now plays something else.
        var others = Enumerable.Range(0, 6).Select(_ => _f.Audio.PlaySound(SoundData.ReadGoSound)).ToList();
        Assert.Contains(source, others);
        p.StopIdleSound();

        Assert.True(source.IsPlaying);
        Assert.Same(source, p.CurPlayIdleSound);
    }

    [Fact]
    public void Step_4_clears_the_voice_line_so_stopping_it_then_stops_nothing()
    {
        var p = _f.Player;
        _f.Wait(20.7f);
        Assert.Null(p.CurPlayIdleSound);
        p.StopIdleSound();
        Assert.Equal("Plane", _f.Ani.CurrentStateName);
    }

    [Fact]
    public void Reset_restores_pose_scale_thickness_and_starts_the_idle_from_step_0()
    {
        var p = _f.Player;
        var start = (_f.Node.Position, _f.Node.Rotation, _f.Node.LocalScale);
        // 6 s is past the step at 5.0 s, so finding Sleepy after the reset proves a restart and
        // not a routine that never moved on.
        _f.Wait(6f);
        var oldRoutine = p.playCoroutine!;
        p.SetState(Player.State.Run);
        // Overlaps the character, so the next frame eats it, which changes the thickness and
        // starts a scale tween that the reset must also end.
        _f.Fruit(0.5f);
        _f.Tick();
        _f.Node.Position = new Vector3(1, 0, 20);
        _f.Node.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, 30, 0));
        p.ModelTF!.LocalPosition = Vector3.One;
        p.ModelTF.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0, 40, 0));
        // The first child is FireA, built with sizes 0.3 to 0.6; the reset has to bring that range
        // back over this 9.
        p.BodyFire!.Node.GetChild(0).GetComponent<ParticleEffect>()!.StartSize = 9f;
        p.FinishPar!.Node.SetActive(true);
        p.Accelerate!.Node.SetActive(true);
        p.SetState(Player.State.Victory);

        // Capturing starts only now, so the log check sees the reset's eight numbered lines and
        // none from the setup.
        using var log = Log.Capture();
        p.ResetData();

        Assert.Equal(start, (_f.Node.Position, _f.Node.Rotation, _f.Node.LocalScale));
        Assert.Equal(p.InitThickening, p.CurThickening);
        Assert.Equal(Player.State.OpenIdle, p.GetState());
        Assert.True(oldRoutine.IsDone);
        Assert.Equal("Sleepy", _f.Ani.CurrentStateName);
        Assert.Equal("Tumble_Yawn", p.CurPlayIdleSound?.Clip?.Name);
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (p.ModelTF.LocalPosition, p.ModelTF.LocalRotation));
        Assert.Equal(new MinMaxCurve(0.3f, 0.6f), p.BodyFire.Node.GetChild(0).GetComponent<ParticleEffect>()!.StartSize);
        Assert.False(p.FinishPar.Node.ActiveSelf || p.Accelerate.Node.ActiveSelf);
        var dashes = new string('-', 56);
        Assert.Equal(Enumerable.Range(1, 8).Select(i => $"{dashes}player in {i}"), log.Messages(LogLevel.Info));

        // The scale tween of the fruit does not grow the character again after the reset.
        _f.Wait(0.5f);
        Assert.Equal(start.LocalScale, _f.Node.LocalScale);
    }
}
