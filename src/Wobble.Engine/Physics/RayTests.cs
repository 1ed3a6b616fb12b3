/*
 * Finds where a ray first enters a WorldShape, with the distance, surface point and outward
 * normal. Cast picks the routine by shape kind: a box is solved in its own axes as three slabs, a
 * sphere as a quadratic, a capsule as the nearest of two end spheres and its side. The direction
 * must be unit length, since the sphere's quadratic leaves out its squared length and t is
 * compared with maxDistance. The out values count only when the result is true.
 */
using System.Numerics;

namespace Wobble.Engine;

/// <summary>
/// Ray against one shape. A ray that starts inside a shape does not hit it, so a cast from
/// within a volume finds what lies beyond.
/// </summary>
internal static class RayTests
{
    public static bool Cast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 point, out Vector3 normal)
    {
        return s.Kind switch
        {
            ShapeKind.Box => Box(s, origin, dir, maxDistance, out t, out point, out normal),
            ShapeKind.Sphere => Sphere(s.P0, s.Radius, origin, dir, maxDistance, out t, out point, out normal),
            _ => Capsule(s, origin, dir, maxDistance, out t, out point, out normal),
        };
    }

    private static bool Box(in WorldShape b, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 point, out Vector3 normal)
    {
        t = 0f;
        point = normal = default;
        var o = b.ToLocal(origin);
        var d = b.LocalDirection(dir);
        var h = b.Half;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = Narrowphase.Get(o, i);
            var di = Narrowphase.Get(d, i);
            var hi = Narrowphase.Get(h, i);
            // Parallel to this pair of faces: the ray is between them for its whole length or
            // never, and dividing by di would blow up.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (MathF.Abs(oi) > hi)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            var near = MathF.Min(t1, t2);
            var far = MathF.Max(t1, t2);
            // The ray is inside the box only once it has entered every slab, so the latest entry
            // decides the face. With half extent 1, oi = -3 and di = 1, t1 = 2 and t2 = 4: it
            // enters at 2 through the negative face, so sign is -1.
            if (near > enter)
            {
                enter = near;
                axis = i;
                sign = t1 < t2 ? -1f : 1f;
            }

            exit = MathF.Min(exit, far);
        }

        // A negative enter means the box is behind the origin or around it; axis stays -1 when the
        // direction is zero.
        if (axis < 0 || enter > exit || enter < 0f || enter > maxDistance)
        {
            return false;
        }

        // Put the point exactly on the face, so a surface at a given height is hit at that height.
        var local = Vector3.Clamp(o + (d * enter), -h, h);
        local = Narrowphase.Set(local, axis, sign * Narrowphase.Get(h, axis));
        t = enter;
        point = b.ToWorld(local);
        normal = b.Axis(axis) * sign;
        return true;
    }

    private static bool Sphere(Vector3 center, float radius, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 point, out Vector3 normal)
    {
        t = 0f;
        point = normal = default;
        var m = origin - center;
        var b = Vector3.Dot(m, dir);
        var c = m.LengthSquared() - (radius * radius);
        // Starting in or on the sphere, or outside and heading away.
        if (c <= 0f || b > 0f)
        {
            return false;
        }

        var disc = (b * b) - c;
        if (disc < 0f)
        {
            return false;
        }

        // The smaller root is the entry. From 3 away, straight at a radius of 1: b = -3, c = 8,
        // disc = 1, t = 2.
        t = -b - MathF.Sqrt(disc);
        if (t > maxDistance)
        {
            return false;
        }

        t = MathF.Max(t, 0f);
        point = origin + (dir * t);
        normal = Vector3.Normalize(point - center);
        return true;
    }

    private static bool Capsule(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 point, out Vector3 normal)
    {
        t = 0f;
        point = normal = default;
        var r = s.Radius;
        // Tested against the whole capsule first, as a ray starting in its middle could otherwise
        // hit an end sphere from within.
        if ((origin - Narrowphase.ClosestPointOnSegment(origin, s.P0, s.P1)).LengthSquared() <= r * r)
        {
            return false;
        }

        var found = false;
        var best = maxDistance;
        if (Sphere(s.P0, r, origin, dir, best, out var ts, out var ps, out var ns))
        {
            found = true;
            best = ts;
            point = ps;
            normal = ns;
        }

        if (Sphere(s.P1, r, origin, dir, best, out ts, out ps, out ns) && ts < best)
        {
            found = true;
            best = ts;
            point = ps;
            normal = ns;
        }

        var along = s.P1 - s.P0;
        var length = along.Length();
        if (length > 1e-6f)
        {
            var axis = along / length;
            var oc = origin - s.P0;
            // Dropping the parts along the axis leaves a ray against a circle; dp is no longer
            // unit length, so the full quadratic is needed.
            var dp = dir - (axis * Vector3.Dot(dir, axis));
            var op = oc - (axis * Vector3.Dot(oc, axis));
            var a = dp.LengthSquared();
            if (a > 1e-12f)
            {
                var b = 2f * Vector3.Dot(op, dp);
                var c = op.LengthSquared() - (r * r);
                var disc = (b * b) - (4f * a * c);
                if (disc >= 0f)
                {
                    var tc = (-b - MathF.Sqrt(disc)) / (2f * a);
                    // The quadratic describes an endless cylinder; hits beyond either end are left
                    // to the end spheres.
                    var along0 = Vector3.Dot(oc + (dir * tc), axis);
                    if (tc >= 0f && tc < best && along0 >= 0f && along0 <= length)
                    {
                        found = true;
                        best = tc;
                        point = origin + (dir * tc);
                        normal = Vector3.Normalize(op + (dp * tc));
                    }
                }
            }
        }

        t = best;
        return found;
    }
}
