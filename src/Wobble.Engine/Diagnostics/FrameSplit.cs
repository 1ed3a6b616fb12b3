using System.Diagnostics;

namespace Wobble.Engine;

/// <summary>
/// Where a frame's logic time goes: the world marks the end of each phase, each system and (in
/// the update phases) each component's hook, and the time since the last mark is summed under
/// that mark's label. A diagnostic for the bench: the marks cost a little themselves, so the
/// frame figures are measured without one.
/// </summary>
public sealed class FrameSplit
{
    private readonly Dictionary<object, int> _slots = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Type, string), int> _hooks = [];
    private readonly List<string> _labels = [];
    private long[] _frame = new long[64];
    private long[] _total = new long[64];
    private long[] _frameBytes = new long[64];
    private long[] _bytes = new long[64];
    private long _last;
    private long _lastBytes;

    /// <summary>Frames added to the totals so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Starts a frame's clock.</summary>
    public void Begin()
    {
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>The time since the last mark goes to <paramref name="key"/>: a phase's name, a system or a component type.</summary>
    public void Mark(object key)
    {
        var now = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        Add(Slot(key), now, allocated);
    }

    /// <summary>The time since the last mark goes to <paramref name="hook"/> of <paramref name="type"/>'s components.</summary>
    public void Mark(Type type, string hook)
    {
        var now = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        if (!_hooks.TryGetValue((type, hook), out var slot))
        {
            slot = Add(type.Name + "." + hook);
            _hooks.Add((type, hook), slot);
        }

        Add(slot, now, allocated);
    }

    /// <summary>Ends a frame: its spans join the totals when <paramref name="counted"/>, and are dropped either way.</summary>
    public void End(bool counted)
    {
        if (counted)
        {
            for (var i = 0; i < _labels.Count; i++)
            {
                _total[i] += _frame[i];
                _bytes[i] += _frameBytes[i];
            }

            Frames++;
        }

        Array.Clear(_frame, 0, _labels.Count);
        Array.Clear(_frameBytes, 0, _labels.Count);
    }

    /// <summary>The bytes each label allocated over the counted frames, the most first; only those that allocated.</summary>
    public List<(string Label, long Bytes)> Allocations()
    {
        var bytes = new List<(string, long)>();
        for (var i = 0; i < _labels.Count; i++)
        {
            if (_bytes[i] > 0)
            {
                bytes.Add((_labels[i], _bytes[i]));
            }
        }

        bytes.Sort((a, b) => b.Item2.CompareTo(a.Item2));
        return bytes;
    }

    private void Add(int slot, long now, long allocated)
    {
        _frame[slot] += now - _last;
        _frameBytes[slot] += allocated - _lastBytes;

        // The lookup is left out of the next span.
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>Each label's mean microseconds over the counted frames, dearest first.</summary>
    public List<(string Label, double MeanUs)> Means()
    {
        var means = new List<(string, double)>(_labels.Count);
        for (var i = 0; i < _labels.Count; i++)
        {
            means.Add((_labels[i], Frames == 0 ? 0 : _total[i] * 1e6 / Stopwatch.Frequency / Frames));
        }

        means.Sort((a, b) => b.Item2.CompareTo(a.Item2));
        return means;
    }

    private int Slot(object key)
    {
        if (_slots.TryGetValue(key, out var slot))
        {
            return slot;
        }

        slot = Add(key switch
        {
            string s => s,
            Type t => t.Name,
            _ => key.GetType().Name,
        });
        _slots.Add(key, slot);
        return slot;
    }

    private int Add(string label)
    {
        var slot = _labels.Count;
        _labels.Add(label);
        if (slot >= _frame.Length)
        {
            Array.Resize(ref _frame, slot * 2);
            Array.Resize(ref _total, slot * 2);
            Array.Resize(ref _frameBytes, slot * 2);
            Array.Resize(ref _bytes, slot * 2);
        }

        return slot;
    }
}
