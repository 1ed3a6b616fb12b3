/*
 * Drives the event system with pointer positions and checks which handlers run, on which node and
 * in what order. Recorder and ClickOnly append the node's name and the event to a log, and one
 * test gives its nodes the same log so that the order between them shows too. Box coordinates
 * count from the parent's lower left corner, so hits can be worked out by hand. Pointer samples
 * become events when the world steps, and a press, its moves and its release must come in that
 * order.
 */
using System.Numerics;
using Wobble.Engine.UI;

namespace Wobble.Engine.Tests.UI;

public sealed class EventSystemTests
{
    /// <summary>
    /// Handles the full press, click and drag set, so a log shows both what ran and what was left
    /// out. Log can be replaced, which lets several nodes write into one list.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log { get; set; } = [];

        public List<Vector2> DragDeltas { get; } = [];

        public void OnPointerDown(PointerEventData e) => Log.Add(Name + ".Down");

        public void OnPointerUp(PointerEventData e) => Log.Add(Name + ".Up");

        public void OnPointerClick(PointerEventData e) => Log.Add(Name + ".Click");

        public void OnInitializePotentialDrag(PointerEventData e) => Log.Add(Name + ".Potential");

        public void OnBeginDrag(PointerEventData e) => Log.Add(Name + ".BeginDrag");

        public void OnDrag(PointerEventData e)
        {
            Log.Add(Name + ".Drag");
            DragDeltas.Add(e.Delta);
        }

