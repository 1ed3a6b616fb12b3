/*
 * Turns a capsule's settings into the world-space segment and radius that stand for it in contact
 * tests. Height and Direction call ShapeChanged when set, which marks the built shape stale.
 * BuildShape then reads the current values against the node's pose, and BoundingRadius gives a
 * cheap enclosing sphere for the same settings.
 */
using System.Numerics;

namespace Wobble.Engine;

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: <see cref="Height"/> end to end (caps included)
/// along <see cref="Direction"/>. The axis's scale stretches the height; the larger of the other
/// two scales the radius.
/// </summary>
public sealed class CapsuleCollider : RoundCollider
{
    public float Height
    {
        get;
        set
        {
            field = value;
            ShapeChanged();
        }
    } = 2f;

    public CapsuleDirection Direction
    {
        get;
        set
        {
            field = value;
            ShapeChanged();
        }
    } = CapsuleDirection.Y;

    internal override void BuildShape(in NodePose pose, out WorldShape shape)
    {
        var s = pose.Scale;
        var c = pose.TransformPoint(Center);
        float axisScale, radiusScale;
        Vector3 axis;
        switch (Direction)
        {
            case CapsuleDirection.X:
                axisScale = MathF.Abs(s.X);
                radiusScale = MaxAbs(s.Y, s.Z);
                axis = Vector3.UnitX;
                break;
            case CapsuleDirection.Z:
                axisScale = MathF.Abs(s.Z);
                radiusScale = MaxAbs(s.X, s.Y);
                axis = Vector3.UnitZ;
                break;
            default:
                axisScale = MathF.Abs(s.Y);
                radiusScale = MaxAbs(s.X, s.Z);
                axis = Vector3.UnitY;
                break;
        }

        var r = Radius * radiusScale;
        // The caps take one radius off each end: height 2 and radius 0.5 unscaled give 1 - 0.5 =
        // 0.5 either side of the centre. A height below the diameter gives 0, leaving a sphere.
        var half = MathF.Max(0f, (Height * axisScale * 0.5f) - r);
        var along = Vector3.Transform(axis, pose.Rotation) * half;
        WorldShape.Segment(ShapeKind.Capsule, c - along, c + along, r, out shape);
    }

    /// <summary>
    /// The largest scale on any axis is used, so the result holds for every Direction.
    /// </summary>
    internal override float BoundingRadius(Vector3 scale) => MathF.Max(Height * 0.5f, Radius) * MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z);
}
