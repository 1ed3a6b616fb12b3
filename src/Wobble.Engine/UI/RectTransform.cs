using System.Numerics;

namespace Wobble.Engine.UI;

/// <summary>
/// The rectangle of a UI node: anchors in the parent's rectangle, a pivot, a size delta and an
/// anchored position (the pivot's offset from the anchor reference point).
/// <para>
/// The node's own transform stays the truth for where the node is: the rectangle writes
/// <see cref="Node.LocalPosition"/> (x, y) whenever one of its fields changes, and a node moved
/// from outside (a position tween, <see cref="Node.Position"/>) is taken back into the anchored
/// position at the next access or layout pass. So UI world space is the node's world space:
/// screen pixels, origin bottom-left, y upwards, one unit per pixel under a root canvas.
/// A parent that changes size re-places its children at once, keeping their anchored positions.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchored;
    private Vector2 _written;
    private Vector2 _lastRef;
    private Node? _lastParent;
    private bool _synced;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Change(ref _anchorMin, value, sizeChanges: true);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Change(ref _anchorMax, value, sizeChanges: true);
    }

    /// <summary>The point (0..1 of the rectangle) that sits at the anchored position.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Change(ref _pivot, value, sizeChanges: true);
    }

    /// <summary>Size added to the anchors' span: with both anchors on one point, the size itself.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Change(ref _sizeDelta, value, sizeChanges: true);
    }

    /// <summary>The pivot's position relative to the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchored;
        }

        set
        {
            Sync();
            if (_anchored == value)
            {
                return;
            }

            _anchored = value;
            WritePosition();
        }
    }

    /// <summary>The rectangle in the node's own space: the pivot is at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot * size, size);
        }
    }

    /// <summary>Width and height of the rectangle in the node's own units.</summary>
    public Vector2 Size
    {
        get
        {
            var parentSize = ParentRect is { } p ? p.Size : Vector2.Zero;
            return (parentSize * (_anchorMax - _anchorMin)) + _sizeDelta;
        }
    }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + (_sizeDelta * _pivot);
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + (_sizeDelta * _pivot);
        }
    }

    /// <summary>The rectangle of the parent node, when it has one.</summary>
    public RectTransform? ParentRect => Node.Parent?.GetComponent<RectTransform>();

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        Sync();
        var r = Rect;
        var m = Node.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>The rectangle's bounds in world space (screen pixels under a root canvas).</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
            var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a screen point (pixels, y up) falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        Sync();
        if (!Matrix4x4.Invert(Node.LocalToWorld, out var inverse))
        {
            return false;
        }

        var local = Vector3.Transform(new Vector3(screenPoint, 0), inverse);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>A screen point in the node's own space (the space of <see cref="Rect"/>).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        Matrix4x4.Invert(Node.LocalToWorld, out var inverse);
        var local = Vector3.Transform(new Vector3(screenPoint, 0), inverse);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Sets the width or height keeping the anchors, as a size in the node's units.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect is { } p ? p.Size : Vector2.Zero;
        var d = _sizeDelta;
        if (axis == Axis.Horizontal)
        {
            d.X = size - (parentSize.X * (_anchorMax.X - _anchorMin.X));
        }
        else
        {
            d.Y = size - (parentSize.Y * (_anchorMax.Y - _anchorMin.Y));
        }

        SizeDelta = d;
    }

    /// <summary>
    /// Places this rectangle and every one above it in its parent now, parents first. The UI pass
    /// does it later in the frame; world positions read right after a re-parent need it sooner.
    /// </summary>
    public void PlaceNow()
    {
        for (var n = Node.Parent; n is not null; n = n.Parent)
        {
            if (n.GetComponent<RectTransform>() is { } above)
            {
                above.PlaceNow();
                break;
            }
        }

        Sync();
    }

    /// <summary>
    /// Brings the node's local position in line with the rectangle: takes in a move made from
    /// outside, then re-places the node in its parent's current rectangle.
    /// </summary>
    internal void Sync()
    {
        Node.LaidOutByUi = true;
        var parent = Node.Parent;
        var lp = Node.LocalPosition;
        var current = new Vector2(lp.X, lp.Y);
        var reference = Reference();
        if (!_synced || current != _written)
        {
            // A move from outside (or the first look): it was made against the reference of the
            // time, unless the node changed parent since, when its local position is already new.
            var basis = !_synced || parent != _lastParent ? reference : _lastRef;
            _anchored = current - basis;
        }

        _synced = true;
        _lastParent = parent;
        _lastRef = reference;
        var target = _anchored + reference;
        if (target != current)
        {
            Node.LocalPosition = new Vector3(target, lp.Z);
        }

        _written = target;
    }

    /// <summary>Re-places every descendant rectangle after this one changed size.</summary>
    internal void SyncChildren()
    {
        var node = Node;
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.GetComponent<RectTransform>() is { } rt)
            {
                rt.Sync();
                rt.SyncChildren();
            }
        }
    }

    private Vector2 Reference()
    {
        if (ParentRect is not { } parent)
        {
            return Vector2.Zero;
        }

        var pr = parent.Rect;
        var point = _anchorMin + ((_anchorMax - _anchorMin) * _pivot);
        return pr.Min + (pr.Size * point);
    }

    private void Change(ref Vector2 field, Vector2 value, bool sizeChanges)
    {
        if (field == value)
        {
            return;
        }

        Sync();
        field = value;
        WritePosition();
        if (sizeChanges)
        {
            SyncChildren();
        }
    }

    private void WritePosition()
    {
        Node.LaidOutByUi = true;
        var reference = Reference();
        var lp = Node.LocalPosition;
        var target = _anchored + reference;
        Node.LocalPosition = new Vector3(target, lp.Z);
        _written = target;
        _lastRef = reference;
        _lastParent = Node.Parent;
        _synced = true;
    }
}

/// <summary>A rectangle axis.</summary>
public enum Axis
{
    Horizontal,
    Vertical,
}
