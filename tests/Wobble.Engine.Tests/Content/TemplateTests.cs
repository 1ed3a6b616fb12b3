/*
 * Tests how JSON templates are loaded, checked, copied into a world and written back. Each test
 * fills a TempContent folder, loads from it through Resources and, where it needs nodes, calls
 * Instantiate, which puts the copy into the current world; that is why a World is made first even
 * where the variable is not used again. Most of the JSON sets members of Holder, a component made
 * for these tests that records its Awake calls in a static list.
 */
using System.Numerics;

namespace Wobble.Engine.Tests.Content;

/// <summary>
/// Runs alone because TempContent swaps the content root and clears the resource cache, both shared
/// by the whole process.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class TemplateTests
{
    public enum Mood
    {
        Calm,
        Lively,
    }

    /// <summary>
    /// Each value is a bit of its own, so X and Z combine to 5, which no single name stands for.
    /// </summary>
    [Flags]
    public enum Freeze
    {
        None = 0,
        X = 1,
        Y = 2,
        Z = 4,
    }

    /// <summary>
    /// Plain data rather than a component: a template writes it as a nested object inside Holder.
    /// Speed starts at 1, so reading 4 proves that the file's value was set.
    /// </summary>
    public sealed class Settings
    {
        public float Speed { get; set; } = 1f;

        public List<int> Steps { get; set; } = [];
    }

    /// <summary>
    /// Holds one member of each kind the tests set from JSON: numbers, text, enums, vectors,
    /// colours, node and component references, arrays, nested data and a resource. Fields and
    /// properties are both present, since templates can set either.
    /// </summary>
    public sealed class Holder : Component
    {
        public static List<string> Awakened { get; } = [];

        public int Count;
        public float Ratio;
        public string Label = "";
        public Mood Mood;
        public Freeze Frozen;
        public Vector3 Offset;
        public Color Tint = Color.White;
        public Node? Target;
        public Holder? Other;
        public string[] Names = [];
        public Settings Settings { get; set; } = new();
        public TextAsset? Notes;

        /// <summary>
        /// Records which references were set at the moment Awake ran, with "-" for none. Root in
        /// the fixture gives "Root:Hand:Body".
        /// </summary>
        protected internal override void Awake() => Awakened.Add($"{Name}:{Target?.Name ?? "-"}:{Other?.Name ?? "-"}");
    }

    /// <summary>
    /// The test framework makes a new instance for each test, so this empties the static list
    /// before each one.
    /// </summary>
    public TemplateTests() => Holder.Awakened.Clear();

    /// <summary>
    /// References count from the template's root and not from the node that holds them: Root's
    /// Holder reaches "Body/Hand", and the one on Body gets Root. Tests using this text also need a
    /// Text/notes.txt, as a template naming a missing resource fails to load.
    /// </summary>
    private const string Fixture = """
        {
          "name": "Root",
          "tag": "Player",
          "position": [1, 2, 3],
          "components": [
            { "type": "Holder", "Count": 3, "Ratio": 0.5, "Label": "水果", "Mood": "Lively", "Offset": [0, 1, 0],
              "Tint": "#FF000080", "Target": { "ref": "Body/Hand" }, "Other": { "ref": "Body" },
              "Names": ["a", "b"], "Settings": { "Speed": 4, "Steps": [1, 2] }, "Notes": "Text/notes" }
          ],
          "children": [
            { "name": "Body", "layer": 8, "rotation": [0, 90, 0], "scale": [2, 2, 2],
              "components": [ { "type": "Holder", "Target": { "ref": "" } } ],
              "children": [ { "name": "Hand", "active": false } ] }
          ]
        }
        """;

    [Fact]
    public void Instantiate_builds_the_tree_with_fields_and_references_resolved_before_creation_calls()
    {
        using var content = new TempContent().Add("Prefab/Thing.json", Fixture).Add("Text/notes.txt", "hello");
        var world = new World();
        var parent = new Node(world, "Parent") { LocalPosition = new Vector3(10, 0, 0) };

        var root = Resources.Load<Template>("Prefab/Thing")!.Instantiate(parent);

        Assert.Same(parent, root.Parent);
        Assert.Equal(new Vector3(1, 2, 3), root.LocalPosition);
        // The parent stands at x = 10 and the root at a local x of 1, so the world position is 11.
        Assert.Equal(new Vector3(11, 2, 3), root.Position);
        Assert.Equal("Player", root.Tag);
        var holder = root.GetComponent<Holder>()!;
        Assert.Equal((3, 0.5f, "水果", Mood.Lively), (holder.Count, holder.Ratio, holder.Label, holder.Mood));
        // The last pair of digits is alpha: hex 80 is 128, out of 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), holder.Tint);
        Assert.Equal(["a", "b"], holder.Names);
        Assert.Equal(4f, holder.Settings.Speed);
        Assert.Equal([1, 2], holder.Settings.Steps);
        Assert.Equal("hello", holder.Notes!.Text);

        var body = root.Find("Body")!;
        Assert.Equal(8, body.Layer);
        Assert.Equal(90f, body.LocalEulerAngles.Y, 3);
        Assert.Same(body.Find("Hand"), holder.Target);
        Assert.False(holder.Target!.ActiveSelf);
        Assert.Same(body.GetComponent<Holder>(), holder.Other);

        // Creation calls ran before Instantiate returned, parents first, with references already set.
        Assert.Equal(["Root:Hand:Body", "Body:Root:-"], Holder.Awakened);
    }

    [Fact]
    public void Loading_a_templates_resources_reads_each_one_it_names_nested_ones_too()
    {
        using var content = new TempContent()
            .Add("Prefab/Thing.json", Fixture)
            .Add("Prefab/Inner.json", """{ "name": "Inner", "components": [ { "type": "Holder", "Notes": "Text/inner" } ] }""")
            .Add("Prefab/Outer.json", """{ "name": "Outer", "children": [ { "template": "Prefab/Inner", "name": "In" } ] }""")
            .Add("Text/notes.txt", "hello")
            .Add("Text/inner.txt", "inside");
        var world = new World();
        // These calls come after the last Add, because Add clears the resource cache and would
        // throw away what they read. Outer names no text itself; it reaches Text/inner only
        // through the nested Inner.
        Resources.Load<Template>("Prefab/Thing")!.LoadResources();
        Resources.Load<Template>("Prefab/Outer")!.LoadResources();

        // Read already: the copies no longer need the files.
        File.Delete(Path.Combine(content.Root, "Text", "notes.txt"));
        File.Delete(Path.Combine(content.Root, "Text", "inner.txt"));
        Assert.Equal("hello", Resources.Load<Template>("Prefab/Thing")!.Instantiate().GetComponent<Holder>()!.Notes!.Text);
        Assert.Equal("inside", Resources.Load<Template>("Prefab/Outer")!.Instantiate().Find("In")!.GetComponent<Holder>()!.Notes!.Text);
    }

    [Fact]
    public void Each_copy_is_independent_and_references_stay_inside_it()
    {
        using var content = new TempContent().Add("Prefab/Thing.json", Fixture).Add("Text/notes.txt", "");
        var world = new World();
        var template = Resources.Load<Template>("Prefab/Thing")!;
        var a = template.Instantiate();
        var b = template.Instantiate();
        // Checked on the second copy: a reference resolved once and kept in the template would
        // still point into the first.
        Assert.Same(b.Find("Body/Hand"), b.GetComponent<Holder>()!.Target);
        Assert.NotSame(a.GetComponent<Holder>()!.Settings, b.GetComponent<Holder>()!.Settings);
    }

    [Fact]
    public void Copies_made_after_many_loads_get_the_same_values_as_the_first()
    {
        // Setting a member many times switches it from reflection to a compiled setter.
        using var content = new TempContent().Add("Prefab/Thing.json", Fixture).Add("Text/notes.txt", "hello");
        var world = new World();
        var template = Resources.Load<Template>("Prefab/Thing")!;
        // A copy sets Count once, on Root's Holder, so the loop sets it twenty times. The change
        // of setter must come sooner than that for both ways to be covered here.
        for (var i = 0; i < 20; i++)
        {
            var holder = template.Instantiate().GetComponent<Holder>()!;
            Assert.Equal((3, 0.5f, "水果", Mood.Lively, new Vector3(0, 1, 0)), (holder.Count, holder.Ratio, holder.Label, holder.Mood, holder.Offset));
            Assert.Equal(new Color(1, 0, 0, 128 / 255f), holder.Tint);
            Assert.Equal(["a", "b"], holder.Names);
            Assert.Equal(4f, holder.Settings.Speed);
            Assert.Equal([1, 2], holder.Settings.Steps);
            Assert.Equal("Body", holder.Other!.Name);
        }
    }

    [Fact]
    public void Writing_a_copy_reads_back_to_the_same_file()
    {
        using var content = new TempContent().Add("Prefab/Thing.json", Fixture).Add("Text/notes.txt", "");
        var world = new World();
        var first = TemplateWriter.Write(Resources.Load<Template>("Prefab/Thing")!.Instantiate());
        // The first output becomes a template of its own, so equal texts show that writing and
        // loading lose nothing the writer puts out. The fixture itself is not compared, as its
        // layout may differ.
        content.Add("Prefab/Copy.json", first);

        var second = TemplateWriter.Write(Resources.Load<Template>("Prefab/Copy")!.Instantiate());

        Assert.Equal(first, second);
        Assert.Contains("\"Target\": {", first);
        // Body's Holder leaves Ratio at 0, so this line would appear if the writer put out members
        // still at their default.
        Assert.DoesNotContain("\"Ratio\": 0,", first);
    }

    /// <summary>
    /// The nested template keeps its own root for references: "Tip" is found under Part although
    /// its place in Whole is Left/Tip. The outer template sees the nested root under the name given
    /// where it is used, so "Left" finds it and "Part" does not come into it.
    /// </summary>
    [Fact]
    public void A_node_can_copy_another_template()
    {
        using var content = new TempContent()
            .Add("Prefab/Part.json", """{ "name": "Part", "components": [ { "type": "Holder", "Target": { "ref": "Tip" } } ], "children": [ { "name": "Tip" } ] }""")
            .Add("Prefab/Whole.json", """{ "name": "Whole", "components": [ { "type": "Holder", "Other": { "ref": "Left" } } ], "children": [ { "template": "Prefab/Part", "name": "Left", "position": [-1, 0, 0] } ] }""");
        var world = new World();
        var whole = Resources.Load<Template>("Prefab/Whole")!.Instantiate();
        var left = whole.Find("Left")!;
        Assert.Equal(new Vector3(-1, 0, 0), left.LocalPosition);
        Assert.Same(left.Find("Tip"), left.GetComponent<Holder>()!.Target);
        Assert.Same(left.GetComponent<Holder>(), whole.GetComponent<Holder>()!.Other);
    }

    /// <summary>
    /// Each row pairs a bad file with a piece of the message it must give. Columns count from 1: in
    /// the first row the stray closing brace is the 30th character. 1e39 is a valid JSON number but
    /// exceeds the largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "children": [ }""", "line 1, column 30: malformed JSON")]
    [InlineData("""{ "name": "A", "components": [ { "type": "NoSuchThing" } ] }""", "at /A/components[0]: unknown component type 'NoSuchThing'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Holder", "Missing": 1 } ] }""", "Holder has no settable field or property 'Missing'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Holder", "Count": "three" } ] }""", "at /A/components[0](Holder).Count: expected a whole number")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Holder", "Mood": "Angry" } ] }""", "'Angry' is not a Mood")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Holder", "Target": { "ref": "Nope" } } ] }""", "no node at 'Nope' in this template")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Holder", "Other": { "ref": "B" } } ], "children": [ { "name": "B" } ] }""", "the node 'B' has no Holder")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Holder", "Notes": "Text/none" } ] }""", "no TextAsset at 'Text/none'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Holder", "Notes": "../secret" } ] }""", "is not a resource path")]
    [InlineData("""{ "name": "A", "colour": "red" }""", "unknown node key 'colour'")]
    [InlineData("""{ "name": "A", "layer": 40 }""", "layer 40 is outside 0..31")]
    [InlineData("""{ "name": "A", "children": [ { "template": "Prefab/Bad" } ] }""", "the template includes itself")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Holder", "Ratio": 1e39 } ] }""", "at /A/components[0](Holder).Ratio: the number is too large")]
    [InlineData("""{ "name": "A", "position": [0, 1e300, 0] }""", "at /position: the number is too large")]
    public void A_bad_file_gives_one_error_naming_the_file_and_the_place(string json, string expected)
    {
        // The name matters: the row about a template that includes itself refers to Prefab/Bad.
        using var content = new TempContent().Add("Prefab/Bad.json", json);
        // Load alone must throw, before any copy is made, so no World is needed.
        var error = Assert.Throws<ContentException>(() => Resources.Load<Template>("Prefab/Bad"));
        Assert.StartsWith("Prefab/Bad.json: ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// The folder is empty, and a well-formed path with no file gives null, so the exception shows
    /// that the path itself was refused. Backslashes and empty segments are refused too, even where
    /// they would stay inside the folder.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("Views/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("Views\\Main")]
    [InlineData("C:/Windows/win")]
    [InlineData("")]
    [InlineData("Views//Main")]
    public void Resource_paths_cannot_leave_the_content_folder(string path)
    {
        using var content = new TempContent();
        Assert.Throws<ArgumentException>(() => Resources.Load<TextAsset>(path));
    }

    /// <summary>
    /// "X, Z" gives 1 | 4 = 5. The text "7" is refused for Mood, although Enum.Parse would take it
    /// and return a value with no name.
    /// </summary>
    [Fact]
    public void Flags_take_combinations_and_plain_enums_take_only_their_names()
    {
        using var content = new TempContent()
            .Add("Prefab/Flags.json", """{ "name": "A", "components": [ { "type": "Holder", "Frozen": "X, Z" } ] }""")
            .Add("Prefab/Number.json", """{ "name": "A", "components": [ { "type": "Holder", "Mood": "7" } ] }""");
        var world = new World();
        Assert.Equal(Freeze.X | Freeze.Z, Resources.Load<Template>("Prefab/Flags")!.Instantiate().GetComponent<Holder>()!.Frozen);
        Assert.Throws<ContentException>(() => Resources.Load<Template>("Prefab/Number"));
    }

    /// <summary>
    /// Absence gives null and not an exception, which lets callers such as Scenes.Load choose their
    /// own error.
    /// </summary>
    [Fact]
    public void A_missing_resource_is_none()
    {
        using var content = new TempContent();
        Assert.Null(Resources.Load<Template>("Views/Nothing"));
    }

    /// <summary>
    /// These lengths are well-formed numbers, so it is RoadBuilder that rejects them while the copy
    /// is made. The last is above 0 but would need 100 / 0.0001 = 1,000,000 pieces.
    /// </summary>
    [Theory]
    [InlineData("0", "piece length, width and thickness above 0")]
    [InlineData("-2", "piece length, width and thickness above 0")]
    [InlineData("0.0001", "pieces of 0.0001 along a path of 100")]
    public void A_road_piece_length_that_cannot_be_right_fails_the_copy_naming_the_file_and_the_place(string length, string expected)
    {
        // LENGTH stands without quotes, so the replacement becomes a JSON number.
        var json = """
            { "name": "Course", "children": [
              { "name": "Path", "components": [ { "type": "SplinePath", "Points": [[0, 0, 0], [0, 0, 100]] } ] },
              { "name": "Road", "components": [ { "type": "RoadBuilder", "Path": { "ref": "Path" }, "PieceLength": LENGTH } ] } ] }
            """.Replace("LENGTH", length, StringComparison.Ordinal);
        using var content = new TempContent().Add("Prefab/Course.json", json);
        var world = new World();

        var error = Assert.Throws<ContentException>(() => Resources.Load<Template>("Prefab/Course")!.Instantiate());

        Assert.StartsWith("Prefab/Course.json: at /Course/children[1]/Road/components[0](RoadBuilder): ", error.Message);
        Assert.Contains(expected, error.Message);
        // A failed copy must leave no nodes behind. The world takes one step before the check, so
        // nodes that are only removed during a step also count as gone.
        world.Step(1f / 60f);
        Assert.Empty(world.Roots);
    }
}
