using Raylib_cs;
using Wobble.Engine;

namespace Wobble.Engine.Raylib.Audio;

/// <summary>
/// Plays voices through raylib's mixer. Each voice is an audio stream fed from its clip's samples
/// once a frame, which gives gapless loops and lets volume and pitch change while it plays.
/// Streams are kept per sample format and reused, so steady play loads nothing.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    // Frames per half of a stream's double buffer: at 22 kHz about 0.19 s, so a slow frame does
    // not starve it. Latency does not grow with it: a voice's buffers are filled before it starts.
    private const int BufferFrames = 4096;

    private readonly List<Voice> _voices = [];
    private readonly Stack<int> _freeVoices = new();
    private readonly Dictionary<int, Stack<AudioStream>> _idleStreams = [];
    private readonly short[] _scratch = new short[BufferFrames * 2];
    private bool _disposed;

    public RaylibAudioDevice() => Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);

    public string Name => "raylib";

    public int Start(AudioClip clip, double position, in VoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int index;
        if (_freeVoices.Count > 0)
        {
            index = _freeVoices.Pop();
        }
        else
        {
            index = _voices.Count;
            _voices.Add(new Voice());
        }

        var v = _voices[index];
        v.Clip = clip;
        v.Format = FormatKey(clip);
        v.Stream = TakeStream(clip);
        v.Cursor = FrameAt(clip, position);
        v.Loop = settings.Loop;
        v.Active = true;
        v.Paused = false;
        ApplyLevels(v, settings);
        Restart(v);
        return index + 1;
    }

    public void Apply(int voice, in VoiceSettings settings)
    {
        if (Find(voice) is { } v)
        {
            v.Loop = settings.Loop;
            ApplyLevels(v, settings);
        }
    }

    public void Seek(int voice, double position)
    {
        if (Find(voice) is { } v)
        {
            v.Cursor = FrameAt(v.Clip!, position);
            Restart(v);
            if (v.Paused)
            {
                Raylib_cs.Raylib.PauseAudioStream(v.Stream);
            }
        }
    }

    public void Pause(int voice)
    {
        if (Find(voice) is { } v)
        {
            v.Paused = true;
            Raylib_cs.Raylib.PauseAudioStream(v.Stream);
        }
    }

    public void Resume(int voice)
    {
        if (Find(voice) is { } v)
        {
            v.Paused = false;
            Raylib_cs.Raylib.ResumeAudioStream(v.Stream);
        }
    }

    public void Stop(int voice)
    {
        if (Find(voice) is not { } v)
        {
            return;
        }

        Raylib_cs.Raylib.StopAudioStream(v.Stream);
        IdleStack(v.Format).Push(v.Stream);
        v.Active = false;
        v.Clip = null;
        _freeVoices.Push(voice - 1);
    }

    public void Update(float deltaTime)
    {
        foreach (var v in _voices)
        {
            if (!v.Active || v.Paused)
            {
                continue;
            }

            // Both halves may have drained after a long frame.
            for (var i = 0; i < 2 && Raylib_cs.Raylib.IsAudioStreamProcessed(v.Stream); i++)
            {
                Fill(v);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var v in _voices)
        {
            if (v.Active)
            {
                Raylib_cs.Raylib.StopAudioStream(v.Stream);
                Raylib_cs.Raylib.UnloadAudioStream(v.Stream);
                v.Active = false;
            }
        }

        foreach (var stack in _idleStreams.Values)
        {
            while (stack.Count > 0)
            {
                Raylib_cs.Raylib.UnloadAudioStream(stack.Pop());
            }
        }

        _voices.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    private static int FormatKey(AudioClip clip) => (clip.SampleRate * 4) + clip.Channels;

    private static long FrameAt(AudioClip clip, double seconds) =>
        Math.Clamp((long)(seconds * clip.SampleRate), 0, clip.FrameCount);

    private static void ApplyLevels(Voice v, in VoiceSettings s)
    {
        Raylib_cs.Raylib.SetAudioStreamVolume(v.Stream, s.Volume);
        Raylib_cs.Raylib.SetAudioStreamPitch(v.Stream, s.Pitch);
    }

    private Voice? Find(int voice)
    {
        var i = voice - 1;
        return i >= 0 && i < _voices.Count && _voices[i].Active ? _voices[i] : null;
    }

    private Stack<AudioStream> IdleStack(int format)
    {
        if (!_idleStreams.TryGetValue(format, out var stack))
        {
            stack = new Stack<AudioStream>();
            _idleStreams[format] = stack;
        }

        return stack;
    }

    private AudioStream TakeStream(AudioClip clip)
    {
        var idle = IdleStack(FormatKey(clip));
        return idle.Count > 0
            ? idle.Pop()
            : Raylib_cs.Raylib.LoadAudioStream((uint)clip.SampleRate, 16, (uint)clip.Channels);
    }

    private void Restart(Voice v)
    {
        // A stopped stream has both halves free: fill them so the first sound is the clip's own.
        Raylib_cs.Raylib.StopAudioStream(v.Stream);
        Fill(v);
        Fill(v);
        Raylib_cs.Raylib.PlayAudioStream(v.Stream);
    }

    private void Fill(Voice v)
    {
        var clip = v.Clip!;
        var channels = clip.Channels;
        var samples = clip.Samples;
        var frames = clip.FrameCount;
        var written = 0;
        while (written < BufferFrames)
        {
            if (v.Cursor >= frames)
            {
                if (!v.Loop || frames == 0)
                {
                    // Past the end the voice is silent until the engine stops it by game time.
                    Array.Clear(_scratch, written * channels, (BufferFrames - written) * channels);
                    break;
                }

                v.Cursor = 0;
            }

            var take = (int)Math.Min(BufferFrames - written, frames - v.Cursor);
            samples.Slice((int)v.Cursor * channels, take * channels).CopyTo(_scratch.AsSpan(written * channels));
            written += take;
            v.Cursor += take;
        }

        fixed (short* data = _scratch)
        {
            Raylib_cs.Raylib.UpdateAudioStream(v.Stream, data, BufferFrames);
        }
    }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public AudioStream Stream;
        public int Format;
        public long Cursor;
        public bool Loop;
        public bool Active;
        public bool Paused;
    }
}
