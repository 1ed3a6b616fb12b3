using System.Text;

namespace Wobble.Engine.UI.Skeletal;

/// <summary>
/// The tracks of a skeleton: each track plays one entry at a time; the highest track that plays
/// an animation is the one shown. Setting an animation (or the empty animation) on a track
/// blends to it over the entry's mix duration. <see cref="Complete"/> is raised each time an
/// entry finishes a play (every loop of a looping one).
/// </summary>
public sealed class AnimationState(SkeletonData data)
{
    /// <summary>The name the empty animation goes by.</summary>
    public const string EmptyAnimationName = "<empty>";

    private readonly List<TrackEntry?> _tracks = [];

    public delegate void TrackEntryDelegate(TrackEntry trackEntry);

    /// <summary>Raised when an entry completes a play.</summary>
    public event TrackEntryDelegate? Complete;

    public SkeletonData Data { get; } = data;

    /// <summary>Multiplies the speed of every track.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The tracks by index; a free track holds none.</summary>
    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    /// <summary>Bumped whenever the entry shown may have changed.</summary>
    internal int Version { get; private set; }

    /// <summary>The entry playing on a track, or none.</summary>
    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < _tracks.Count ? _tracks[trackIndex] : null;

    /// <summary>Starts an animation on a track, replacing its entry; none (with a warning) for an unknown name.</summary>
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        var clip = Data.FindAnimation(animationName);
        if (clip is null)
        {
            Log.Warning($"Skeleton '{Data.Name}' has no animation '{animationName}'.");
            return null;
        }

        return Set(trackIndex, new TrackEntry(trackIndex, clip, loop, Data.DefaultMix));
    }

    /// <summary>Blends a track back to the setup pose over <paramref name="mixDuration"/>, then frees it.</summary>
    public TrackEntry SetEmptyAnimation(int trackIndex, float mixDuration) =>
        Set(trackIndex, new TrackEntry(trackIndex, null, loop: false, MathF.Max(0f, mixDuration)))!;

    /// <summary>Frees every track at once.</summary>
    public void ClearTracks()
    {
        _tracks.Clear();
        Version++;
    }

    /// <summary>Advances every track; raises <see cref="Complete"/> for each play finished.</summary>
    public void Update(float deltaTime)
    {
        var dt = deltaTime * TimeScale;
        for (var i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i] is not { } entry)
            {
                continue;
            }

            entry.TrackTime += dt;
            if (entry.IsEmptyAnimation)
            {
                if (entry.TrackTime >= entry.MixDuration)
                {
                    _tracks[i] = null;
                    Version++;
                }

                continue;
            }

            var end = entry.AnimationEnd;
            while (end > 0f && (entry.Loop || entry.CompletedLoops == 0) && entry.TrackTime >= end * (entry.CompletedLoops + 1))
            {
                entry.CompletedLoops++;
                Complete?.Invoke(entry);

                // The handler may have replaced this entry or cleared the tracks altogether.
                if (i >= _tracks.Count || _tracks[i] != entry)
                {
                    break;
                }
            }
        }
    }

    /// <summary>The entry shown: the one on the highest track that plays an animation, or the empty one blending out above it.</summary>
    public TrackEntry? Shown()
    {
        for (var i = _tracks.Count - 1; i >= 0; i--)
        {
            if (_tracks[i] is { } entry)
            {
                return entry;
            }
        }

        return null;
    }

    /// <summary>A line per track: "track 0: idle (loop) 0.40/1.00s", or "no tracks".</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        for (var i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i] is { } entry)
            {
                if (text.Length > 0)
                {
                    text.Append("; ");
                }

                text.Append("track ").Append(i).Append(": ").Append(entry);
            }
        }

        return text.Length == 0 ? "no tracks" : text.ToString();
    }

    private TrackEntry? Set(int trackIndex, TrackEntry entry)
    {
        if (trackIndex < 0)
        {
            Log.Warning($"Skeleton '{Data.Name}': track {trackIndex} does not exist.");
            return null;
        }

        while (_tracks.Count <= trackIndex)
        {
            _tracks.Add(null);
        }

        _tracks[trackIndex] = entry;
        Version++;
        return entry;
    }
}
