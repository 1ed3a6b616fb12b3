using System.Numerics;

namespace Wobble.Engine.UI;

/// <summary>
/// A scroll area: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> (its own
/// rectangle when none), along the allowed axes, kept so the content covers the viewport (content
/// smaller than the viewport stays at its top-left). After a drag the content glides on and slows
/// down when <see cref="Inertia"/> is on. The content is expected as a child of the viewport.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previous;
    private Vector2 _velocity;
    private bool _dragging;

    /// <summary>A list keeps scrolling on a pause panel.</summary>
    protected internal override bool UpdateWhilePaused => true;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    /// <summary>Keep the content covering the viewport; off lets it go anywhere.</summary>
    public bool Clamped { get; set; } = true;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public Vector2 Velocity => _velocity;

    public bool IsDragging => _dragging;

    private RectTransform ViewRect => Viewport ?? Node.GetComponent<RectTransform>() ?? Node.AddComponent<RectTransform>();

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled)
        {
            return;
        }

        // From where the finger went down, so the content stays under it past the drag threshold.
        _pointerStart = ViewRect.ScreenToLocal(eventData.PressPosition);
        _contentStart = Content.AnchoredPosition;
        _previous = _contentStart;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null)
        {
            return;
        }

        var delta = ViewRect.ScreenToLocal(eventData.Position) - _pointerStart;
        var position = _contentStart + delta;
        if (!Horizontal)
        {
            position.X = Content.AnchoredPosition.X;
        }

        if (!Vertical)
        {
            position.Y = Content.AnchoredPosition.Y;
        }

        SetContent(position);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    /// <summary>Moves the content to an anchored position, clamped when <see cref="Clamped"/>.</summary>
    public void SetContent(Vector2 anchoredPosition)
    {
        if (Content is null)
        {
            return;
        }

        Content.AnchoredPosition = anchoredPosition;
        if (Clamped)
        {
            Content.AnchoredPosition = anchoredPosition + ClampOffset();
        }
    }

    protected internal override void LateUpdate()
    {
        if (Content is null)
        {
            return;
        }

        var dt = World.Clock.UnscaledDeltaTime;
        var position = Content.AnchoredPosition;
        if (_dragging)
        {
            if (Inertia && dt > 0)
            {
                _velocity = Vector2.Lerp(_velocity, (position - _previous) / dt, MathF.Min(1f, dt * 10f));
            }
        }
        else if (_velocity != Vector2.Zero && dt > 0)
        {
            _velocity *= MathF.Pow(DecelerationRate, dt);
            if (_velocity.LengthSquared() < 1f)
            {
                _velocity = Vector2.Zero;
            }

            var before = position;
            SetContent(position + (_velocity * dt));
            var after = Content.AnchoredPosition;
            var wanted = before + (_velocity * dt);

            // A clamped axis stops gliding.
            if (MathF.Abs(after.X - wanted.X) > 0.01f)
            {
                _velocity.X = 0;
            }

            if (MathF.Abs(after.Y - wanted.Y) > 0.01f)
            {
                _velocity.Y = 0;
            }
        }

        _previous = Content.AnchoredPosition;
    }

    // How far the content must move so it covers the viewport.
    private Vector2 ClampOffset()
    {
        var view = ViewRect.Rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        Content!.GetWorldCorners(corners);
        var viewRt = ViewRect;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var local = viewRt.Node.InverseTransformPoint(corners[i]);
            min = Vector2.Min(min, new Vector2(local.X, local.Y));
            max = Vector2.Max(max, new Vector2(local.X, local.Y));
        }

        var offset = Vector2.Zero;
        if (Horizontal)
        {
            offset.X = max.X - min.X <= view.Width ? view.XMin - min.X
                : min.X > view.XMin ? view.XMin - min.X
                : max.X < view.XMax ? view.XMax - max.X
                : 0;
        }

        if (Vertical)
        {
            offset.Y = max.Y - min.Y <= view.Height ? view.YMax - max.Y
                : max.Y < view.YMax ? view.YMax - max.Y
                : min.Y > view.YMin ? view.YMin - min.Y
                : 0;
        }

        return offset;
    }
}
