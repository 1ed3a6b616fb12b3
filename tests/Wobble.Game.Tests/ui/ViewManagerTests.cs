/*
 * Exercises ViewManager's opening, closing, layering and sorting of views on small templates
 * written to a temporary content folder. The constructor writes four templates that use ProbeView,
 * then builds a canvas with a content layer, a window layer and a mask. Opening a view acts at
 * once, while re-ordering is queued until the world is stepped, so tests step a frame before they
 * look at order, mask or top notices. ProbeView records the notices in a static list that the
 * constructor empties.
 */
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.ui;

/// <summary>
/// ViewManager and the probe's call list are static, so these tests must not run beside others that
/// use them; sharing a collection makes xUnit run them one after another.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class ViewManagerTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly TempContent _content = new();
    private readonly World _world;
    private readonly ViewManager _manager;

    public ViewManagerTests()
    {
        // The list outlives a test instance, so without this the calls of an earlier test would
        // show up in the exact sequences compared below.
        ProbeView.Calls.Clear();
        // The flags differ on purpose: RankView is the one that cannot hide, and ResultView the
        // one that asks for the mask.
        AddView(ViewType.MainView, "Content", canHide: true, isMask: false);
        AddView(ViewType.RankView, "Content", canHide: false, isMask: false);
        AddView(ViewType.ResultView, "Window", canHide: true, isMask: true);
        AddView(ViewType.DoDragView, "Window", canHide: true, isMask: false);

        _world = new World();
        var canvas = new Node(_world, "MainCanvas");
        _manager = canvas.AddComponent<ViewManager>();
        _manager.contentLayer = new Node("Content", canvas);
        _manager.windowLayer = new Node("Window", canvas);
        // The mask is a child of the window layer itself, so its place among the windows decides
        // which of them it lies behind.
        _manager.windowsMask = new Node("Mask", _manager.windowLayer);
        _manager.windowsMask.SetActive(false);
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Open_numbers_views_4_then_7_and_opening_twice_in_a_frame_sorts_once()
    {
        // Each open takes a number 3 above the last one, also for a view that is open already:
        // ResultView gets 4, then 7, and DoDragView 10.
        ViewManager.OpenView(ViewType.ResultView);
        Assert.Equal(4, View(ViewType.ResultView).viewSiblingIndex);
        ViewManager.OpenView(ViewType.ResultView);
        ViewManager.OpenView(ViewType.DoDragView);
        Assert.Equal(7, View(ViewType.ResultView).viewSiblingIndex);
        Assert.Equal(10, View(ViewType.DoDragView).viewSiblingIndex);
        Assert.Equal(2, View(ViewType.ResultView).openCount);
        Assert.Equal(["ResultView.OnOpen", "ResultView.OnOpen", "DoDragView.OnOpen"], ProbeView.Calls);
        // Three opens leave a single entry for the layer, which is what limits the frame to one
        // sort.
        Assert.Equal([ViewLayer.Window], ViewManager.sortViewTaskList);

        // Top notices come with the re-ordering, not with the opens.
        _world.Step(Frame);
        Assert.Equal("DoDragView.OnTop", ProbeView.Calls[^1]);
        Assert.Empty(ViewManager.sortViewTaskList);
    }

    [Fact]
    public void A_content_view_replaces_the_current_one_and_remembers_it()
    {
        Assert.Equal(ViewType.MainView, ViewManager.preCententViewType);
        ViewManager.OpenView(ViewType.MainView);
        ViewManager.OpenView(ViewType.MainView);
        Assert.Equal(ViewType.MainView, ViewManager.preCententViewType);
        Assert.True(ViewManager.IsViewOpened(ViewType.MainView));

        // MainView can hide, so the replacement closes it as well as remembering it.
        ViewManager.OpenView(ViewType.RankView);
        Assert.Equal(ViewType.MainView, ViewManager.preCententViewType);
        Assert.False(ViewManager.IsViewOpened(ViewType.MainView));
        Assert.Same(View(ViewType.RankView), ViewManager.curCententView);

        // RankView cannot hide: it stays open behind MainView and hears of its opening only once.
        ViewManager.OpenView(ViewType.MainView);
        Assert.True(ViewManager.IsViewOpened(ViewType.RankView));
        Assert.Equal(ViewType.RankView, ViewManager.preCententViewType);
        ViewManager.OpenView(ViewType.RankView);
        Assert.Equal(1, ProbeView.Calls.Count(c => c == "RankView.OnOpen"));
        // The open count rises with each OpenView, although OnOpen was heard once; the two must
        // not be taken for the same thing.
        Assert.Equal(2, View(ViewType.RankView).openCount);
    }

    [Fact]
    public void Returning_before_any_replacement_opens_the_main_view()
    {
        // Nothing has been opened yet, so the remembered type is still its start value, MainView.
        ViewManager.ReturnPreContentView();
        Assert.True(ViewManager.IsViewOpened(ViewType.MainView));
    }

    [Fact]
    public void The_mask_sits_directly_behind_the_top_masked_window()
    {
        // The masked window is opened last, so the mask, first in the layer until now, has to move
        // in between the two.
        ViewManager.OpenView(ViewType.DoDragView);
        ViewManager.OpenView(ViewType.ResultView);
        _world.Step(Frame);

        var layer = _manager.windowLayer!;
        Assert.Equal(["DoDragView", "Mask", "ResultView"], layer.Children.Select(c => c.Name));
        Assert.True(_manager.windowsMask!.ActiveSelf);

        // With clean-up the node leaves the layer. DoDragView, the one left, wants no mask, so the
        // sort switches it off.
        ViewManager.CloseView(ViewType.ResultView, bClenaUp: true, bSortView: true);
        _world.Step(Frame);
        Assert.False(_manager.windowsMask.ActiveSelf);
        Assert.False(ViewManager.IsViewOpened(ViewType.ResultView));
        Assert.Equal(["DoDragView", "Mask"], layer.Children.Select(c => c.Name));
    }

    [Fact]
    public void Sorting_an_empty_window_layer_hides_the_mask()
    {
        // Switched on by hand because the constructor leaves it off; otherwise the check would
        // pass without any sort.
        _manager.windowsMask!.SetActive(true);
        ViewManager.SortView(ViewLayer.Window);
        _world.Step(Frame);
        Assert.False(_manager.windowsMask.ActiveSelf);
    }

    [Fact]
    public void Hiding_the_top_view_keeps_it_top_and_tells_nobody()
    {
        ViewManager.OpenView(ViewType.DoDragView);
        ViewManager.OpenView(ViewType.ResultView);
        _world.Step(Frame);
        // Drops the notices of the opens, so that the empty list below speaks of the close alone.
        ProbeView.Calls.Clear();

        ViewManager.CloseView(ViewType.ResultView, bClenaUp: false, bSortView: true);
        _world.Step(Frame);

        Assert.Empty(ProbeView.Calls);
        // Closing without clean-up keeps the view in the dictionary and in its top place, so
        // DoDragView below it gets no OnTop and ResultView no OffTop.
        Assert.True(View(ViewType.ResultView).isTop);
        Assert.False(ViewManager.IsViewOpened(ViewType.ResultView));
        Assert.True(ViewManager.viewDictionary.ContainsKey(ViewType.ResultView));
    }

    [Fact]
    public void A_new_top_takes_over_from_the_old_one()
    {
        ViewManager.OpenView(ViewType.ResultView);
        _world.Step(Frame);
        ViewManager.OpenView(ViewType.DoDragView);
        _world.Step(Frame);
        // The old top is told it has lost its place before the new one is told it has it; both
        // come with the second step.
        Assert.Equal(["ResultView.OnOpen", "ResultView.OnTop", "DoDragView.OnOpen", "ResultView.OffTop", "DoDragView.OnTop"], ProbeView.Calls);
    }

    [Fact]
    public void Missing_templates_and_views_without_a_view_component_are_logged()
    {
        using var log = Log.Capture();
        // Overrides two templates of the constructor: MainView's is removed, and RankView's
        // becomes a bare node without components. Each failure has its own message, and neither
        // view may be entered in the dictionary.
        File.Delete(Path.Combine(_content.Root, "Views/MainView/Prefab/MainView.json"));
        _content.Add("Views/RankView/Prefab/RankView.json", """{ "name": "RankView" }""");

        ViewManager.OpenView(ViewType.MainView);
        ViewManager.OpenView(ViewType.RankView);

        Assert.Equal(["界面预设不存在", "界面未挂载BaseView脚本"], log.Messages(LogLevel.Error));
        Assert.Empty(ViewManager.viewDictionary);

        // The copy that is not a view does not stay behind in the scene.
        _world.Step(Frame);
        Assert.DoesNotContain(_world.Roots, n => n.Name == "RankView");
        // Closing a view that never opened must not throw.
        ViewManager.CloseView(ViewType.MainView, bClenaUp: true, bSortView: true);
    }

    [Fact]
    public void View_paths_follow_the_type_name()
    {
        Assert.Equal("Views/ResultView/", ViewManager.GetViewPath(ViewType.ResultView));
        // The prefab path carries no extension, whereas the file that AddView writes ends in
        // .json.
        Assert.Equal("Views/ResultView/Prefab/ResultView", ViewManager.GetPrefabPathByGViewType(ViewType.ResultView));
        Assert.Equal("Views/ResultView/Textures/", ViewManager.GetViewTexturesPath(ViewType.ResultView));
    }

    /// <summary>
    /// At the tie 1080 x 31 = 1860 x 18 = 33480, so the height is matched; one pixel more in height
    /// gives 1080 / 1861, just below 18:31, and the width is matched.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f)] // 0.5625: narrower than 18:31, match the width
    [InlineData(1080, 1860, 1f)] // exactly 18:31
    [InlineData(1080, 1861, 0f)]
    [InlineData(1280, 720, 1f)] // landscape
    public void The_canvas_matches_width_on_narrow_screens_and_height_from_18_by_31(int width, int height, float match)
    {
        // A world of its own, as the screen size has to be set before the manager is added.
        var world = new World { ScreenWidth = width, ScreenHeight = height };
        var node = new Node(world, "MainCanvas");
        node.AddComponent<Canvas>();
        var scaler = node.AddComponent<CanvasScaler>();
        // Starts at the opposite value, so the expected one can only come from the manager. No
        // frame is stepped: adding the component, with the scaler already on the node, must be
        // enough.
        scaler.MatchWidthOrHeight = 1f - match;
        var manager = node.AddComponent<ViewManager>();

        Assert.Equal(match, scaler.MatchWidthOrHeight);
        Assert.Same(node.GetComponent<RectTransform>(), manager.cavansRectTransform);
        Assert.Same(node.GetComponent<Canvas>(), manager.canvas);
    }

    /// <summary>
    /// Works only for a view held in the dictionary; the lookup fails for a type never opened or
    /// already cleaned up.
    /// </summary>
    private static BaseView View(ViewType type) => ViewManager.viewDictionary[type];

    /// <summary>
    /// In the raw string, double braces are holes and single ones plain JSON. The flags are spelled
    /// out because a C# bool would print as True, which JSON does not accept.
    /// </summary>
    private void AddView(ViewType type, string layer, bool canHide, bool isMask) =>
        _content.Add(
            $"Views/{type}/Prefab/{type}.json",
            $$"""{ "name": "{{type}}", "components": [ { "type": "ProbeView", "viewLayer": "{{layer}}", "CanHide": {{(canHide ? "true" : "false")}}, "isMask": {{(isMask ? "true" : "false")}} } ] }""");
}

/// <summary>
/// Records the notices a view receives, prefixed with its node name so that views can be told
/// apart. The templates name this type as a string, so a rename has to be made there too.
/// </summary>
public sealed class ProbeView : BaseView
{
    /// <summary>
    /// Static because the manager creates the views from templates, and the order across several
    /// views matters.
    /// </summary>
    public static List<string> Calls { get; } = [];

    public override void OnOpen(ViewOpenData? data) => Calls.Add(Name + ".OnOpen");

    public override void OnTop() => Calls.Add(Name + ".OnTop");

    public override void OffTop() => Calls.Add(Name + ".OffTop");
}
