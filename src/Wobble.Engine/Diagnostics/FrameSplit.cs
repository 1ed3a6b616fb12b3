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
    private long _last;

    /// <summary>Frames added to the totals so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Starts a frame's clock.</summary>
    public void Begin() => _last = Stopwatch.GetTimestamp();

    /// <summary>The time since the last mark goes to <paramref name="key"/>: a phase's name, a system or a component type.</summary>
    public void Mark(object key)
    {
        var now = Stopwatch.GetTimestamp();
        _frame[Slot(key)] += now - _last;

        // The lookup is left out of the next span.
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>The time since the last mark goes to <paramref name="hook"/> of <paramref name="type"/>'s components.</summary>
    public void Mark(Type type, string hook)
    {
        var now = Stopwatch.GetTimestamp();
        if (!_hooks.TryGetValue((type, hook), out var slot))
        {
            slot = Add(type.Name + "." + hook);
            _hooks.Add((type, hook), slot);
        }

        _frame[slot] += now - _last;
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends a frame: its spans join the totals when <paramref name="counted"/>, and are dropped either way.</summary>
    public void End(bool counted)
    {
        if (counted)
        {
            for (var i = 0; i < _labels.Count; i++)
            {
                _total[i] += _frame[i];
            }

            Frames++;
        }

        Array.Clear(_frame, 0, _labels.Count);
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
        }

        return slot;
    }
}
