/*
 * Checks how RectTransform turns anchors, pivot, size and position into a rectangle in screen
 * pixels, with y running up from the bottom left. Each test hangs rectangles below the 540×960
 * canvas of a new UiFixture and compares WorldRect or the node's position with values worked out
 * by hand. Some go the other way, from a moved node back to AnchoredPosition, or change the parent
 * and expect the child to follow.
 */
using System.Numerics;
using Wobble.Engine.UI;

namespace Wobble.Engine.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// The size is added to the span between the anchors. In the fourth row that span is the whole
    /// canvas, so the rectangle is 540 - 20 = 520 by 960 - 40 = 920, and its centre at (270, 480)
    /// puts the corner at (10, 20). Where the anchors coincide the span is zero and the size counts
    /// as it stands.
    /// </summary>
    public static TheoryData<float[], float[]> Placements => new()
    {
        // anchorMin, anchorMax, pivot, size, position  →  world x, y, w, h
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0], [220, 455, 100, 50] },
        { [0, 0, 0, 0, 0, 0, 100, 50, 10, 20], [10, 20, 100, 50] },
        { [1, 1, 1, 1, 1, 1, 100, 50, -10, -20], [430, 890, 100, 50] },
        { [0, 0, 1, 1, 0.5f, 0.5f, -20, -40, 0, 0], [10, 20, 520, 920] },
        { [0, 1, 1, 1, 0.5f, 1, 0, 100, 0, -10], [0, 850, 540, 100] },
        { [0.5f, 0.5f, 0.5f, 0.5f, 0, 1, 100, 50, 0, 0], [270, 430, 100, 50] },
        { [0, 0, 1, 0, 0, 0, -40, 30, 20, 5], [20, 5, 500, 30] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotSizeAndPositionGiveTheWorldRectangle(float[] a, float[] expected)
    {
        var ui = new UiFixture();
        var rt = UiFixture.Rect(ui.CanvasNode, "r", new(a[0], a[1]), new(a[2], a[3]), new(a[4], a[5]), new(a[6], a[7]), new(a[8], a[9]));

        AssertRect(new Rect(expected[0], expected[1], expected[2], expected[3]), rt.WorldRect);
        // The node stands at the pivot, not at the corner: in the first row 220 + 0.5 × 100 = 270.
        var pivotWorld = new Vector2(expected[0] + (a[4] * expected[2]), expected[1] + (a[5] * expected[3]));
        Assert.Equal(pivotWorld.X, rt.Node.Position.X, 3);
        Assert.Equal(pivotWorld.Y, rt.Node.Position.Y, 3);
    }

    [Fact]
    public void AScaledCanvasStillMapsToScreenPixels()
    {
        var ui = new UiFixture();
        ui.Canvas.ScaleFactor = 2;
        var rt = UiFixture.Rect(ui.CanvasNode, "r", Vector2.One, Vector2.One, Vector2.One, new(50, 25), Vector2.Zero);

        // In canvas units the screen shrinks to half, while the 50×25 rectangle covers 100×50
        // pixels and, flush with the right edge, starts at 540 - 100 = 440.
        Assert.Equal(new Vector2(270, 480), ui.Canvas.RectTransform.Size);
        AssertRect(new Rect(440, 910, 100, 50), rt.WorldRect);
    }

    [Fact]
    public void MovingTheNodeMovesTheRectangle()
    {
        var ui = new UiFixture();
        var rt = UiFixture.Box(ui.CanvasNode, "r", 0, 0, 100, 50);

        // What a position tween does: set the world position of the node.
        rt.Node.Position = new Vector3(100, 200, 0);

        Assert.Equal(new Vector2(100, 200), rt.AnchoredPosition);
        AssertRect(new Rect(100, 200, 100, 50), rt.WorldRect);
        // A frame must keep the new place and not lay the node out from its old anchored position.
        ui.Step();
        Assert.Equal(new Vector3(100, 200, 0), rt.Node.Position);

        rt.AnchoredPosition = new Vector2(5, 6);
        Assert.Equal(new Vector3(5, 6, 0), rt.Node.Position);
    }

    [Fact]
    public void AResizedParentKeepsItsChildrenAnchored()
    {
        var ui = new UiFixture();
        var panel = UiFixture.Rect(ui.CanvasNode, "panel", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 200), Vector2.Zero);
        var corner = UiFixture.Rect(panel.Node, "corner", Vector2.One, Vector2.One, Vector2.One, new(20, 20), new(-5, -5));
        // The panel's top right corner is at (270 + 100, 480 + 100), and the child sits 5 inside
        // it on both axes.
        Assert.Equal(new Vector3(365, 575, 0), corner.Node.Position);

        panel.SizeDelta = new Vector2(300, 400);

        // Half the new size is 150 by 200; 265 is the centre, 270, less the unchanged inset of 5.
        Assert.Equal(new Vector3(265 + 150, 480 + 200 - 5, 0), corner.Node.Position);
        Assert.Equal(new Vector2(-5, -5), corner.AnchoredPosition);
    }

    [Fact]
    public void ANodeMovedUnderANewParentTakesItsAnchorsThere()
    {
        var ui = new UiFixture();
        var layer = UiFixture.Rect(ui.CanvasNode, "layer", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var view = new Node("view").AddComponent<RectTransform>();
        view.AnchorMin = Vector2.Zero;
        view.AnchorMax = Vector2.One;
        view.SizeDelta = new Vector2(-40, 0);

        // A view made at the scene root, then put in its layer keeping its local placement.
        view.Node.SetParent(layer.Node, worldPositionStays: false);
        ui.Step();

        // The width follows the new parent, 540 - 40 = 500, and the missing 40 is split between
        // both sides, hence x = 20.
        AssertRect(new Rect(20, 0, 500, 960), view.WorldRect);
    }

    [Fact]
    public void OffsetsDescribeAStretchedRectangle()
    {
        var ui = new UiFixture();
        var rt = UiFixture.Rect(ui.CanvasNode, "r", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);

        // Each offset is the distance of a corner from its anchor: the right edge is at 540 - 30 =
        // 510 and the top at 960 - 40 = 920, which leaves 500 by 900.
        AssertRect(new Rect(10, 20, 500, 900), rt.WorldRect);
        Assert.True(rt.ContainsScreenPoint(new Vector2(11, 21)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(9, 21)));
    }

    /// <summary>
    /// Compares within a thousandth, because float layout need not land on exact values.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f
            && MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f,
            $"expected {expected}, got {actual}");
    }
}
