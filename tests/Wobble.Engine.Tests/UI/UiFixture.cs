/*
 * Gives the UI tests a canvas to hang nodes on and a way to run frames. The constructor makes the
 * World first, since the nodes created after it are not told which world they belong to.
 */
using System.Numerics;
using Wobble.Engine.UI;

namespace Wobble.Engine.Tests.UI;

/// <summary>A world with one root canvas of a 540×960 screen at scale 1, and helpers to build UI nodes.</summary>
internal sealed class UiFixture
{
    public const float Frame = 1f / 60f;

    public UiFixture(int width = 540, int height = 960)
    {
        World = new World { ScreenWidth = width, ScreenHeight = height };
        CanvasNode = new Node("Canvas");
        Canvas = CanvasNode.AddComponent<Canvas>();
    }

    public World World { get; }

    public Node CanvasNode { get; }

    public Canvas Canvas { get; }

    public EventSystem Events => World.GetSystem<EventSystem>();

    /// <summary>
    /// The size is relative to the span between the anchors, so it is the real width and height
    /// only where the anchors coincide.
    /// </summary>
    public static RectTransform Rect(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var rt = new Node(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A rectangle anchored and pivoted at its parent's bottom-left, at (x, y).</summary>
    public static RectTransform Box(Node parent, string name, float x, float y, float w, float h) =>
        Rect(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(w, h), new Vector2(x, y));

    public static T With<T>(RectTransform rt)
        where T : Component, new() => rt.Node.AddComponent<T>();

    public void Step() => World.Step(Frame);

    /// <summary>
    /// The input is set before the step, so that this frame already sees it. A tap takes two calls,
    /// down and then up.
    /// </summary>
    public void Pointer(float x, float y, bool down)
    {
        World.Input.SetPointer(new Vector2(x, y), down);
        Step();
    }
}
