/*
 * Supplies course objects with vertex-coloured meshes made in code. Get is the way in: it looks
 * the kind up in a process-wide cache and, on a miss, has Build pick the shape. Round shapes go
 * through Lathe, flat ones through Star, and the rest have methods of their own. The shape methods
 * fill a MeshBuilder, then set one colour per vertex, so colours must be added in the order of the
 * vertices. A returned mesh belongs to every caller that asked for the same key, so changing it in
 * place changes it for all of them.
 */
using System.Numerics;
using Wobble.Engine;

namespace Wobble.Game.Level;

/// <summary>
/// Low-poly meshes of the course objects that the built-in shapes cannot give (the fruits, flat
/// stars, sized boxes), built once per kind and size and shared by every renderer that shows them.
/// Colours are in the vertices; the material's colour tints them.
/// </summary>
public static class CourseMeshes
{
    /// <summary>
    /// The colour and shape rules in Build count on 12. It divides by 2 and by 3, so stripes made
    /// with s % 2 or s % 3 meet evenly where the ring closes, and the peach's s &lt; 6 is exactly
    /// half a turn.
    /// </summary>
    private const int Segments = 12;

    /// <summary>
    /// Read and written only under the lock in Get. Entries are not removed here, so each different
    /// box or disc size asked for stays in memory.
    /// </summary>
    private static readonly Dictionary<string, Mesh> Cache = [];

    /// <summary>The kinds <see cref="Get"/> knows.</summary>
    public static readonly IReadOnlyList<string> Kinds =
    [
        "Strawberry", "Banana", "Apple", "Peach", "Pineapple", "Hami", "Watermelon", "Pumpkin", "Calyx", "Crown", "Leaf", "Box", "Disc",
        "Boulder", "Arch", "Pennant",
    ];

