/*
 * Checks where layout groups put and size their children, that a template builds a working canvas,
 * and how often the layout pass runs. Nodes are set up or changed first, and the expected
 * rectangles hold only after a step. World rectangles are in screen pixels from the lower left,
 * while groups stack from the top down. The class is in the process-wide collection, since the
 * template test supplies the content that Resources reads for the whole process.
 */
using System.Numerics;
using Wobble.Engine.UI;

namespace Wobble.Engine.Tests.UI;

[Collection(ProcessWide.Name)]
public sealed class LayoutTests
{
    [Fact]
    public void AVerticalGroupStacksActiveChildrenInChildOrder()
    {
        var ui = new UiFixture();
        var group = UiFixture.Box(ui.CanvasNode, "group", 100, 100, 200, 300);
        var layout = group.Node.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10;
        layout.Padding = new RectOffset { Left = 7, Top = 5 };
        var a = UiFixture.Box(group.Node, "a", 0, 0, 80, 50);
        var b = UiFixture.Box(group.Node, "b", 0, 0, 60, 30);
        var off = UiFixture.Box(group.Node, "off", 0, 0, 60, 30);
        off.Node.SetActive(false);
        var c = UiFixture.Box(group.Node, "c", 0, 0, 40, 20);
        ui.Step();

        // The group's top is at 400. Less 5 padding and a height of 50, a starts at 345; b at 345
        // - 10 - 30 = 305; c at 305 - 10 - 20 = 275. The inactive child takes neither height nor
        // spacing.
        RectTransformTests.AssertRect(new Rect(107, 345, 80, 50), a.WorldRect);
        RectTransformTests.AssertRect(new Rect(107, 305, 60, 30), b.WorldRect);
        RectTransformTests.AssertRect(new Rect(107, 275, 40, 20), c.WorldRect);

        c.Node.SetAsFirstSibling();
        ui.Step();
        RectTransformTests.AssertRect(new Rect(107, 375, 40, 20), c.WorldRect);
        RectTransformTests.AssertRect(new Rect(107, 315, 80, 50), a.WorldRect);
    }

    [Fact]
    public void AGroupCanSizeChildrenAndAlignThem()
    {
        var ui = new UiFixture();
        var group = UiFixture.Box(ui.CanvasNode, "group", 0, 0, 200, 300);
        var layout = group.Node.AddComponent<VerticalLayoutGroup>();
        // With these on, the children's own 10 x 10 sizes are overwritten: width comes from the
        // group, height from what each child prefers.
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildAlignment = TextAnchor.LowerCenter;
        var label = UiFixture.With<Text>(UiFixture.Box(group.Node, "label", 0, 0, 10, 10));
        label.FontSize = 20;
        label.Value = "a\nb";
        var fixedHeight = UiFixture.Box(group.Node, "fixed", 0, 0, 10, 10);
        fixedHeight.Node.AddComponent<LayoutElement>().PreferredHeight = 40;
        ui.Step();

        Assert.Equal(200f, label.RectTransform.Size.X, 3);
        Assert.Equal(label.PreferredHeight, label.RectTransform.Size.Y, 3);
        // Lower alignment rests the last child on the group's bottom edge, so it fills 0 to 40 and
        // the label begins at 40.
        RectTransformTests.AssertRect(new Rect(0, 0, 200, 40), fixedHeight.WorldRect);
        Assert.Equal(40f, label.RectTransform.WorldRect.Y, 3);
    }

