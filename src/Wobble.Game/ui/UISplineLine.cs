using System.Numerics;
using Wobble.Engine;

namespace Wobble.Game.Ui;

/// <summary>
/// Puts a Bézier curve into a line renderer: at creation the four control points become a
/// <see cref="UISpline"/> polyline, drawn as one more line of <see cref="lineRenderer"/>.
/// </summary>
public sealed class UISplineLine : Component
{
    public UICLineRenderer? lineRenderer;

    /// <summary>Start, two handles, end; in the renderer's rectangle space.</summary>
    public Vector2[] controlPoints = new Vector2[4];

    /// <summary>The line's look: width, colour, caps and markers (its points are replaced).</summary>
    public UIConnectLine line = new();

    [NonSerializedMember]
    public UISpline spline = new();

    protected override void Awake()
    {
        if (lineRenderer is null || controlPoints is not { Length: 4 } c)
        {
            Log.Warning($"UISplineLine on '{Name}' needs a line renderer and four control points.");
            return;
        }

        spline.SetControlPoints(c[0], c[1], c[2], c[3]);
        line.SetPoints(spline.points);
        lineRenderer.UILines.Add(line);
    }
}
