namespace Wobble.Engine;

/// <summary>
/// Handle to a timeline of tweens, waits and callbacks, built before it first steps:
/// <c>Tween.NewSequence().AppendInterval(0.6f).Append(light.TweenScale(1f, 0.2f)).AppendCallback(Ready)</c>.
/// The tweens put into it are driven by it alone. It ends quietly, without callbacks, as soon as
/// the node of any tween in it (or its own link) is destroyed.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly SequenceCore? _core;
    private readonly int _version;

    internal Sequence(SequenceCore core)
    {
        _core = core;
        _version = core.Version;
    }

    public bool IsActive => AsTween.IsActive;

    public bool IsPlaying => AsTween.IsPlaying;

    private SequenceCore? Live => _core is { } c && c.Version == _version ? c : null;

    private Tween AsTween => _core is null ? default : new Tween(_core, _version);

    public static implicit operator Tween(Sequence sequence) => sequence.AsTween;

    public float Duration(bool includeLoops = true) => AsTween.Duration(includeLoops);

    /// <summary>Adds a tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        if (Nestable(tween) is { } child)
        {
            Live!.Append(child);
        }

        return this;
    }

    /// <summary>Adds a tween that starts together with the one appended, joined or inserted last.</summary>
    public Sequence Join(Tween tween)
    {
        if (Nestable(tween) is { } child)
        {
            Live!.Join(child);
        }

        return this;
    }

    /// <summary>Adds a tween starting <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        if (Nestable(tween) is { } child)
        {
            Live!.Insert(time, child);
        }

        return this;
    }

    /// <summary>Adds a wait at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Live?.AppendInterval(seconds);
        return this;
    }

    /// <summary>Adds a wait at the beginning, pushing everything back.</summary>
    public Sequence PrependInterval(float seconds)
    {
        Live?.PrependInterval(seconds);
        return this;
    }

    /// <summary>Adds a callback at the end; it runs once per cycle, in time order with the rest.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Live?.AppendCallback(callback);
        return this;
    }

    /// <summary>Adds a callback at <paramref name="time"/> seconds.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Live?.InsertCallback(time, callback);
        return this;
    }

    public Sequence SetDelay(float seconds) => Wrap(AsTween.SetDelay(seconds));

    /// <summary>Plays <paramref name="count"/> cycles (−1: forever), each restarting from the beginning.</summary>
    public Sequence SetLoops(int count) => Wrap(AsTween.SetLoops(count));

    public Sequence SetAutoKill(bool autoKill) => Wrap(AsTween.SetAutoKill(autoKill));

    public Sequence SetLink(Node node) => Wrap(AsTween.SetLink(node));

    public Sequence OnComplete(Action action) => Wrap(AsTween.OnComplete(action));

    public Sequence OnUpdate(Action action) => Wrap(AsTween.OnUpdate(action));

    public Sequence OnStart(Action action) => Wrap(AsTween.OnStart(action));

    public Sequence Pause() => Wrap(AsTween.Pause());

    public Sequence Play() => Wrap(AsTween.Play());

    public Sequence Restart() => Wrap(AsTween.Restart());

    /// <inheritdoc cref="Tween.Kill"/>
    public void Kill(bool complete = false) => AsTween.Kill(complete);

    public bool Equals(Sequence other) => ReferenceEquals(_core, other._core) && _version == other._version;

    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_core, _version);

    public static bool operator ==(Sequence left, Sequence right) => left.Equals(right);

    public static bool operator !=(Sequence left, Sequence right) => !left.Equals(right);

    private Sequence Wrap(Tween _) => this;

    private TweenCore? Nestable(Tween tween)
    {
        if (Live is null)
        {
            return null;
        }

        if (tween.Live is not { } child)
        {
            Log.Warning("A tween was not added to a sequence: it is no longer active.");
            return null;
        }

        return child;
    }
}