        public void OnEndDrag(PointerEventData e) => Log.Add(Name + ".EndDrag");
    }

    /// <summary>
    /// Takes clicks but neither presses nor drags, so those events look further up the tree for a
    /// handler.
    /// </summary>
    private sealed class ClickOnly : Component, IPointerClickHandler
    {
        public List<string> Log { get; set; } = [];

        public void OnPointerClick(PointerEventData e) => Log.Add(Name + ".Click");
    }

    [Fact]
    public void HitsRunFrontToBackAndSkipWhatCannotBeHit()
    {
        var ui = new UiFixture();
        UiFixture.With<Image>(UiFixture.Box(ui.CanvasNode, "back", 0, 0, 540, 960));
        UiFixture.With<Image>(UiFixture.Box(ui.CanvasNode, "front", 50, 50, 100, 100));
        var child = UiFixture.With<Image>(UiFixture.Box(ui.CanvasNode.Find("front")!, "child", 10, 10, 20, 20));
        var glass = UiFixture.With<Image>(UiFixture.Box(ui.CanvasNode, "glass", 0, 0, 540, 960));
        glass.RaycastTarget = false;
        UiFixture.With<Image>(UiFixture.Box(ui.CanvasNode, "off", 0, 0, 540, 960)).Node.SetActive(false);
        UiFixture.With<Image>(UiFixture.Box(ui.CanvasNode, "disabled", 0, 0, 540, 960)).Enabled = false;
        UiFixture.Box(ui.CanvasNode, "no graphic", 0, 0, 540, 960);
        ui.Step();

        var hits = new List<RaycastResult>();
        // The child's offset adds to its parent's: it spans 60 to 80 on both axes, so (65, 65) is
        // inside it, while (140, 140) is inside front and back only.
        ui.Events.RaycastAll(new Vector2(65, 65), hits);
        Assert.Equal(["child", "front", "back"], hits.Select(h => h.Node!.Name));
        Assert.Equal([0, 1, 2], hits.Select(h => h.Index));

        ui.Events.RaycastAll(new Vector2(140, 140), hits);
        Assert.Equal(["front", "back"], hits.Select(h => h.Node!.Name));

        // Moving front to the first place puts it and its child behind back, as hits run against
        // draw order.
        child.Node.Parent!.SetAsFirstSibling();
        ui.Step();
        ui.Events.RaycastAll(new Vector2(65, 65), hits);
        Assert.Equal(["back", "child", "front"], hits.Select(h => h.Node!.Name));
    }

    [Fact]
    public void AMaskClipsHitsToItsRectangle()
    {
        var ui = new UiFixture();
        var mask = UiFixture.Box(ui.CanvasNode, "mask", 0, 0, 100, 100);
        mask.Node.AddComponent<RectMask2D>();
        UiFixture.With<Image>(UiFixture.Box(mask.Node, "content", 0, 0, 300, 300));
        ui.Step();

        var hits = new List<RaycastResult>();
        ui.Events.RaycastAll(new Vector2(50, 50), hits);
        Assert.Single(hits);
        // (150, 50) lies within the 300 wide content but right of the 100 wide mask.
        ui.Events.RaycastAll(new Vector2(150, 50), hits);
        Assert.Empty(hits);
    }

    [Theory]
    [InlineData(9.9f, new[] { "t.Down", "t.Potential", "t.Up", "t.Click" })]
    [InlineData(10f, new[] { "t.Down", "t.Potential", "t.BeginDrag", "t.Drag", "t.Up", "t.EndDrag" })]
    public void AMoveBelowTheThresholdIsAClickAndAtItADrag(float distance, string[] expected)
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var target = UiFixture.Box(ui.CanvasNode, "t", 0, 0, 540, 960);
        target.Node.AddComponent<Image>();
        target.Node.AddComponent<Recorder>().Log = log;

        ui.Pointer(100, 100, down: true);
        // The drag threshold is 10 pixels, inclusive: 9.9 stays a click, 10 starts a drag, and
        // from then on the release gives Up and EndDrag but no Click.
        ui.Pointer(100 + distance, 100, down: true);
        ui.Pointer(100 + distance, 100, down: false);

        Assert.Equal(expected, log);
    }

    [Fact]
    public void DragsFollowTheMovementAndEndOnRelease()
    {
        var ui = new UiFixture();
        var target = UiFixture.Box(ui.CanvasNode, "t", 0, 0, 540, 960);
        target.Node.AddComponent<Image>();
        var recorder = target.Node.AddComponent<Recorder>();
        // One event data object serves the whole press and changes in place, so this reference
        // taken before the press sees the later states.
        var data = ui.Events.PointerData;

        ui.Pointer(100, 100, down: true);
        ui.Pointer(120, 100, down: true);
        Assert.True(data.Dragging);
        Assert.Equal(new Vector2(100, 100), data.PressPosition);
        // The pointer has not moved, so this step adds neither a log entry nor a delta.
        ui.Pointer(120, 100, down: true);
        ui.Pointer(150, 90, down: true);
        ui.Pointer(150, 90, down: false);

        Assert.Equal(["t.Down", "t.Potential", "t.BeginDrag", "t.Drag", "t.Drag", "t.Up", "t.EndDrag"], recorder.Log);
        Assert.Equal([new Vector2(20, 0), new Vector2(30, -10)], recorder.DragDeltas);
        Assert.False(data.Dragging);
        Assert.Null(data.PointerPress);
    }

    [Fact]
    public void EventsGoToTheFirstHandlerUpTheTreeAndADragElsewhereCancelsThePress()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var list = UiFixture.Box(ui.CanvasNode, "list", 0, 0, 540, 960);
        list.Node.AddComponent<Image>();
        list.Node.AddComponent<Recorder>().Log = log;
        var item = UiFixture.Box(list.Node, "item", 0, 0, 200, 200);
        item.Node.AddComponent<Image>();
        item.Node.AddComponent<ClickOnly>().Log = log;
        var label = UiFixture.With<Image>(UiFixture.Box(item.Node, "label", 0, 0, 50, 50));
        _ = label;

        // A tap on the label reaches the item's click handler; the press goes to the list's down handler.
        ui.Pointer(10, 10, down: true);
        ui.Pointer(10, 10, down: false);
        // Neither node logs a click, though both handle it: the nearest down handler above the
        // label is the list, while the nearest click handler is the item.
        Assert.Equal(["list.Down", "list.Potential", "list.Up"], log);
        log.Clear();

        // A tap on the item alone: nothing downstream handles down, so the item takes the press and the click.
        item.Node.SetAsLastSibling();
        // A disabled component is passed over when a handler is sought. With no down handler left,
        // the press falls to the node that handles the click, and the release there completes it.
        list.Node.GetComponent<Recorder>()!.Enabled = false;
        ui.Pointer(100, 100, down: true);
        ui.Pointer(100, 100, down: false);
        Assert.Equal(["item.Click"], log);
        log.Clear();

        // Dragging from the item: the list takes the drag, the item gets no click.
        list.Node.GetComponent<Recorder>()!.Enabled = true;
        ui.Pointer(100, 100, down: true);
        ui.Pointer(100, 150, down: true);
        ui.Pointer(100, 150, down: false);
        Assert.Equal(["list.Down", "list.Potential", "list.BeginDrag", "list.Drag", "list.Up", "list.EndDrag"], log);
    }

    [Fact]
    public void APressAndReleaseBetweenTwoFramesIsStillAClick()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var target = UiFixture.Box(ui.CanvasNode, "t", 0, 0, 100, 100);
        target.Node.AddComponent<Image>();
        target.Node.AddComponent<Recorder>().Log = log;

        // Both samples arrive with no step between them, so the input must keep the transitions
        // and not just the last state, which is up.
        ui.World.Input.SetPointer(new Vector2(50, 50), down: true);
        ui.World.Input.SetPointer(new Vector2(50, 50), down: false);
        ui.Step();

        Assert.Equal(["t.Down", "t.Potential", "t.Up", "t.Click"], log);
    }

    [Fact]
    public void AReleaseOutsideThePressedElementIsNoClick()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var target = UiFixture.Box(ui.CanvasNode, "t", 0, 0, 100, 100);
        target.Node.AddComponent<Image>();
        target.Node.AddComponent<ClickOnly>().Log = log;

        ui.Pointer(50, 50, down: true);
        // ClickOnly handles no drag, so no drag takes the press away; the release at (300, 300) is
        // outside the 100 x 100 box.
        ui.World.Input.SetPointer(new Vector2(300, 300), down: true);
        ui.World.Input.SetPointer(new Vector2(300, 300), down: false);
        ui.Step();

        Assert.Empty(log);
    }

    [Fact]
    public void ButtonsClickTintWhilePressedAndIgnoreClicksWhenNotInteractable()
    {
        var ui = new UiFixture();
        var box = UiFixture.Box(ui.CanvasNode, "b", 0, 0, 100, 100);
        var image = box.Node.AddComponent<Image>();
        var button = box.Node.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var bound = box.Node.AddComponent<ClickOnly>();
        // The call finds its target by component and method name. OnPointerClick needs an argument
        // that a button click does not supply, and the handler never reads it.
        button.OnClick.Calls.Add(new PersistentCall { Target = box.Node, Component = nameof(ClickOnly), Method = nameof(ClickOnly.OnPointerClick) });

        ui.Pointer(50, 50, down: true);
        Assert.Equal(button.Colors.PressedColor, image.TintColor);
        ui.Pointer(50, 50, down: false);
        Assert.Equal(Color.White, image.TintColor);
        Assert.Equal(1, clicks);
        Assert.Equal(2, bound.Log.Count); // its own handler and the bound call (given a default argument)

        // The bound component still has its own click handler, so the listener count, not its log,
        // shows that the button stayed quiet.
        button.Interactable = false;
        ui.Pointer(50, 50, down: true);
        ui.Pointer(50, 50, down: false);
        Assert.Equal(1, clicks);
        Assert.Equal(button.Colors.DisabledColor, image.TintColor);
    }

    [Fact]
    public void DraggingAScrollAreaMovesItsContentWithinBounds()
    {
        var ui = new UiFixture();
        var view = UiFixture.Box(ui.CanvasNode, "view", 100, 100, 200, 200);
        view.Node.AddComponent<Image>();
        view.Node.AddComponent<RectMask2D>();
        var scroll = view.Node.AddComponent<ScrollRect>();
        var content = UiFixture.Rect(view.Node, "content", new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(200, 600), Vector2.Zero);
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Inertia = false;

        Drag(ui, 200, 200, 260, 300);
        // The pointer moved by (60, 100), but Horizontal is off, so x stays 0. The full 100
        // counts, including the part before the drag began.
        Assert.Equal(new Vector2(0, 100), content.AnchoredPosition);

        Drag(ui, 200, 150, 200, 350);
        Assert.Equal(new Vector2(0, 300), content.AnchoredPosition);

        Drag(ui, 200, 250, 200, 1000);
        // Content of 600 in a view of 200 can scroll by 400 at most: 300 + 750 stops at 400, and
        // the way back stops at 0.
        Assert.Equal(new Vector2(0, 400), content.AnchoredPosition);

        Drag(ui, 200, 250, 200, -1000);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
    }

    /// <summary>
    /// Goes through the midpoint so that the drag begins on one move and continues on another. The
    /// midpoint must be at least 10 pixels from the start for that.
    /// </summary>
    private static void Drag(UiFixture ui, float x0, float y0, float x1, float y1)
    {
        ui.Pointer(x0, y0, down: true);
        ui.Pointer((x0 + x1) / 2, (y0 + y1) / 2, down: true);
        ui.Pointer(x1, y1, down: true);
        ui.Pointer(x1, y1, down: false);
    }
}
