/*
 * Samples a cubic Bézier into the points that UISplineLine hands to its line. SetControlPoints
 * chooses the step count from the bend, stores the control points and then calls GetCurve, which
 * reads the stored ones, so they must be assigned first.
 */
using System.Numerics;

namespace Wobble.Game.Ui;

/// <summary>A cubic Bézier through four control points, as a polyline whose point count grows with the bend.</summary>
public sealed class UISpline
{
    public const int minPoints = 5;
    public const int maxPoints = 15;

    public Vector2[] controlPoints = new Vector2[4];
    public Vector2[] points = new Vector2[1];
    public int steps;

    public void SetControlPoints(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        steps = CalculateNumberOfPointsInLine(p0, p1, p2, p3);
        controlPoints = [p0, p1, p2, p3];
        points = GetCurve(steps);
    }

    /// <summary>5 for a straight curve, up to 15 for a sharp one.</summary>
    public static int CalculateNumberOfPointsInLine(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        var alpha = AngleDegrees(p0 - p1, p3 - p1);
        var beta = AngleDegrees(p3 - p2, p0 - p2);
        // The sharper handle decides. Points (0,0), (0,1), (1,1), (1,0) give 45 degrees at both, a
        // sine of 0.707 and so 12 steps.
        var bend = MathF.Max(MathF.Abs(MathF.Sin(alpha * MathF.PI / 180f)), MathF.Abs(MathF.Sin(beta * MathF.PI / 180f)));
        return (int)((bend * (maxPoints - minPoints)) + minPoints);
    }

    public Vector2[] GetCurve(int stepCount)
    {
        // One more point than steps; the last is copied from the control point, so the curve ends
        // on it exactly.
        var curve = new Vector2[stepCount + 1];
        for (var i = 0; i < stepCount; i++)
        {
            curve[i] = GetPoint(controlPoints[0], controlPoints[1], controlPoints[2], controlPoints[3], i / (float)stepCount);
        }

        curve[stepCount] = controlPoints[3];
        return curve;
    }

    public static Vector2 GetPoint(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var u = 1f - t;
        return (u * u * u * p0) + (3f * u * u * t * p1) + (3f * u * t * t * p2) + (t * t * t * p3);
    }

    private static float AngleDegrees(Vector2 a, Vector2 b)
    {
        var denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        // Coinciding points have no direction; zero avoids the division and counts as no bend.
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        // Rounding can push the cosine past 1, where Acos returns NaN.
        var cos = Math.Clamp(Vector2.Dot(a, b) / denominator, -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }
}
