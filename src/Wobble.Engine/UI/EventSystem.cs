using System.Numerics;

namespace Wobble.Engine.UI;

/// <summary>
/// Turns the world's pointer into UI events, once per frame in the pointer-events phase.
/// Hits are UI graphics under the pointer, front to back (the reverse of draw order), that are
/// active, enabled, raycast targets and not clipped away. Each frame: press (pointer down to the
/// first down handler on the hit node or its ancestors; potential drag to the first drag
/// handler), then movement (drag begins once the pointer is <see cref="DragThreshold"/> pixels
/// from where it went down; drags follow while it moves), then release (pointer up to the
/// pressed node, click when released over the node that took the press without a drag, drag end).
/// </summary>
public sealed class EventSystem : IPointerEventsSystem, IWorldAware
{
    private readonly List<RaycastResult> _hits = [];
    private World? _world;
    private UiSystem? _ui;
    private PointerEventData? _data;
    private Vector2 _lastPosition;
    private bool _hasLast;
    private bool _pressed;
    private Node? _lastClicked;

    /// <summary>The event system of the current world.</summary>
    public static EventSystem Current => World.Current.GetSystem<EventSystem>();

    /// <summary>Distance in screen pixels the pointer must move while pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>When off, no UI events are sent.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The pointer's event data, current as of this frame.</summary>
    public PointerEventData PointerData => _data ??= new PointerEventData(this);

    void IWorldAware.Attach(World world)
    {
        _world = world;
        _ui = world.GetSystem<UiSystem>();
    }

    void IPointerEventsSystem.PointerEvents()
    {
        if (_world is null || _ui is null)
        {
            return;
        }

        _ui.UpdateLayout();
        if (!Enabled)
        {
            return;
        }

        var input = _world.Input;
        var data = PointerData;
        var position = input.PointerPosition;
        data.Reset();
        data.Delta = _hasLast ? position - _lastPosition : Vector2.Zero;
        data.Position = position;
        _lastPosition = position;
        _hasLast = true;
        RaycastAll(position, _hits);
        data.PointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;

        if (input.PointerWentDown)
        {
            Press(data);
        }

        if (_pressed && input.PointerDown)
        {
            Move(data);
        }

        if (input.PointerWentUp && _pressed)
        {
            Release(data);
        }
    }

    /// <summary>Every UI element under a screen point, in hit order (front first).</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        if (_ui is null)
        {
            return;
        }

        var canvases = _ui.Canvases;
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var items = canvases[c].DrawItems;
            for (var i = items.Count - 1; i >= 0; i--)
            {
                var item = items[i];
                var g = item.Graphic;
                if (!g.RaycastTarget || !g.IsActiveAndEnabled || (item.Clipped && !item.Clip.Contains(screenPosition)))
                {
                    continue;
                }

                if (g.Raycast(screenPosition))
                {
                    results.Add(new RaycastResult(g.Node, g, results.Count, screenPosition));
                }
            }
        }
    }

    /// <summary>Every UI element under the event's pointer position, in hit order: the pass-on step of widgets that hand an event to what lies beneath.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results) => RaycastAll(eventData.Position, results);

    /// <summary>Whether any UI element is under the pointer as of this frame.</summary>
    public bool IsPointerOverUi => PointerData.PointerCurrentRaycast.IsValid;

    private void Press(PointerEventData data)
    {
        var hit = data.PointerCurrentRaycast.Node;
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        _pressed = true;

        // The press goes to the first down handler; without one, the node that would take a click.
        var pressed = ExecuteEvents.ExecuteHierarchy(hit, data, PointerEventKind.PointerDown)
            ?? ExecuteEvents.GetEventHandler(hit, PointerEventKind.PointerClick);
        var now = (float)(_world?.Clock.UnscaledTimeSinceStart ?? 0);
        data.ClickCount = pressed is not null && pressed == _lastClicked && now - data.ClickTime < 0.3f ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = hit;
        data.PointerDrag = ExecuteEvents.GetEventHandler(hit, PointerEventKind.Drag);
        if (data.PointerDrag is not null)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, PointerEventKind.InitializePotentialDrag);
        }
    }

    private void Move(PointerEventData data)
    {
        if (data.PointerDrag is not { } target || !data.IsPointerMoving)
        {
            return;
        }

        if (!data.Dragging)
        {
            var moved = data.Position - data.PressPosition;
            if (data.UseDragThreshold && moved.LengthSquared() < DragThreshold * DragThreshold)
            {
                return;
            }

            ExecuteEvents.Execute(target, data, PointerEventKind.BeginDrag);
            data.Dragging = true;
            data.EligibleForClick = false;
            if (data.PointerPress is { } press && press != target)
            {
                // A drag taken by another node (a scroll area over a button) ends the press.
                ExecuteEvents.Execute(press, data, PointerEventKind.PointerUp);
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }

        ExecuteEvents.Execute(target, data, PointerEventKind.Drag);
    }

    private void Release(PointerEventData data)
    {
        _pressed = false;
        var press = data.PointerPress;
        ExecuteEvents.Execute(press, data, PointerEventKind.PointerUp);
        var clickHandler = ExecuteEvents.GetEventHandler(data.PointerCurrentRaycast.Node, PointerEventKind.PointerClick);
        if (press is not null && press == clickHandler && data.EligibleForClick)
        {
            _lastClicked = press;
            ExecuteEvents.Execute(press, data, PointerEventKind.PointerClick);
        }

        if (data.PointerDrag is { } drag && data.Dragging)
        {
            ExecuteEvents.Execute(drag, data, PointerEventKind.EndDrag);
        }

        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
    }
}
