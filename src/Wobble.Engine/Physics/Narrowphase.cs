/*
 * Decides whether two world shapes touch and, if so, gives one contact with a normal, a point and
 * a depth. Test picks the routine by kind: whatever is not a box is handled as a segment with a
 * radius, so three routines cover the pairings. Two segments compare their closest points, a
 * segment and a box are compared in the box's own axes, and two boxes go through a separating-axis
 * search. No state is kept between calls. Each routine accepts a gap up to the margin, so a hit
 * can carry a negative depth.
 */
using System.Numerics;

namespace Wobble.Engine;

/// <summary>Where two shapes touch: the normal points from the second shape towards the first.</summary>
internal struct ContactInfo
{
    public Vector3 Normal;
    public Vector3 Point;

    /// <summary>Overlap depth: positive while the shapes overlap, negative when they are that far apart.</summary>
    public float Depth;
}

/// <summary>Exact contact tests between spheres, capsules and boxes.</summary>
internal static class Narrowphase
{
    /// <summary>
    /// Compared with squared lengths, so a segment shorter than about 1e-6 counts as a point.
    /// </summary>
    private const float Epsilon = 1e-12f;

    /// <summary>
    /// Tests two shapes; true when they overlap or are less than <paramref name="margin"/> apart.
    /// </summary>
    public static bool Test(in WorldShape a, in WorldShape b, float margin, out ContactInfo contact)
    {
        if (a.Kind == ShapeKind.Box)
        {
            if (b.Kind == ShapeKind.Box)
            {
                return BoxBox(a, b, margin, out contact);
            }

            // SegmentBox wants the segment first, so the shapes are swapped and its normal points
            // from a towards b. Negating it restores the rule that it points from the second shape
            // to the first.
            var hit = SegmentBox(b, a, margin, out contact);
            contact.Normal = -contact.Normal;
            return hit;
        }

        return b.Kind == ShapeKind.Box ? SegmentBox(a, b, margin, out contact) : SegmentSegment(a, b, margin, out contact);
    }

    private static bool SegmentSegment(in WorldShape a, in WorldShape b, float margin, out ContactInfo contact)
    {
        ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
        var d = ca - cb;
        var distSq = d.LengthSquared();
        // Squares are compared, so a miss costs no square root. With radii 0.5 and 0.5 and margin
        // 0.1 the reach is 1.1: axes 1.05 apart hit with depth -0.05.
        var reach = a.Radius + b.Radius + margin;
        contact = default;
        if (distSq > reach * reach)
        {
            return false;
        }

        var dist = MathF.Sqrt(distSq);
        Vector3 n;
        if (dist > 1e-6f)
        {
            n = d / dist;
        }
        else
        {
            // Centres coincide: any direction across a's length separates them.
            var along = a.P1 - a.P0;
            n = along.LengthSquared() > Epsilon ? Perpendicular(Vector3.Normalize(along)) : Vector3.UnitY;
        }

        contact.Normal = n;
        contact.Depth = a.Radius + b.Radius - dist;
        // Halfway between the two surface points that face each other along the normal.
        contact.Point = ((ca - (n * a.Radius)) + (cb + (n * b.Radius))) * 0.5f;
        return true;
    }

