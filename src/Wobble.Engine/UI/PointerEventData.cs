using System.Numerics;

namespace Wobble.Engine.UI;

/// <summary>The state of the pointer as the event system hands it to handlers. Positions are screen pixels, y up.</summary>
public sealed class PointerEventData(EventSystem eventSystem)
{
    public EventSystem EventSystem { get; } = eventSystem;

    /// <summary>One pointer: the mouse is the finger.</summary>
    public int PointerId { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>The element under the pointer now (first hit).</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>The element under the pointer when it went down.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The node whose handler took the press (or that would take a click); none when no press is live.</summary>
    public Node? PointerPress { get; set; }

    /// <summary>The node hit when the pointer went down, handler or not.</summary>
    public Node? RawPointerPress { get; set; }

    /// <summary>The node that gets drag events of this press.</summary>
    public Node? PointerDrag { get; set; }

    public bool Dragging { get; set; }

    /// <summary>A release now would be a click.</summary>
    public bool EligibleForClick { get; set; }

    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Clicks in a row (within 0.3 s).</summary>
    public int ClickCount { get; set; }

    public float ClickTime { get; set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    public bool IsPointerMoving => Delta.LengthSquared() > 0;
}
