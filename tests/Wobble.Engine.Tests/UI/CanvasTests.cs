/*
 * Tests how a root canvas follows the screen: its scale factor, its size and centre, the order of
 * its draw list and its place among other canvases. Each test builds a fresh UiFixture, changes
 * nodes or the screen, and steps the world where the change must first reach the canvas.
 * Rectangles are in screen pixels with y growing upwards.
 */
using System.Numerics;
using Wobble.Engine.UI;

namespace Wobble.Engine.Tests.UI;

public sealed class CanvasTests
{
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(720, 1600, 0f, 0.6667f)]
    [InlineData(720, 1600, 1f, 0.8333f)]
    [InlineData(720, 1600, 0.5f, 0.7454f)]
    [InlineData(1920, 1080, 0f, 1.7778f)]
    [InlineData(1920, 1080, 1f, 0.5625f)]
    [InlineData(1920, 1080, 0.5f, 1f)]
    public void TheScaleFactorBlendsWidthAndHeightRatiosInLogSpace(int width, int height, float match, float expected)
    {
        var ui = new UiFixture(width, height);
        var scaler = ui.CanvasNode.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = match;

        // The factor is (width / 1080)^(1 - match) * (height / 1920)^match. For 1920 x 1080 at 0.5
        // that is sqrt(1.7778 * 0.5625) = 1, where a plain average would give 1.17.
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 3);
        Assert.Equal(new Vector3(width / 2f, height / 2f, 0), ui.CanvasNode.Position);
        Assert.Equal(expected, ui.CanvasNode.LocalScale.X, 3);
        var size = ui.Canvas.RectTransform.Size;
        // The canvas is laid out in reference units, so its size times the factor must give the
        // screen back: 540 pixels at 0.5 are 1080 units.
        Assert.Equal(width, size.X * ui.Canvas.ScaleFactor, 2);
        Assert.Equal(height, size.Y * ui.Canvas.ScaleFactor, 2);
    }

    [Fact]
    public void AScreenResizeReachesTheCanvasAtTheNextPass()
    {
        var ui = new UiFixture();
        var top = UiFixture.Rect(ui.CanvasNode, "top", new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(100, 10), Vector2.Zero);

        ui.World.ScreenWidth = 600;
        ui.World.ScreenHeight = 1000;
        ui.Step();

        // Anchor and pivot are at top centre, so x is 600 / 2 - 50 = 250 and y is 1000 - 10 = 990.
        RectTransformTests.AssertRect(new Rect(250, 990, 100, 10), top.WorldRect);
    }

    [Fact]
    public void DrawOrderIsDepthFirstSiblingOrderAndFollowsReordering()
    {
        var ui = new UiFixture();
        var a = UiFixture.With<Image>(UiFixture.Box(ui.CanvasNode, "a", 0, 0, 10, 10));
        var b = UiFixture.With<Image>(UiFixture.Box(ui.CanvasNode, "b", 0, 0, 10, 10));
        var a1 = UiFixture.With<Image>(UiFixture.Box(a.Node, "a1", 0, 0, 10, 10));
        var hidden = UiFixture.With<Image>(UiFixture.Box(ui.CanvasNode, "hidden", 0, 0, 10, 10));
        hidden.Node.SetActive(false);
        ui.Step();
        Assert.Equal(["a", "a1", "b"], Names(ui.Canvas));

        b.Node.SetAsFirstSibling();
        ui.Step();
        Assert.Equal(["b", "a", "a1"], Names(ui.Canvas));

        a1.Enabled = false;
        ui.Step();
        Assert.Equal(["b", "a"], Names(ui.Canvas));
    }

    [Fact]
    public void RootCanvasesDrawBySortingOrder()
    {
        var ui = new UiFixture();
        var front = new Node("Front").AddComponent<Canvas>();
        // The later canvas gets the lower order, so creation order alone would not put it first.
        front.SortingOrder = -1;
        ui.Step();

        var canvases = ui.World.GetSystem<UiSystem>().Canvases;
        Assert.Equal([front, ui.Canvas], canvases);
    }

    private static string[] Names(Canvas canvas) => [.. canvas.DrawList.Select(d => d.Graphic.Node.Name)];
}
