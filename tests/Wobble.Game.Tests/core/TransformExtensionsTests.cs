/*
 * Tests the node helpers on one small tree: R holds A and B, A holds A1 and A2, and B holds B1.
 * The constructor rebuilds it in a new world for each test, so tests are free to rename,
 * deactivate or destroy nodes. Traversal order matters most here, because the searches return the
 * first match and the helpers do not all walk the tree the same way. Tests that depend on
 * destruction or animation step the world, since those effects arrive with the frames.
 */
using Wobble.Engine;
using Wobble.Game.Core;

namespace Wobble.Game.Tests.core;

public sealed class TransformExtensionsTests
{
    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// Gives Twinkel something to fade: a component whose colour can be read and set through
    /// IColorTarget.
    /// </summary>
    private sealed class Tint : Component, IColorTarget
    {
        public Color Color { get; set; } = new(1, 1, 1, 1);
    }

    private readonly World _world = new();
    private readonly Node _r;
    private readonly Node _a;
    private readonly Node _a1;
    private readonly Node _a2;
    private readonly Node _b;
    private readonly Node _b1;

    public TransformExtensionsTests()
    {
        _r = new Node(_world, "R");
        _a = new Node("A", _r);
        _a1 = new Node("A1", _a);
        _a2 = new Node("A2", _a);
        _b = new Node("B", _r);
        _b1 = new Node("B1", _b);
    }

    /// <summary>
    /// Runs a search whose callback returns null, the fail value passed by the callers, so the walk
    /// never stops early and the list shows the full order.
    /// </summary>
    private static List<string> Visits(Func<Func<Node, int, Node?>, Node?> search)
    {
        var seen = new List<string>();
        search((n, _) =>
        {
            seen.Add(n.Name);
            return null;
        });
        return seen;
    }

    [Fact]
    public void Breadth_first_goes_level_by_level_and_depth_first_goes_pre_order()
    {
        Assert.Equal(["R", "A", "B", "A1", "A2", "B1"], Visits(f => _r.BFSVisit(f, 0, null)));
        Assert.Equal(["R", "A", "A1", "A2", "B", "B1"], Visits(f => _r.DFSVisit(f, 0, null)));
    }

    [Fact]
    public void A_visit_stops_at_the_first_result_that_differs_from_the_fail_value()
    {
        var seen = new List<string>();
        // Here the fail value is -1, so R, A and A1 let the walk go on and the 2 from A2 ends it
        // before B is reached.
        var depth = _r.DFSVisit((n, _) =>
        {
            seen.Add(n.Name);
            return n.Name == "A2" ? 2 : -1;
        }, 0, -1);

        Assert.Equal(2, depth);
        Assert.Equal(["R", "A", "A1", "A2"], seen);
    }

    [Fact]
    public void GetChildByName_searches_depth_first_below_the_start_node_and_inside_inactive_nodes()
    {
        // Two nodes share a name at different depths: depth first meets A2 before B, while breadth
        // first would answer B.
        _a2.Name = "X";
        _b.Name = "X";
        _a.SetActive(false);

        Assert.Same(_a2, _r.GetChildByName("X"));
        // The start node is left out of the search, unlike in FindChildByTag, which can return it.
        Assert.Null(_r.GetChildByName("R"));
        Assert.Same(_a1, _r.GetChildByName("A1"));
        Assert.Null(_r.GetChildByName("nothing"));
    }

    [Fact]
    public void FindChildByTag_can_answer_the_start_node()
    {
        _r.Tag = "Player";
        _b1.Tag = "Player";
        Assert.Same(_r, _r.FindChildByTag("Player"));
        Assert.Same(_b1, _b.FindChildByTag("Player"));
        Assert.Null(_a.FindChildByTag("Player"));
    }

