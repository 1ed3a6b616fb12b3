using System.Numerics;

namespace Wobble.Engine;

internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>
/// A collider's shape in world space for one step. Spheres and capsules are a segment with a
/// radius (a sphere's segment has both ends at its centre); a box is a centre, three unit axes
/// and half extents.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;
    public Vector3 P0;
    public Vector3 P1;
    public float Radius;
    public Vector3 Min;
    public Vector3 Max;

    public static void Box(Vector3 center, Quaternion q, Vector3 half, out WorldShape s)
    {
        // The rotation's matrix columns, cheaper than turning three unit vectors one by one.
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        s.Kind = ShapeKind.Box;
        s.Center = center;
        s.AxisX = new Vector3(1f - (2f * (yy + zz)), 2f * (xy + wz), 2f * (xz - wy));
        s.AxisY = new Vector3(2f * (xy - wz), 1f - (2f * (xx + zz)), 2f * (yz + wx));
        s.AxisZ = new Vector3(2f * (xz + wy), 2f * (yz - wx), 1f - (2f * (xx + yy)));
        s.Half = half;
        s.P0 = center;
        s.P1 = center;
        s.Radius = 0f;
        var extent = (Vector3.Abs(s.AxisX) * half.X) + (Vector3.Abs(s.AxisY) * half.Y) + (Vector3.Abs(s.AxisZ) * half.Z);
        s.Min = center - extent;
        s.Max = center + extent;
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Box(center, rotation, half, out var s);
        return s;
    }

    public static void Segment(ShapeKind kind, Vector3 p0, Vector3 p1, float radius, out WorldShape s)
    {
        var r = new Vector3(radius);
        s.Kind = kind;
        s.Center = (p0 + p1) * 0.5f;
        s.AxisX = Vector3.UnitX;
        s.AxisY = Vector3.UnitY;
        s.AxisZ = Vector3.UnitZ;
        s.Half = Vector3.Zero;
        s.P0 = p0;
        s.P1 = p1;
        s.Radius = radius;
        s.Min = Vector3.Min(p0, p1) - r;
        s.Max = Vector3.Max(p0, p1) + r;
    }

    public static WorldShape Segment(ShapeKind kind, Vector3 p0, Vector3 p1, float radius)
    {
        Segment(kind, p0, p1, radius, out var s);
        return s;
    }

    public void Translate(Vector3 delta)
    {
        Center += delta;
        P0 += delta;
        P1 += delta;
        Min += delta;
        Max += delta;
    }

    /// <summary>A world point in the box's frame (relative to its centre).</summary>
    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorld(Vector3 local) => Center + (AxisX * local.X) + (AxisY * local.Y) + (AxisZ * local.Z);

    public readonly Vector3 LocalDirection(Vector3 world) =>
        new(Vector3.Dot(world, AxisX), Vector3.Dot(world, AxisY), Vector3.Dot(world, AxisZ));

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
}
