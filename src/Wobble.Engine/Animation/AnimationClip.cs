namespace Wobble.Engine;

/// <summary>A named, timed set of tracks.</summary>
public sealed class AnimationClip
{
    public string Name { get; set; } = "";

    /// <summary>Seconds of one play of the clip.</summary>
    public float Length { get; set; } = 1f;

    /// <summary>Whether the clip starts over at its end; a one-shot clip holds its last frame.</summary>
    public bool Loop { get; set; }

    public List<AnimationTrack> Tracks { get; set; } = [];
}
