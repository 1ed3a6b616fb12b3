using System.Numerics;

namespace Wobble.Engine;

/// <summary>
/// Tweens of a node's transform. Each is bound to the node: it ends quietly, without callbacks,
/// when the node (or an ancestor) is destroyed. Start values are read when the tween starts.
/// </summary>
public static class NodeTweenExtensions
{
    /// <summary>World position to <paramref name="target"/>.</summary>
    public static Tween TweenMove(this Node node, Vector3 target, float duration) =>
        Make(node, TweenKind.Position, V4(target), duration);

    /// <summary>World x only.</summary>
    public static Tween TweenMoveX(this Node node, float x, float duration) =>
        Make(node, TweenKind.PositionAxis, new Vector4(x, 0, 0, 0), duration, 0);

    /// <summary>World y only.</summary>
    public static Tween TweenMoveY(this Node node, float y, float duration) =>
        Make(node, TweenKind.PositionAxis, new Vector4(y, 0, 0, 0), duration, 1);

    /// <summary>World z only.</summary>
    public static Tween TweenMoveZ(this Node node, float z, float duration) =>
        Make(node, TweenKind.PositionAxis, new Vector4(z, 0, 0, 0), duration, 2);

    public static Tween TweenLocalMove(this Node node, Vector3 target, float duration) =>
        Make(node, TweenKind.LocalPosition, V4(target), duration);

    public static Tween TweenLocalMoveX(this Node node, float x, float duration) =>
        Make(node, TweenKind.LocalPositionAxis, new Vector4(x, 0, 0, 0), duration, 0);

    public static Tween TweenLocalMoveY(this Node node, float y, float duration) =>
        Make(node, TweenKind.LocalPositionAxis, new Vector4(y, 0, 0, 0), duration, 1);

    public static Tween TweenLocalMoveZ(this Node node, float z, float duration) =>
        Make(node, TweenKind.LocalPositionAxis, new Vector4(z, 0, 0, 0), duration, 2);

    /// <summary>World rotation to <paramref name="target"/>, turning the shortest way.</summary>
    public static Tween TweenRotation(this Node node, Quaternion target, float duration) =>
        MakeRotation(node, TweenKind.Rotation, target, duration);

    /// <summary>World rotation to Euler degrees (z, then x, then y), turning the shortest way.</summary>
    public static Tween TweenRotation(this Node node, Vector3 eulerDegrees, float duration) =>
        MakeRotation(node, TweenKind.Rotation, MathUtil.FromEulerDegrees(eulerDegrees), duration);

    /// <summary>Local rotation to <paramref name="target"/>, turning the shortest way.</summary>
    public static Tween TweenLocalRotation(this Node node, Quaternion target, float duration) =>
        MakeRotation(node, TweenKind.LocalRotation, target, duration);

    public static Tween TweenLocalRotation(this Node node, Vector3 eulerDegrees, float duration) =>
        MakeRotation(node, TweenKind.LocalRotation, MathUtil.FromEulerDegrees(eulerDegrees), duration);

    /// <summary>Local scale to (<paramref name="scale"/>, <paramref name="scale"/>, <paramref name="scale"/>).</summary>
    public static Tween TweenScale(this Node node, float scale, float duration) =>
        Make(node, TweenKind.Scale, new Vector4(scale, scale, scale, 0), duration);

    /// <summary>Local scale to <paramref name="scale"/>.</summary>
    public static Tween TweenScale(this Node node, Vector3 scale, float duration) =>
        Make(node, TweenKind.Scale, V4(scale), duration);

    /// <summary>Local x scale only.</summary>
    public static Tween TweenScaleX(this Node node, float x, float duration) =>
        Make(node, TweenKind.ScaleAxis, new Vector4(x, 0, 0, 0), duration, 0);

    public static Tween TweenScaleY(this Node node, float y, float duration) =>
        Make(node, TweenKind.ScaleAxis, new Vector4(y, 0, 0, 0), duration, 1);

    public static Tween TweenScaleZ(this Node node, float z, float duration) =>
        Make(node, TweenKind.ScaleAxis, new Vector4(z, 0, 0, 0), duration, 2);

    /// <summary>
    /// Shakes the local scale around its start and comes back to it: <paramref name="vibrations"/>
    /// half-swings fading out over <paramref name="duration"/>, the first towards start +
    /// <paramref name="strength"/>; <paramref name="elasticity"/> (0..1) scales the swings the other way.
    /// Runs linearly in time unless an ease is set.
    /// </summary>
    public static Tween TweenPunchScale(this Node node, Vector3 strength, float duration, int vibrations = 10, float elasticity = 1f) =>
        MakePunch(node, TweenKind.PunchScale, strength, duration, vibrations, elasticity);

    /// <summary>Like <see cref="TweenPunchScale"/>, for the local position.</summary>
    public static Tween TweenPunchPosition(this Node node, Vector3 strength, float duration, int vibrations = 10, float elasticity = 1f) =>
        MakePunch(node, TweenKind.PunchPosition, strength, duration, vibrations, elasticity);

    /// <summary>Kills the tweens and sequences bound to the node; returns how many.</summary>
    public static int KillTweens(this Node node, bool complete = false) =>
        node.World.GetSystem<TweenRunner>().Kill(node, complete);

    private static Tween Make(Node node, TweenKind kind, Vector4 end, float duration, int axis = 0)
    {
        ArgumentNullException.ThrowIfNull(node);
        var t = node.World.GetSystem<TweenRunner>().NewTweener(kind, duration, node, null, null, null, axis);
        t.Link = node;
        t.EndInput = end;
        return new Tween(t);
    }

    private static Tween MakeRotation(Node node, TweenKind kind, Quaternion target, float duration)
    {
        var tween = Make(node, kind, default, duration);
        ((Tweener)tween.Live!).RotationEndInput = Quaternion.Normalize(target);
        return tween;
    }

    private static Tween MakePunch(Node node, TweenKind kind, Vector3 strength, float duration, int vibrations, float elasticity)
    {
        var tween = Make(node, kind, V4(strength), duration);
        var t = (Tweener)tween.Live!;
        t.Vibrations = vibrations;
        t.Elasticity = elasticity;
        return tween;
    }

    private static Vector4 V4(Vector3 v) => new(v.X, v.Y, v.Z, 0f);
}