    [Fact]
    public void TemplatesAuthorACanvasWithRectanglesGraphicsAndBoundCalls()
    {
        using var content = new TempContent();
        content.Add("Views/Test.json", """
            {
              "name": "Canvas",
              "components": [
                { "type": "Canvas" },
                { "type": "CanvasScaler", "ReferenceResolution": [1080, 1920], "MatchWidthOrHeight": 1 }
              ],
              "children": [
                {
                  "name": "Go",
                  "components": [
                    { "type": "RectTransform", "AnchorMin": [0.5, 0], "AnchorMax": [0.5, 0], "Pivot": [0.5, 0], "SizeDelta": [400, 120], "AnchoredPosition": [0, 100] },
                    { "type": "Image", "Color": "#FF8000FF", "Type": "Filled", "FillMethod": "Horizontal", "FillAmount": 0.5 },
                    { "type": "Button", "OnClick": { "Calls": [ { "Target": { "ref": "Go/Label" }, "Method": "Clear" } ] } }
                  ],
                  "children": [
                    {
                      "name": "Label",
                      "components": [
                        { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
                        { "type": "Clearable", "Alignment": "MiddleCenter", "FontSize": 40, "Value": "开始" }
                      ]
                    }
                  ]
                }
              ]
            }
            """);
        // Instantiate is not told which world to use, yet this world's steps lay out and click the
        // tree, so the world has to exist first.
        var world = new World { ScreenWidth = 540, ScreenHeight = 960 };
        var root = Resources.Load<Template>("Views/Test")!.Instantiate();
        world.Step(UiFixture.Frame);

        var go = root.Find("Go")!.GetComponent<RectTransform>()!;
        // Match 1 scales by height alone, 960 / 1920 = 0.5: the 400 x 120 button becomes 200 x 60,
        // at x = 270 - 100 = 170 and y = 100 * 0.5 = 50.
        RectTransformTests.AssertRect(new Rect(170, 50, 200, 60), go.WorldRect);
        var label = root.Find("Go/Label")!.GetComponent<Clearable>()!;
        RectTransformTests.AssertRect(go.WorldRect, label.RectTransform.WorldRect);

        // (270, 80) is the middle of the button. Press and release each get a step, and the click
        // then calls Clear on the label through the reference path and method name in the
        // template.
        world.Input.SetPointer(new Vector2(270, 80), down: true);
        world.Step(UiFixture.Frame);
        world.Input.SetPointer(new Vector2(270, 80), down: false);
        world.Step(UiFixture.Frame);
        Assert.Equal("", label.Value);
    }

    /// <summary>
    /// The template refers to this type by its bare name, so renaming it or Clear means editing the
    /// JSON too.
    /// </summary>
    public sealed class Clearable : Text
    {
        public void Clear() => Value = "";
    }

    [Fact]
    public void The_layout_pass_runs_once_after_a_change_and_not_while_the_ui_stands_still()
    {
        var ui = new UiFixture();
        var group = UiFixture.Box(ui.CanvasNode, "group", 100, 100, 200, 300);
        var layout = group.Node.AddComponent<VerticalLayoutGroup>();
        var counter = group.Node.AddComponent<PassCounter>();
        var row = UiFixture.Box(group.Node, "row", 0, 0, 80, 50);
        var label = UiFixture.With<Text>(UiFixture.Box(row.Node, "label", 0, 0, 80, 50));
        var outside = new Node(ui.World, "Outside");
        ui.Step();
        ui.Step();

        // The cases run in this order on one tree and their changes add up, so the row may be
        // destroyed only after the cases that use it.
        var changes = new (string What, Action Change, bool Passes)[]
        {
            ("nothing", () => { }, false),
            ("a node outside the UI moves", () => outside.LocalPosition = Vector3.One, false),
            ("a row is moved from outside", () => row.Node.LocalPosition += Vector3.UnitX, true),
            ("a group setting", () => layout.Spacing = 4, true),
            ("a label's text", () => label.Value = "longer text", true),
            ("a label switched off", () => label.Enabled = false, true),
            ("a row added", () => UiFixture.Box(group.Node, "more", 0, 0, 10, 10), true),
            ("rows reordered", () => row.Node.SetAsLastSibling(), true),
            ("the screen resized", () => ui.World.ScreenWidth = 600, true),
            ("a row destroyed", () => row.Node.Destroy(), true),
            ("nothing again", () => { }, false),
        };

        foreach (var (what, change, passes) in changes)
        {
            // Lets work left over from the case before finish, so that the count covers this
            // change alone.
            ui.Step();
            var before = counter.Passes;
            change();
            ui.Step();
            var ran = counter.Passes - before;

            // A change may need a second pass to settle; a frame never runs more than two.
            Assert.True(passes ? ran is >= 1 and <= 2 : ran == 0, $"{what}: {ran} passes");
        }
    }

    /// <summary>
    /// Sits on the group's node, where the layout pass calls ApplyLayout on it, so Passes counts
    /// the passes that reach the group.
    /// </summary>
    private sealed class PassCounter : Component, ILayoutController
    {
        public int Passes { get; private set; }

        public void ApplyLayout() => Passes++;
    }
}