    /// <summary>The shared mesh of a kind; <paramref name="size"/> only shapes "Box" and "Disc".</summary>
    public static Mesh? Get(string kind, Vector3 size)
    {
        // A box of 1×2×1 and one of 2×2×1 need separate entries, so the size is part of their key.
        // Other kinds ignore the size and share one entry whatever is passed.
        var key = kind is "Box" or "Disc" ? $"{kind}:{size.X}:{size.Y}:{size.Z}" : kind;

        // Shared by every game in the process, and games may be made on several threads at once (tests).
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var mesh))
            {
                return mesh;
            }

            // Built while the lock is held, so two threads that ask for the same new key get the
            // same mesh instead of building it twice.
            mesh = Build(kind, size);
            // An unknown kind gives null and is not cached; the caller has to handle the null.
            if (mesh is not null)
            {
                Cache[key] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>
    /// Lathe profiles are (height, radius) rings from the bottom up, and a radius of 0 closes an
    /// end. The radial rule gets the signed angle and the ring, the colour rule the segment and the
    /// ring. The pumpkin's ribs show how sampling matters: with 30° steps, |cos 4a| is 1 at every
    /// third segment and 0.5 between, so the factor goes 1, 0.93, 0.93, 1. A new kind needs a case
    /// here and its name in Kinds.
    /// </summary>
    private static Mesh? Build(string kind, Vector3 size) => kind switch
    {
        "Strawberry" => Lathe(kind, [(-0.42f, 0f), (-0.32f, 0.14f), (-0.12f, 0.3f), (0.08f, 0.38f), (0.24f, 0.36f), (0.33f, 0.24f), (0.36f, 0f)],
            static (_, _) => 1f,
            static (s, r) => (s + r) % 3 == 0 && r is > 0 and < 6 ? new Color(1f, 0.86f, 0.4f) : new Color(0.92f, 0.12f, 0.16f)),
        "Banana" => Banana(),
        "Apple" => Lathe(kind, [(-0.36f, 0f), (-0.38f, 0.16f), (-0.3f, 0.32f), (-0.1f, 0.42f), (0.12f, 0.42f), (0.28f, 0.34f), (0.34f, 0.18f), (0.28f, 0.05f), (0.25f, 0f)],
            static (_, _) => 1f,
            static (s, r) => Mix(new Color(0.86f, 0.1f, 0.12f), new Color(0.98f, 0.45f, 0.2f), s is 2 or 3 or 4 ? 0.5f : 0f)),
        "Peach" => Lathe(kind, [(-0.4f, 0f), (-0.34f, 0.22f), (-0.16f, 0.38f), (0.06f, 0.4f), (0.24f, 0.32f), (0.36f, 0.16f), (0.42f, 0f)],
            static (a, _) => 1f - (0.1f * MathF.Exp(-(a * a) / 0.08f)),
            static (s, r) => Mix(new Color(1f, 0.72f, 0.42f), new Color(0.96f, 0.36f, 0.42f), Math.Clamp((r / 6f) + (s < 6 ? 0.3f : -0.2f), 0f, 1f))),
        "Pineapple" => Lathe(kind, [(-0.46f, 0f), (-0.42f, 0.2f), (-0.24f, 0.33f), (0f, 0.35f), (0.24f, 0.32f), (0.4f, 0.22f), (0.46f, 0f)],
            static (_, _) => 1f,
            static (s, r) => (s + r) % 2 == 0 ? new Color(0.86f, 0.62f, 0.16f) : new Color(0.55f, 0.36f, 0.1f)),
        "Hami" => Lathe(kind, [(-0.34f, 0f), (-0.3f, 0.24f), (-0.14f, 0.42f), (0.06f, 0.45f), (0.22f, 0.36f), (0.32f, 0.2f), (0.35f, 0f)],
            static (_, _) => 1f,
            static (s, r) => s % 2 == 0 ? new Color(0.6f, 0.72f, 0.36f) : new Color(0.9f, 0.88f, 0.56f)),
        "Watermelon" => Lathe(kind, [(-0.44f, 0f), (-0.38f, 0.24f), (-0.18f, 0.42f), (0.04f, 0.45f), (0.24f, 0.38f), (0.38f, 0.22f), (0.44f, 0f)],
            static (_, _) => 1f,
            static (s, _) => s % 3 == 0 ? new Color(0.08f, 0.3f, 0.1f) : new Color(0.36f, 0.68f, 0.26f)),
        "Pumpkin" => Lathe(kind, [(-0.3f, 0f), (-0.33f, 0.2f), (-0.22f, 0.42f), (0f, 0.48f), (0.18f, 0.43f), (0.28f, 0.24f), (0.27f, 0.06f), (0.22f, 0f)],
            static (a, _) => 0.86f + (0.14f * MathF.Abs(MathF.Cos(a * 4f))),
            static (s, _) => s % 3 == 1 ? new Color(0.85f, 0.38f, 0.05f) : new Color(0.98f, 0.55f, 0.1f)),
        "Calyx" => Star(kind, 6, 0.34f, 0.1f, new Color(0.2f, 0.62f, 0.2f)),
        "Leaf" => Lathe(kind, [(-0.2f, 0f), (-0.1f, 0.07f), (0.05f, 0.08f), (0.2f, 0f)], static (_, _) => 1f, static (_, _) => new Color(0.3f, 0.7f, 0.24f), 6),
        "Crown" => Crown(),
        "Box" => Box(size),
        "Disc" => Star(kind, 16, size.X * 0.5f, size.X * 0.5f, Color.White),
        "Boulder" => Boulder(),
        "Arch" => Arch(),
        "Pennant" => Pennant(),
        _ => null,
    };

    /// <summary>
    /// Blends each channel in a straight line: t = 0 gives a, 1 gives b. It does not clamp t, so
    /// the peach's rule clamps its own sum first.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) => new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t));

    /// <summary>A surface of revolution about y through (height, radius) rings, with a radial factor by angle and a colour by segment and ring.</summary>
    private static Mesh Lathe(string name, (float Y, float R)[] rings, Func<float, int, float> radial, Func<int, int, Color> colour, int segments = Segments)
    {
        var b = new MeshBuilder();
        var colours = new List<Color>();
        // Index of each ring's first vertex, used below to join neighbouring rings.
        var first = new int[rings.Length];
        for (var r = 0; r < rings.Length; r++)
        {
            first[r] = b.VertexCount;
            // Each ring has segments + 1 vertices: the last repeats the first one's position but
            // has u = 1, so a texture does not run backwards across the closing strip.
            for (var s = 0; s <= segments; s++)
            {
                // The modulo puts the repeated vertex at exactly angle 0, so rounding cannot open
                // a gap at the seam.
                var a = (s % segments) * MathF.Tau / segments;
                // Angles past half a turn become negative, 330° to −30°, so a rule centred on 0,
                // such as the peach's crease, falls off equally on both sides.
                var signed = a > MathF.PI ? a - MathF.Tau : a;
                var radius = rings[r].R * radial(signed, r);
                var p = new Vector3(MathF.Cos(a) * radius, rings[r].Y, MathF.Sin(a) * radius);
                // An approximate normal, pointing away from the mesh's origin with the height
                // slightly flattened, not derived from the slope of the profile. The tiny upward
                // term keeps a vertex at the origin from normalising a zero vector into NaN.
                var n = Vector3.Normalize(new Vector3(p.X, rings[r].Y * 0.8f, p.Z) + new Vector3(0f, 1e-4f, 0f));
                b.Vertex(p, n, new Vector2(s / (float)segments, r / (float)(rings.Length - 1)));
                colours.Add(colour(s % segments, r));
            }
        }

        // Seven rings of 12 segments make 91 vertices and 72 quads. Where a ring has radius 0, one
        // edge of its quads shrinks to a point and they act as a triangle fan.
        for (var r = 0; r + 1 < rings.Length; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                b.Quad(first[r] + s, first[r] + s + 1, first[r + 1] + s + 1, first[r + 1] + s);
            }
        }

        var mesh = b.Build(name);
        mesh.Colors = [.. colours];
        return mesh;
    }

    /// <summary>A curved tube lying along x, bent upwards at both ends, with brown tips.</summary>
    private static Mesh Banana()
    {
        const int rings = 11, segments = 8;
        var b = new MeshBuilder();
        var colours = new List<Color>();
        for (var r = 0; r < rings; r++)
        {
            var t = r / (float)(rings - 1);
            var x = (t - 0.5f) * 1.0f;
            // The centre line is a parabola: 0 in the middle and 0.3 up at the ends, where x is
            // ±0.5.
            var centre = new Vector3(x, 1.2f * x * x, 0f);
            // The sine is taken from 0.06π to 0.94π, not over the full half wave, so the tips keep
            // a radius of about 0.05 while the middle has 0.16.
            var radius = 0.16f * MathF.Pow(MathF.Sin(MathF.PI * (0.06f + (0.88f * t))), 0.7f);
            for (var s = 0; s <= segments; s++)
            {
                var a = (s % segments) * MathF.Tau / segments;
                var offset = new Vector3(0f, MathF.Cos(a) * radius, MathF.Sin(a) * radius);
                b.Vertex(centre + offset, Vector3.Normalize(offset + new Vector3(x * 0.2f, 0f, 0f)), new Vector2(s / (float)segments, t));
                // The stripes use s itself, without the modulo, so the seam vertex (s = 8) matches
                // s = 0 only because the segment count is even.
                colours.Add(r is 0 or 1 or rings - 1 ? new Color(0.42f, 0.28f, 0.1f) : s % 2 == 0 ? new Color(0.95f, 0.8f, 0.12f) : new Color(1f, 0.9f, 0.25f));
            }
        }

        for (var r = 0; r + 1 < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var i = r * (segments + 1);
                b.Quad(i + s, i + s + 1, i + segments + 1 + s + 1, i + segments + 1 + s);
            }
        }

        var mesh = b.Build("Banana");
        mesh.Colors = [.. colours];
        return mesh;
    }

    /// <summary>A flat star (or, with equal radii, a disc) facing up, raised a little in the middle.</summary>
    private static Mesh Star(string name, int points, float outer, float inner, Color colour)
    {
        var b = new MeshBuilder();
        // The first vertex of a new builder, so the centre is index 0 and the rim starts at 1; the
        // triangles below rely on that.
        var centre = b.Vertex(new Vector3(0f, 0.04f, 0f), Vector3.UnitY, new Vector2(0.5f, 0.5f));
        var count = points * 2;
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.Tau / count;
            // Tips and notches take turns, which is why there are two rim vertices per point. The
            // disc passes equal radii with 16 points and so gets a 32-sided rim.
            var radius = i % 2 == 0 ? outer : inner;
            b.Vertex(new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius), Vector3.UnitY, new Vector2(0.5f + (MathF.Cos(a) * 0.5f), 0.5f + (MathF.Sin(a) * 0.5f)));
        }

        for (var i = 0; i < count; i++)
        {
            // The modulo joins the last rim vertex to the first: with 12 of them, i = 11 uses
            // vertices 12 and 1.
            b.Triangle(centre, 1 + i, 1 + ((i + 1) % count));
        }

        var mesh = b.Build(name);
        mesh.Colors = [.. Enumerable.Repeat(colour, mesh.VertexCount)];
        return mesh;
    }

    /// <summary>Spiky leaves pointing up and out, the pineapple's crown.</summary>
    private static Mesh Crown()
    {
        var b = new MeshBuilder();
        const int leaves = 7;
        for (var i = 0; i < leaves; i++)
        {
            var a = i * MathF.Tau / leaves;
            // Even leaves are shorter and lean further out, odd ones are taller and steeper. All
            // have their base centred on the origin.
            var lean = i % 2 == 0 ? 0.16f : 0.08f;
            var tip = new Vector3(MathF.Cos(a) * lean, i % 2 == 0 ? 0.36f : 0.46f, MathF.Sin(a) * lean);
            var side = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)) * 0.07f;
            var outward = new Vector3(MathF.Cos(a), 0.3f, MathF.Sin(a));
            var t = b.Vertex(tip, outward, Vector2.Zero);
            var l = b.Vertex(-side, outward, Vector2.Zero);
            var r = b.Vertex(side, outward, Vector2.Zero);
            b.Triangle(t, l, r);
            // The same leaf again with the normal reversed. It needs its own vertices because a
            // vertex carries a single normal.
            var ti = b.Vertex(tip, -outward, Vector2.Zero);
            var li = b.Vertex(-side, -outward, Vector2.Zero);
            var ri = b.Vertex(side, -outward, Vector2.Zero);
            b.Triangle(ti, li, ri);
        }

        var mesh = b.Build("Crown");
        // Every triangle was added tip first, so each third vertex is a tip and gets the light
        // green; another vertex order would move the colours.
        mesh.Colors = [.. Enumerable.Range(0, mesh.VertexCount).Select(i => i % 3 == 0 ? new Color(0.45f, 0.8f, 0.3f) : new Color(0.14f, 0.5f, 0.2f))];
        return mesh;
    }

    /// <summary>A box of the given size standing on its base (y from 0 to size.Y), so doors and walls need no scale.</summary>
    private static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // u must not be parallel to n, or the cross product below would be zero and the face
            // would collapse. Top and bottom therefore take X, the sides Y.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            // The product picks the half size along the normal, and the added h.Y lifts the box
            // onto its base. For size (2, 3, 1) the top face is centred at y = 3 and the bottom
            // one at y = 0.
            var c = (n * h) + new Vector3(0f, h.Y, 0f);
            var du = u * h;
            var dv = v * h;
            var i = b.Vertex(c - du - dv, n, new Vector2(0, 0));
            b.Vertex(c + du - dv, n, new Vector2(1, 0));
            b.Vertex(c + du + dv, n, new Vector2(1, 1));
            b.Vertex(c - du + dv, n, new Vector2(0, 1));
            b.Quad(i, i + 1, i + 2, i + 3);
        }

        var mesh = b.Build("Box");
        mesh.Colors = [.. Enumerable.Repeat(Color.White, mesh.VertexCount)];
        return mesh;
    }

    /// <summary>A faceted rock standing on its base, about one unit across and 0.8 high, in light shades the material tints.</summary>
    private static Mesh Boulder() =>
        Lathe("Boulder", [(0f, 0.42f), (0.22f, 0.52f), (0.5f, 0.44f), (0.7f, 0.24f), (0.8f, 0f)],
            static (a, r) => 1f + (0.16f * MathF.Sin((3f * a) + (1.7f * r))),
            static (s, r) => (s + r) % 2 == 0 ? new Color(1f, 1f, 1f) : new Color(0.82f, 0.8f, 0.78f),
            7);

    /// <summary>A round-topped arch one unit wide and high, one unit deep, legs standing at y 0, its opening along z.</summary>
    private static Mesh Arch()
    {
        const int steps = 10;
        // The band reaches 0.09 to either side of a middle line of radius 0.41, so the outer edge
        // is at x = ±0.5. The curve starts at shoulder height 0.18, which puts the outer top at y
        // = 0.68.
        const float half = 0.5f, band = 0.09f, radius = 0.41f, shoulder = 0.59f - radius;
        var line = new List<(Vector2 P, Vector2 Out)> { (new(-radius, 0f), new(-1f, 0f)), (new(-radius, shoulder), new(-1f, 0f)) };
        // Steps 0 and 10 would fall on the two shoulder points, which are added by hand, so only 1
        // to 9 are made here. The angle runs from π down to 0, left to right, with step 5 at the
        // top.
        for (var i = 1; i < steps; i++)
        {
            var a = MathF.PI * (1f - (i / (float)steps));
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            line.Add((new Vector2(0f, shoulder) + (n * radius), n));
        }

        line.Add((new(radius, shoulder), new(1f, 0f)));
        line.Add((new(radius, 0f), new(1f, 0f)));

        var b = new MeshBuilder();
        var colours = new List<Color>();
        // The 13 points give 12 pieces. Pieces share no vertices, so each keeps a single shade
        // with a hard change at its joints.
        for (var i = 0; i + 1 < line.Count; i++)
        {
            var (p, n) = line[i];
            var (q, m) = line[i + 1];
            var shade = i % 2 == 0 ? new Color(1f, 1f, 1f) : new Color(0.88f, 0.86f, 0.84f);
            // Outer, inner, front and back faces of one piece of the band.
            Face(b, colours, shade, p + (n * band), q + (m * band), half, new Vector3((n + m) * 0.5f, 0f));
            Face(b, colours, shade, p - (n * band), q - (m * band), half, -new Vector3((n + m) * 0.5f, 0f));
            for (var side = -1; side <= 1; side += 2)
            {
                var z = side * half;
                var k = b.VertexCount;
                b.Vertex(new Vector3(p + (n * band), z), Vector3.UnitZ * side, Vector2.Zero);
                b.Vertex(new Vector3(q + (m * band), z), Vector3.UnitZ * side, Vector2.Zero);
                b.Vertex(new Vector3(q - (m * band), z), Vector3.UnitZ * side, Vector2.Zero);
                b.Vertex(new Vector3(p - (n * band), z), Vector3.UnitZ * side, Vector2.Zero);
                b.Quad(k, k + 1, k + 2, k + 3);
                colours.AddRange([shade, shade, shade, shade]);
            }
        }

        var mesh = b.Build("Arch");
        mesh.Colors = [.. colours];
        return mesh;
    }

    /// <summary>
    /// Adds one strip of the arch from p to q, stretched along z from −half to half, with its four
    /// colours. The caller passes the average of the two end directions, which is shorter than 1 on
    /// the curve and so is normalised here.
    /// </summary>
    private static void Face(MeshBuilder b, List<Color> colours, Color shade, Vector2 p, Vector2 q, float half, Vector3 normal)
    {
        var n = Vector3.Normalize(normal);
        var k = b.VertexCount;
        b.Vertex(new Vector3(p, -half), n, Vector2.Zero);
        b.Vertex(new Vector3(q, -half), n, Vector2.One);
        b.Vertex(new Vector3(q, half), n, Vector2.One);
        b.Vertex(new Vector3(p, half), n, Vector2.Zero);
        b.Quad(k, k + 1, k + 2, k + 3);
        colours.AddRange([shade, shade, shade, shade]);
    }

    /// <summary>A flat triangle seen from both sides: base along x from −0.5 to 0.5, tip one unit along z.</summary>
    private static Mesh Pennant()
    {
        var b = new MeshBuilder();
        for (var side = -1; side <= 1; side += 2)
        {
            var n = Vector3.UnitY * side;
            var k = b.VertexCount;
            b.Vertex(new Vector3(-0.5f, 0f, 0f), n, Vector2.Zero);
            b.Vertex(new Vector3(0.5f, 0f, 0f), n, Vector2.UnitX);
            b.Vertex(new Vector3(0f, 0f, 1f), n, Vector2.One);
            b.Triangle(k, k + 1, k + 2);
        }

        var mesh = b.Build("Pennant");
        // One colour per vertex in the order added above: the first three are the face with its
        // normal down, the last three the face with its normal up, and the tip is the darkest of
        // each three.
        mesh.Colors = [new Color(1f, 1f, 1f), new Color(1f, 1f, 1f), new Color(0.85f, 0.85f, 0.85f), new Color(0.8f, 0.8f, 0.8f), new Color(0.8f, 0.8f, 0.8f), new Color(0.7f, 0.7f, 0.7f)];
        return mesh;
    }
}
