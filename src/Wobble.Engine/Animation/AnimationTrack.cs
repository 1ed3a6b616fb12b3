namespace Wobble.Engine;

/// <summary>Keys of one local transform property of one node below the animated node.</summary>
public sealed class AnimationTrack
{
    /// <summary>Child names joined by '/', relative to the animated node; "" is the node itself.</summary>
    public string Path { get; set; } = "";

    public AnimatedProperty Property { get; set; }

    public KeyInterpolation Interpolation { get; set; } = KeyInterpolation.Linear;

    /// <summary>Keys as [time, x, y, z], times in seconds from the clip's start.</summary>
    public float[][] Keys { get; set; } = [];
}
