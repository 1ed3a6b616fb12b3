/*
 * Scatters decorated islands along both sides of a course and returns them as JSON nodes. Scenery
 * walks the path by distance, asks the caller's function for each place and heading, and lets one
 * theme's builder fill the island. Every such builder starts from Island, the ground, and places
 * its pieces in fractions of size so they spread with it. The variation comes from the caller's
 * Random, so adding, removing or reordering a draw changes the scenery that a given seed produces
 * from there on.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using static Wobble.Courses.Json;

namespace Wobble.Courses;

/// <summary>
/// The props beside the road, by theme: floating islands carrying the theme's low-poly pieces
/// (trees, boulders, arches, banners, pines). They stand well clear of the road, so no camera
/// looks through one at the character.
/// </summary>
[System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Json.OnlyNodesAndPrimitives)]
[System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("AOT", "IL3050", Justification = Json.OnlyNodesAndPrimitives)]
public static class Props
{
    /// <summary>
    /// Scenery matches these strings exactly. "meadow" is built by the fallback, as any unknown
    /// theme would be, so a theme added without a case quietly becomes a meadow.
    /// </summary>
    public static readonly string[] Themes = ["meadow", "canyon", "lagoon", "festival", "peaks"];

    /// <summary>Colour of each material the props use, by name under Course/Materials.</summary>
    public static readonly (string Name, string Colour)[] Materials =
    [
        ("Sandstone", "#E0925A"), ("Sand", "#F2D99A"), ("Palm", "#4DB85A"), ("Snow", "#F4F8FF"), ("Pine", "#2F7A54"),
        ("Granite", "#8E96A8"), ("Pink", "#FF7AB6"), ("Teal", "#33C2B8"), ("Violet", "#8C6BE8"), ("Mast", "#E8E2D8"),
    ];

    /// <summary>An island every 26 to 37 units, on alternate sides, from 18 units to past the end.</summary>
    public static JsonArray Scenery(string theme, float length, float width, Random random, Func<float, float, (Vector3 At, float Yaw)> at)
    {
        var scenery = new JsonArray();
        // Next excludes its upper bound, so the step is 26 plus 0 to 11. A course of length 8 or
        // less gets no island, since 18 is not below length + 10.
        for (var (d, k) = (18f, 0); d < length + 10f; d += 26f + random.Next(0, 12), k++)
        {
            var side = k % 2 == 0 ? 1f : -1f;
            // The centre lies half the road's width plus 9 to 14 units out, so 12.5 to 17.5 for a
            // road 7 wide. The sign picks the side.
            var (place, yaw) = at(d, side * ((width * 0.5f) + 9f + random.Next(0, 6)));
            var size = 4f + random.Next(0, 3);
            var pieces = theme switch
            {
                "canyon" => Canyon(size, side, k, random),
                "lagoon" => Lagoon(size, random),
                "festival" => Festival(size, side, k, random),
                "peaks" => Peaks(size, random),
                _ => Meadow(size, random),
            };
            // Sinks the island's top 2.5 to 4.5 units below the path, and turns it by the path's
            // yaw so its pieces line up with the road.
            scenery.Add(Node("Island" + k, place + new Vector3(0, -2.5f - random.Next(0, 3), 0), new(0, yaw, 0), children: pieces));
        }

        return scenery;
    }

    private static JsonObject Shape(string name, Vector3 at, Vector3 scale, string kind, string material, Vector3? rotation = null) =>
        Node(name, at, rotation, scale, components: [Comp("MeshRenderer", ("SharedMaterial", Objects.Mat + material)), Comp("CourseShape", ("Kind", kind))]);

    private static JsonObject Prim(string name, Vector3 at, Vector3 scale, string shape, string material, Vector3? rotation = null) =>
        Node(name, at, rotation, scale, components: [Mesh(shape, Objects.Mat + material)]);

    /// <summary>The island itself: a rock cone under a flat top of the given material.</summary>
    private static JsonArray Island(float size, string top, string under) =>
    [
        Prim("Rock", new(0, -1.1f, 0), new(size * 0.8f, 1.6f, size * 0.8f), "Cone", under, new(180, 0, 0)),
        Prim("Top", Vector3.Zero, new(size, 0.3f, size), "Cylinder", top),
    ];

    private static JsonArray Meadow(float size, Random random)
    {
        var pieces = Island(size, "Grass", "Rock");
        for (var t = 0; t < 2; t++)
        {
            var tx = (t == 0 ? -0.25f : 0.25f) * size;
            var height = 1.6f + (random.Next(0, 10) * 0.12f);
            pieces.Add(Prim("Trunk" + t, new(tx, 0.6f, 0.15f * size), new(0.25f, 0.5f, 0.25f), "Cylinder", "Wood"));
            // Half the height is added to 1.1, so the cone's base stays at 1.1, on the trunk, for
            // heights from 1.6 to 2.68.
            pieces.Add(Prim("Crown" + t, new(tx, 1.1f + (height * 0.5f), 0.15f * size), new(1.4f, height, 1.4f), "Cone", "Leaves"));
        }

        pieces.Add(Shape("Boulder", new(0.1f * size, 0.15f, -0.3f * size), new(0.9f, 0.7f, 0.9f), "Boulder", "Rock", new(0, random.Next(0, 360), 0)));
        return pieces;
    }

    private static JsonArray Canyon(float size, float side, int k, Random random)
    {
        var pieces = Island(size, "Sand", "Sandstone");
        // Scenery makes side 1 just when k is even, so arches stand on the positive side and mesas
        // on the other.
        if (k % 2 == 0)
        {
            // A stone arch, its opening facing the road.
            pieces.Add(Shape("Arch", new(0, 0.15f, 0), new(size * 0.7f, size * 0.6f, 1.1f), "Arch", "Sandstone", new(0, side * 10f, 0)));
        }
        else
        {
            pieces.Add(Prim("Mesa", new(0, 1.4f, 0.1f * size), new(size * 0.45f, 1.4f, size * 0.45f), "Cylinder", "Sandstone"));
        }

        for (var b = 0; b < 3; b++)
        {
            var s = 0.6f + (random.Next(0, 5) * 0.15f);
            pieces.Add(Shape("Boulder" + b, new((b - 1) * 0.32f * size, 0.15f, -0.32f * size), new(s, s * 0.8f, s), "Boulder", "Sandstone", new(0, random.Next(0, 360), 0)));
        }

        return pieces;
    }

    private static JsonArray Lagoon(float size, Random random)
    {
        var pieces = Island(size, "Sand", "Rock");
        for (var t = 0; t < 2; t++)
        {
            var tx = (t == 0 ? -0.22f : 0.25f) * size;
            var lean = t == 0 ? -12f : 14f;
            var height = 2.2f + (random.Next(0, 6) * 0.2f);
            pieces.Add(Prim("Stem" + t, new(tx, 0.15f + (height * 0.5f), 0), new(0.22f, height * 0.5f, 0.22f), "Cylinder", "Wood", new(0, 0, lean)));
            for (var f = 0; f < 4; f++)
            {
                // The stem leans about its middle, so its top shifts by half the height times the
                // sine of the lean, close to 0.009 per degree. For lean -12 and height 2.2 that is
                // about 0.24 towards positive x, where the four fronds meet.
                pieces.Add(Shape("Frond" + t + f, new(tx - (lean * height * 0.009f), 0.2f + height, 0), new(1.4f, 1f, 1.4f), "Pennant", "Palm", new(25, f * 90f, 0)));
            }
        }

        pieces.Add(Shape("Boulder", new(0, 0.15f, -0.3f * size), new(0.8f, 0.6f, 0.8f), "Boulder", "Granite", new(0, random.Next(0, 360), 0)));
        return pieces;
    }

    private static JsonArray Festival(float size, float side, int k, Random random)
    {
        // Each name must be a material in one of the two tables; Yellow and Orange come from the
        // one in Objects.
        string[] colours = ["Pink", "Teal", "Yellow", "Violet", "Orange"];
        var pieces = Island(size, "Grass", "Rock");
        // Two masts with a string of pennants between them.
        for (var m = 0; m < 2; m++)
        {
            pieces.Add(Prim("Mast" + m, new((m == 0 ? -0.35f : 0.35f) * size, 2f, 0), new(0.12f, 2f, 0.12f), "Cylinder", "Mast"));
        }

        for (var p = 0; p < 5; p++)
        {
            var x = (-0.28f + (p * 0.14f)) * size;
            // A parabola, lowest at the middle: p 2 hangs at 3.35, while p 0 and p 4 hang at 3.7 -
            // 0.35 × 0.36, about 3.57.
            var sag = 3.7f - (0.35f * (1f - MathF.Pow((p - 2) / 2.5f, 2)));
            pieces.Add(Shape("Banner" + p, new(x, sag, 0), new(0.7f, 1f, 0.5f), "Pennant", colours[(p + k) % colours.Length], new(90, 0, 0)));
        }

        pieces.Add(Shape("Arch", new(0, 0.15f, -0.3f * size), new(size * 0.45f, size * 0.4f, 0.5f), "Arch", colours[(k + random.Next(0, 5)) % colours.Length], new(0, side * 8f, 0)));
        return pieces;
    }

    private static JsonArray Peaks(float size, Random random)
    {
        var pieces = Island(size, "Snow", "Granite");
        for (var t = 0; t < 3; t++)
        {
            var tx = (t - 1) * 0.28f * size;
            var height = 1.8f + (random.Next(0, 8) * 0.15f);
            pieces.Add(Prim("Pine" + t, new(tx, 0.15f + (height * 0.5f), 0.2f * size), new(1.1f, height, 1.1f), "Cone", "Pine"));
            // The cap covers 0.64 to 1 of the pine's height, so the tips meet: for height 2 both
            // end at 2.15. At 0.5 its base is wider than the pine there, about 0.4, so the snow
            // shows outside.
            pieces.Add(Prim("Cap" + t, new(tx, 0.15f + (height * 0.82f), 0.2f * size), new(0.5f, height * 0.36f, 0.5f), "Cone", "Snow"));
        }

        var s = 1.2f + (random.Next(0, 4) * 0.2f);
        pieces.Add(Shape("Crag", new(0.15f * size, 0.15f, -0.3f * size), new(s, s * 1.4f, s), "Boulder", "Granite", new(0, random.Next(0, 360), 0)));
        return pieces;
    }
}
