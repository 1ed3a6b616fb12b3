/*
 * Checks which cameras, mesh renderers and labels a world offers for drawing as nodes are moved,
 * switched, disabled and destroyed. The main camera is the first enabled one on an active node, in
 * depth-first scene order.
 */
namespace Wobble.Engine.Tests.Rendering;

public sealed class SceneDrawablesTests
{
    [Fact]
    public void The_main_camera_is_the_first_enabled_one_in_scene_order_through_every_change()
    {
        var world = new World();
        var rig = new Node(world, "Rig");
        var low = new Node("Low", new Node("Arm", rig)).AddComponent<Camera>();
        var high = new Node("High", rig).AddComponent<Camera>();
        var later = new Node(world, "Later").AddComponent<Camera>();

        // The steps build on each other: the arm stays behind High, and High stays disabled to the
        // end. That is why destroying the last root's camera brings back Low and not High.
        var steps = new (string What, Action Change, Camera? Main)[]
        {
            ("depth first: the arm comes before the second child", () => { }, low),
            ("the arm moved after it", () => rig.GetChild(0).SetAsLastSibling(), high),
            ("that one disabled", () => high.Enabled = false, low),
            ("the rig switched off", () => rig.SetActive(false), later),
            ("the last root moved first", () => { rig.SetActive(true); later.Node.SiblingIndex = 0; }, later),
            ("destroyed", () => { later.Node.Destroy(); world.Step(1f / 60f); }, low),
            ("its own node's camera before its child's", () => low.Node.Parent!.AddComponent<Camera>(), null),
        };

        foreach (var (what, change, main) in steps)
        {
            change();
            // The last step creates its camera while running, so the table can only hold null for
            // it. By then the arm is the rig's second child, which is where the new camera is
            // looked up.
            var expected = main ?? rig.GetChild(1).GetComponent<Camera>();
            Assert.True(world.FindMainCamera() == expected, $"{what}: {world.FindMainCamera()?.Node.Name}");
        }
    }

    [Fact]
    public void Mesh_renderers_and_labels_are_listed_while_enabled_on_active_nodes()
    {
        var world = new World();
        var group = new Node(world, "Group");
        var renderers = Enumerable.Range(0, 5).Select(i => new Node($"M{i}", group).AddComponent<MeshRenderer>()).ToArray();
        var label = new Node("Label", group).AddComponent<TextLabel3D>();
        var drawables = world.GetSystem<SceneDrawables>();

        renderers[1].Enabled = false;
        renderers[3].Node.Destroy();
        world.Step(1f / 60f);
        // Both sides are sorted by name, so the order of the list is left open.
        Assert.Equal(new[] { renderers[0], renderers[2], renderers[4] }.OrderBy(r => r.Name), drawables.MeshRenderers.OrderBy(r => r.Name));
        Assert.Equal([label], drawables.Labels);

        // The same drawables object is read again without a step in between, so switching nodes
        // and components must show at once.
        group.SetActive(false);
        Assert.Empty(drawables.MeshRenderers);
        Assert.Empty(drawables.Labels);

        group.SetActive(true);
        renderers[1].Enabled = true;
        // Renderers 0, 1, 2 and 4 remain. Equal counts with and without Distinct show that
        // switching the group back on listed none of them twice.
        Assert.Equal(4, drawables.MeshRenderers.Distinct().Count());
        Assert.Equal(4, drawables.MeshRenderers.Count);
    }
}
