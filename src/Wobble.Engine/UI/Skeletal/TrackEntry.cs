using System.Globalization;

namespace Wobble.Engine.UI.Skeletal;

/// <summary>An animation playing on one track of an <see cref="AnimationState"/>.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, AnimationClip? animation, bool loop, float mixDuration)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        MixDuration = mixDuration;
    }

    public int TrackIndex { get; }

    /// <summary>The animation; none for the empty animation, which blends the track back to the setup pose.</summary>
    public AnimationClip? Animation { get; }

    public string AnimationName => Animation?.Name ?? AnimationState.EmptyAnimationName;

    public bool IsEmptyAnimation => Animation is null;

    public bool Loop { get; }

    /// <summary>Seconds of blending from what the track showed before.</summary>
    public float MixDuration { get; set; }

    /// <summary>Seconds since the entry started.</summary>
    public float TrackTime { get; internal set; }

    /// <summary>Seconds of one play.</summary>
    public float AnimationEnd => Animation?.Length ?? 0f;

    /// <summary>Whole plays completed so far.</summary>
    public int CompletedLoops { get; internal set; }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{AnimationName}{(Loop ? " (loop)" : "")} {TrackTime:0.00}/{AnimationEnd:0.00}s");
}
