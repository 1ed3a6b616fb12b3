using System.Numerics;
using Wobble.Engine;
using Wobble.Game.Ui;

namespace Wobble.Game.Core;

/// <summary>Keeps deactivated copies of one node for reuse; free nodes are handed out oldest first.</summary>
public class ObjPool
{
    /// <summary>Where master copies and free nodes are kept: the start-up node, set when start-up runs. None: at the scene top.</summary>
    public static Node? KeepRoot
    {
        get => World.Current.Slot<Keep>().Root is { IsAlive: true } root ? root : null;
        set => World.Current.Slot<Keep>().Root = value;
    }

    public Node? originalTransform;
    public List<Node> transforms;
    public bool isUINode;
    public Vector3 originLocalScale;

    public ObjPool(Node? transform, bool isPrefab, bool isCopy, bool isUINode, int preloadAmount)
    {
        transforms = [];
        this.isUINode = isUINode;
        if (transform is null)
        {
            Log.Error("生成对象池错误:传入对象为null");
            return;
        }

        var keep = KeepingNode;
        originalTransform = isPrefab || isCopy ? NodeCloner.Clone(transform, keep) : transform;
        originLocalScale = originalTransform.LocalScale;
        originalTransform.SetActive(false);
        originalTransform.SetParent(Alive(KeepRoot), worldPositionStays: false);
        for (var i = 0; i < preloadAmount; i++)
        {
            var copy = NodeCloner.Clone(transform, keep);
            copy.SetActive(false);
            transforms.Add(copy);
        }
    }

    private Node? KeepingNode => Alive(isUINode ? ViewManager.instance?.UIPoolRoot : KeepRoot);

    /// <summary>A free node (or a new copy) under <paramref name="parent"/>, with the master's scale.</summary>
    public Node Get(Node? parent, bool isActive)
    {
        Node node;
        if (transforms.Count == 0)
        {
            node = NodeCloner.Clone(originalTransform ?? throw new InvalidOperationException("The pool has no master copy."), parent);
        }
        else
        {
            node = transforms[0];
            transforms.RemoveAt(0);
            node.SetParent(parent, worldPositionStays: false);
        }

        node.LocalScale = originLocalScale;
        node.SetActive(isActive);
        return node;
    }

    /// <summary>Takes a node back; it is not checked that it came from this pool.</summary>
    public void Put(Node trans)
    {
        trans.SetActive(false);
        trans.SetParent(KeepingNode, worldPositionStays: false);
        transforms.Add(trans);
    }

    /// <summary>Destroys the master copy and the free nodes; nodes handed out are left alone.</summary>
    public void Clear()
    {
        if (originalTransform is { IsAlive: true } original)
        {
            original.SetParent(null);
            original.Destroy();
        }

        foreach (var node in transforms)
        {
            if (node.IsAlive)
            {
                node.SetParent(null);
                node.Destroy();
            }
        }

        transforms.Clear();
    }

    private static Node? Alive(Node? node) => node is { IsAlive: true } ? node : null;

    private sealed class Keep
    {
        public Node? Root { get; set; }
    }
}
