namespace Wobble.Engine;

/// <summary>
/// A timeline of nested tweens and callbacks. Children are kept sorted by start time, and a step
/// that jumps over several starts, ends or callbacks is cut at each of them, so everything
/// happens in time order whatever the frame time.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    private Entry[] _entries = new Entry[4];
    private int _count;
    private double _length;
    private double _lastStart;
    private int _loop;
    private double _local;

    public SequenceCore(TweenRunner runner)
        : base(runner)
    {
    }

    public override double Duration => _length;

    public int EntryCount => _count;

    public void Init()
    {
        Revive();
        _length = 0;
        _lastStart = 0;
        _loop = 0;
        _local = 0;
    }

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public void Append(TweenCore child) => Add(child, _length);

    /// <summary>Adds a tween that starts with the last one added.</summary>
    public void Join(TweenCore child) => Add(child, _lastStart);

    public void Insert(double time, TweenCore child) => Add(child, Math.Max(0, time));

    public void AppendInterval(double seconds)
    {
        if (CanEdit())
        {
            _length += Math.Max(0, seconds);
        }
    }

    public void PrependInterval(double seconds)
    {
        if (!CanEdit())
        {
            return;
        }

        seconds = Math.Max(0, seconds);
        for (var i = 0; i < _count; i++)
        {
            _entries[i].Start += seconds;
            _entries[i].End += seconds;
        }

        _length += seconds;
        _lastStart += seconds;
    }

    public void InsertCallback(double time, Action callback)
    {
        if (!CanEdit())
        {
            return;
        }

        time = Math.Max(0, time);
        Place(new Entry { Start = time, End = time, Callback = callback });
        _length = Math.Max(_length, time);
    }

    public void AppendCallback(Action callback) => InsertCallback(_length, callback);

    public override bool LinksAlive()
    {
        if (!base.LinksAlive())
        {
            return false;
        }

        // A sequence lives only as long as everything it moves: its callbacks usually act on the same objects.
        for (var i = 0; i < _count; i++)
        {
            if (_entries[i].Tween is { } child && !child.LinksAlive())
            {
                return false;
            }
        }

        return true;
    }

    public override void MarkDead()
    {
        if (Dead)
        {
            return;
        }

        base.MarkDead();
        for (var i = 0; i < _count; i++)
        {
            _entries[i].Tween?.MarkDead();
        }
    }

    public override void Reset()
    {
        base.Reset();
        for (var i = 0; i < _count; i++)
        {
            if (_entries[i].Tween is { } child)
            {
                child.MarkDead();
                Runner.Release(child);
            }

            _entries[i] = default;
        }

        _count = 0;
    }

    public override void Rewind()
    {
        // Latest first, so when two children share a property the earliest one's start value wins.
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var e = ref _entries[i];
            e.Done = false;
            e.Tween?.Rewind();
        }

        _loop = 0;
        _local = 0;
        Position = 0;
        Completed = false;
    }

    protected override void Begin()
    {
        _loop = 0;
        _local = 0;
    }

    protected override bool Render(int loop, double t)
    {
        while (_loop < loop)
        {
            if (!Advance(_local, _length))
            {
                return false;
            }

            if (Dead)
            {
                return true;
            }

            // Each cycle restarts from the beginning; a frame that skips many cycles plays only the last whole one.
            _loop = Math.Max(_loop + 1, loop - 1);
            for (var i = _count - 1; i >= 0; i--)
            {
                ref var e = ref _entries[i];
                e.Done = false;
                e.Tween?.Rewind();
            }

            _local = 0;
        }

        if (!Advance(_local, t))
        {
            return false;
        }

        _local = t;
        return true;
    }

    private bool Advance(double from, double to)
    {
        var t = from;
        while (true)
        {
            // Cut the step at the next start or end inside it.
            var next = to;
            for (var i = 0; i < _count; i++)
            {
                ref var e = ref _entries[i];
                if (e.Done)
                {
                    continue;
                }

                if (e.Start > t + Epsilon && e.Start < next)
                {
                    next = e.Start;
                }

                if (e.Tween is not null && e.End > t + Epsilon && e.End < next)
                {
                    next = e.End;
                }
            }

            for (var i = 0; i < _count; i++)
            {
                ref var e = ref _entries[i];
                if (e.Done)
                {
                    continue;
                }

                if (e.Start > next + Epsilon)
                {
                    break;
                }

                if (e.Tween is { } child)
                {
                    var result = child.GoTo(next - e.Start);
                    if (result == StepResult.Gone)
                    {
                        return false;
                    }

                    e.Done = result == StepResult.Completed;
                }
                else
                {
                    e.Done = true;
                    Invoke(e.Callback, "callback");
                }

                if (Dead)
                {
                    return true;
                }
            }

            if (next >= to)
            {
                return true;
            }

            t = next;
        }
    }

    private void Add(TweenCore child, double start)
    {
        if (!CanEdit() || !Runner.CanNest(child, this))
        {
            return;
        }

        child.Parent = this;
        _lastStart = start;
        var end = start + child.FullDuration;
        Place(new Entry { Start = start, End = end, Tween = child });
        _length = Math.Max(_length, end);
    }

    private bool CanEdit()
    {
        if (Dead)
        {
            return false;
        }

        if (Started)
        {
            Log.Warning("A sequence cannot be changed once it has started.");
            return false;
        }

        return true;
    }

    private void Place(Entry entry)
    {
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _count * 2);
        }

        // After every entry starting at or before it, so equal starts keep the order they were added in.
        var at = _count;
        while (at > 0 && _entries[at - 1].Start > entry.Start)
        {
            _entries[at] = _entries[at - 1];
            at--;
        }

        _entries[at] = entry;
        _count++;
    }

    private struct Entry
    {
        public double Start;
        public double End;
        public TweenCore? Tween;
        public Action? Callback;
        public bool Done;
    }
}
