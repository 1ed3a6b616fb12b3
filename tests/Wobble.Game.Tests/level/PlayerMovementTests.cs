/*
 * Checks how the character follows the path, when steering offset and tilt reach it, and how the
 * road test drives the foot effect. xUnit builds a new instance per test case, so the
 * constructor's path point and steering apply afresh each time. The tests pick a state and run
 * phase, advance by single physics steps or call the player directly, then read the nodes.
 */
using System.Numerics;
using Wobble.Engine;
using Wobble.Game.Level;

namespace Wobble.Game.Tests.level;

public sealed class PlayerMovementTests : IDisposable
{
    private readonly PlayerFixture _f = new();

    public PlayerMovementTests()
    {
        // The path point 10 ahead, the steering 2 to the right and tilted 30 degrees.
        _f.Follower.Position = 10f;
        _f.Drag.Offx = 2f;
        _f.Drag.OffRotation = 30f;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// From the origin, one step covers 70% of the way: 0.7 × 10 gives z 7 and 0.7 × 2 gives x 1.4.
    /// In Starting the offset is left out, so x stays 0; in Reveal, Die and Victory nothing moves.
    /// </summary>
    [Theory]
    [InlineData(true, false, Player.State.Run, 1.4f, 7f)]
    [InlineData(false, false, Player.State.Run, 0f, 7f)]
    [InlineData(true, false, Player.State.OpenIdle, 1.4f, 7f)]
    [InlineData(true, true, Player.State.Run, 0f, 0f)]
    [InlineData(true, false, Player.State.Die, 0f, 0f)]
    [InlineData(true, false, Player.State.Victory, 0f, 0f)]
    public void A_physics_step_pulls_70_percent_towards_the_path_point_with_the_offset_only_once_the_run_has_begun(
        bool begun, bool paused, Player.State state, float x, float z)
    {
        _f.Player.SetState(state);
        _f.Control.Enter(!begun ? RunPhase.Starting : paused ? RunPhase.Reveal : RunPhase.Running);

        _f.Tick();

        var p = _f.Node.Position;
        Assert.Equal(x, p.X, 3);
        Assert.Equal(z, p.Z, 3);
        Assert.Equal(0f, p.Y, 2);
    }

    [Fact]
    public void Once_the_run_has_begun_the_body_turns_with_the_path_and_the_model_shows_the_tilt()
    {
        _f.Node.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, 90, 0));
        _f.Tick();
        Assert.Equal(90f, _f.Node.EulerAngles.Y, 2);
        // The constructor already set a tilt of 30, so an unrotated model shows that the tilt is
        // held back until the run begins.
        Assert.Equal(Quaternion.Identity, _f.Player.ModelTF!.LocalRotation);

        _f.Control.Enter(RunPhase.Running);
        _f.Drag.OffRotation = 30f;
        _f.Tick();
        Assert.Equal(0f, MathUtil.Wrap360(_f.Node.EulerAngles.Y), 2);
        Assert.Equal(30f, _f.Player.ModelTF.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Move_to_places_the_character_at_once_with_the_offset_even_without_the_in_run_view()
    {
        _f.Control.Enter(RunPhase.Running);
        _f.Node.Position = new Vector3(0, 0.5f, 0);

        // No frame runs here: the call covers the full distance instead of 70% and keeps the
        // height of 0.5.
        _f.Player.DoMoveTo();

        Assert.True(Vector3.Distance(new Vector3(2, 0.5f, 10), _f.Node.Position) < 1e-3f, $"{_f.Node.Position}");
        Assert.Equal(30f, _f.Player.ModelTF!.LocalEulerAngles.Y, 2);
    }

    /// <summary>
    /// The road is 6 wide around x 0, so x 20 has nothing beneath it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, true)]
    [InlineData(0f, 0.11f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(20f, 0f, false)]
    public void The_road_is_under_the_character_when_hit_at_most_0_1_below_its_origin(float x, float y, bool onRoad)
    {
        _f.Node.Position = new Vector3(x, y, 5);
        Assert.Equal(onRoad, _f.Player.CheckIntheRoad());
    }

    [Fact]
    public void Running_shows_the_foot_effect_on_the_road_and_hides_it_off_the_road()
    {
        var feet = _f.Player.FeetTX!;
        _f.Player.SetState(Player.State.Run);
        _f.Node.Position = new Vector3(30, 0, 5);
        _f.Follower.Position = 5f;
        _f.Drag.Offx = 0f;
        // Reveal holds the character still, so positions set by hand survive the frame; x 30 lies
        // outside the road's half width of 3.
        _f.Control.Enter(RunPhase.Reveal);

        _f.Tick();
        Assert.False(feet.IsPlaying);
        Assert.False(feet.Node.ActiveSelf);

        _f.Node.Position = new Vector3(0, 0, 5);
        _f.Tick();
        Assert.True(feet.IsPlaying);
        Assert.True(feet.Node.ActiveSelf);

        // Hidden off the road, then the run resumes on it (finish zone, relive): the effect shows again.
        _f.Node.Position = new Vector3(30, 0, 5);
        _f.Tick();
        _f.Player.SetState(Player.State.Idle);
        _f.Node.Position = new Vector3(0, 0, 5);
        _f.Player.SetState(Player.State.Run);
        _f.Tick();
        Assert.True(feet.IsPlaying && feet.Node.ActiveSelf);
    }
}
