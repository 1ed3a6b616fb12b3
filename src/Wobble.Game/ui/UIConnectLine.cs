/*
 * Keeps a polyline's points, look and stored length, and turns a position from 0 to 1 into a point
 * on it. LerpLine asks GetPreviousPointELength for the segment, then interpolates inside it by
 * distance, which is how the renderer places markers. Both rely on the length stored by SetPoints,
 * so after editing points directly, call SetPoints(null) to refresh it.
 */
using System.Numerics;
using Wobble.Engine;

namespace Wobble.Game.Ui;

/// <summary>One polyline of a line renderer, with optional end caps and travelling markers.</summary>
[Serializable]
public sealed class UIConnectLine
{
    public enum CapTypeEnum
    {
        none = 0,
        Square = 1,
        Circle = 2,
        Triangle = 3,
    }

    public enum CapIDEnum
    {
        Start = 0,
        End = 1,
    }

    public CapTypeEnum capStartType = CapTypeEnum.none;
    public float capStartSize;
    public Color capStartColor = new(0, 0, 0, 0);
    public float capStartAngleOffset;
    public CapTypeEnum capEndType = CapTypeEnum.none;
    public float capEndSize;
    public Color capEndColor = new(0, 0, 0, 0);
    public float capEndAngleOffset;
    public string? ID;
    public float width = 5f;
    public Color color = FromBytes(255, 255, 254, 255);
    public List<Vector2> points = [];
    public Color selectedColor = FromBytes(127, 90, 240, 255);
    public Color hoverColor = FromBytes(44, 182, 125, 255);
    public Color defaultColor = FromBytes(255, 255, 254, 255);
    public bool invalid;
    public float linePosition01;
    public float length;
    public UICLineAnimation lineAnimation = new();

    internal const float _deg2Rad90 = 1.5707964f;

    /// <summary>Replaces the points (a missing array keeps them) and recomputes the length.</summary>
    public void SetPoints(Vector2[]? newPoints)
    {
        if (newPoints is not null)
        {
            points = [.. newPoints];
        }

        length = 0f;
        for (var i = 0; i + 1 < points.Count; i++)
        {
            length += Vector2.Distance(points[i], points[i + 1]);
        }
    }

    public void SetCap(CapIDEnum capId, CapTypeEnum capType, float size, Color? capColor = null, float angleOffset = 0f)
    {
        // An omitted colour becomes white, whereas the caps' initial colour is fully transparent.
        var c = capColor ?? Color.White;
        if (capId == CapIDEnum.Start)
        {
            (capStartType, capStartSize, capStartColor, capStartAngleOffset) = (capType, size, c, angleOffset);
        }
        else
        {
            (capEndType, capEndSize, capEndColor, capEndAngleOffset) = (capType, size, c, angleOffset);
        }
    }

    public float GetLength() => length;

    /// <summary>The segment that holds the position <paramref name="position01"/> and the length before it.</summary>
    public int GetPreviousPointELength(float position01, out float lengthBefore)
    {
        // With segments of 30 and 70, position 0.5 targets 50: the first ends at 30, too short, so
        // the answer is index 1 with 30 before it.
        var target = length * position01;
        var walked = 0f;
        for (var k = 0; k + 1 < points.Count; k++)
        {
            var segment = Vector2.Distance(points[k], points[k + 1]);
            // A target exactly on a joint belongs to the segment that ends there.
            if (walked + segment >= target)
            {
                lengthBefore = walked;
                return k;
            }

            walked += segment;
        }

        lengthBefore = 0f;
        return 0;
    }

    /// <summary>The point at <paramref name="position01"/> along the line and the angle across it there.</summary>
    public Vector2 LerpLine(float position01, out float angle)
    {
        // Needs at least two points, as the index after k is read too; the renderer checks this
        // before calling.
        var k = GetPreviousPointELength(position01, out var before);
        var a = points[k];
        var b = points[k + 1];
        var segment = Vector2.Distance(a, b);
        // Continuing that example, (50 - 30) / 70 gives about 0.29 of the second segment. A
        // zero-length segment yields its start instead of dividing by zero.
        var t = segment > 0f ? Math.Clamp(((length * position01) - before) / segment, 0f, 1f) : 0f;
        // Same formula as the renderer's segment angle, so markers turn with the line.
        angle = MathF.Atan2(a.Y - b.Y, a.X - b.X) + _deg2Rad90;
        return Vector2.Lerp(a, b, t);
    }

    internal static Color FromBytes(byte r, byte g, byte b, byte a) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
