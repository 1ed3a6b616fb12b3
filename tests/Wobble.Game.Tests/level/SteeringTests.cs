/*
 * Drives the steering view with a synthetic pointer at fixed 1/60 s frames and checks the three
 * numbers it puts out: the rate SpeedCount, the sideways offset Offx and the tilt OffRotation. The
 * first class builds world, canvas and run controller by hand, so its tests can change the phase
 * through _control. A pointer call sets the input and then steps, so a press and its drag need
 * separate calls. The second class opens the same view through ViewManager and checks its layer
 * and touch area.
 */
using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Level;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.level;

/// <summary>The steering view from its template on a 540×960 canvas at scale 1, driven by pointer input.</summary>
public sealed class SteeringTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new() { ScreenWidth = 540, ScreenHeight = 960 };
    private readonly RankControl _control;
    private readonly DoDragView _view;

    public SteeringTests()
    {
        var canvas = new Node(_world, "Canvas");
        canvas.AddComponent<Canvas>();
        _control = new Node(_world, "Course").AddComponent<RankControl>();
        _control.Enter(RunPhase.Running);
        var template = Resources.Load<Template>("Views/DoDragView/Prefab/DoDragView")!;
        _view = template.Instantiate(canvas).GetComponent<DoDragView>()!;
        Step();
    }

    public void Dispose() { }

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _world.Step(Frame);
        }
    }

    private void Pointer(float x, bool down, int frames = 1)
    {
        _world.Input.SetPointer(new Vector2(x, 400), down);
        Step(frames);
    }

    /// <summary>Presses at 200, drags past the threshold and holds the finger <paramref name="right"/> pixels right of where the drag began.</summary>
    private void HoldRightOfStart(float right)
    {
        Pointer(200, true);
        Pointer(240, true);
        Assert.True(_view.OnDrop);
        // The start is read back from the view, so the distance is exact wherever between the
        // press and the threshold the drag began.
        Pointer(_view.BeginDragPos.X + right, true);
    }

    [Fact]
    public void A_finger_held_210_px_right_steers_right_at_10_per_second_up_to_2_5_and_the_tilt_reads_25()
    {
        HoldRightOfStart(210);
        // The rate is 1/21 per pixel with its sign turned: 210 px right gives -10, 42 px left
        // gives 2. Offx moves against that sign.
        Assert.Equal(-10f, _view.SpeedCount, 4);
        Assert.Equal(10f / 60f, _view.Offx, 4);

        // 15 frames of 1/60 s at the rate, the first being the one that set it.
        Step(13);
        Assert.Equal(140f / 60f, _view.Offx, 3);
        Step(1);
        Assert.Equal(2.5f, _view.Offx, 3);
        Step(30);
        // Exact, unlike the sums before it: the offset is held at the limit itself.
        Assert.Equal(2.5f, _view.Offx);
        Assert.Equal(25f, _view.OffRotation, 3);
    }

    [Fact]
    public void Releasing_stops_the_motion_keeps_the_offset_and_lets_the_tilt_decay()
    {
        HoldRightOfStart(105);
        // Half the distance gives half the rate, 5 per second, so seven frames move about 0.58 and
        // the 0.4 below leaves room.
        Step(6);
        Pointer(_view.BeginDragPos.X + 105, false);
        var kept = _view.Offx;
        Assert.True(kept > 0.4f);
        Assert.False(_view.OnDrop);
        Assert.Equal(0f, _view.SpeedCount);

        Step(30);
        Assert.Equal(kept, _view.Offx);
        Assert.Equal(0f, _view.OffRotation, 3);
    }

    [Fact]
    public void Drags_before_the_run_or_while_paused_leave_the_rate_alone_and_pausing_freezes_both_outputs()
    {
        _control.Enter(RunPhase.Menu);
        HoldRightOfStart(210);
        Assert.Equal(0f, _view.SpeedCount);
        Assert.Equal(0f, _view.Offx);
        // Ends the ignored drag, so that the next hold begins with a press of its own.
        Pointer(200, false);

        _control.Enter(RunPhase.Running);
        HoldRightOfStart(-42);
        Assert.Equal(2f, _view.SpeedCount, 4);
        var (offx, tilt) = (_view.Offx, _view.OffRotation);

        _control.Enter(RunPhase.Reveal);
        Pointer(_view.BeginDragPos.X + 210, true, frames: 10);
        Assert.Equal(2f, _view.SpeedCount, 4);
        Assert.Equal((offx, tilt), (_view.Offx, _view.OffRotation));

        // The rate held over the pause is used again after it.
        _control.Run.EndReveal();
        // The finger still rests 210 px right, yet the offset falls by 2 × 0.5 s = 1: the rate
        // changes when the pointer moves, not while it is merely held.
        Step(30);
        Assert.Equal(offx - 1f, _view.Offx, 3);
    }

    [Fact]
    public void A_negative_tilt_limit_from_the_table_is_read_as_its_size()
    {
        _control.MaxOffSetRot = -50f;
        HoldRightOfStart(210);
        Step(10);
        Assert.Equal(25f, _view.OffRotation, 3);
    }

    [Fact]
    public void Without_a_run_controller_the_view_keeps_still_and_a_press_without_the_main_view_does_nothing()
    {
        _control.Node.Destroy();
        Step();
        HoldRightOfStart(210);
        Step(10);
        Assert.Equal((0f, 0f, 0f), (_view.SpeedCount, _view.Offx, _view.OffRotation));
    }
}

/// <summary>The steering view opened by the view manager on the game's own canvas.</summary>
public sealed class SteeringViewOpenTests : IDisposable
{
    private readonly World _world = new() { ScreenWidth = 540, ScreenHeight = 960 };

    public SteeringViewOpenTests() { }

    public void Dispose() { }

    /// <summary>
    /// Two points near opposite corners of the 540×960 screen; the 30 px move passes the drag
    /// threshold from either.
    /// </summary>
    [Theory]
    [InlineData(20f, 30f)]
    [InlineData(500f, 900f)]
    public void It_opens_on_the_window_layer_and_takes_drags_anywhere_on_the_screen(float x, float y)
    {
        Resources.Load<Template>("Views/MainCanvas")!.Instantiate();
        ViewManager.OpenView(ViewType.DoDragView);
        var view = DoDragView.Instance!;
        Assert.Equal("WindowLayer", view.Node.Parent!.Name);
        _world.Step(1f / 60f);

        _world.Input.SetPointer(new Vector2(x, y), true);
        _world.Step(1f / 60f);
        _world.Input.SetPointer(new Vector2(x + 30, y), true);
        _world.Step(1f / 60f);

        Assert.True(view.OnDrop);
    }
}
