namespace Wobble.Engine.UI.Skeletal;

/// <summary>
/// What a skeletal UI animation is made of: its bones are the nodes below the animated node, its
/// animations keyframe their local transforms (paths like "Arm/Hand"). Plain data, so templates
/// carry it inline.
/// </summary>
public sealed class SkeletonData
{
    public string Name { get; set; } = "";

    /// <summary>The animations, by their clip names. A clip's own loop flag is ignored: each play says whether it loops.</summary>
    public List<AnimationClip> Animations { get; set; } = [];

    /// <summary>Seconds over which a track blends from what it showed to a newly set animation.</summary>
    public float DefaultMix { get; set; } = 0.2f;

    /// <summary>The animation of that name, or none.</summary>
    public AnimationClip? FindAnimation(string name)
    {
        foreach (var clip in Animations)
        {
            if (clip is not null && string.Equals(clip.Name, name, StringComparison.Ordinal))
            {
                return clip;
            }
        }

        return null;
    }
}