    private static bool SegmentBox(in WorldShape s, in WorldShape box, float margin, out ContactInfo contact)
    {
        contact = default;
        // In the box's axes the box spans -h to h, so clamping a point gives the nearest point of
        // the box. The radius is then compared unscaled, which relies on ToLocal keeping lengths.
        var p0 = box.ToLocal(s.P0);
        var p1 = box.ToLocal(s.P1);
        var h = box.Half;
        var t = ClosestParameterToBox(p0, p1, h);
        var p = Vector3.Lerp(p0, p1, t);
        var q = Vector3.Clamp(p, -h, h);
        var d = p - q;
        var distSq = d.LengthSquared();
        // A gap between axis and box gives the normal directly. Without one d is practically zero
        // and has no usable direction, so a face must be chosen below.
        if (distSq > 1e-12f)
        {
            var reach = s.Radius + margin;
            if (distSq > reach * reach)
            {
                return false;
            }

            var dist = MathF.Sqrt(distSq);
            var n = d / dist;
            contact.Normal = (box.AxisX * n.X) + (box.AxisY * n.Y) + (box.AxisZ * n.Z);
            contact.Depth = s.Radius - dist;
            contact.Point = box.ToWorld(q);
            return true;
        }

        // The segment reaches inside the box: push it out through the face that needs the least travel.
        var best = float.MaxValue;
        var axis = 0;
        var sign = 1f;
        for (var i = 0; i < 3; i++)
        {
            var lo = MathF.Min(Get(p0, i), Get(p1, i));
            var hi = MathF.Max(Get(p0, i), Get(p1, i));
            // The travel needed to bring the whole segment past the positive face, and next past
            // the negative one. With half size 1 and a segment from 0.2 to 0.6, plus is 0.8 and
            // minus 1.6, so it leaves on the positive side.
            var plus = Get(h, i) - lo;
            var minus = hi + Get(h, i);
            if (plus < best)
            {
                best = plus;
                axis = i;
                sign = 1f;
            }

            if (minus < best)
            {
                best = minus;
                axis = i;
                sign = -1f;
            }
        }

        contact.Normal = box.Axis(axis) * sign;
        // Clearing the face with the axis is not enough; the radius must come out as well.
        contact.Depth = best + s.Radius;
        contact.Point = box.ToWorld(Set(q, axis, sign * Get(h, axis)));
        return true;
    }

    private static bool BoxBox(in WorldShape a, in WorldShape b, float margin, out ContactInfo contact)
    {
        contact = default;
        // Runs from b to a; its sign along an axis later turns the normal towards a.
        var d = a.Center - b.Center;
        var best = float.MaxValue;
        var bestAxis = Vector3.UnitY;
        for (var i = 0; i < 3; i++)
        {
            // The face normals go first and set the overlap that the edge axes must beat. One axis
            // with a gap wider than the margin proves the boxes apart and ends the test.
            if (!Axis(a, b, d, a.Axis(i), margin, 0f, ref best, ref bestAxis)
                || !Axis(a, b, d, b.Axis(i), margin, 0f, ref best, ref bestAxis))
            {
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                var len = axis.Length();
                // Parallel edges have a cross product near zero, which can't be normalised; the
                // face axes already cover that case.
                if (len < 1e-5f)
                {
                    continue;
                }

                // Edge axes must beat the faces clearly, or resting boxes would flip between normals.
                if (!Axis(a, b, d, axis / len, margin, 1e-3f, ref best, ref bestAxis))
                {
                    return false;
                }
            }
        }

        contact.Normal = bestAxis;
        contact.Depth = best;
        // A single representative point: the point of a nearest b's centre, then the point of b
        // nearest to that, averaged.
        var pa = ClosestPointInBox(a, b.Center);
        var pb = ClosestPointInBox(b, pa);
        contact.Point = (pa + pb) * 0.5f;
        return true;
    }

