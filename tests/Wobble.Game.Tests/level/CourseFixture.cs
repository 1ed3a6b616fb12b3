/*
 * Builds a miniature level so that course logic can be tested against tables and positions the
 * test chooses. The constructor writes temporary content, then makes the player and the level
 * root. The test next fills a Layout and calls Build, which hangs the course under the level root
 * and sets Control and Course; both are null until then. Stepping the world moves the course on.
 * Disposing resets the shared render settings and gives up the sandbox and the temporary files.
 */
using System.Numerics;
using Wobble.Engine;
using Wobble.Game.Core;
using Wobble.Game.Level;

namespace Wobble.Game.Tests.level;

/// <summary>
/// A small course built in code on tables of the test's own: a straight 200-unit path along z, a
/// road under "MapRoot", fruits, traps, award traps and three doors where the test puts them, and
/// a stand-in character under a level root.
/// </summary>
public sealed class CourseFixture : IDisposable
{
    /// <summary>
    /// Ids 11 to 16 are award traps with their scores; ids 17 to 26 are door signs, whose last
    /// number is the id less 16, as in 20 for Scoring_doorx04 with 4.
    /// </summary>
    public const string Obstacles =
        "11^Trap11^1^10\n12^Trap12^1^20\n13^Trap13^1^30\n14^Trap14^1^50\n15^Trap15^1^80\n16^Trap16^1^100\n" +
        "17^Scoring_doorx01^2^1\n18^Scoring_doorx02^2^2\n19^Scoring_doorx03^2^3\n20^Scoring_doorx04^2^4\n21^Scoring_doorx05^2^5\n" +
        "22^Scoring_doorx06^2^6\n23^Scoring_doorx07^2^7\n24^Scoring_doorx08^2^8\n25^Scoring_doorx09^2^9\n26^Scoring_doorx10^2^10\n";

    public const string Items =
        "1^fruit_01^10^1^10^1|1|1\n2^fruit_02^15^1^25^2|1|1\n3^fruit_03^20^1^20^1|2|3\n4^fruit_04^25^2^25^1|1|2\n" +
        "5^fruit_05^5^2^15^1|2|2\n6^fruit_06^8^1^0^2|1|2\n7^fruit_07^30^1^30^2|2|2\n8^fruit_08^3^2^30^2|2\n";

    /// <summary>
    /// Each row carries one list of three numbers (1|3|7 and 10|2|3), as many as the doors a Layout
    /// has by default; a test that changes one should look at the other.
    /// </summary>
    public const string DefaultLevels = "1^2^300^map_1^11|12^1|1^1|3|7^50^200\n2^1^100^map_2^13^4^10|2|3^70^210\n";

    private readonly TempContent _content = new();

    public CourseFixture(string levels = DefaultLevels)
    {
        Sandbox = new ServicesSandbox();
        // Render settings are static, so values left by an earlier test would show here; Dispose
        // resets them again for the next.
        RenderSettings.Reset();
        _content.Add("Cfg/Auto/Level.txt", levels)
            .Add("Cfg/Auto/Role.txt", "1^jelly^10^40^4^1.2^1.5\n2^fast^99^1^1^1^1\n")
            .Add("Cfg/Auto/Obstacle.txt", Obstacles)
            .Add("Cfg/Auto/Item.txt", Items)
            .Copy("Audio/" + SoundData.AwardLandSound + ".wav");
        for (var m = 1; m <= 10; m++)
        {
            _content.Add($"Signs/x{m}.json", $$"""{ "name": "Sign{{m}}" }""");
        }

        var playerNode = new Node(World, "Player");
        Player = playerNode.AddComponent<Player>();
        LookAt = new Node("LookAtPos", playerNode);
        Player.ModelTF = new Node("Model", playerNode);
        // The player is assigned inside the callback, while the tree is still being put together,
        // so RankRoot already has it when Construct returns.
        World.Construct(() =>
        {
            var rootNode = new Node(World, "RankRoot");
            LevelRoot = rootNode.AddComponent<RankRoot>();
            LevelRoot.player = Player;
            return rootNode;
        });
    }

    public ServicesSandbox Sandbox { get; }

    public World World => Sandbox.World;

    public RankRoot LevelRoot { get; private set; } = null!;

    public Player Player { get; private set; } = null!;

    public Node LookAt { get; private set; } = null!;

    public TempContent Content => _content;

    /// <summary>What the built course holds; the test changes it before <see cref="Build"/>.</summary>
    public sealed class Layout
    {
        public List<Vector3> AwardTraps { get; } = [];

        /// <summary>Children of each award trap (seven or more: the middle ones are recoloured).</summary>
        public int AwardTrapChildren { get; set; } = 10;

        public List<(string Name, Vector3 At)> Fruits { get; } = [];

        public List<(string Name, Vector3 At)> Traps { get; } = [];

        public int Doors { get; set; } = 3;

        public int Materials { get; set; } = 6;

        /// <summary>
        /// False leaves the root node out altogether, whereas ScoreTrapsRootActive set to false
        /// keeps the node and its traps but switches it off.
        /// </summary>
        public bool ScoreTrapsRoot { get; set; } = true;

        public bool ScoreDoorsRoot { get; set; } = true;

        public bool ScoreTrapsRootActive { get; set; } = true;
    }

    public RankControl Control { get; private set; } = null!;

    public Node Course { get; private set; } = null!;

    /// <summary>Builds the course under the level root (its creation runs at once), as a load would.</summary>
    public RankControl Build(Layout layout)
    {
        // A second call points Course and Control at the new course and leaves the earlier one in
        // the world.
        Course = World.Construct(() => BuildCourse(layout));
        Control = Course.GetComponent<RankControl>()!;
        return Control;
    }

