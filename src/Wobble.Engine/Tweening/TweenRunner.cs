namespace Wobble.Engine;

/// <summary>
/// Steps every tween of a world once a frame, after updates, delayed calls and routines. Tweens
/// live in one dense array stepped in creation order and compacted in the same pass; finished
/// cores go back to pools, so a warm runner allocates nothing per frame.
/// </summary>
public sealed class TweenRunner : IAfterUpdateSystem
{
    private readonly Stack<Tweener> _freeTweeners = new();
    private readonly Stack<SequenceCore> _freeSequences = new();
    private TweenCore?[] _active = new TweenCore?[64];
    private int _count;

    /// <summary>Top-level tweens and sequences alive (playing, paused or kept after completion).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _count; i++)
            {
                if (_active[i] is { Dead: false, Parent: null })
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Creates pooled storage up front so the first tweens of a course do not allocate.</summary>
    public void SetCapacity(int tweens, int sequences)
    {
        tweens = Math.Max(0, tweens);
        sequences = Math.Max(0, sequences);
        EnsureActiveCapacity(tweens + sequences);
        _freeTweeners.EnsureCapacity(tweens);
        _freeSequences.EnsureCapacity(sequences);
        for (var i = CountAllTweeners(); i < tweens; i++)
        {
            _freeTweeners.Push(new Tweener(this));
        }

        for (var i = CountAllSequences(); i < sequences; i++)
        {
            _freeSequences.Push(new SequenceCore(this));
        }
    }

    /// <inheritdoc />
    public void AfterUpdate(float deltaTime)
    {
        // Tweens started by callbacks during this pass land beyond n and first move next frame.
        var n = _count;
        var write = 0;
        for (var i = 0; i < n; i++)
        {
            var core = _active[i]!;
            if (Keep(core, deltaTime))
            {
                _active[write++] = core;
            }
        }

        for (var i = n; i < _count; i++)
        {
            _active[write++] = _active[i];
        }

        Array.Clear(_active, write, _count - write);
        _count = write;
    }

    /// <summary>Kills every tween and sequence; with <paramref name="complete"/> they first jump to their end.</summary>
    public int KillAll(bool complete = false) => KillWhere(null, complete);

    /// <summary>Kills the tweens and sequences bound to <paramref name="node"/>.</summary>
    public int Kill(Node node, bool complete = false) => KillWhere(node, complete);

    internal Tweener NewTweener(TweenKind kind, float duration, Node? node, object? target, Delegate? getter, Delegate? setter, int axis = 0)
    {
        var t = _freeTweeners.Count > 0 ? _freeTweeners.Pop() : new Tweener(this);
        t.Init(kind, duration, node, target, getter, setter, axis);
        Add(t);
        return t;
    }

    internal SequenceCore NewSequence()
    {
        var s = _freeSequences.Count > 0 ? _freeSequences.Pop() : new SequenceCore(this);
        s.Init();
        Add(s);
        return s;
    }

    /// <summary>Whether <paramref name="child"/> may be put into <paramref name="sequence"/>.</summary>
    internal bool CanNest(TweenCore child, SequenceCore sequence)
    {
        string? problem = null;
        if (child.Dead || child.Runner != this)
        {
            problem = "it is no longer active or belongs to another world";
        }
        else if (child.Parent is not null)
        {
            problem = "it is already in a sequence";
        }
        else if (child.Started)
        {
            problem = "it has already started";
        }
        else if (child == sequence)
        {
            problem = "a sequence cannot contain itself";
        }
        else if (child.Infinite)
        {
            problem = "it loops forever";
        }

        if (problem is null)
        {
            return true;
        }

        Log.Warning($"A tween was not added to a sequence: {problem}.");
        return false;
    }

    /// <summary>Returns a dead core and everything it holds to the pools once nothing lists it.</summary>
    internal void Release(TweenCore core)
    {
        core.Reset();
        if (core.InActiveList)
        {
            core.PoolOnDrop = true;
            return;
        }

        Pool(core);
    }

    private bool Keep(TweenCore core, float deltaTime)
    {
        if (core.PoolOnDrop)
        {
            core.InActiveList = false;
            Pool(core);
            return false;
        }

        if (core.Parent is not null)
        {
            // Driven by its sequence from now on.
            core.InActiveList = false;
            return false;
        }

        if (!core.Dead && core.Playing && !core.Completed)
        {
            StepResult result;
            try
            {
                result = core.GoTo(core.Position + deltaTime);
            }
            catch (Exception ex)
            {
                // A getter, setter or target that throws ends its own tween; the pass must finish
                // or the list is left half compacted.
                Callbacks.Report(ex, "a tween step");
                result = StepResult.Gone;
            }

            if (result == StepResult.Gone || (result == StepResult.Completed && core.AutoKill))
            {
                core.MarkDead();
            }
        }

        if (!core.Dead)
        {
            return true;
        }

        core.InActiveList = false;
        Release(core);
        return false;
    }

    private void Pool(TweenCore core)
    {
        core.PoolOnDrop = false;
        if (core is Tweener t)
        {
            _freeTweeners.Push(t);
        }
        else if (core is SequenceCore s)
        {
            _freeSequences.Push(s);
        }
    }

    private void Add(TweenCore core)
    {
        EnsureActiveCapacity(_count + 1);
        core.InActiveList = true;
        _active[_count++] = core;
    }

    private void EnsureActiveCapacity(int needed)
    {
        if (needed > _active.Length)
        {
            Array.Resize(ref _active, Math.Max(needed, _active.Length * 2));
        }
    }

    private int KillWhere(Node? node, bool complete)
    {
        var killed = 0;
        var n = _count;
        for (var i = 0; i < n; i++)
        {
            var core = _active[i]!;
            if (core.Dead || core.Parent is not null || (node is not null && core.Link != node))
            {
                continue;
            }

            new Tween(core).Kill(complete);
            killed++;
        }

        return killed;
    }

    private int CountAllTweeners()
    {
        var n = _freeTweeners.Count;
        for (var i = 0; i < _count; i++)
        {
            if (_active[i] is Tweener)
            {
                n++;
            }
        }

        return n;
    }

    private int CountAllSequences()
    {
        var n = _freeSequences.Count;
        for (var i = 0; i < _count; i++)
        {
            if (_active[i] is SequenceCore)
            {
                n++;
            }
        }

        return n;
    }
}
