/*
 * Builds small widget trees by hand and drives them with pointer positions, checking the state
 * that ProgressBar, TouchDrag and UIPassEvent end up in. The constructor makes the world and
 * canvas, NewBar and Box add nodes to it, and Press, Move, Release and Click set the pointer and
 * then step one frame so that the widgets can react. xUnit makes a new instance for each test
 * case, so nodes and pointer state do not carry over. A box at offset (x, y) from the canvas
 * centre is centred at screen point (270 + x, 480 + y).
 */
using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.ui;

/// <summary>Drag, progress bar and pass-through widgets on a 540×960 canvas at scale 1, driven by pointer input.</summary>
public sealed class InputWidgetTests
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new() { ScreenWidth = 540, ScreenHeight = 960 };
    private readonly Node _canvas;

    public InputWidgetTests()
    {
        _canvas = new Node(_world, "Canvas");
        _canvas.AddComponent<Canvas>();
    }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void Progress_is_kept_from_0_to_1_and_listeners_hear_the_kept_value(float set, float kept)
    {
        var bar = NewBar(ProgressBarMode.FILLED);
        var heard = new List<float>();
        bar.OnValueChanged.AddListener(heard.Add);

        bar.progress = set;

        Assert.Equal(kept, bar.progress);
        // Comparing with a one-element list also checks that one assignment notifies once.
        Assert.Equal([kept], heard);
        Assert.Equal(kept, bar.barImage!.FillAmount);
    }

    [Fact]
    public void Horizontal_bars_tie_value_and_progress_and_size_the_bar_and_place_the_handle()
    {
        var bar = NewBar(ProgressBarMode.HORIZONTAL);
        bar.maxValue = 3;

        bar.progress = 0.5f;
        // 0.5 of 3 is 1.5, which value reports as 1. The bar is still sized from the progress, 0.5
        // x 200 = 100, and not from the whole value, which would give 67.
        Assert.Equal(1, bar.value);
        Assert.Equal(new Vector2(100, 20), bar.barImage!.RectTransform.SizeDelta);
        Assert.Equal(0f, bar.handleRect!.Node.LocalPosition.X);

        // Setting value goes the other way: 5 is cut to maxValue 3, progress becomes 3 / 3 = 1,
        // and the handle moves to the right end, -100 + 200 = 100.
        bar.value = 5;
        Assert.Equal(3, bar.value);
        Assert.Equal(1f, bar.progress);
        Assert.Equal(100f, bar.handleRect.Node.LocalPosition.X);
        Assert.Equal(new Vector2(200, 20), bar.barImage.RectTransform.SizeDelta);

        bar.value = -4;
        Assert.Equal(0, bar.value);
        Assert.Equal(0f, bar.progress);
    }

    [Theory]
    [InlineData(ProgressBarMode.FILLED)]
    [InlineData(ProgressBarMode.VERTICAL)]
    public void Other_modes_keep_value_and_progress_apart(ProgressBarMode mode)
    {
        var bar = NewBar(mode);
        bar.maxValue = 3;

        bar.progress = 0.5f;
        bar.value = 2;

        Assert.Equal(0.5f, bar.progress);
        Assert.Equal(2, bar.value);
        // Only the horizontal mode places the handle, so here it stays at the -100 that NewBar
        // gave it.
        Assert.Equal(-100f, bar.handleRect!.Node.LocalPosition.X);
        if (mode == ProgressBarMode.VERTICAL)
        {
            // Vertical bars scale the height instead, 0.5 x 200 = 100, and leave the width at 200.
            Assert.Equal(new Vector2(200, 100), bar.barImage!.RectTransform.SizeDelta);
        }
        else
        {
            Assert.Equal(0.5f, bar.barImage!.FillAmount);
        }
    }

    [Fact]
    public void Pressing_the_bar_sets_the_progress_at_the_pointer_and_passes_the_press_beneath()
    {
        // Created before the bar, so it lies beneath it and records a press only if the bar hands
        // one on.
        var below = Box(_canvas, "Below", new Vector2(0, 0), new Vector2(540, 960)).Node.AddComponent<PressRecorder>();
        below.Node.AddComponent<Image>();
        var bar = NewBar(ProgressBarMode.HORIZONTAL);
        bar.progress = 0.2f;
        Step();

        // The bar image's pivot (its left end) is at x 170.
        Press(new Vector2(250, 480));
        // (250 - 170) / 200 = 0.4, and the handle follows to 170 + 80 = 250.
        Assert.Equal(0.4f, bar.progress, 5);
        Assert.Equal(1, below.Presses);
        Assert.Equal(250f, bar.handleRect!.Node.Position.X, 3);

        // Pressing the handle changes nothing; dragging it moves the progress by the pointer's movement across.
        Release(new Vector2(250, 480));
        var handle = bar.handleRect.Node.Position;
        Press(new Vector2(handle.X, handle.Y));
        Assert.Equal(0.4f, bar.progress, 5);
        Move(new Vector2(handle.X + 30, handle.Y));
        Move(new Vector2(handle.X + 50, handle.Y));
        // Both moves count from the press: 0.4 + 50 / 200 = 0.65.
        Assert.Equal(0.65f, bar.progress, 4);
        // Still 1: the press on the handle was not passed beneath, unlike the press on the bar.
        Assert.Equal(1, below.Presses);
    }

    [Fact]
    public void Dragging_moves_the_target_with_the_pointer_inside_its_rectangle_except_at_exactly_0()
    {
        // As a template sets it up: fields first, creation after.
        TouchDrag drag = null!;
        var panel = _world.Construct(() =>
        {
            var rt = Box(_canvas, "Panel", new Vector2(100, 100), new Vector2(100, 100));
            rt.Node.AddComponent<Image>();
            drag = rt.Node.AddComponent<TouchDrag>();
            drag.DragTarget = rt;
            drag.IsRestrictedRrea = true;
            drag.RestrictedRrea = new Rect(-420, -780, 420, 780);
            return rt.Node;
        }).GetComponent<RectTransform>()!;

        // Bounds of the local position: x from -150 to 150, y from -300 to 300 (the canvas is 540 x 960).
        Assert.Equal(new Rect(-150, -300, 150, 300), drag.RestrictedRrea);
        Step();

        // Grabbed 10 px right of its centre (the panel starts at local (100, 100)).
        var grab = new Vector2(270 + 110, 480 + 100);
        Press(grab);
        Move(grab + new Vector2(20, 0));
        Move(grab + new Vector2(25, 5));
        // The panel moves by the pointer's total movement, (25, 5), and does not jump to centre
        // itself under the pointer.
        Assert.Equal(new Vector3(125, 105, 0), panel.Node.LocalPosition);

        Move(grab + new Vector2(400, 500));
        // Unbounded this would be (500, 600); each axis is held at its own limit.
        Assert.Equal(new Vector3(150, 300, 0), panel.Node.LocalPosition);

        Move(grab + new Vector2(-700, -700));
        Assert.Equal(new Vector3(-150, -300, 0), panel.Node.LocalPosition);
        Release(grab);

        var p = new Vector3(0f, 400f, 0f);
        // LimitInArea corrects the vector in place and returns true when it changed something.
        Assert.True(drag.LimitInArea(ref p));
        Assert.Equal(new Vector3(0f, 300f, 0f), p);

        // With x outside the bounds but exactly 0, x is left alone.
        drag.RestrictedRrea = new Rect(10, -300, 150, 300);
        p = new Vector3(0f, 20f, 0f);
        Assert.False(drag.LimitInArea(ref p));

        // Crossed bounds: the lower one wins.
        drag.RestrictedRrea = new Rect(50, 50, 20, 20);
        // With a minimum of 50 and a maximum of 20, 60 ends at 50 on both axes.
        p = new Vector3(60f, 60f, 0f);
        Assert.True(drag.LimitInArea(ref p));
        Assert.Equal(new Vector3(50f, 50f, 0f), p);
    }

    [Fact]
    public void A_pass_through_click_reaches_the_element_beneath_only_inside_its_target()
    {
        var beneath = Box(_canvas, "Beneath", Vector2.Zero, new Vector2(540, 960));
        beneath.Node.AddComponent<Image>();
        var clicks = 0;
        beneath.Node.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var cover = Box(_canvas, "Cover", Vector2.Zero, new Vector2(540, 960));
        cover.Node.AddComponent<Image>();
        var pass = cover.Node.AddComponent<UIPassEvent>();
        var callbacks = 0;
        pass.BindTargetClickCB(() => callbacks++);
        // Comes after the cover and carries no Image: it only supplies a rectangle, x 220 to 320
        // and y 430 to 530 on screen, while the clicks still land on the cover.
        var hole = Box(_canvas, "Hole", new Vector2(0, 0), new Vector2(100, 100));
        Step();

        // No target rectangle: nothing passes and the callback does not run.
        Click(new Vector2(270, 480));
        Assert.Equal((0, 0), (clicks, callbacks));

        pass.SetTarget(hole);
        Click(new Vector2(400, 800));
        Assert.Equal((0, 0), (clicks, callbacks));
        Click(new Vector2(280, 490));
        Assert.Equal((1, 1), (clicks, callbacks));

        // Disabling forgets the target.
        pass.Enabled = false;
        pass.Enabled = true;
        Click(new Vector2(280, 490));
        Assert.Equal((1, 1), (clicks, callbacks));
    }

    [Fact]
    public void A_pass_through_click_goes_beneath_once_and_never_back_up_to_a_sender()
    {
        var beneath = Box(_canvas, "Beneath", Vector2.Zero, new Vector2(540, 960));
        beneath.Node.AddComponent<Image>();
        var clicks = 0;
        beneath.Node.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        // Two pass-throughs stacked; the click lands on the label of the upper one.
        var passes = new List<string>();
        foreach (var name in new[] { "Middle", "Cover" })
        {
            var panel = Box(_canvas, name, Vector2.Zero, new Vector2(540, 960));
            panel.Node.AddComponent<Image>();
            var pass = panel.Node.AddComponent<UIPassEvent>();
            pass.SetTarget(panel);
            pass.BindTargetClickCB(() => passes.Add(name));
            if (name == "Cover")
            {
                // The label has no click handler of its own, so the click is handled by its
                // parent, which then has to skip its own child when looking beneath.
                Box(panel.Node, "Label", Vector2.Zero, new Vector2(200, 100)).Node.AddComponent<Image>();
            }
        }

        Step();

        Click(new Vector2(270, 480));

        Assert.Equal(1, clicks);
        // Each panel sends the click on before running its own callback, so the lower one is
        // recorded first. One entry per name shows that neither panel was visited twice.
        Assert.Equal(["Middle", "Cover"], passes);
    }

    /// <summary>
    /// Builds a 200 x 20 bar in the canvas centre. The fill's pivot is its left end, so changing
    /// its size grows it to the right from x -100, and the handle starts at that same point, the
    /// position for progress 0. The references and the mode are set here before a test touches
    /// progress or value.
    /// </summary>
    private ProgressBar NewBar(ProgressBarMode mode)
    {
        var root = Box(_canvas, "Bar", Vector2.Zero, new Vector2(200, 20));
        root.Node.AddComponent<Image>();
        var fill = new Node("Fill", root.Node).AddComponent<Image>();
        fill.RectTransform.Pivot = new Vector2(0, 0.5f);
        fill.RectTransform.AnchoredPosition = new Vector2(-100, 0);
        fill.RectTransform.SizeDelta = new Vector2(200, 20);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var handle = new Node("Handle", root.Node).AddComponent<RectTransform>();
        handle.SizeDelta = new Vector2(30, 30);
        handle.Node.AddComponent<Image>();
        var bar = root.Node.AddComponent<ProgressBar>();
        bar.barImage = fill;
        bar.mode = mode;
        bar.totalLength = 200;
        bar.handleRect = handle;
        handle.Node.AddComponent<ProgressBarHandle>().progressBar = bar;
        handle.AnchoredPosition = new Vector2(-100, 0);
        return bar;
    }

    /// <summary>A centred rectangle at an offset from the parent's centre.</summary>
    private static RectTransform Box(Node parent, string name, Vector2 position, Vector2 size)
    {
        var rt = new Node(name, parent).AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    private void Step() => _world.Step(Frame);

    /// <summary>
    /// The pointer state is only set here; the step that follows lets the world process it.
    /// </summary>
    private void Press(Vector2 at)
    {
        _world.Input.SetPointer(at, true);
        Step();
    }

    private void Move(Vector2 to)
    {
        _world.Input.SetPointer(to, true);
        Step();
    }

    private void Release(Vector2 at)
    {
        _world.Input.SetPointer(at, false);
        Step();
    }

    /// <summary>
    /// Press and release need a frame each, or the world would see only the last state.
    /// </summary>
    private void Click(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    /// <summary>
    /// Counts the presses that reach its node, to tell whether a widget above passed them on.
    /// </summary>
    public sealed class PressRecorder : Component, IPointerDownHandler
    {
        public int Presses { get; private set; }

        public void OnPointerDown(PointerEventData eventData) => Presses++;
    }
}
