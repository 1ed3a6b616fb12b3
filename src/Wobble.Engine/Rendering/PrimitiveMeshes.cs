using System.Numerics;

namespace Wobble.Engine;

/// <summary>
/// The built-in shapes as meshes, made once and shared by every renderer that shows them (do not
/// edit them; copy the arrays into a new mesh instead). Segment counts stay low: a software
/// renderer's speed follows the triangle count.
/// </summary>
public static class PrimitiveMeshes
{
    private const int Slices = 12;
    private const int Rings = 8;

    private static readonly Mesh?[] Cache = new Mesh?[Enum.GetValues<Shape>().Length];

    /// <summary>The shared mesh of a built-in shape, sized as <see cref="Shape"/> describes.</summary>
    public static Mesh Get(Shape shape)
    {
        var i = (int)shape;
        if ((uint)i >= (uint)Cache.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(shape), shape, "not a built-in shape");
        }

        if (Cache[i] is { } mesh)
        {
            return mesh;
        }

        // Games may be made on several threads at once (tests): the first mesh built is the one shared.
        Interlocked.CompareExchange(ref Cache[i], Build(shape), null);
        return Cache[i]!;
    }

    private static Mesh Build(Shape shape) => shape switch
    {
        Shape.Sphere => Capsule("Sphere", 0.5f, 0f, Rings),
        Shape.Capsule => Capsule("Capsule", 0.5f, 0.5f, Rings / 2 * 2),
        Shape.Cylinder => Cylinder(),
        Shape.Plane => Plane(),
        Shape.Cone => Cone(),
        _ => Cube(),
    };

    private static Mesh Cube()
    {
        var b = new MeshBuilder();
        ReadOnlySpan<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two directions across the face, so the four corners go round it.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var centre = n * 0.5f;
            var c0 = b.Vertex(centre + ((-u - v) * 0.5f), n, new Vector2(0, 0));
            var c1 = b.Vertex(centre + ((u - v) * 0.5f), n, new Vector2(1, 0));
            var c2 = b.Vertex(centre + ((u + v) * 0.5f), n, new Vector2(1, 1));
            var c3 = b.Vertex(centre + ((-u + v) * 0.5f), n, new Vector2(0, 1));
            b.Quad(c0, c1, c2, c3);
        }

        return b.Build("Cube");
    }

    /// <summary>A sphere (<paramref name="halfLength"/> 0) or a capsule: two half-spheres apart by twice halfLength along y.</summary>
    private static Mesh Capsule(string name, float radius, float halfLength, int rings)
    {
        var b = new MeshBuilder();
        var half = rings / 2;
        var rows = new List<(float Theta, float Offset)>();
        for (var r = 0; r <= rings; r++)
        {
            var theta = MathF.PI * r / rings;
            rows.Add((theta, r <= half ? halfLength : -halfLength));

            // A capsule repeats the equator: once for the upper cap, once for the lower.
            if (halfLength > 0f && r == half)
            {
                rows.Add((theta, -halfLength));
            }
        }

        var total = (2 * halfLength) + (2 * radius);
        var start = b.VertexCount;
        foreach (var (theta, offset) in rows)
        {
            var (sinT, cosT) = MathF.SinCos(theta);
            for (var s = 0; s <= Slices; s++)
            {
                var (sinP, cosP) = MathF.SinCos(MathF.Tau * s / Slices);
                var n = new Vector3(sinT * cosP, cosT, sinT * sinP);
                var p = (n * radius) + new Vector3(0f, offset, 0f);
                b.Vertex(p, n, new Vector2((float)s / Slices, (p.Y / total) + 0.5f));
            }
        }

        Grid(b, start, rows.Count, Slices + 1);
        return b.Build(name);
    }

    private static Mesh Cylinder()
    {
        var b = new MeshBuilder();
        var start = b.VertexCount;
        foreach (var y in (ReadOnlySpan<float>)[1f, -1f])
        {
            for (var s = 0; s <= Slices; s++)
            {
                var (sin, cos) = MathF.SinCos(MathF.Tau * s / Slices);
                b.Vertex(new Vector3(cos * 0.5f, y, sin * 0.5f), new Vector3(cos, 0f, sin), new Vector2((float)s / Slices, (y + 1f) * 0.5f));
            }
        }

        Grid(b, start, 2, Slices + 1);
        Disc(b, 1f, Vector3.UnitY);
        Disc(b, -1f, -Vector3.UnitY);
        return b.Build("Cylinder");
    }

    private static Mesh Cone()
    {
        var b = new MeshBuilder();

        // The side's normal leans up by the slope: 1 tall over 0.5 of radius.
        var lean = 0.5f;
        for (var s = 0; s < Slices; s++)
        {
            var a0 = MathF.Tau * s / Slices;
            var a1 = MathF.Tau * (s + 1) / Slices;
            var mid = (a0 + a1) * 0.5f;
            var rim0 = Rim(b, a0, lean, s);
            var rim1 = Rim(b, a1, lean, s + 1);
            var (sinM, cosM) = MathF.SinCos(mid);
            var apex = b.Vertex(new Vector3(0f, 0.5f, 0f), Vector3.Normalize(new Vector3(cosM, lean, sinM)), new Vector2((s + 0.5f) / Slices, 1f));
            b.Triangle(rim0, rim1, apex);
        }

        Disc(b, -0.5f, -Vector3.UnitY);
        return b.Build("Cone");
    }

    private static int Rim(MeshBuilder b, float angle, float lean, int s)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return b.Vertex(new Vector3(cos * 0.5f, -0.5f, sin * 0.5f), Vector3.Normalize(new Vector3(cos, lean, sin)), new Vector2((float)s / Slices, 0f));
    }

    private static Mesh Plane()
    {
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        var c0 = b.Vertex(new Vector3(-5f, 0f, -5f), up, new Vector2(0, 0));
        var c1 = b.Vertex(new Vector3(5f, 0f, -5f), up, new Vector2(1, 0));
        var c2 = b.Vertex(new Vector3(5f, 0f, 5f), up, new Vector2(1, 1));
        var c3 = b.Vertex(new Vector3(-5f, 0f, 5f), up, new Vector2(0, 1));
        b.Quad(c0, c1, c2, c3);
        return b.Build("Plane");
    }

    /// <summary>A flat disc of radius 0.5 at height y, facing <paramref name="normal"/>.</summary>
    private static void Disc(MeshBuilder b, float y, Vector3 normal)
    {
        var centre = b.Vertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        var first = b.VertexCount;
        for (var s = 0; s <= Slices; s++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * s / Slices);
            b.Vertex(new Vector3(cos * 0.5f, y, sin * 0.5f), normal, new Vector2(0.5f + (cos * 0.5f), 0.5f + (sin * 0.5f)));
        }

        for (var s = 0; s < Slices; s++)
        {
            b.Triangle(centre, first + s, first + s + 1);
        }
    }

    /// <summary>Quads between consecutive rows of a grid of vertices added row by row.</summary>
    private static void Grid(MeshBuilder b, int start, int rows, int columns)
    {
        for (var r = 0; r < rows - 1; r++)
        {
            for (var c = 0; c < columns - 1; c++)
            {
                var a = start + (r * columns) + c;
                b.Quad(a, a + 1, a + columns + 1, a + columns);
            }
        }
    }
}
