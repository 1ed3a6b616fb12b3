using System.Numerics;

namespace Wobble.Engine;

/// <summary>
/// Plays a clip, once or looped, at a volume. Play time is game time: the frame clock's real
/// seconds times the pitch, so a non-looping source stops when its clip's length has elapsed,
/// whatever the device does. Changes to volume, mute, pitch and loop reach a source that is
/// already playing.
/// </summary>
public sealed class AudioSource : Component
{
    // Frame times are floats summed in doubles; this absorbs their rounding at the clip's end.
    private const double EndTolerance = 1e-6;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;
    private PlayState _state;
    private double _position;
    private double _lastClock;
    private int _voice;
    private IAudioDevice? _device;
    private AudioSystem? _system;

    private enum PlayState
    {
        Stopped,
        Playing,
        Paused,
    }

    /// <summary>The clip to play. Changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            Stop();
            _clip = value;
        }
    }

    /// <summary>Volume, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplySettings();
        }
    }

    /// <summary>Silences the source without stopping it; it keeps its place.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplySettings();
        }
    }

    /// <summary>Playback speed (and pitch), 0.1 to 3; 1 plays the clip as recorded.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            Advance();
            _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.1f, 3f);
            ApplySettings();
        }
    }

    /// <summary>Whether the clip starts again from its beginning when it ends.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            Advance();
            _loop = value;
            ApplySettings();
        }
    }

    /// <summary>Whether the source starts playing its clip when it is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Whether the clip is playing now (false while paused and once it has ended).</summary>
    public bool IsPlaying
    {
        get
        {
            Advance();
            return _state == PlayState.Playing;
        }
    }

    public bool IsPaused => _state == PlayState.Paused;

    /// <summary>
    /// The play position in seconds. Set on a stopped source, it is where the next <see cref="Play"/>
    /// begins; set on a playing one, the sound jumps there.
    /// </summary>
    public float Time
    {
        get
        {
            Advance();
            return (float)_position;
        }
        set
        {
            Advance();
            var length = _clip?.LengthSeconds ?? 0;
            _position = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, length);
            if (_voice != 0)
            {
                _lastClock = Now;
                _device!.Seek(_voice, _position);
            }
        }
    }

    /// <summary>The device's handle of the voice playing now, 0 when none.</summary>
    internal int Voice => _voice;

    /// <summary>This source's place in its world's list of playing sources, -1 when not there.</summary>
    internal int SystemIndex { get; set; } = -1;

    /// <summary>Set on the temporary sources of <see cref="PlayClipAtPoint"/>: their node goes when they end.</summary>
    internal bool DestroyNodeWhenDone { get; set; }

    private double Now => World.Clock.UnscaledTimeSinceStart;

    private VoiceSettings Settings => new(_mute ? 0f : _volume, _pitch, _loop);

    /// <summary>
    /// Plays <paramref name="clip"/> once at <paramref name="position"/> on a temporary node that is
    /// destroyed when the clip ends; returns its source.
    /// </summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var node = new Node("One shot audio") { Position = position };
        var source = node.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Volume = volume;
        source.DestroyNodeWhenDone = true;
        source.Play();
        return source;
    }

    /// <summary>Plays the clip from its start (or from a position set while stopped), replacing what was playing.</summary>
    public void Play()
    {
        if (_clip is null || !IsAlive)
        {
            return;
        }

        if (!Enabled || !Node.ActiveInHierarchy)
        {
            Log.Warning($"Cannot play a disabled audio source ({Node.Name}).");
            return;
        }

        var start = _state == PlayState.Stopped ? _position : 0;
        EndVoice();
        _state = PlayState.Playing;
        _position = start;
        _lastClock = Now;
        _device = World.Host.Audio;
        _voice = _device.Start(_clip, start, Settings);
        _system ??= World.GetSystem<AudioSystem>();
        _system.Add(this);
    }

    /// <summary>Stops and rewinds to the start.</summary>
    public void Stop()
    {
        EndVoice();
        _state = PlayState.Stopped;
        _position = 0;
    }

    /// <summary>Holds the sound where it is; <see cref="UnPause"/> carries on from there.</summary>
    public void Pause()
    {
        Advance();
        if (_state != PlayState.Playing)
        {
            return;
        }

        _state = PlayState.Paused;
        _device!.Pause(_voice);
    }

    public void UnPause()
    {
        if (_state != PlayState.Paused)
        {
            return;
        }

        _state = PlayState.Playing;
        _lastClock = Now;
        _device!.Resume(_voice);
    }

    /// <summary>Brings the play position up to the frame clock; ends the sound when its clip has run out.</summary>
    internal void Advance()
    {
        if (_state != PlayState.Playing)
        {
            return;
        }

        var now = Now;
        var elapsed = now - _lastClock;
        if (elapsed <= 0)
        {
            return;
        }

        _lastClock = now;
        _position += elapsed * _pitch;
        var length = _clip!.LengthSeconds;
        if (_position + EndTolerance < length)
        {
            return;
        }

        if (_loop && length > 0)
        {
            _position = Math.Max(0, _position - (length * Math.Floor((_position + EndTolerance) / length)));
            return;
        }

        Stop();
        if (DestroyNodeWhenDone && IsAlive)
        {
            Node.Destroy();
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private void ApplySettings()
    {
        if (_voice != 0)
        {
            _device!.Apply(_voice, Settings);
        }
    }

    private void EndVoice()
    {
        if (_voice != 0)
        {
            _device!.Stop(_voice);
            _voice = 0;
            _device = null;
        }

        _system?.Remove(this);
    }
}
