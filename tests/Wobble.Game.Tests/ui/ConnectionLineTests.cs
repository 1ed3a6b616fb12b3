/*
 * Checks the geometry of UISpline and UIConnectLine as plain objects, with no World or canvas,
 * against points worked out by hand.
 */
using System.Numerics;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.ui;

public sealed class ConnectionLineTests
{
    [Fact]
    public void A_straight_curve_gets_5_steps_and_a_right_angle_15()
    {
        var spline = new UISpline();
        spline.SetControlPoints(new(0, 0), new(10, 0), new(20, 0), new(30, 0));
        Assert.Equal(5, spline.steps);
        // Five steps give six points, since both ends of the curve are included.
        Assert.Equal(6, spline.points.Length);
        Assert.Equal(new Vector2(30, 0), spline.points[^1]);

        // P0 - P1 and P3 - P1 at a right angle.
        Assert.Equal(15, UISpline.CalculateNumberOfPointsInLine(new(0, 10), new(0, 0), new(5, 5), new(10, 0)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 15f, 7.5f)]
    [InlineData(1f, 30f, 0f)]
    [InlineData(2f, 30f, 0f)]
    public void Bezier_points_clamp_t(float t, float x, float y)
    {
        // At t = 0.5 the cubic weights are 1, 3, 3, 1 over 8: x = (30 + 60 + 30) / 8 = 15 and y =
        // (30 + 30) / 8 = 7.5.
        var p = UISpline.GetPoint(new(0, 0), new(10, 10), new(20, 10), new(30, 0), t);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
    }

    [Fact]
    public void Lerping_along_a_polyline_walks_its_segments()
    {
        var line = new UIConnectLine();
        line.SetPoints([new(0, 0), new(100, 0), new(100, 100)]);
        Assert.Equal(200f, line.GetLength());

        Assert.Equal(new Vector2(50, 0), line.LerpLine(0.25f, out _));
        var p = line.LerpLine(0.75f, out var angle);
        Assert.Equal(new Vector2(100, 50), p);
        // 0.75 of 200 is 150; point 1 lies at 100, which leaves 50 on the second segment.
        Assert.Equal(1, line.GetPreviousPointELength(0.75f, out var before));
        Assert.Equal(100f, before);

        // Across the vertical segment: atan2(-100, 0) + pi/2 = 0.
        Assert.Equal(0f, angle, 5);
    }
}