    [Fact]
    public void Component_finders_log_what_they_miss()
    {
        var marker = _b1.AddComponent<Marker>();
        using var log = Log.Capture();

        Assert.Same(marker, _r.FindComponentBFS<Marker>("B1"));
        Assert.Same(marker, _r.FindComponent_DFS<Marker>("B1"));
        Assert.Same(marker, _r.FindComponent<Marker>("B/B1"));
        Assert.Empty(log.Entries);

        // These four misses give one message each. A node that is not found is reported as such,
        // with no second message about its component.
        Assert.Null(_r.FindComponentBFS<Marker>("Z"));
        Assert.Null(_r.FindComponent_DFS<Marker>("A1"));
        Assert.Null(_r.FindComponent<Marker>("A/Z"));
        Assert.Null(_r.FindComponent<Marker>("A"));
        Assert.Equal(
            ["cann't find child transform Z in R", "Component is null, type = Marker", "Transform is null, name = A/Z", "Component is null, type = Marker"],
            log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The same two misses as above, one for the node and one for the component, must both stay
    /// silent.
    /// </summary>
    [Fact]
    public void FindComponent_without_reportError_never_logs()
    {
        using var log = Log.Capture();
        Assert.Null(_r.FindComponent<Marker>("A/Z", reportError: false));
        Assert.Null(_r.FindComponent<Marker>("A", reportError: false));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void GetChildren_lists_in_post_order_and_skips_an_inactive_subtree_when_asked()
    {
        foreach (var n in new[] { _r, _a, _a1, _a2, _b, _b1 })
        {
            n.AddComponent<Marker>();
        }

        // Only A is switched off; A1 and A2 drop out of the active-only list because their parent
        // is skipped with everything below it.
        _a.SetActive(false);

        Assert.Equal(["A1", "A2", "A", "B1", "B", "R"], _r.FindComponentsInChildren<Marker>(recursive: true, includeInactive: true).Select(m => m.Name));
        Assert.Equal(["B1", "B", "R"], _r.FindComponentsInChildren<Marker>(recursive: true, includeInactive: false).Select(m => m.Name));
        // With recursive false the whole subtree is still returned, only in pre-order instead of
        // post-order.
        Assert.Equal(["R", "A", "A1", "A2", "B", "B1"], _r.FindComponentsInChildren<Marker>(recursive: false, includeInactive: true).Select(m => m.Name));
    }

    /// <summary>
    /// Despite its plural name the helper returns a single component or null, and a null node gives
    /// null.
    /// </summary>
    [Fact]
    public void GetComponentsInParent_takes_the_own_component_first_then_the_nearest_ancestor()
    {
        var onA = _a.AddComponent<Marker>();
        var onA1 = _a1.AddComponent<Marker>();

        Assert.Same(onA1, _a1.GetComponentsInParent<Marker>());
        Assert.Same(onA, _a2.GetComponentsInParent<Marker>());
        Assert.Null(_b1.GetComponentsInParent<Marker>());
        Assert.Null(((Node?)null).GetComponentsInParent<Marker>());
    }

    [Fact]
    public void Children_are_removed_at_the_end_of_the_frame_and_the_last_child_can_be_none()
    {
        Assert.Null(_a1.GetLastChild());
        Assert.Same(_b, _r.GetLastChild());

        _a.DestroyAllChildren();
        // Destruction waits for the end of the frame, so the children still count until the world
        // has stepped.
        Assert.Equal(2, _a.ChildCount);
        _world.Step(1f / 60f);
        Assert.Equal(0, _a.ChildCount);
        Assert.False(_a1.IsAlive);
    }

    [Fact]
    public void Coordinate_setters_replace_one_coordinate_in_world_or_local_space()
    {
        _r.LocalPosition = new(10, 0, 0);
        _a.LocalPosition = new(1, 2, 3);

        _a.SetPositionX(4);
        // A starts at world x 10 + 1 = 11. Putting it at world x 4 under a parent at 10 needs
        // local x 4 - 10 = -6; y and z stay as they were.
        Assert.Equal(new System.Numerics.Vector3(-6, 2, 3), _a.LocalPosition);
        _a.SetLocalPositionY(9);
        _a.SetLocalPositionZ(-1);
        // R sits at 0 in y and z, so the local values show up unchanged in world space.
        Assert.Equal(new System.Numerics.Vector3(4, 9, -1), _a.Position);

        _a.LocalScale = new(2, 2, 2);
        _a.InitTransformLocal();
        Assert.Equal(System.Numerics.Vector3.Zero, _a.LocalPosition);
        Assert.Equal(System.Numerics.Vector3.One, _a.LocalScale);
    }

    [Fact]
    public void SortAllChildren_moves_each_child_to_its_keys_place_one_after_another()
    {
        var c2 = new Node("C2", _b);
        _b1.Name = "C0";
        var c1 = new Node("C1", _b);
        // C1 moves ahead of C2, so the order before sorting is C0, C1, C2, with keys 30, 10 and
        // 20.
        c1.SiblingIndex = 1;

        _b.SortAllChildren([30, 10, 20]);

        // Each move shifts the siblings before the next move is made, so this result depends on
        // the sequence of moves and is not simply the children in ascending key order.
        Assert.Equal(["C2", "C0", "C1"], _b.Children.Select(c => c.Name));
        Assert.Same(c2, _b.GetChild(0));
    }

    [Fact]
    public void Twinkel_blinks_every_graphic_of_the_subtree_twice_in_two_seconds()
    {
        var own = _r.AddComponent<Tint>();
        var hidden = _a1.AddComponent<Tint>();
        hidden.Color = new Color(0, 0, 1, 0.5f);
        // Hides A1 through its parent; Twinkel is expected to reach graphics in inactive branches
        // as well.
        _a.SetActive(false);

        _r.Twinkel();
        var alphas = new List<(float Own, float Hidden)>();
        // Each pass covers half a second, so the samples fall at 0.5, 1, 1.5 and 2 s, at the low
        // and high points of two blinks. The steps stay short because the world caps long frames.
        for (var i = 0; i < 4; i++)
        {
            _world.Step(0.25f);
            _world.Step(0.25f);
            alphas.Add((own.Color.A, hidden.Color.A));
        }

        // The low point is 60% of each graphic's own alpha: 1 falls to 0.6 and 0.5 to 0.3.
        // Rounding absorbs the small float error of the animation.
        Assert.Equal([(0.6f, 0.3f), (1f, 0.5f), (0.6f, 0.3f), (1f, 0.5f)], alphas.Select(a => (MathF.Round(a.Own, 3), MathF.Round(a.Hidden, 3))));
        // Compared without rounding: the blink must leave the blue untouched and bring the alpha
        // back to exactly its starting value.
        Assert.Equal(new Color(0, 0, 1, 0.5f), hidden.Color);
    }
}
