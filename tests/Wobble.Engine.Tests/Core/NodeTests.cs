/*
 * Checks a scene tree through its public properties: how local position, Euler angles and scale
 * combine into world placement, how reparenting, sibling order and path lookup behave, and what
 * destroyed nodes and components report. Each test builds its own World with a small tree, changes
 * it and reads the result. Vectors are compared by distance, within 1e-4, because rotation leaves
 * small float errors. The cache test checks cached values against Composed, which rebuilds the
 * matrix from local values. Only the destruction test steps the world; everything else has to take
 * effect as soon as it is set.
 */
using System.Numerics;

namespace Wobble.Engine.Tests.Core;

public sealed class NodeTests
{
    private sealed class Marker : Component;

    /// <summary>
    /// Angles must come back as written, in the 0 to 360 range: 350 as 350 and not -10, 270 as 270
    /// and not -90. The comparison is to two decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 45f, 5f)]
    [InlineData(80f, 0f, 0f)]
    public void Euler_angles_read_back_as_written(float x, float y, float z)
    {
        var world = new World();
        var node = new Node(world) { LocalEulerAngles = new Vector3(x, y, z) };
        var back = node.LocalEulerAngles;
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void World_placement_composes_parent_rotation_scale_and_position()
    {
        var world = new World();
        var parent = new Node(world, "P") { LocalPosition = new Vector3(1, 0, 0), LocalEulerAngles = new Vector3(0, 90, 0), LocalScale = new Vector3(2, 2, 2) };
        // Worked through: (0, 0, 1) is scaled by 2 to (0, 0, 2), turned by the yaw to (2, 0, 0)
        // and moved by the parent's (1, 0, 0), which gives (3, 0, 0).
        var child = new Node("C", parent) { LocalPosition = new Vector3(0, 0, 1) };

        // Yaw 90 turns forward (+z) to the right (+x) in a left-handed, y-up frame.
        AssertClose(new Vector3(3, 0, 0), child.Position);
        AssertClose(Vector3.UnitX, child.Forward);

        // Setting the world position solves backwards for the local one: (1, 5, 0) less the
        // parent's (1, 0, 0) is (0, 5, 0), the yaw leaves y alone, and the scale of 2 halves it to
        // 2.5.
        child.Position = new Vector3(1, 5, 0);
        AssertClose(new Vector3(0, 2.5f, 0), child.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_world_placement_unless_asked_not_to()
    {
        var world = new World();
        var a = new Node(world, "A") { LocalPosition = new Vector3(5, 0, 0) };
        var b = new Node(world, "B") { LocalPosition = new Vector3(0, 1, 0) };
        // By default the world position stays, so the local position has to absorb the new
        // parent's offset of 5 along x.
        b.SetParent(a);
        AssertClose(new Vector3(0, 1, 0), b.Position);

        var c = new Node(world, "C") { LocalPosition = new Vector3(0, 1, 0) };
        // Here the local (0, 1, 0) is kept instead, so the node jumps to the parent's 5 plus its
        // own offset.
        c.SetParent(a, worldPositionStays: false);
        AssertClose(new Vector3(5, 1, 0), c.Position);
        Assert.Equal([b, c], a.Children);
        // The node c is already a child of a, so this would close a loop that a walk up the
        // parents could never leave.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
    }

    [Fact]
    public void Cached_world_placement_and_activity_follow_every_change_above()
    {
        var world = new World();
        var top = new Node(world, "Top");
        var middle = new Node("Middle", top);
        var leaf = new Node("Leaf", middle) { LocalPosition = new Vector3(0, 0, 1) };
        var other = new Node(world, "Other") { LocalPosition = new Vector3(0, 10, 0) };
        // The changes run in this order on one tree and build on each other: the last entry needs
        // the middle node to be under the other root first.
        var changes = new (string What, Action Change)[]
        {
            ("top moves", () => top.LocalPosition = new Vector3(1, 2, 3)),
            ("top turns", () => top.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f)),
            ("top grows", () => top.LocalScale = new Vector3(2, 2, 2)),
            ("middle turns by angles", () => middle.LocalEulerAngles = new Vector3(0, 0, 90)),
            ("middle placed in the world", () => middle.Position = new Vector3(-4, 0, 0)),
            ("middle turned in the world", () => middle.Rotation = Quaternion.Identity),
            ("middle moves under another root", () => middle.SetParent(other, worldPositionStays: false)),
            ("middle back, keeping its place", () => middle.SetParent(top)),
        };

        foreach (var (what, change) in changes)
        {
            // Read first, so a stale cache would be what the next read returns.
            _ = leaf.Position;
            _ = leaf.LocalToWorld;
            change();
            // The origin run through the freshly composed matrix is the leaf's true world
            // position, found without any cached value.
            var expected = Vector3.Transform(Vector3.Zero, Composed(leaf));
            Assert.True(Vector3.Distance(expected, leaf.Position) < 1e-4f, $"{what}: {leaf.Position} is not {expected}");
            Assert.True(Vector3.Distance(expected, leaf.LocalToWorld.Translation) < 1e-4f, what);
        }

        // The middle node is back under top here, and each step starts from the state the last one
        // left. The leaf is active only while it and every node above it are, so moving the middle
        // node to an active root revives the leaf without touching its own flag.
        var steps = new (string What, Action Change, bool Active)[]
        {
            ("top off", () => top.SetActive(false), false),
            ("middle under the active root", () => middle.SetParent(other), true),
            ("other off", () => other.SetActive(false), false),
            ("middle back under inactive top", () => middle.SetParent(top), false),
            ("top on", () => top.SetActive(true), true),
            ("leaf off", () => leaf.SetActive(false), false),
        };

        foreach (var (what, change, active) in steps)
        {
            change();
            Assert.True(leaf.ActiveInHierarchy == active, what);
        }

        // Switching the leaf off must not reach upwards to its parent.
        Assert.True(middle.ActiveInHierarchy);
    }

    /// <summary>The local-to-world matrix composed up the chain from scratch.</summary>
    private static Matrix4x4 Composed(Node node)
    {
        // System.Numerics treats vectors as rows, so the node's own matrix comes first and each
        // ancestor is multiplied on the right. The reverse order would apply the root's placement
        // before the leaf's.
        var m = node.LocalMatrix;
        for (var p = node.Parent; p is not null; p = p.Parent)
        {
            m *= p.LocalMatrix;
        }

        return m;
    }

    [Fact]
    public void Sibling_index_orders_children()
    {
        var world = new World();
        var p = new Node(world, "P");
        var a = new Node("A", p);
        var b = new Node("B", p);
        var c = new Node("C", p);
        // The order goes from A, B, C to C, A, B, and then moving A to the end gives C, B, A.
        c.SiblingIndex = 0;
        a.SetAsLastSibling();
        Assert.Equal(["C", "B", "A"], p.Children.Select(n => n.Name));
    }

    [Fact]
    public void Dead_nodes_and_components_read_as_none()
    {
        var world = new World();
        var parent = new Node(world, "P");
        var child = new Node("C", parent);
        var marker = child.AddComponent<Marker>();
        var own = parent.AddComponent<Marker>();
        own.Destroy();
        // Destroy only marks the component; it is still found until the next step carries the
        // destruction out.
        Assert.Same(own, parent.GetComponent<Marker>());
        parent.Destroy();

        world.Step(1f / 60f);

        // The marker sat on the child and was never destroyed itself: destroying the parent takes
        // the whole subtree with it.
        Assert.False(marker.IsAlive);
        Assert.False(own.IsAlive);
        Assert.Null(child.Parent);
        Assert.Null(parent.GetComponent<Marker>());
        Assert.DoesNotContain(parent, world.Roots);
    }

    [Fact]
    public void Find_follows_direct_child_names()
    {
        var world = new World();
        var root = new Node(world, "R");
        var a = new Node("A", root);
        var b = new Node("B", a);
        // Each part of the path names a direct child of the node before it, so a bare "B" finds
        // nothing although a grandchild has that name.
        Assert.Same(b, root.Find("A/B"));
        Assert.Null(root.Find("B"));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
