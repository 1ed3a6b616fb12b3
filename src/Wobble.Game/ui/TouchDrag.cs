using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game.Ui;

/// <summary>
/// Lets the pointer drag <see cref="DragTarget"/> around, optionally kept inside
/// <see cref="RestrictedRrea"/>. At creation (unless the canvas is preset) the rectangle's x and y
/// gain half the canvas size and its width and height lose it; from then on x and y are the lower
/// and width and height the upper bounds of the target's local position.
/// </summary>
public sealed class TouchDrag : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? DragTarget;
    public bool IsRestrictedRrea;
    public Rect RestrictedRrea;

    /// <summary>The UI canvas; when not preset, the view manager's.</summary>
    public Canvas? canvas;

    public float canvasHalfW;
    public float canvasHalfH;

    /// <summary>The pointer's position minus the target's local position at drag start.</summary>
    [NonSerializedMember]
    public Vector2 offsetPos;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (DragTarget is { IsAlive: true } target)
        {
            var p = target.Node.LocalPosition;
            offsetPos = PointerInParent(target, eventData.PressPosition) - new Vector2(p.X, p.Y);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (DragTarget is not { IsAlive: true } target)
        {
            return;
        }

        var p = PointerInParent(target, eventData.Position) - offsetPos;
        target.Node.LocalPosition = new Vector3(p, 0f);
        if (IsRestrictedRrea)
        {
            checkInArea();
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    /// <summary>Keeps the target inside the restricted rectangle.</summary>
    public void checkInArea()
    {
        if (DragTarget is not { IsAlive: true } target)
        {
            return;
        }

        var p = target.Node.LocalPosition;
        if (LimitInArea(ref p))
        {
            target.Node.LocalPosition = p;
        }
    }

    /// <summary>
    /// Clamps a local position into the bounds in place; answers whether it changed. A coordinate
    /// of exactly 0 is left alone, and the lower bound wins when the bounds cross.
    /// </summary>
    public bool LimitInArea(ref Vector3 pos)
    {
        var before = pos;
        var area = RestrictedRrea;
        if (pos.X != 0f)
        {
            if (pos.X > area.Width)
            {
                pos.X = area.Width;
            }

            if (pos.X < area.X)
            {
                pos.X = area.X;
            }
        }

        if (pos.Y != 0f)
        {
            if (pos.Y > area.Height)
            {
                pos.Y = area.Height;
            }

            if (pos.Y < area.Y)
            {
                pos.Y = area.Y;
            }
        }

        return pos != before;
    }

    protected override void Awake()
    {
        if (canvas is not null)
        {
            return;
        }

        canvas = ViewManager.instance?.canvas ?? Node.GetComponentInParent<Canvas>();
        if (canvas is null)
        {
            return;
        }

        var size = canvas.RectTransform.Rect.Size;
        canvasHalfW = size.X / 2f;
        canvasHalfH = size.Y / 2f;
        RestrictedRrea.X += canvasHalfW;
        RestrictedRrea.Width -= canvasHalfW;
        RestrictedRrea.Y += canvasHalfH;
        RestrictedRrea.Height -= canvasHalfH;
    }

    // The pointer in the space of the target's local position, so the target follows the finger at any canvas scale.
    private static Vector2 PointerInParent(RectTransform target, Vector2 screen)
    {
        if (target.Node.Parent is not { } parent)
        {
            return screen;
        }

        var local = parent.InverseTransformPoint(new Vector3(screen, 0f));
        return new Vector2(local.X, local.Y);
    }
}
