using System.Numerics;

namespace Wobble.Engine.Raylib;

/// <summary>
/// The engine is left-handed (x right, y up, z forward); raylib is right-handed with z towards the
/// viewer. Mirroring z on both sides of a transform keeps +x on the right of the screen for a
/// camera looking along the engine's +z, and keeps triangle winding.
/// </summary>
internal static class Handedness
{
    public static Vector3 Point(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine row-vector matrix as the column-major matrix raylib expects, mirrored in z.</summary>
    public static Matrix4x4 Matrix(in Matrix4x4 m)
    {
        // F · M · F with F = diag(1, 1, -1, 1): negate the z row and the z column, except their crossing.
        var r = m;
        r.M13 = -m.M13;
        r.M23 = -m.M23;
        r.M43 = -m.M43;
        r.M31 = -m.M31;
        r.M32 = -m.M32;
        r.M34 = -m.M34;
        return Matrix4x4.Transpose(r);
    }
}
