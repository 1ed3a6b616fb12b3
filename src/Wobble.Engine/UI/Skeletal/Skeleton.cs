namespace Wobble.Engine.UI.Skeletal;

/// <summary>One instance of a skeleton: its data and the node whose children are its bones.</summary>
public sealed class Skeleton(SkeletonData data, Node root)
{
    public SkeletonData Data { get; } = data;

    /// <summary>The node the bones hang under.</summary>
    public Node Root { get; } = root;

    public override string ToString() => $"Skeleton {Data.Name}";
}
