namespace Wobble.Engine;

/// <summary>
/// Handle to a running tween or sequence. Settings return the handle, so they chain:
/// <c>node.TweenMove(target, 1f).SetEase(Ease.OutBack).OnComplete(Land)</c>. A handle whose tween
/// has finished or been killed is stale: its settings do nothing and <see cref="IsActive"/> is false.
/// Tweens default to <see cref="DefaultEase"/> (out-quad), no delay, one cycle and auto-kill.
/// </summary>
public readonly partial struct Tween : IEquatable<Tween>
{
    /// <summary>The easing of every new tween unless set otherwise: out-quad. Punches start linear.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    internal Tween(TweenCore core, int version)
    {
        _core = core;
        _version = version;
    }

    /// <summary>True until the tween is killed or finishes (and is auto-killed).</summary>
    public bool IsActive => Live is not null;

    /// <summary>Active, not paused and not yet complete.</summary>
    public bool IsPlaying => Live is { Playing: true, Completed: false };

    /// <summary>Reached its end (only seen while auto-kill is off).</summary>
    public bool IsComplete => Live is { Completed: true };

    /// <summary>Seconds since the tween's first step, delay included.</summary>
    public float Elapsed => Live is { } c ? (float)c.Position : 0f;

    internal TweenCore? Live => _core is { } c && c.Version == _version ? c : null;

    /// <summary>Length in seconds: one cycle, or delay and all cycles (infinite for endless loops).</summary>
    public float Duration(bool includeLoops = true) => Live is { } c ? (float)(includeLoops ? c.FullDuration : c.Duration) : 0f;

    /// <summary>The easing curve of a single tween (a sequence's children keep their own).</summary>
    public Tween SetEase(Ease ease)
    {
        if (Live is Tweener t)
        {
            t.Ease = ease;
        }

        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; start values are read when it starts.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Editable("SetDelay") is { } c)
        {
            c.Delay = Math.Max(0f, seconds);
        }

        return this;
    }

    /// <summary>
    /// Plays <paramref name="count"/> cycles (−1: forever). Sequences always restart their
    /// cycles; single tweens also go back and forth (yoyo) or add up (incremental).
    /// </summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (Editable("SetLoops") is { } c)
        {
            c.Loops = count < 0 ? -1 : Math.Max(1, count);
            c.LoopType = c is SequenceCore ? LoopType.Restart : type;
        }

        return this;
    }

    /// <summary>Treats the end value as an offset from the start value (for rotations: a turn after the start).</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is Tweener t)
        {
            t.Relative = relative;
        }

        return this;
    }

    /// <summary>With auto-kill off a finished tween stays at its end, active, until restarted or killed.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        if (Live is { } c)
        {
            c.AutoKill = autoKill;
        }

        return this;
    }

    /// <summary>Binds the tween to a node: it ends quietly, without callbacks, once the node is destroyed.</summary>
    public Tween SetLink(Node node)
    {
        if (Live is { } c)
        {
            c.Link = node;
        }

        return this;
    }

    /// <summary>Called once when the tween reaches its end (replaces an earlier action).</summary>
    public Tween OnComplete(Action action)
    {
        if (Live is { } c)
        {
            c.CompleteAction = action;
        }

        return this;
    }

    /// <summary>Called after every step that changed the value.</summary>
    public Tween OnUpdate(Action action)
    {
        if (Live is { } c)
        {
            c.UpdateAction = action;
        }

        return this;
    }

    /// <summary>Called once when the delay is over and the start values have been read.</summary>
    public Tween OnStart(Action action)
    {
        if (Live is { } c)
        {
            c.StartAction = action;
        }

        return this;
    }

    public Tween Pause()
    {
        if (TopLevel("Pause") is { } c)
        {
            c.Playing = false;
        }

        return this;
    }

    public Tween Play()
    {
        if (TopLevel("Play") is { } c)
        {
            c.Playing = true;
        }

        return this;
    }

    /// <summary>Back to the start values and playing from the beginning (the delay is waited again).</summary>
    public Tween Restart()
    {
        if (TopLevel("Restart") is { } c)
        {
            c.Rewind();
            c.Playing = true;
        }

        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end value and runs
    /// its pending callbacks and completion action; without, nothing more is called.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (TopLevel("Kill") is not { } c)
        {
            return;
        }

        if (complete && !c.Completed)
        {
            c.GoTo(c.Position, forceEnd: true);
        }

        c.MarkDead();
    }

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_core, _version);

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);

    private TweenCore? TopLevel(string what)
    {
        if (Live is not { } c)
        {
            return null;
        }

        if (c.Parent is not null)
        {
            Log.Warning($"{what} ignored: a tween inside a sequence is controlled by its sequence.");
            return null;
        }

        return c;
    }

    private TweenCore? Editable(string what)
    {
        if (Live is not { } c)
        {
            return null;
        }

        if (c.Parent is not null)
        {
            Log.Warning($"{what} ignored: set up a tween before adding it to a sequence.");
            return null;
        }

        return c;
    }
}
