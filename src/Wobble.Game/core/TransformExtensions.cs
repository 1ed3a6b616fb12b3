using System.Numerics;
using Wobble.Engine;

namespace Wobble.Game.Core;

/// <summary>
/// Searches and helpers on scene nodes. Searches include inactive nodes unless stated; the
/// component finders log what they could not find and answer none.
/// </summary>
public static class TransformExtensions
{
    /// <summary>Breadth-first visit from <paramref name="root"/> (itself first); returns the first hit or <paramref name="failReturnValue"/>.</summary>
    public static TR BFSVisit<TP, TR>(this Node root, Func<Node, TP, TR> visitFunc, TP para, TR failReturnValue)
    {
        var hit = visitFunc(root, para);
        if (IsHit(hit, failReturnValue))
        {
            return hit;
        }

        var queue = new Queue<Node>();
        queue.Enqueue(root);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            for (var i = 0; i < node.ChildCount; i++)
            {
                var child = node.GetChild(i);
                hit = visitFunc(child, para);
                if (IsHit(hit, failReturnValue))
                {
                    return hit;
                }

                queue.Enqueue(child);
            }
        }

        return failReturnValue;
    }

    /// <summary>Depth-first pre-order visit from <paramref name="root"/> (itself first, children in order).</summary>
    public static TR DFSVisit<TP, TR>(this Node root, Func<Node, TP, TR> visitFunc, TP para, TR failReturnValue)
    {
        var stack = new Stack<Node>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            var hit = visitFunc(node, para);
            if (IsHit(hit, failReturnValue))
            {
                return hit;
            }

            for (var i = node.ChildCount - 1; i >= 0; i--)
            {
                stack.Push(node.GetChild(i));
            }
        }

        return failReturnValue;
    }

    /// <summary>The first node, breadth-first from <paramref name="trans"/> itself, that bears the tag.</summary>
    public static Node? FindChildByTag(this Node trans, string tagName) =>
        trans.BFSVisit<string, Node?>(static (n, tag) => n.Tag == tag ? n : null, tagName, null);

    public static T? FindComponentBFS<T>(this Node trans, string childName)
        where T : class =>
        ComponentOf<T>(trans.BFSVisit<string, Node?>(static (n, name) => n.Name == name ? n : null, childName, null), trans, childName);

    public static T? FindComponent_DFS<T>(this Node trans, string childName)
        where T : class =>
        ComponentOf<T>(trans.DFSVisit<string, Node?>(static (n, name) => n.Name == name ? n : null, childName, null), trans, childName);

    /// <summary>The component on the node at the path of direct child names <paramref name="name"/> ("a/b").</summary>
    public static T? FindComponent<T>(this Node trans, string name, bool reportError = true)
        where T : class
    {
        var node = trans.Find(name);
        if (node is null)
        {
            if (reportError)
            {
                Log.Error("Transform is null, name = " + name);
            }

            return null;
        }

        var component = node.GetComponent<T>();
        if (component is null && reportError)
        {
            Log.Error("Component is null, type = " + typeof(T).Name);
        }

        return component;
    }

    /// <summary>
    /// The first descendant named <paramref name="name"/>, depth-first pre-order (never the start
    /// node). Below the first level inactive nodes are always searched.
    /// </summary>
    public static Node? GetChildByName(this Node transform, string name, bool includeInactive = true)
    {
        if (!includeInactive && !transform.ActiveSelf)
        {
            return null;
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.Name == name)
            {
                return child;
            }

            if (child.GetChildByName(name, true) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends the T components of the subtree in post-order (a subtree's before its root's).</summary>
    public static void GetChildren<T>(this Node t, bool includeInactive, List<T> list)
        where T : class
    {
        if (!includeInactive && !t.ActiveSelf)
        {
            return;
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).GetChildren(includeInactive, list);
        }

        if (t.GetComponent<T>() is { } own)
        {
            list.Add(own);
        }
    }

    public static T[] FindComponentsInChildren<T>(this Node transform, bool recursive, bool includeInactive)
        where T : class
    {
        if (!recursive)
        {
            return transform.GetComponentsInChildren<T>(includeInactive);
        }

        var list = new List<T>();
        transform.GetChildren(includeInactive, list);
        return [.. list];
    }

    /// <summary>The node's own T, else the first T of its ancestors.</summary>
    public static T? GetComponentsInParent<T>(this Node? transform)
        where T : class
    {
        if (transform is null)
        {
            return null;
        }

        if (transform.GetComponent<T>() is { } own)
        {
            return own;
        }

        return transform.Parent?.GetComponentInParent<T>();
    }

    public static void InitTransformLocal(this Node trans)
    {
        trans.LocalPosition = Vector3.Zero;
        trans.LocalScale = Vector3.One;
        trans.LocalRotation = Quaternion.Identity;
    }

    public static void SetPositionX(this Node trans, float x) => trans.Position = trans.Position with { X = x };

    public static void SetPositionY(this Node trans, float y) => trans.Position = trans.Position with { Y = y };

    public static void SetPositionZ(this Node trans, float z) => trans.Position = trans.Position with { Z = z };

    public static void SetLocalPositionX(this Node trans, float x) => trans.LocalPosition = trans.LocalPosition with { X = x };

    public static void SetLocalPositionY(this Node trans, float y) => trans.LocalPosition = trans.LocalPosition with { Y = y };

    public static void SetLocalPositionZ(this Node trans, float z) => trans.LocalPosition = trans.LocalPosition with { Z = z };

    /// <summary>Removes every child at the end of the frame; until then they still count as children.</summary>
    public static void DestroyAllChildren(this Node t)
    {
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            t.GetChild(i).Destroy();
        }
    }

    public static void SetAllChildrenActive(this Node t, bool isActive)
    {
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            t.GetChild(i).SetActive(isActive);
        }
    }

    public static Node? GetLastChild(this Node t) => t.ChildCount > 0 ? t.GetChild(t.ChildCount - 1) : null;

    /// <summary>
    /// Blinks every colour-tweened graphic of the subtree (inactive ones included) twice in 2 s:
    /// to 60 % of its alpha and back, twice, 0.5 s a step, all at once.
    /// </summary>
    public static void Twinkel(this Node t)
    {
        var graphics = new List<IColorTarget>();
        t.GetChildren(includeInactive: true, graphics);
        foreach (var graphic in graphics)
        {
            var c = graphic.Color;
            var d = c with { A = c.A * 0.6f };
            var link = (graphic as Component)?.Node;
            Tween.NewSequence(link)
                .Append(graphic.TweenColor(d, 0.5f))
                .Append(graphic.TweenColor(c, 0.5f))
                .Append(graphic.TweenColor(d, 0.5f))
                .Append(graphic.TweenColor(c, 0.5f));
        }
    }

    /// <summary>
    /// For each child position i, moves the child then at i to where key i stands in the sorted
    /// keys. The moves shift the other children, so the result is not always in key order.
    /// </summary>
    public static void SortAllChildren(this Node t, List<int> indexList)
    {
        var sorted = new List<int>(indexList);
        sorted.Sort();
        for (var i = 0; i < indexList.Count && i < t.ChildCount; i++)
        {
            t.GetChild(i).SiblingIndex = sorted.IndexOf(indexList[i]);
        }
    }

    private static bool IsHit<TR>(TR result, TR fail) => result is not null && !result.Equals(fail);

    private static T? ComponentOf<T>(Node? found, Node trans, string childName)
        where T : class
    {
        if (found is null)
        {
            Log.Error($"cann't find child transform {childName} in {trans.Name}");
            return null;
        }

        var component = found.GetComponent<T>();
        if (component is null)
        {
            Log.Error("Component is null, type = " + typeof(T).Name);
        }

        return component;
    }
}
