using System.Numerics;

namespace Wobble.Engine;

/// <summary>A sphere around <see cref="Collider.Center"/>; the node's largest scale axis scales its radius.</summary>
public sealed class SphereCollider : RoundCollider
{
    internal override void BuildShape(in NodePose pose, out WorldShape shape)
    {
        var c = pose.TransformPoint(Center);
        WorldShape.Segment(ShapeKind.Sphere, c, c, BoundingRadius(pose.Scale), out shape);
    }

    internal override float BoundingRadius(Vector3 scale) => Radius * MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z);
}
