/*
 * Checks how held keys become the SpeedCount of the steering view, and when they may not. The
 * constructor puts the controller, the key component and the view into one world and opens the
 * run; each Hold then sets the keys and steps one frame, so an assertion sees the rate that frame
 * left.
 */
using Wobble.Engine;
using Wobble.Game.App;
using Wobble.Game.Level;

namespace Wobble.Game.Tests.app;

/// <summary>The steering keys against a stand-in run controller and a bare steering view.</summary>
public sealed class KeyboardSteeringTests : IDisposable
{
    private readonly ServicesSandbox _s = new();
    private readonly RankControl _control;
    private readonly DoDragView _view;

    public KeyboardSteeringTests()
    {
        _control = new Node(_s.World, "Course").AddComponent<RankControl>();
        new Node(_s.World, "Keys").AddComponent<KeyboardSteering>();
        _view = new Node(_s.World, "DoDragView").AddComponent<DoDragView>();
        _control.Enter(RunPhase.Running);
        _s.Step();
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Keys not passed are released, so Hold() with no arguments lets go of all four.
    /// </summary>
    private void Hold(params Key[] keys)
    {
        foreach (var key in new[] { Key.Left, Key.Right, Key.A, Key.D })
        {
            _s.World.Input.SetKey(key, keys.Contains(key));
        }

        _s.Step();
    }

    /// <summary>
    /// Left is positive and right negative. Opposite keys cancel out to 0, even when one is a
    /// letter and the other an arrow.
    /// </summary>
    public static TheoryData<Key[], float> Keys => new()
    {
        { [Key.Left], KeyboardSteering.KeyRate },
        { [Key.A], KeyboardSteering.KeyRate },
        { [Key.Right], -KeyboardSteering.KeyRate },
        { [Key.D], -KeyboardSteering.KeyRate },
        { [Key.Left, Key.Right], 0f },
        { [Key.A, Key.Right], 0f },
        { [], 0f },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Held_keys_set_the_rate_a_full_drag_would_and_letting_go_ends_it(Key[] held, float rate)
    {
        Hold(held);
        Assert.Equal(rate, _view.SpeedCount);

        Hold();
        Assert.Equal(0f, _view.SpeedCount);
    }

    [Fact]
    public void Keys_steer_only_an_open_unpaused_run_but_letting_go_always_stops()
    {
        _control.Enter(RunPhase.Menu);
        Hold(Key.Left);
        Assert.Equal(0f, _view.SpeedCount);

        _control.Enter(RunPhase.Running);
        Hold(Key.Left);
        _control.Enter(RunPhase.Reveal);
        // Lets go of Left and presses Right, yet the rate stays at Left's value: during the reveal
        // a new press is ignored, and the rate is not cleared while a steering key is down.
        Hold(Key.Right);
        Assert.Equal(KeyboardSteering.KeyRate, _view.SpeedCount);

        // Released during the run's own pause: the rate does not wait for the pause to end.
        Hold();
        Assert.Equal(0f, _view.SpeedCount);

        // Back in an open run, so only the paused world can be what blocks the key.
        _control.Run.EndReveal();
        _s.World.Paused = true;
        Hold(Key.Right);
        Assert.Equal(0f, _view.SpeedCount);
    }

    [Fact]
    public void Letting_go_of_a_key_leaves_a_held_mouse_drag_its_rate()
    {
        Hold(Key.Left);
        // Marks a drag as in progress. Its rate of -4 is not zero, so a release that cleared it
        // would show.
        _view.OnDrop = true;
        _view.SpeedCount = -4f;
        Hold();

        Assert.Equal(-4f, _view.SpeedCount);
    }
}
