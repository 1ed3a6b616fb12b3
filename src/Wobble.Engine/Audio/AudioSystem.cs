namespace Wobble.Engine;

/// <summary>
/// Keeps a world's playing sources in step with the frame clock: once a frame it brings each one's
/// play position up to date, ends those whose clip has run out and lets the device refill its
/// buffers. Sources join it when they start playing and leave when they stop.
/// </summary>
public sealed class AudioSystem : IAfterUpdateSystem, IPauseChangedSystem, IWorldAware
{
    private readonly List<AudioSource> _playing = [];
    // Sized for a pause over a busy moment, so holding them allocates nothing.
    private readonly List<AudioSource> _heldByPause = new(32);
    private World? _world;

    /// <summary>The current world's output (<see cref="HostSeam.Audio"/>). Silent until the host opens a real device.</summary>
    public static IAudioDevice Device
    {
        get => World.Current.Host.Audio;
        set => World.Current.Host.Audio = value;
    }

    /// <summary>Sources playing or paused in this world.</summary>
    public int ActiveSourceCount => _playing.Count;

    void IWorldAware.Attach(World world) => _world = world;

    void IAfterUpdateSystem.AfterUpdate(float deltaTime)
    {
        // Backwards, because a source that ends removes itself by swapping in the last one.
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            if (i < _playing.Count)
            {
                _playing[i].Advance();
            }
        }

        // Real seconds: sound hardware does not slow down with the game's time scale.
        if (_world is { } world)
        {
            world.Host.Audio.Update(world.Clock.UnscaledDeltaTime);
        }
    }

    void IPauseChangedSystem.PauseChanged(bool paused)
    {
        if (paused)
        {
            // Only what plays now is held: a sound started during the pause (a button's click) plays.
            // Backwards, as in AfterUpdate: a source found to have ended removes itself.
            for (var i = _playing.Count - 1; i >= 0; i--)
            {
                if (i < _playing.Count && _playing[i].IsPlaying)
                {
                    _heldByPause.Add(_playing[i]);
                }
            }

            foreach (var source in _heldByPause)
            {
                source.Pause();
            }

            return;
        }

        foreach (var source in _heldByPause)
        {
            if (source.IsAlive)
            {
                source.UnPause();
            }
        }

        _heldByPause.Clear();
    }

    internal void Add(AudioSource source)
    {
        if (source.SystemIndex >= 0)
        {
            return;
        }

        source.SystemIndex = _playing.Count;
        _playing.Add(source);
    }

    internal void Remove(AudioSource source)
    {
        var i = source.SystemIndex;
        if (i < 0)
        {
            return;
        }

        var last = _playing.Count - 1;
        if (i != last)
        {
            var moved = _playing[last];
            _playing[i] = moved;
            moved.SystemIndex = i;
        }

        _playing.RemoveAt(last);
        source.SystemIndex = -1;
    }
}
