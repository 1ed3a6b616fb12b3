namespace Wobble.Engine;

/// <summary>
/// Where sources send their sound. A voice is one clip playing on one source, named by the
/// handle <see cref="Start"/> returns. The device only renders sound: when a voice has ended is
/// decided by the engine from game time, which then calls <see cref="Stop"/>.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>A short name for the log ("silent", "raylib").</summary>
    string Name { get; }

    /// <summary>Starts a voice at <paramref name="position"/> seconds into the clip; returns its handle (never 0).</summary>
    int Start(AudioClip clip, double position, in VoiceSettings settings);

    /// <summary>Applies new settings to a playing or paused voice.</summary>
    void Apply(int voice, in VoiceSettings settings);

    /// <summary>Moves a voice to <paramref name="position"/> seconds into its clip.</summary>
    void Seek(int voice, double position);

    void Pause(int voice);

    void Resume(int voice);

    /// <summary>Ends a voice; its handle is invalid afterwards.</summary>
    void Stop(int voice);

    /// <summary>Called once per frame with the frame's real seconds (streams are refilled here).</summary>
    void Update(float deltaTime);
}

/// <summary>What a voice is played with. Volume already includes the source's mute.</summary>
public readonly record struct VoiceSettings(float Volume, float Pitch, bool Loop);
