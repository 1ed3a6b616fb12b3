namespace Wobble.Engine;

/// <summary>The local transform property an animation track drives.</summary>
public enum AnimatedProperty
{
    Position,

    /// <summary>Euler degrees, applied z, then x, then y.</summary>
    Rotation,
    Scale,
}

/// <summary>How a track moves between its keys.</summary>
public enum KeyInterpolation
{
    Linear,

    /// <summary>A cubic through the keys (Catmull-Rom slopes); flat at the ends of a one-shot clip.</summary>
    Smooth,
}
