namespace Wobble.Engine;

/// <summary>
/// A device that plays nothing but records every voice, for headless runs, tests and machines
/// where no sound device opens. Sources keep game time the same way as with a real device, so a
/// clip still lasts its length.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<Voice> _voices = [];
    private readonly Stack<int> _free = new();

    public string Name => "silent";

    /// <summary>The voices started and not yet stopped.</summary>
    public int ActiveVoiceCount { get; private set; }

    /// <summary>Voices started since the device was made.</summary>
    public int StartedVoiceCount { get; private set; }

    public int Start(AudioClip clip, double position, in VoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var index = _free.Count > 0 ? _free.Pop() : Add();
        _voices[index] = new Voice(clip, settings, position, Active: true, Paused: false);
        ActiveVoiceCount++;
        StartedVoiceCount++;
        return index + 1;
    }

    public void Apply(int voice, in VoiceSettings settings)
    {
        if (TryIndex(voice, out var i))
        {
            _voices[i] = _voices[i] with { Settings = settings };
        }
    }

    public void Seek(int voice, double position)
    {
        if (TryIndex(voice, out var i))
        {
            _voices[i] = _voices[i] with { Position = position };
        }
    }

    public void Pause(int voice)
    {
        if (TryIndex(voice, out var i))
        {
            _voices[i] = _voices[i] with { Paused = true };
        }
    }

    public void Resume(int voice)
    {
        if (TryIndex(voice, out var i))
        {
            _voices[i] = _voices[i] with { Paused = false };
        }
    }

    public void Stop(int voice)
    {
        if (TryIndex(voice, out var i))
        {
            _voices[i] = default;
            _free.Push(i);
            ActiveVoiceCount--;
        }
    }

    public void Update(float deltaTime)
    {
    }

    /// <summary>What the device was last told about a voice; false once it has been stopped.</summary>
    public bool TryGetVoice(int voice, out SilentVoice state)
    {
        if (TryIndex(voice, out var i))
        {
            var v = _voices[i];
            state = new SilentVoice(v.Clip!, v.Settings, v.Position, v.Paused);
            return true;
        }

        state = default;
        return false;
    }

    public void Dispose()
    {
        _voices.Clear();
        _free.Clear();
        ActiveVoiceCount = 0;
    }

    private int Add()
    {
        _voices.Add(default);
        return _voices.Count - 1;
    }

    private bool TryIndex(int voice, out int index)
    {
        index = voice - 1;
        return index >= 0 && index < _voices.Count && _voices[index].Active;
    }

    private readonly record struct Voice(AudioClip? Clip, VoiceSettings Settings, double Position, bool Active, bool Paused);
}

/// <summary>A voice as the silent device last heard of it: clip, settings, the position it was started or moved to.</summary>
public readonly record struct SilentVoice(AudioClip Clip, VoiceSettings Settings, double Position, bool Paused);
