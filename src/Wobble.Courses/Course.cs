using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Wobble.Engine;
using static Wobble.Courses.Json;

namespace Wobble.Courses;

/// <summary>
/// One course description. Lines (distances along the path, offsets sideways, + to the right):
/// <c>path X Z | X Z | ...</c> control points; <c>width W</c>; <c>fog R G B</c>; <c>exposure E</c>;
/// <c>ground #RRGGBB</c>; <c>stripes #A #B</c>; <c>fruits D X STEP NAME...</c> a line of fruits;
/// <c>fruit D X NAME</c>; <c>trap D X TrapN</c>; <c>gate D X GAP</c> two walls leaving a gap of
/// GAP at offset X; <c>theme NAME</c> the props beside the road (one of <see cref="Props.Themes"/>);
/// <c>piece FROM TO WORDS</c> names the course's set piece and the stretch of path it covers;
/// <c>finish DOORS WIDTH ROWS [SLIDE SECONDS]</c> shapes the finish zone: how many doors, how wide
/// each, how many rows of award blocks, and a door row that slides SLIDE to either side; a line starting with <c>#</c> is a comment. The
/// finish zone (finish point, award traps, doors; ten rows and three doors unless it says) is laid
/// at the end of every path.
/// </summary>
[System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Json.OnlyNodesAndPrimitives)]
[System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("AOT", "IL3050", Justification = Json.OnlyNodesAndPrimitives)]
public sealed class Course
{
    public const float FinishBeforeEnd = 64f;
    public const float AwardsFrom = 56f;
    public const float AwardStep = 4f;
    public const float DoorsBeforeEnd = 6f;

    public string Name { get; private set; } = "";

    public List<Vector2> Points { get; } = [];

    public float Width { get; private set; } = 6.5f;

    public Color Fog { get; private set; } = new(0.77f, 0.89f, 1f);

    public float Exposure { get; private set; } = 1f;

    public string Ground { get; private set; } = "#7FD6E8";

    public (string A, string B) Stripes { get; private set; } = ("#EEE9FF", "#D8D0F2");

    public string Theme { get; private set; } = "meadow";

    /// <summary>What this course has that no other has.</summary>
    public string Piece { get; private set; } = "";

    /// <summary>Where along the path the set piece begins and ends.</summary>
    public (float From, float To) PieceAt { get; private set; }

    /// <summary>Doors side by side at the end.</summary>
    public int Doors { get; private set; } = 3;

    public float DoorWidth { get; private set; } = Objects.DoorWidth;

    /// <summary>Rows of award blocks before the doors.</summary>
    public int BlockRows { get; private set; } = 10;

    /// <summary>How far the row of doors slides to either side, and the seconds of one slide there and back; 0 stands still.</summary>
    public (float Shift, float Seconds) DoorSlide { get; private set; }

    public List<(float D, float X, string Name)> Fruits { get; } = [];

    public List<(float D, float X, string Name, float Width)> Traps { get; } = [];

