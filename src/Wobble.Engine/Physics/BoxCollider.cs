using System.Numerics;

namespace Wobble.Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its node.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size
    {
        get;
        set
        {
            field = value;
            ShapeChanged();
        }
    } = Vector3.One;

    internal override void BuildShape(in NodePose pose, out WorldShape shape) =>
        WorldShape.Box(pose.TransformPoint(Center), pose.Rotation, Vector3.Abs(Size * pose.Scale) * 0.5f, out shape);

    internal override float BoundingRadius(Vector3 scale) => (Size * scale).Length() * 0.5f;
}
