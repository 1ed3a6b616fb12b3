using System.Numerics;

namespace Wobble.Engine;

/// <summary>
/// A node's world position, rotation and scale, composed up the parent chain without building
/// matrices (cheaper than <see cref="Node.LocalToWorld"/> for hundreds of colliders a step).
/// </summary>
internal readonly struct NodePose
{
    public readonly Vector3 Position;
    public readonly Quaternion Rotation;
    public readonly Vector3 Scale;

    private NodePose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }

    public static NodePose Of(Node node)
    {
        var position = node.LocalPosition;
        var rotation = node.LocalRotation;
        var scale = node.LocalScale;
        for (var p = node.Parent; p is not null; p = p.Parent)
        {
            position = Vector3.Transform(position * p.LocalScale, p.LocalRotation) + p.LocalPosition;
            rotation = p.LocalRotation * rotation;
            scale *= p.LocalScale;
        }

        return new NodePose(position, rotation, scale);
    }

    /// <summary>A point given in the node's local space, in world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * Scale, Rotation);
}