    private static bool Axis(in WorldShape a, in WorldShape b, Vector3 d, Vector3 axis, float margin, float bias, ref float best, ref Vector3 bestAxis)
    {
        var ra = Project(a, axis);
        var rb = Project(b, axis);
        var dist = Vector3.Dot(d, axis);
        // Half extents of 1 and 1 with centres 1.9 apart along the axis overlap by 0.1; at 2.05
        // the result is -0.05, still accepted when the margin is 0.1.
        var overlap = ra + rb - MathF.Abs(dist);
        if (overlap < -margin)
        {
            return false;
        }

        // The bias only handicaps the comparison; the true overlap is stored. Against a best of
        // 0.1, an edge axis at 0.0995 loses with bias 0.001, while one at 0.098 wins.
        if (overlap + bias < best)
        {
            best = overlap;
            bestAxis = dist >= 0f ? axis : -axis;
        }

        return true;
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis, which must be a unit vector for the result
    /// to be a distance.
    /// </summary>
    private static float Project(in WorldShape box, Vector3 axis) =>
        (MathF.Abs(Vector3.Dot(box.AxisX, axis)) * box.Half.X)
        + (MathF.Abs(Vector3.Dot(box.AxisY, axis)) * box.Half.Y)
        + (MathF.Abs(Vector3.Dot(box.AxisZ, axis)) * box.Half.Z);

    public static Vector3 ClosestPointInBox(in WorldShape box, Vector3 point) =>
        box.ToWorld(Vector3.Clamp(box.ToLocal(point), -box.Half, box.Half));

    /// <summary>
    /// The parameter along segment p0-p1 (box-local) nearest the box. The squared distance is
    /// convex along the segment, so a golden-section search finds its minimum.
    /// </summary>
    private static float ClosestParameterToBox(Vector3 p0, Vector3 p1, Vector3 h)
    {
        if ((p1 - p0).LengthSquared() < Epsilon)
        {
            return 0f;
        }

        // Golden-section ratio: after shrinking, one old probe falls where a new one is needed, so
        // an uneven step costs one evaluation. Forty steps narrow the range to roughly 4e-9 of its
        // length, before rounding.
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        var x1 = hi - (g * (hi - lo));
        var x2 = lo + (g * (hi - lo));
        var f1 = DistanceSq(p0, p1, x1, h);
        var f2 = DistanceSq(p0, p1, x2, h);
        for (var i = 0; i < 40; i++)
        {
            if (f1 == f2)
            {
                // Level (a segment lying along a face): the minimum lies between the probes, so
                // close in from both sides and end up in the middle of the level stretch.
                lo = x1;
                hi = x2;
                x1 = hi - (g * (hi - lo));
                x2 = lo + (g * (hi - lo));
                f1 = DistanceSq(p0, p1, x1, h);
                f2 = DistanceSq(p0, p1, x2, h);
            }
            else if (f1 < f2)
            {
                // The distance is convex, so the minimum can't lie beyond x2. The old x1 becomes
                // the upper probe and only the lower one is computed.
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - (g * (hi - lo));
                f1 = DistanceSq(p0, p1, x1, h);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + (g * (hi - lo));
                f2 = DistanceSq(p0, p1, x2, h);
            }
        }

        var t = (lo + hi) * 0.5f;
        var ft = DistanceSq(p0, p1, t, h);

        // The ends exactly, so a capsule standing on a face rests on its lowest point.
        var f0 = DistanceSq(p0, p1, 0f, h);
        var fe = DistanceSq(p0, p1, 1f, h);
        if (f0 <= ft && f0 <= fe)
        {
            return 0f;
        }

        return fe <= ft ? 1f : t;
    }

    /// <summary>
    /// Zero wherever the segment is inside the box, which is one way the search meets a level
    /// stretch.
    /// </summary>
    private static float DistanceSq(Vector3 p0, Vector3 p1, float t, Vector3 h)
    {
        var p = Vector3.Lerp(p0, p1, t);
        return (p - Vector3.Clamp(p, -h, h)).LengthSquared();
    }

    /// <summary>Closest points of segments p1-q1 and p2-q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            s = t = 0f;
        }
        else if (a <= Epsilon)
        {
            s = 0f;
            // The first segment is a point, so this projects it onto the second and clamps to its
            // ends.
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                // Equals a * e times the squared sine of the angle between the segments. Comparing
                // it with a * e makes the parallel test independent of their lengths.
                var denom = (a * e) - (b * b);

                // Parallel segments: any s works; the midpoint keeps the contact central.
                s = denom > 1e-7f * a * e ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0.5f;
                // The best t for the chosen s. If it falls off an end, t is pinned there and s is
                // solved again for that end point. For (0,0,0)-(4,0,0) and (1,1,0)-(1,3,0), s is
                // 0.25 and t is -0.5; t becomes 0, s stays 0.25, and the points are (1,0,0) and
                // (1,1,0).
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
    }

    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        // Avoids dividing by a length near zero; either end would do.
        if (len < Epsilon)
        {
            return a;
        }

        return a + (ab * Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f));
    }

    /// <summary>
    /// Expects a unit vector. A nearly vertical one is crossed with X instead, since its cross
    /// product with Y would be close to zero.
    /// </summary>
    private static Vector3 Perpendicular(Vector3 v) =>
        MathF.Abs(v.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(v, Vector3.UnitY)) : Vector3.Normalize(Vector3.Cross(v, Vector3.UnitX));

    public static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>
    /// The vector arrives by value, so the caller's copy is untouched; as in Get, an index other
    /// than 0 or 1 means Z.
    /// </summary>
    public static Vector3 Set(Vector3 v, int i, float value)
    {
        switch (i)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            default: v.Z = value; break;
        }

        return v;
    }
}
