/*
 * Builds the JSON templates of the course's pieces and hands them out as pairs of path and text.
 * All is the way in: it walks the tables and the numbered types, calls a builder for each, and
 * turns the finished node tree into text with Write, one pair at a time as the caller enumerates.
 * The builders nest nodes and components made by the Json helpers. Animation tracks reach their
 * nodes by path and renderers name materials under Mat, so a renamed node or material has to
 * change wherever its string is used.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using static Wobble.Courses.Json;

namespace Wobble.Courses;

/// <summary>The templates of the course objects: fruits, traps, award trap, score door and its signs, finish point.</summary>
[System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Json.OnlyNodesAndPrimitives)]
[System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("AOT", "IL3050", Justification = Json.OnlyNodesAndPrimitives)]
public static class Objects
{
    /// <summary>
    /// Joined directly to a material name, so the trailing slash is needed. Renderers use the
    /// result without an extension, while All adds ".mat" for the file.
    /// </summary>
    public const string Mat = "Course/Materials/";

    /// <summary>Colour of each shared material, by name under Course/Materials.</summary>
    public static readonly (string Name, string Colour)[] Materials =
    [
        ("Award11", "#FFB33ACC"), ("Award12", "#4FA8FFCC"), ("Award13", "#FF5A5ACC"),
        ("Award14", "#5FD068CC"), ("Award15", "#B27CFFCC"), ("Award16", "#FFF2A8CC"),
        ("Fruit", "#FFFFFF"), ("Grow", "#5CF08AB0"), ("Shrink", "#B79BFFB0"), ("GrowMark", "#2FD65A"), ("ShrinkMark", "#F03A3A"), ("MarkRim", "#FFFFFF"), ("Stem", "#6B4A2A"),
        ("Red", "#E8383D"), ("White", "#F6F3EE"), ("Metal", "#9AA3AD"), ("Dark", "#3A3F4A"),
        ("Orange", "#FF8A1F"), ("Wood", "#A0683A"), ("Yellow", "#FFD23F"), ("Black", "#1E1E24"),
        ("Road", "#FFFFFF"), ("Pad", "#FFD9A8"), ("Grass", "#7CCB5A"), ("Leaves", "#3E9E4A"), ("Rock", "#B59B86"),
    ];

    /// <summary>
    /// All reads the kind and the size at the same index as the name, so the three arrays must keep
    /// one length and order. Index 4, for example, is fruit_05, a Pineapple of size (1, 2, 2).
    /// Shrinks compares these exact strings, so a shrinking fruit renamed only here would turn into
    /// a growing one.
    /// </summary>
    public static readonly string[] FruitNames = ["fruit_01", "fruit_02", "fruit_03", "fruit_04", "fruit_05", "fruit_06", "fruit_07", "fruit_08"];

    /// <summary>
    /// The kind names the body's CourseShape and picks the extra parts in Fruit; Banana, Hami and
    /// Watermelon have no case there and get the bare body.
    /// </summary>
    private static readonly string[] FruitKinds = ["Strawberry", "Banana", "Apple", "Peach", "Pineapple", "Hami", "Watermelon", "Pumpkin"];

    /// <summary>The size column of the item table, which becomes each fruit's scale.</summary>
    private static readonly Vector3[] FruitSizes = [new(1, 1, 1), new(2, 1, 1), new(1, 2, 1), new(1, 1, 2), new(1, 2, 2), new(2, 1, 2), new(2, 2, 2), new(2, 2, 1)];

    /// <summary>Items 5, 6 and 8 make the character thinner.</summary>
    public static bool Shrinks(string fruit) => fruit is "fruit_05" or "fruit_06" or "fruit_08";

    public static IEnumerable<(string Path, string Text)> All()
    {
        // Names must differ across the two tables, or the same path would be yielded twice.
        foreach (var (name, colour) in Materials.Concat(Props.Materials))
        {
            yield return ($"{Mat}{name}.mat", $"{{ \"Color\": \"{colour}\" }}\n");
        }

        for (var i = 0; i < FruitNames.Length; i++)
        {
            yield return ($"Course/Fruits/{FruitNames[i]}.json", Write(Fruit(FruitNames[i], FruitKinds[i], FruitSizes[i])));
        }

        for (var t = 1; t <= 10; t++)
        {
            yield return ($"Course/Traps/Trap{t}.json", Write(Trap(t)));
        }

        yield return ("Course/AwardTrap.json", Write(AwardTrap()));
        yield return ("Course/ScoreDoor.json", Write(ScoreDoor()));
        for (var m = 1; m <= 10; m++)
        {
            yield return ($"Course/Signs/x{m}.json", Write(Sign(m)));
        }

        yield return ("Course/FinishPoint.json", Write(FinishPoint()));
    }

    /// <summary>
    /// Animates two nodes in one clip: the node at path bobs from y to y + bob and back, while its
    /// child Body makes a full turn about the vertical axis. Keeping them apart lets another child,
    /// such as a fruit's Mark, bob without spinning. The position keys write x and z as 0 and start
    /// at y, so the node must rest there or it jumps when the clip starts.
    /// </summary>
    private static JsonObject Spin(string path, float seconds, float y, float bob) => Comp("Animator", ("DefaultState", "Idle"), ("States", new JsonArray
    {
        new JsonObject
        {
            ["Name"] = "Idle",
            ["Clip"] = new JsonObject
            {
                ["Length"] = seconds,
                ["Loop"] = true,
                ["Tracks"] = new JsonArray
                {
                    Track(path + "/Body", "Rotation", "Linear", [0, 0, 0, 0], [seconds / 2, 0, 180, 0], [seconds, 0, 360, 0]),
                    Track(path, "Position", "Smooth", [0, 0, y, 0], [seconds / 2, 0, y + bob, 0], [seconds, 0, y, 0]),
                },
            },
        },
    }));

    /// <summary>
    /// Each key is a time in seconds followed by three components, so [1.2f, 0, 180, 0] on Rotation
    /// means 180 degrees about y at 1.2 seconds. Keys are neither sorted nor checked here, so
    /// callers list them by rising time, and a looping clip ends on the pose it began with to avoid
    /// a jump.
    /// </summary>
    public static JsonObject Track(string path, string property, string interpolation, params float[][] keys)
    {
        var array = new JsonArray();
        foreach (var k in keys)
        {
            array.Add(new JsonArray([.. k.Select(x => (JsonNode)R(x))]));
        }

        return new JsonObject { ["Path"] = path, ["Property"] = property, ["Interpolation"] = interpolation, ["Keys"] = array };
    }

    /// <summary>An animator that loops one state made of the given tracks.</summary>
    public static JsonObject Loop(float seconds, params JsonObject[] tracks) => Comp("Animator", ("DefaultState", "Move"), ("States", new JsonArray
    {
        new JsonObject { ["Name"] = "Move", ["Clip"] = new JsonObject { ["Length"] = seconds, ["Loop"] = true, ["Tracks"] = new JsonArray([.. tracks]) } },
    }));

    private static JsonObject Renderer(string material = "Fruit") =>
        Comp("MeshRenderer", ("SharedMaterial", Mat + material));

    private static JsonObject CourseShape(string kind, Vector3? size = null) =>
        size is { } s ? Comp("CourseShape", ("Kind", kind), ("Size", V(s))) : Comp("CourseShape", ("Kind", kind));

    /// <summary>
    /// The root carries the tag, trigger and animation, Model cancels the stretch and bobs, and
    /// Body spins. No component of size may be zero, because the code divides by each.
    /// </summary>
    private static JsonObject Fruit(string name, string kind, Vector3 size)
    {
        // The table stretches the fruit node; the model undoes the stretch so every fruit keeps its
        // shape, grown evenly to the table's mean size.
        var mean = (size.X + size.Y + size.Z) / 3f;
        var look = mean * 1.25f;
        // Multiplied by the node's stretch this gives look on each axis. For size (2, 2, 1) the
        // mean is 5/3 and look about 2.08, so the scale is about (1.04, 1.04, 2.08).
        var modelScale = new Vector3(look / size.X, look / size.Y, look / size.Z);
        // The height is worked out in final units, then divided by the y stretch that will
        // multiply it. For size (2, 2, 1) the centre ends up about 1.02 above the ground, so the
        // local value is about 0.51.
        var modelY = ((0.45f * look) + 0.08f) / size.Y;
        // Fruits grow or shrink the character: a green glow under the good ones, a lilac one (no trap's colour) under the bad.
        var shrinks = Shrinks(name);
        var model = new JsonArray();
        // Parts added here become children of Body, so they spin with it and are placed in its own
        // unscaled units.
        switch (kind)
        {
            case "Strawberry":
                model.Add(Node("Calyx", new(0, 0.35f, 0), components: [Renderer(), CourseShape("Calyx")]));
                break;
            case "Apple":
                model.Add(Node("Stem", new(0, 0.3f, 0), scale: new(0.05f, 0.1f, 0.05f), components: [Mesh("Cylinder", Mat + "Stem")]));
                model.Add(Node("Leaf", new(0.1f, 0.38f, 0), new(0, 0, -60), components: [Renderer(), CourseShape("Leaf")]));
                break;
            case "Peach":
                model.Add(Node("Leaf", new(0.06f, 0.4f, 0), new(0, 0, -50), components: [Renderer(), CourseShape("Leaf")]));
                break;
            case "Pineapple":
                model.Add(Node("Crown", new(0, 0.42f, 0), components: [Renderer(), CourseShape("Crown")]));
                break;
            case "Pumpkin":
                model.Add(Node("Stem", new(0, 0.26f, 0), new(8, 0, 10), new(0.08f, 0.1f, 0.08f), components: [Mesh("Cylinder", Mat + "Stem")]));
                break;
        }

        var children = new JsonArray
        {
            // The spin turns "Body" inside the evenly scaled "Model", so the table's stretch never skews it.
            Node("Model", new(0, modelY, 0), scale: modelScale, children: [Node("Body", components: [Renderer(), CourseShape(kind)], children: model), Mark(shrinks, 1.25f / look)]),
            Node("Base", new(0, 0.02f, 0), components: [Renderer(shrinks ? "Shrink" : "Grow"), CourseShape("Disc", new(1.3f, 1, 1))]),
        };

        // Collider centre and bob are in the stretched root's units, so 0.12 is divided by size.Y
        // to give the same bob on a tall fruit. Shrinking fruits also turn faster, in 2.4 seconds
        // against 3.2.
        return Node(name, tag: "Fruits",
            components: [Comp("Fruits"), Comp("SphereCollider", ("IsTrigger", true), ("Radius", 0.55f), ("Center", V(0, modelY, 0))), Spin("Model", shrinks ? 2.4f : 3.2f, modelY, 0.12f / size.Y)],
            children: children);
    }

    /// <summary>
    /// What a fruit does, read at a glance over it: a green "+" for growing, a red "−" for
    /// shrinking, each on a white rim so it reads on the road. It does not spin with the body,
    /// so it keeps facing the run camera. It is one size on every fruit (<paramref name="scale"/>
    /// undoes the fruit's own growth): a big fruit's mark would cover the character as it passes.
    /// </summary>
    private static JsonObject Mark(bool shrinks, float scale)
    {
        var colour = Mat + (shrinks ? "ShrinkMark" : "GrowMark");
        // The rims' near face is at z 0.01 and the bars' at -0.03, so seen from negative z the
        // colour lies in front, with a white edge of 0.06 at the ends and 0.05 along the sides.
        var bars = new JsonArray
        {
            Node("RimH", new(0, 0, 0.03f), scale: new(0.62f, 0.22f, 0.04f), components: [Mesh("Cube", Mat + "MarkRim")]),
            Node("BarH", Vector3.Zero, scale: new(0.5f, 0.12f, 0.06f), components: [Mesh("Cube", colour)]),
        };
        if (!shrinks)
        {
            bars.Add(Node("RimV", new(0, 0, 0.03f), scale: new(0.22f, 0.62f, 0.04f), components: [Mesh("Cube", Mat + "MarkRim")]));
            bars.Add(Node("BarV", Vector3.Zero, scale: new(0.12f, 0.5f, 0.06f), components: [Mesh("Cube", colour)]));
        }

        // The scale cancels Model's growth but the position does not: 0.82 is multiplied by look,
        // so the mark rises with a bigger fruit and stays above it.
        return Node("Mark", new(0, 0.82f, 0), scale: new(scale), children: bars);
    }

    /// <summary>
    /// The size becomes the node's scale and the BoxCollider gets none of its own, so picture and
    /// collider change together. That scale would distort any children, so compound parts use an
    /// unscaled Node with an explicit collider Size.
    /// </summary>
    private static JsonObject Solid(string name, Vector3 at, Vector3 size, string shape, string material, Vector3? rotation = null, string? tag = null) =>
        Node(name, at, rotation, size, tag, components: [Mesh(shape, Mat + material), Comp("BoxCollider")]);

    private static JsonObject Look(string name, Vector3 at, Vector3 size, string shape, string material, Vector3? rotation = null) =>
        Node(name, at, rotation, size, components: [Mesh(shape, Mat + material)]);

    /// <summary>Ten traps; the direct children (tagged by the trap) carry the solid colliders, moving parts deeper are tagged here.</summary>
    private static JsonObject Trap(int type)
    {
        var components = new JsonArray { Comp("Traps") };
        var children = new JsonArray();
        switch (type)
        {
            case 1:
                // A wall, one unit wide so gates can stretch it across the road.
                children.Add(Solid("Wall", new(0, 0.8f, 0), new(1, 1.6f, 0.6f), "Cube", "Red"));
                children.Add(Look("Band", new(0, 1.25f, 0), new(1.02f, 0.22f, 0.64f), "Cube", "White"));
                children.Add(Look("Foot", new(0, 0.1f, 0), new(1.02f, 0.2f, 0.7f), "Cube", "Dark"));
                break;
            case 2:
                children.Add(Solid("Base", new(0, 0.15f, 0), new(2.6f, 0.3f, 1.1f), "Cube", "Dark"));
                for (var i = 0; i < 5; i++)
                {
                    children.Add(Solid("Spike" + i, new(-1.04f + (0.52f * i), 0.62f, 0), new(0.42f, 0.64f, 0.42f), "Cone", "Metal"));
                }

                break;
            case 3:
                children.Add(Solid("Post", new(0, 0.6f, 0), new(0.5f, 0.6f, 0.5f), "Cylinder", "Dark"));
                children.Add(Node("Bar", new(0, 1.0f, 0), components: [Comp("BoxCollider", ("Size", V(5f, 0.36f, 0.36f)))], children:
                [
                    Look("Red", new(0, 0, 0), new(5f, 0.36f, 0.36f), "Cube", "Red"),
                    Look("TipA", new(2.5f, 0, 0), new(0.5f, 0.5f, 0.5f), "Sphere", "White"),
                    Look("TipB", new(-2.5f, 0, 0), new(0.5f, 0.5f, 0.5f), "Sphere", "White"),
                ]));
                components.Add(Loop(2.4f, Track("Bar", "Rotation", "Linear", [0, 0, 0, 0], [1.2f, 0, 180, 0], [2.4f, 0, 360, 0])));
                break;
            case 4:
                children.Add(Look("PostL", new(-3.8f, 2.6f, 0), new(0.3f, 2.6f, 0.3f), "Cylinder", "Dark"));
                children.Add(Look("PostR", new(3.8f, 2.6f, 0), new(0.3f, 2.6f, 0.3f), "Cylinder", "Dark"));
                children.Add(Look("Beam", new(0, 5.2f, 0), new(7.9f, 0.3f, 0.3f), "Cube", "Dark"));
                // Arm pivots at beam height, so turning it swings the ball in an arc. The ball's
                // centre hangs 3.9 below, 1.3 above the road at the lowest point; at 55 degrees it
                // is about 3.2 to the side, inside the posts at 3.8.
                children.Add(Node("Arm", new(0, 5.2f, 0), children:
                [
                    Look("Rope", new(0, -1.8f, 0), new(0.08f, 1.8f, 0.08f), "Cylinder", "Metal"),
                    Node("Ball", new(0, -3.9f, 0), scale: new(1.5f, 1.5f, 1.5f), tag: "Traps", components: [Mesh("Sphere", Mat + "Red"), Comp("SphereCollider")]),
                ]));
                components.Add(Loop(2.6f, Track("Arm", "Rotation", "Smooth", [0, 0, 0, 55], [1.3f, 0, 0, -55], [2.6f, 0, 0, 55])));
                break;
            case 5:
                children.Add(Node("Block", new(0, 0, 0), components: [Comp("BoxCollider", ("Size", V(2.2f, 1.8f, 0.8f)), ("Center", V(0, 0.9f, 0)))], children:
                [
                    Look("Body", new(0, 0.9f, 0), new(2.2f, 1.8f, 0.8f), "Cube", "Orange"),
                    Look("Stripe", new(0, 0.9f, 0), new(2.24f, 0.3f, 0.84f), "Cube", "Black"),
                ]));
                components.Add(Loop(2.8f, Track("Block", "Position", "Smooth", [0, -2f, 0, 0], [1.4f, 2f, 0, 0], [2.8f, -2f, 0, 0])));
                break;
            case 6:
                children.Add(Look("Plate", new(0, 0.03f, 0), new(2.8f, 0.06f, 1.8f), "Cube", "Dark"));
                var spikes = new JsonArray();
                for (var i = 0; i < 8; i++)
                {
                    spikes.Add(Look("Spike" + i, new(-1.05f + (0.7f * (i % 4)), 0.4f, i < 4 ? -0.4f : 0.4f), new(0.4f, 0.8f, 0.4f), "Cone", "Metal"));
                }

                // One box covers all eight spikes and moves with them. With the node at -0.75 its
                // top is at 0.05, just under the plate's top at 0.06; with the node at 0.05 it
                // reaches 0.85.
                children.Add(Node("Spikes", new(0, -0.7f, 0), components: [Comp("BoxCollider", ("Size", V(2.6f, 0.8f, 1.6f)), ("Center", V(0, 0.4f, 0)))], children: spikes));
                // Pairs of equal keys make the pauses: the spikes stay down until 0.6 seconds, are
                // up from 0.9 to 1.5, and are down again at 2.
                components.Add(Loop(2f, Track("Spikes", "Position", "Smooth", [0, 0, -0.75f, 0], [0.6f, 0, -0.75f, 0], [0.9f, 0, 0.05f, 0], [1.5f, 0, 0.05f, 0], [2f, 0, -0.75f, 0])));
                break;
            case 7:
                children.Add(Look("Rail", new(0, 0.06f, 0), new(6f, 0.12f, 0.3f), "Cube", "Dark"));
                // The slide is on Saw, so Blade keeps its own 90 degree turn, which stands the
                // disc on edge. The blade's scale multiplies its collider size, giving 1.8 by 0.16
                // by 1.8.
                children.Add(Node("Saw", new(0, 0, 0), children:
                [
                    Node("Blade", new(0, 1f, 0), new(90, 0, 0), new(2f, 0.08f, 2f), tag: "Traps", components: [Mesh("Cylinder", Mat + "Metal"), Comp("BoxCollider", ("Size", V(0.9f, 2f, 0.9f)))]),
                    Look("Hub", new(0, 1f, 0), new(0.5f, 0.5f, 0.5f), "Sphere", "Red"),
                ]));
                components.Add(Loop(3f, Track("Saw", "Position", "Smooth", [0, -2.3f, 0, 0], [1.5f, 2.3f, 0, 0], [3f, -2.3f, 0, 0])));
                break;
            case 8:
                children.Add(Solid("Barrel", new(0, 0.75f, 0), new(1.1f, 0.75f, 1.1f), "Cylinder", "Red"));
                children.Add(Look("Lid", new(0, 1.52f, 0), new(1.14f, 0.04f, 1.14f), "Cylinder", "Black"));
                children.Add(Look("Ring", new(0, 0.75f, 0), new(1.14f, 0.1f, 1.14f), "Cylinder", "Yellow"));
                children.Add(Look("Fuse", new(0, 1.75f, 0), new(0.06f, 0.2f, 0.06f), "Cylinder", "Black"));
                break;
            case 9:
                var thorns = new JsonArray { Look("Core", Vector3.Zero, new(1.3f, 1.3f, 1.3f), "Sphere", "Dark") };
                for (var i = 0; i < 6; i++)
                {
                    // Direction and rotation go together by index. An unrotated cone points up, so
                    // index 2 needs no turn and falls to the default, while index 0 turns -90
                    // about z to point along x.
                    var dir = i switch { 0 => Vector3.UnitX, 1 => -Vector3.UnitX, 2 => Vector3.UnitY, 3 => -Vector3.UnitY, 4 => Vector3.UnitZ, _ => -Vector3.UnitZ };
                    var rot = i switch { 0 => new Vector3(0, 0, -90), 1 => new Vector3(0, 0, 90), 3 => new Vector3(180, 0, 0), 4 => new Vector3(90, 0, 0), 5 => new Vector3(-90, 0, 0), _ => Vector3.Zero };
                    thorns.Add(Look("Thorn" + i, dir * 0.75f, new(0.34f, 0.5f, 0.34f), "Cone", "Metal", rot));
                }

                // The thorns' centres are 0.75 out, beyond the collider's 0.7 radius, so their
                // tips do not collide. At the top of the bounce the sphere's underside is 1.9
                // above the road.
                children.Add(Node("Ball", new(0, 0.8f, 0), components: [Comp("SphereCollider", ("Radius", 0.7f))], children: thorns));
                components.Add(Loop(1.2f, Track("Ball", "Position", "Smooth", [0, 0, 0.8f, 0], [0.6f, 0, 2.6f, 0], [1.2f, 0, 0.8f, 0])));
                break;
            // Type 10 lands here, as would any number without a case. The post stands 0.4 back in
            // z so the bars turn clear of it. The rotor is 2.9 up and a bar reaches 2.6 from it,
            // so a bar's end passes 0.3 above the road.
            default:
                children.Add(Look("Post", new(0, 1.5f, 0.4f), new(0.35f, 1.5f, 0.35f), "Cylinder", "Dark"));
                children.Add(Node("Rotor", new(0, 2.9f, 0), children:
                [
                    Node("BarA", Vector3.Zero, scale: new(5.2f, 0.4f, 0.4f), tag: "Traps", components: [Mesh("Cube", Mat + "Red"), Comp("BoxCollider")]),
                    Node("BarB", Vector3.Zero, new(0, 0, 90), new(5.2f, 0.4f, 0.4f), tag: "Traps", components: [Mesh("Cube", Mat + "White"), Comp("BoxCollider")]),
                    Look("Hub", Vector3.Zero, new(0.7f, 0.7f, 0.7f), "Sphere", "Dark"),
                ]));
                components.Add(Loop(3.2f, Track("Rotor", "Rotation", "Linear", [0, 0, 0, 0], [1.6f, 0, 0, 180], [3.2f, 0, 0, 360])));
                break;
        }

        return Node("Trap" + type, components: components, children: children);
    }

    /// <summary>
    /// The node is inactive and PlayOnAwake is off, so the effect does not start by itself. With an
    /// emission rate of 0, its particles come from the one burst at time 0. The colour must be in
    /// the form #RRGGBBAA, because the end colour keeps the first seven characters and sets alpha
    /// to 00: #FFC83CFF fades to #FFC83C00.
    /// </summary>
    private static JsonObject Effect(string name, string colour, bool landing = false) =>
        Node(name, landing ? Vector3.Zero : new(0, 1f, 0), active: false, components:
        [
            Comp("ParticleEffect",
                ("Duration", landing ? 0.6f : 0.8f), ("Looping", false), ("PlayOnAwake", false),
                ("StartLifetime", new JsonObject { ["Mode"] = "TwoConstants", ["ConstantMin"] = 0.4f, ["ConstantMax"] = 0.8f }),
                ("StartSpeed", new JsonObject { ["Mode"] = "TwoConstants", ["ConstantMin"] = landing ? 2f : 3f, ["ConstantMax"] = landing ? 4f : 7f }),
                ("StartSize", new JsonObject { ["Mode"] = "TwoConstants", ["ConstantMin"] = 0.25f, ["ConstantMax"] = 0.5f }),
                ("StartColor", colour), ("EndColor", colour[..7] + "00"), ("GravityModifier", landing ? 0.2f : 1f),
                ("EmissionRate", 0), ("Bursts", new JsonArray { new JsonObject { ["Time"] = 0, ["Count"] = landing ? 24 : 30 } }),
                ("Shape", landing ? "Box" : "Sphere"), ("ShapeRadius", 1f), ("ShapeBoxSize", V(6f, 0.2f, 1.2f)), ("EndSizeMultiplier", 0.2f)),
        ]);

    /// <summary>
    /// A bonus block across the road: child 0 the block (coloured by type), three bricks on top
    /// (children 1 to 3, re-materialled with the type), the face "Trap11", the score label, the
    /// impact effects, the landing effect and two caps: ten children.
    /// </summary>
    private static JsonObject AwardTrap()
    {
        // Each track's first key repeats the rest pose of its child below, Brick1 at (-2, 1.8, 0)
        // for example, so nothing jumps at the start; moving or resizing a child means changing
        // its key too. The bricks keep full size until 0.25 seconds, then shrink to nothing at
        // 0.5, the clip's length.
        var crush = new JsonObject
        {
            ["Name"] = "Crush",
            ["Clip"] = new JsonObject
            {
                ["Length"] = 0.5f,
                ["Tracks"] = new JsonArray
                {
                    // The bricks fly off and are gone by the end: none stays hanging between the camera and the character.
                    Track("Brick1", "Position", "Linear", [0, -2f, 1.8f, 0], [0.4f, -4.5f, 3.5f, 1f]),
                    Track("Brick2", "Position", "Linear", [0, 0, 1.8f, 0], [0.4f, 0, 4.2f, 1.5f]),
                    Track("Brick3", "Position", "Linear", [0, 2f, 1.8f, 0], [0.4f, 4.5f, 3.5f, 1f]),
                    Track("Brick1", "Scale", "Linear", [0, 1.3f, 0.4f, 0.9f], [0.25f, 1.3f, 0.4f, 0.9f], [0.5f, 0, 0, 0]),
                    Track("Brick2", "Scale", "Linear", [0, 1.3f, 0.4f, 0.9f], [0.25f, 1.3f, 0.4f, 0.9f], [0.5f, 0, 0, 0]),
                    Track("Brick3", "Scale", "Linear", [0, 1.3f, 0.4f, 0.9f], [0.25f, 1.3f, 0.4f, 0.9f], [0.5f, 0, 0, 0]),
                    Track("Label", "Scale", "Linear", [0, 1, 1, 1], [0.2f, 0, 0, 0]),
                    Track("CapL", "Scale", "Linear", [0, 0.3f, 1.7f, 1.3f], [0.3f, 0.3f, 0.2f, 1.3f]),
                    Track("CapR", "Scale", "Linear", [0, 0.3f, 1.7f, 1.3f], [0.3f, 0.3f, 0.2f, 1.3f]),
                },
            },
        };
        var idle = new JsonObject { ["Name"] = "Idle", ["Clip"] = new JsonObject { ["Length"] = 1f, ["Loop"] = true } };
        // Children have fixed indexes, so one inserted before the bricks or among them would shift
        // their numbers. The trigger runs from the road up to 2.2 and reports contact without
        // blocking.
        return Node("AwardTrap", tag: "AwardTraps",
            components:
            [
                Comp("AwardTrapRoot", ("onLandPar", Ref("Land"))),
                Comp("BoxCollider", ("IsTrigger", true), ("Size", V(6.4f, 2.2f, 1.4f)), ("Center", V(0, 1.1f, 0))),
                Comp("CameraImpulseSource", ("Amplitude", 0.08f), ("Duration", 0.25f)),
                Comp("Animator", ("DefaultState", "Idle"), ("States", new JsonArray { idle, crush })),
            ],
            children:
            [
                Look("Block", new(0, 0.8f, 0), new(6.2f, 1.6f, 1.2f), "Cube", "White"),
                Look("Brick1", new(-2f, 1.8f, 0), new(1.3f, 0.4f, 0.9f), "Cube", "Award11"),
                Look("Brick2", new(0, 1.8f, 0), new(1.3f, 0.4f, 0.9f), "Cube", "Award11"),
                Look("Brick3", new(2f, 1.8f, 0), new(1.3f, 0.4f, 0.9f), "Cube", "Award11"),
                Look("Trap11", new(0, 0.8f, -0.62f), new(5.6f, 1.2f, 0.06f), "Cube", "Award11"),
                Node("Label", new(0, 0.85f, -0.7f), components: [Comp("TextLabel3D", ("Text", "10"), ("Size", 0.9f), ("Color", "#FFFFFFFF"), ("Facing", "Node"))]),
                Node("Fx", children:
                [
                    Effect("Trapboxlizi_huang", "#FFC83CFF"), Effect("Trapboxlizi_lan", "#4FA8FFFF"), Effect("Trapboxlizi_lv", "#5FD068FF"),
                    Effect("Trapboxlizi_zise", "#B27CFFFF"), Effect("Trapboxlizi_hong", "#FF4A4AFF"),
                ]),
                Effect("Land", "#F2EEE4FF", landing: true),
                Look("CapL", new(-3.2f, 0.85f, 0), new(0.3f, 1.7f, 1.3f), "Cube", "Dark"),
                Look("CapR", new(3.2f, 0.85f, 0), new(0.3f, 1.7f, 1.3f), "Cube", "Dark"),
            ]);
    }

    /// <summary>
    /// Sizes both the visible box and the collider of ScoreDoor, so the two change together.
    /// </summary>
    public const float DoorWidth = 2.1f;

    public const float DoorHeight = 4.4f;

    private static JsonObject ScoreDoor() =>
        Node("ScoreDoor", components:
        [
            Comp("MeshRenderer", ("SharedMaterial", Mat + "Award11")),
            CourseShape("Box", new(DoorWidth, DoorHeight, 0.3f)),
            Comp("BoxCollider", ("Size", V(DoorWidth, DoorHeight, 0.3f)), ("Center", V(0, DoorHeight / 2f, 0))),
            Comp("ScoreDoors"),
        ], children: [Node("Sign")]);

    /// <summary>
    /// The disc is turned to stand upright, and the text sits 0.1 nearer on negative z so the plate
    /// does not cover it. x10 is one character longer than the others and gets the smaller size.
    /// </summary>
    private static JsonObject Sign(int m) =>
        Node("Sign", children:
        [
            Node("Plate", new(0, 3.3f, -0.2f), new(-90, 0, 0), components: [Comp("MeshRenderer", ("SharedMaterial", Mat + "Black")), CourseShape("Disc", new(1.8f, 1, 1))]),
            Node("Text", new(0, 3.3f, -0.3f), components: [Comp("TextLabel3D", ("Text", "x" + m), ("Size", m == 10 ? 1f : 1.2f), ("Color", "#FFFFFFFF"), ("Facing", "Node"))]),
        ]);

    private static JsonObject FinishPoint()
    {
        var children = new JsonArray
        {
            Look("PostL", new(-3.9f, 2.6f, 0), new(0.35f, 2.6f, 0.35f), "Cylinder", "White"),
            Look("PostR", new(3.9f, 2.6f, 0), new(0.35f, 2.6f, 0.35f), "Cylinder", "White"),
        };

        // No beam across the road, where it would come between a camera and the character: a
        // checkered flag on each post, flying outwards, and a checkered line on the road.
        for (var i = 0; i < 16; i++)
        {
            var side = i < 8 ? -1f : 1f;
            var k = i % 8;
            var x = side * (4.35f + (k % 4 * 0.6f));
            // Adding the row number k / 4 shifts the lower row by one: k 0 is black, and k 4,
            // right beneath it, gives 4 + 1 = 5, which is odd, so white.
            children.Add(Look("Check" + i, new(x, k < 4 ? 4.7f : 4.1f, 0), new(0.6f, 0.6f, 0.1f), "Cube", (k + (k / 4)) % 2 == 0 ? "Black" : "White"));
        }

        for (var i = 0; i < 24; i++)
        {
            // Twelve tiles fill the 6.5 wide line. The last term is half a tile and moves from its
            // edge to its centre, so centres run from about -2.98 to 2.98.
            var x = -3.25f + ((i % 12) * (6.5f / 12f)) + (6.5f / 24f);
            // The tile is 0.03 thick and centred at 0.015, so its underside lies at height 0.
            children.Add(Look("Line" + i, new(x, 0.015f, i < 12 ? -0.27f : 0.27f), new(6.5f / 12f, 0.03f, 0.54f), "Cube", (i + (i / 12)) % 2 == 0 ? "Black" : "White"));
        }

        return Node("FinishPoint", tag: "FinishPoint",
            components: [Comp("BoxCollider", ("IsTrigger", true), ("Size", V(7.5f, 4f, 1f)), ("Center", V(0, 2f, 0)))],
            children: children);
    }
}
