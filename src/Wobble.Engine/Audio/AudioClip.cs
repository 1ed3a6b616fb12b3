namespace Wobble.Engine;

/// <summary>
/// Sound data in memory: interleaved signed 16-bit samples at a sample rate, mono or stereo.
/// Clips are immutable once made, so one clip can play on any number of sources at once.
/// </summary>
public sealed class AudioClip
{
    private readonly short[] _samples;

    /// <summary>Makes a clip from interleaved 16-bit samples (left, right, left, ... for stereo).</summary>
    public AudioClip(string name, int sampleRate, int channels, short[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("The sample count is not a whole number of frames.", nameof(samples));
        }

        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _samples = samples;
    }

    /// <summary>The file name without folder or extension ("BGM_UI").</summary>
    public string Name { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>1 for mono, 2 for stereo.</summary>
    public int Channels { get; }

    /// <summary>Frames per channel.</summary>
    public int FrameCount => _samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)LengthSeconds;

    /// <summary>Length in seconds, at the precision play time is measured with.</summary>
    public double LengthSeconds => (double)FrameCount / SampleRate;

    /// <summary>The interleaved 16-bit samples. Read-only by convention: clips are shared.</summary>
    public ReadOnlySpan<short> Samples => _samples;

    /// <summary>The samples as floats in -1..1, interleaved, from frame <paramref name="startFrame"/>; returns the samples written.</summary>
    public int CopyTo(Span<float> destination, int startFrame = 0)
    {
        var start = Math.Clamp(startFrame, 0, FrameCount) * Channels;
        var count = Math.Min(destination.Length, _samples.Length - start);
        for (var i = 0; i < count; i++)
        {
            destination[i] = _samples[start + i] / 32768f;
        }

        return count;
    }

    /// <summary>The data is always in memory; kept so callers can ask for it to be ready before playing.</summary>
    public bool LoadAudioData() => true;

    /// <summary>The backing array, for devices that hand it to native code without copying.</summary>
    internal short[] SampleArray => _samples;

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {(Channels == 1 ? "mono" : "stereo")})";
}
