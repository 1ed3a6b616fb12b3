namespace Wobble.Engine.UI;

/// <summary>
/// Keeps the world's canvases and runs the layout pass: canvases take the screen size, rectangles
/// take in outside moves, layout groups place their children, and each canvas's draw list is
/// rebuilt in depth-first sibling order. The event system asks for the pass before pointer events, the
/// frame's end and the renderer before drawing; it runs only when something it reads changed since the
/// last one (so about once a frame while the UI moves, never while it stands still), and it does not
/// allocate once the lists have grown.
/// </summary>
public sealed class UiSystem : IEndOfFrameSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sorted = [];
    private int _enableCounter;
    private World? _world;
    private bool _changed = true;
    private int _seenChanges;
    private int _seenWidth;
    private int _seenHeight;

    /// <summary>Root canvases in draw order, as of the last layout pass.</summary>
    public IReadOnlyList<Canvas> Canvases => _sorted;

    internal void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.EnableOrder = _enableCounter++;
            _canvases.Add(canvas);
            _world ??= canvas.World;
            _changed = true;
        }
    }

    internal void Remove(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _sorted.Remove(canvas);
        canvas.DrawItems.Clear();
        _changed = true;
    }

    void IEndOfFrameSystem.EndOfFrame() => UpdateLayout();

    /// <summary>Runs the layout pass over every root canvas, unless nothing it reads changed since the last one.</summary>
    public void UpdateLayout()
    {
        if (_world is { } world)
        {
            // Counted before the pass: if the pass itself moves something, the next call runs
            // again, so a layout that moves itself still settles within the frame.
            var changes = world.UiChanges;
            if (!_changed && changes == _seenChanges && world.ScreenWidth == _seenWidth && world.ScreenHeight == _seenHeight)
            {
                return;
            }

            _seenChanges = changes;
            _seenWidth = world.ScreenWidth;
            _seenHeight = world.ScreenHeight;
        }

        _changed = false;
        _sorted.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && c.IsRootCanvas)
            {
                Insert(c);
            }
        }

        for (var i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            canvas.Refresh();
            canvas.DrawItems.Clear();
            Visit(canvas.Node, canvas.DrawItems, default, clipped: false);
        }
    }

    private void Insert(Canvas c)
    {
        var at = _sorted.Count;
        while (at > 0 && Before(c, _sorted[at - 1]))
        {
            at--;
        }

        _sorted.Insert(at, c);
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.EnableOrder < b.EnableOrder);

    private static void Visit(Node node, List<DrawItem> items, Rect clip, bool clipped)
    {
        if (!node.ActiveSelf || !node.IsAlive)
        {
            return;
        }

        RectTransform? rt = null;
        Graphic? graphic = null;
        var masks = false;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform r:
                    rt = r;
                    r.Sync();
                    break;
                case ILayoutController controller when components[i].IsActiveAndEnabled:
                    controller.ApplyLayout();
                    break;
                case Graphic g when graphic is null && g.IsActiveAndEnabled:
                    graphic = g;
                    break;
                case RectMask2D m when m.IsActiveAndEnabled:
                    masks = true;
                    break;
            }
        }

        if (graphic is not null)
        {
            items.Add(new DrawItem(graphic, clip, clipped));
        }

        if (masks && rt is not null)
        {
            var own = rt.WorldRect;
            clip = clipped ? Rect.Intersect(clip, own) : own;
            clipped = true;
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            Visit(node.GetChild(i), items, clip, clipped);
        }
    }
}