    /// <summary>Writes the layout as the course template "RankPrefab/{map}" (nodes only, no set-up run).</summary>
    public Node BuildCourse(Layout layout)
    {
        var course = new Node("Course", LevelRoot.Node);
        var control = course.AddComponent<RankControl>();

        var path = new Node("Path", course).AddComponent<SplinePath>();
        path.Points = [new(0, 0, 0), new(0, 0, 100), new(0, 0, 200)];
        var move = new Node("AutoMove", course).AddComponent<PathFollower>();
        move.Path = path;
        var ahead = new Node("AutoMoveAhead", course).AddComponent<PathFollower>();
        ahead.Path = path;
        control.AutoMoveSp = move;

        var map = new Node("MapRoot", course) { Tag = "Map", Layer = 3 };
        var road = new Node("Road", map);
        road.AddComponent<BoxCollider>();
        new Node("Kerb", road);

        var cams = new List<VirtualCamera>();
        for (var i = 0; i < 4; i++)
        {
            var cam = new Node("Cam" + i, course).AddComponent<VirtualCamera>();
            cam.FollowOffset = new Vector3(1f, 5f, -8f);
            cams.Add(cam);
        }

        control.CVC = [.. cams];
        control.AwardTrapMaterial = [.. Enumerable.Range(0, layout.Materials).Select(i => new Material { Name = "Award" + i })];
        // The sign for multiple m sits at index m - 1, so x1 is at 0. The files come from the
        // constructor's loop, which must write all ten.
        control.ScoreDoorNumObject = [.. Enumerable.Range(1, 10).Select(m => Resources.Load<Template>($"Signs/x{m}")!)];

        var fruits = new Node("FruitsRoot", course);
        foreach (var (name, at) in layout.Fruits)
        {
            var fruit = new Node(name, fruits) { Position = at };
            fruit.AddComponent<Fruits>();
            new Node("Body", fruit);
        }

        var traps = new Node("TrapsRoot", course);
        foreach (var (name, at) in layout.Traps)
        {
            var trap = new Node(name, traps) { Position = at };
            trap.AddComponent<Traps>();
            new Node("Bar", trap);
        }

        if (layout.ScoreTrapsRoot)
        {
            var awards = new Node("ScoreTrapsRoot", course);
            awards.SetActive(layout.ScoreTrapsRootActive);
            var index = 0;
            foreach (var at in layout.AwardTraps)
            {
                AwardTrap(awards, "Award" + index++, at, layout.AwardTrapChildren);
            }
        }

        if (layout.ScoreDoorsRoot)
        {
            var doors = new Node("ScoreDoorsRoot", course);
            for (var i = 0; i < layout.Doors; i++)
            {
                // Doors stand 2 units apart, from x = -2: the default three lie at -2, 0 and 2,
                // and a fourth would go to 4. At z 195 they are just before the path's end at 200.
                var door = new Node("Door" + i, doors) { Position = new Vector3((i - 1) * 2f, 0f, 195f) };
                door.AddComponent<MeshRenderer>();
                door.AddComponent<ScoreDoors>();
                new Node("OldSign", door);
            }
        }

        return course;
    }

    /// <summary>An award trap: child 0 "Block", middle blocks, then "Face" (with "Trap11" and the label) and "Fx" (the effects).</summary>
    public static Node AwardTrap(Node parent, string name, Vector3 at, int children)
    {
        var node = new Node(name, parent) { Position = at };
        var award = node.AddComponent<AwardTrapRoot>();
        node.AddComponent<CameraImpulseSource>();
        new Node("Block", node).AddComponent<MeshRenderer>();
        // The loop makes children - 3 middle blocks, since Block, Face and Fx take the other three
        // places: 10 children give Middle1 to Middle7. A count of 3 or less makes no middle block
        // and still leaves three children.
        for (var i = 1; i < children - 2; i++)
        {
            new Node("Middle" + i, node).AddComponent<MeshRenderer>();
        }

        var face = new Node("Face", node);
        new Node("Trap11", face).AddComponent<MeshRenderer>();
        new Node("Label", face).AddComponent<TextLabel3D>();
        var fx = new Node("Fx", node);
        var land = new Node("Land", fx);
        // The node is switched off before the effect is added, so the effect cannot start in the
        // moment before PlayOnAwake is cleared.
        land.SetActive(false);
        award.onLandPar = land.AddComponent<ParticleEffect>();
        award.onLandPar.PlayOnAwake = false;
        // The name list may hold repeats; Distinct gives one node for each name.
        foreach (var effect in AwardTrapRoot.ImpactEffectNames.Distinct())
        {
            var e = new Node(effect, fx);
            e.SetActive(false);
            e.AddComponent<ParticleEffect>().PlayOnAwake = false;
        }

        return node;
    }

    public void Step(int frames = 1, float seconds = ServicesSandbox.Frame) => Sandbox.Step(frames, seconds);

    /// <summary>Steps frames of <paramref name="frame"/> seconds until <paramref name="seconds"/> more have passed.</summary>
    public void StepFor(float seconds, float frame = 0.0025f)
    {
        // Half a frame is added in the comparison so that rounding in the clock cannot cause an
        // extra step. For 0.01 seconds in frames of 0.0025 the loop runs at 0, 0.0025, 0.005 and
        // 0.0075, then stops, as 0.01125 is past the end: four steps.
        var end = World.Clock.TimeSinceStart + seconds;
        while (World.Clock.TimeSinceStart + (frame * 0.5) < end)
        {
            World.Step(frame);
        }
    }

    /// <summary>
    /// The sandbox goes before the content, so the world is closed while the files it loaded from
    /// still exist.
    /// </summary>
    public void Dispose()
    {
        RenderSettings.Reset();
        Sandbox.Dispose();
        _content.Dispose();
    }
}
