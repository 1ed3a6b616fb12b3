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
            // Grouping nodes are mostly unturned and unscaled: skip the work then.
            var parentRotation = p.LocalRotation;
            var parentScale = p.LocalScale;
            if (parentScale != Vector3.One)
            {
                position *= parentScale;
                scale *= parentScale;
            }

            if (parentRotation != Quaternion.Identity)
            {
                position = Vector3.Transform(position, parentRotation);
                rotation = parentRotation * rotation;
            }

            position += p.LocalPosition;
        }

        return new NodePose(position, rotation, scale);
    }

    /// <summary>A point given in the node's local space, in world space.</summary>
    public Vector3 TransformPoint(Vector3 local) =>
        local == Vector3.Zero ? Position : Position + Vector3.Transform(local * Scale, Rotation);

    /// <summary>The nearest live <see cref="Rigidbody"/> on the node or an ancestor.</summary>
    public static Rigidbody? BodyOf(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody body && body.IsAlive)
                {
                    return body;
                }
            }
        }

        return null;
    }
}
