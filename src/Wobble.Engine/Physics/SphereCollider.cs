namespace Wobble.Engine;

/// <summary>A sphere around <see cref="Collider.Center"/>; the node's largest scale axis scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override WorldShape BuildShape(in NodePose pose)
    {
        var c = pose.TransformPoint(Center);
        var s = pose.Scale;
        var r = Radius * MaxAbs(MaxAbs(s.X, s.Y), s.Z);
        return WorldShape.Segment(ShapeKind.Sphere, c, c, r);
    }
}
