/*
 * Checks that cloning a node tree points references inside the tree at the copy's own nodes, keeps
 * references to nodes outside it, and duplicates lists and serializable objects instead of sharing
 * them.
 */
namespace Wobble.Engine.Tests.Content;

public sealed class NodeClonerTests
{
    [Serializable]
    public sealed class Stats
    {
        public int Hp = 1;
    }

    public sealed class Linked : Component
    {
        public static int Awakes;

        public Node? Inner;
        public Node? Outer;
        public List<int> Values = [];
        public Stats Stats = new();

        protected internal override void Awake() => Awakes++;
    }

    [Fact]
    public void A_copy_points_into_itself_and_shares_only_what_lies_outside()
    {
        var world = new World();
        var outside = new Node(world, "Outside");
        var original = new Node(world, "Toast");
        var label = new Node("Label", original);
        label.SetActive(false);
        var linked = original.AddComponent<Linked>();
        linked.Inner = label;
        linked.Outer = outside;
        linked.Values.Add(7);
        linked.Stats.Hp = 3;
        // Cleared after the original is set up, so the count of 1 below can come only from waking
        // the copy.
        Linked.Awakes = 0;

        var copy = original.Clone(outside);

        var copied = copy.GetComponent<Linked>()!;
        Assert.Equal(1, Linked.Awakes);
        Assert.Same(outside, copy.Parent);
        Assert.Same(copy.Find("Label"), copied.Inner);
        // Inner is reached through the copied reference, so this also shows that the inactive
        // state was carried over.
        Assert.False(copied.Inner!.ActiveSelf);
        Assert.Same(outside, copied.Outer);
        Assert.Equal([7], copied.Values);
        // Equal contents in a different list: changing one must not show in the other.
        Assert.NotSame(linked.Values, copied.Values);
        Assert.Equal(3, copied.Stats.Hp);
        Assert.NotSame(linked.Stats, copied.Stats);
    }
}