    public static Course Parse(string name, string text)
    {
        var course = new Course { Name = name };
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            try
            {
                switch (w[0])
                {
                    case "path":
                        foreach (var pair in line[4..].Split('|'))
                        {
                            var xz = pair.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                            course.Points.Add(new Vector2(F(xz[0]), F(xz[1])));
                        }

                        break;
                    case "width":
                        course.Width = F(w[1]);
                        break;
                    case "fog":
                        course.Fog = new Color(F(w[1]), F(w[2]), F(w[3]));
                        break;
                    case "exposure":
                        course.Exposure = F(w[1]);
                        break;
                    case "ground":
                        course.Ground = w[1];
                        break;
                    case "stripes":
                        course.Stripes = (w[1], w[2]);
                        break;
                    case "fruits":
                        for (var i = 4; i < w.Length; i++)
                        {
                            course.Fruits.Add((F(w[1]) + ((i - 4) * F(w[3])), F(w[2]), w[i]));
                        }

                        break;
                    case "fruit":
                        course.Fruits.Add((F(w[1]), F(w[2]), w[3]));
                        break;
                    case "trap":
                        course.Traps.Add((F(w[1]), F(w[2]), w[3], 0f));
                        break;
                    case "theme" when Props.Themes.Contains(w[1]):
                        course.Theme = w[1];
                        break;
                    case "theme":
                        throw new FormatException($"unknown theme '{w[1]}' (themes: {string.Join(", ", Props.Themes)})");
                    case "piece" when w.Length >= 4 && float.TryParse(w[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var from) && float.TryParse(w[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var to) && to > from:
                        course.PieceAt = (from, to);
                        course.Piece = string.Join(' ', w[3..]);
                        break;
                    case "piece":
                        throw new FormatException("a set piece is 'piece FROM TO WORDS', where it begins and ends along the path and its name");
                    case "finish":
                        course.Doors = int.Parse(w[1], CultureInfo.InvariantCulture);
                        course.DoorWidth = F(w[2]);
                        course.BlockRows = int.Parse(w[3], CultureInfo.InvariantCulture);
                        course.DoorSlide = w.Length >= 6 ? (F(w[4]), F(w[5])) : default;
                        if (course.Doors is < 2 or > 4 || course.DoorWidth <= 0.5f || (course.Doors * course.DoorWidth) + (2 * course.DoorSlide.Shift) > course.Width + 0.01f || course.BlockRows is < 4 or > 12 || (course.DoorSlide.Shift > 0f && course.DoorSlide.Seconds <= 0f))
                        {
                            throw new FormatException("a finish is 'finish DOORS WIDTH ROWS [SLIDE SECONDS]': 2 to 4 doors that, slid to a side, still fit the road, and 4 to 12 rows of blocks");
                        }

                        break;
                    case "gate":
                        course.AddGate(F(w[1]), F(w[2]), F(w[3]));
                        break;
                    default:
                        throw new FormatException($"unknown word '{w[0]}'");
                }
            }
            catch (Exception ex) when (ex is FormatException or IndexOutOfRangeException)
            {
                throw new FormatException($"{name}, line {lineNo}: {ex.Message}", ex);
            }
        }

        if (course.Points.Count < 2)
        {
            throw new FormatException($"{name}: a course needs a path of two points or more.");
        }

        if (course.Piece.Length == 0)
        {
            throw new FormatException($"{name}: a course names its set piece (a line 'piece ...').");
        }

        return course;
    }

    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    private void AddGate(float d, float x, float gap)
    {
        var left = -(Width * 0.5f) - 0.3f;
        var right = (Width * 0.5f) + 0.3f;
        var a = x - (gap * 0.5f);
        var b = x + (gap * 0.5f);
        if (a > left + 0.2f)
        {
            Traps.Add((d, (left + a) * 0.5f, "Trap1", a - left));
        }

        if (b < right - 0.2f)
        {
            Traps.Add((d, (b + right) * 0.5f, "Trap1", right - b));
        }
    }

    /// <summary>The level template of this course.</summary>
    public JsonObject Build()
    {
        using var sampler = new PathSampler(Points);
        var length = sampler.Length;
        var fruitsRoot = new JsonArray();
        foreach (var (d, x, name) in Fruits.OrderBy(f => f.D))
        {
            var (at, yaw) = sampler.At(d, x);
            fruitsRoot.Add(Node(name, at, new(0, yaw, 0), template: "Course/Fruits/" + name));
        }

        var trapsRoot = new JsonArray();
        foreach (var (d, x, name, width) in Traps.OrderBy(t => t.D))
        {
            var (at, yaw) = sampler.At(d, x);
            trapsRoot.Add(Node(name, at, new(0, yaw, 0), width > 0 ? new Vector3(width, 1, 1) : null, template: "Course/Traps/" + name));
        }

        var awards = new JsonArray();
        var rowStep = AwardStep * 10f / BlockRows;
        for (var k = 0; k < BlockRows; k++)
        {
            var (at, yaw) = sampler.At(length - AwardsFrom + (k * rowStep), 0);
            awards.Add(Node("AwardTrap" + k, at, new(0, yaw, 0), template: "Course/AwardTrap"));
        }

        var (doorAt, doorYaw) = sampler.At(length - DoorsBeforeEnd, 0);
        var doors = new JsonArray();
        var frame = new JsonArray();
        var middle = (Doors - 1) * 0.5f;
        var doorScale = MathF.Abs(DoorWidth - Objects.DoorWidth) > 1e-3f ? new Vector3(DoorWidth / Objects.DoorWidth, 1, 1) : (Vector3?)null;
        var tracks = new List<JsonObject>();
        for (var k = 0; k < Doors; k++)
        {
            var x = (k - middle) * DoorWidth;
            var (at, _) = sampler.At(length - DoorsBeforeEnd, x);
            doors.Add(Node("ScoreDoor" + k, at, new(0, doorYaw, 0), doorScale, template: "Course/ScoreDoor"));
            if (DoorSlide.Shift > 0f)
            {
                var (left, _) = sampler.At(length - DoorsBeforeEnd, x - DoorSlide.Shift);
                var (right, _) = sampler.At(length - DoorsBeforeEnd, x + DoorSlide.Shift);
                var t = DoorSlide.Seconds;
                tracks.Add(Objects.Track("ScoreDoor" + k, "Position", "Smooth", [0, at.X, at.Y, at.Z], [t / 4, right.X, right.Y, right.Z], [3 * t / 4, left.X, left.Y, left.Z], [t, at.X, at.Y, at.Z]));
            }
        }

        // The frame stands round where the doors can be, with a pillar between still doors.
        var span = (Doors * DoorWidth) + (2 * DoorSlide.Shift);
        var pillars = DoorSlide.Shift > 0f ? [-0.5f * span, 0.5f * span] : Enumerable.Range(0, Doors + 1).Select(k => (k - (Doors * 0.5f)) * DoorWidth).ToList();
        for (var k = 0; k < pillars.Count; k++)
        {
            var (at, _) = sampler.At(length - DoorsBeforeEnd, pillars[k]);
            frame.Add(Node("Pillar" + k, at + new Vector3(0, 2.3f, 0), new(0, doorYaw, 0), new(0.3f, 2.3f, 0.3f), components: [Mesh("Cylinder", Objects.Mat + "White")]));
        }

        frame.Add(Node("Lintel", doorAt + new Vector3(0, 4.75f, 0), new(0, doorYaw, 0), new(span + (0.1f * Doors * DoorWidth), 0.4f, 0.6f), components: [Mesh("Cube", Objects.Mat + "Yellow")]));
        var (finishAt, finishYaw) = sampler.At(length - FinishBeforeEnd, 0);

        var road = new JsonArray
        {
            Node("RoadMesh", components:
            [
                Comp("MeshRenderer", ("SharedMaterial", Objects.Mat + "Road")),
                Comp("CourseRoad", ("Path", Ref("Path")), ("Width", Width), ("ColorA", Stripes.A + "FF"), ("ColorB", Stripes.B + "FF")),
            ]),
        };
        // A pad behind the start, so the run camera sees road under the character.
        var (padAt, padYaw) = sampler.At(0, 0);
        var back = -new Vector3(MathF.Sin(padYaw * MathF.PI / 180f), 0, MathF.Cos(padYaw * MathF.PI / 180f));
        road.Add(Node("StartPad", padAt + (back * 7f) - new Vector3(0, 0.8f, 0), new(0, padYaw, 0), components:
        [
            Comp("MeshRenderer", ("SharedMaterial", Objects.Mat + "Pad")),
            Comp("CourseShape", ("Kind", "Box"), ("Size", V(Width + 0.7f, 0.8f, 14f))),
            Comp("BoxCollider", ("Size", V(Width, 0.8f, 14f)), ("Center", V(0, 0.4f, 0))),
        ]));
        const float piece = 5f;
        var count = (int)MathF.Ceiling(length / piece);
        for (var i = 0; i < count; i++)
        {
            var d = (i + 0.5f) * length / count;
            var (at, yaw) = sampler.At(d, 0);
            road.Add(Node("Road" + i, at - new Vector3(0, 0.4f, 0), new(0, yaw, 0), components:
            [
                Comp("BoxCollider", ("Size", V(Width, 0.8f, (length / count) * 1.1f))),
                Comp("RotRoad", ("angle", R(yaw))),
            ]));
        }

        // Floating islands of the course's theme on both sides, so the road does not run through an empty sky.
        var seed = Name.Aggregate(17, (h, c) => (h * 31) + c);
        var scenery = Props.Scenery(Theme, length, Width, new Random(seed), sampler.At);

        var cameras = new JsonArray
        {
            Camera("FinishCam", new(0, 15, -20), 10, 1.2f),
            // The run cameras aim ahead of the character, so the road in front fills the picture, not the road behind.
            Camera("RunCamFar", new(0, 8, -8.5f), 10, 1f, 11f),
            // Behind and above: in front, the door panels stand between it and the character.
            Camera("VictoryCam", new(0, 4.2f, -6.5f), 10, 1.5f),
            Camera("RunCam", new(0, 6.5f, -6.5f), 10, 1f, 7f),

            // The menu's picture: the character stands above the level strip, so this one keeps the
            // higher, farther place with no look-ahead. The run start hands over to the run camera.
            Camera("MenuCam", new(0, 5.6f, -8.8f), 11, 1f),
        };

        var materials = new JsonArray([.. Enumerable.Range(11, 6).Select(t => (JsonNode)(Objects.Mat + "Award" + t))]);
        var signs = new JsonArray([.. Enumerable.Range(1, 10).Select(m => (JsonNode)("Course/Signs/x" + m))]);
        var (startAt, _) = sampler.At(0, 0);
        return Node(Name,
            components:
            [
                Comp("RankControl",
                    ("CVC", new JsonArray([.. new[] { "FinishCam", "RunCamFar", "VictoryCam", "RunCam", "MenuCam" }.Select(c => (JsonNode)Ref("Cameras/" + c))])),
                    ("AutoMoveSp", Ref("AutoMove")),
                    ("AwardTrapMaterial", materials),
                    ("ScoreDoorNumObject", signs)),
            ],
            children:
            [
                Node("Path", components: [Comp("SplinePath", ("Points", new JsonArray([.. Points.Select(p => (JsonNode)V(p.X, 0, p.Y))])))]),
                Node("AutoMove", startAt, components: [Comp("PathFollower", ("Path", Ref("Path")))]),
                Node("AutoMoveAhead", startAt, components: [Comp("PathFollower", ("Path", Ref("Path")))]),
                Node("Cameras", children: cameras),
                Node("MapRoot", children: road),
                Node("Ground", new(0, -7f, length * 0.5f), scale: new(80, 1, 80), components: [Comp("MeshRenderer", ("Shape", "Plane"), ("SharedMaterial", new JsonObject { ["Color"] = Ground + "FF" }))]),
                Node("FruitsRoot", children: fruitsRoot),
                Node("TrapsRoot", children: trapsRoot),
                Node("FinishPoint", finishAt, new(0, finishYaw, 0), template: "Course/FinishPoint"),
                Node("ScoreTrapsRoot", children: awards),
                tracks.Count > 0 ? Node("ScoreDoorsRoot", components: [Objects.Loop(DoorSlide.Seconds, [.. tracks])], children: doors) : Node("ScoreDoorsRoot", children: doors),
                Node("DoorFrame", children: frame),
                Node("Scenery", children: scenery),
            ]);
    }

    private static JsonObject Camera(string name, Vector3 offset, int priority, float blend, float lookAhead = 0f) =>
        Node(name, components:
        [
            lookAhead > 0f
                ? Comp("VirtualCamera", ("Priority", priority), ("FollowOffset", V(offset)), ("Binding", "TargetYaw"), ("Damping", 0.15f), ("FieldOfView", 55f), ("BlendTime", blend), ("LookAhead", lookAhead))
                : Comp("VirtualCamera", ("Priority", priority), ("FollowOffset", V(offset)), ("Binding", "TargetYaw"), ("Damping", 0.15f), ("FieldOfView", 55f), ("BlendTime", blend)),
        ]);
}
