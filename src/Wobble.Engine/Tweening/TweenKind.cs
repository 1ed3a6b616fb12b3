/*
 * Selects which value a Tweener reads in Begin, how Render computes it and where Apply writes it.
 */
namespace Wobble.Engine;

/// <summary>What a single tween drives.</summary>
internal enum TweenKind
{
    Position,
    LocalPosition,
    PositionAxis,
    LocalPositionAxis,
    Rotation,
    LocalRotation,
    Scale,
    ScaleAxis,
    PunchScale,
    PunchPosition,
    Color,
    Alpha,
    Fill,
    Float,
    Vector2,
    Vector3,
    Vector4,
    ColorValue,
}
