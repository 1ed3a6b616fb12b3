namespace Wobble.Engine;

/// <summary>Depth-first scene order (roots in order, a node before its children, children in sibling order), without walking the scene.</summary>
internal static class SceneOrder
{
    /// <summary>True when <paramref name="a"/> comes before <paramref name="b"/>; components of one node by their order on it.</summary>
    public static bool Before(Component a, Component b)
    {
        if (a.Node == b.Node)
        {
            var components = a.Node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] == a)
                {
                    return true;
                }

                if (components[i] == b)
                {
                    return false;
                }
            }

            return false;
        }

        return Before(a.Node, b.Node);
    }

    public static bool Before(Node a, Node b)
    {
        int depthA = Depth(a), depthB = Depth(b);
        var x = a;
        var y = b;
        while (depthA > depthB)
        {
            x = x.ParentNode!;
            depthA--;
        }

        while (depthB > depthA)
        {
            y = y.ParentNode!;
            depthB--;
        }

        if (x == y)
        {
            // One is an ancestor of the other: the ancestor comes first.
            return x == a;
        }

        while (x.ParentNode != y.ParentNode)
        {
            x = x.ParentNode!;
            y = y.ParentNode!;
        }

        return x.SiblingIndex < y.SiblingIndex;
    }

    private static int Depth(Node node)
    {
        var depth = 0;
        for (var n = node.ParentNode; n is not null; n = n.ParentNode)
        {
            depth++;
        }

        return depth;
    }
}
