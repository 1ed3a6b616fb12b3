using System.Numerics;

namespace Wobble.Engine.UI;

/// <summary>A UI element under the pointer: its node, the graphic hit and its place in the hit order.</summary>
public readonly record struct RaycastResult(Node? Node, Graphic? Graphic, int Index, Vector2 ScreenPosition)
{
    public bool IsValid => Node is { IsAlive: true };
}
