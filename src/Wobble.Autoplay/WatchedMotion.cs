namespace Wobble.Game.Autoplay;

/// <summary>
/// A moving trap as a player learns it: what its drawn parts looked like over the last few
/// seconds, and the rhythm found by looking for when the picture repeats. It knows nothing of
/// the animation behind it; until a repeat is seen it can tell nothing of the future.
/// </summary>
internal sealed class WatchedMotion
{
    /// <summary>Seconds between two looks.</summary>
    public const double Step = 0.05;

    private const int Capacity = 200;
    private const int MinLag = 8;
    private const double SearchEvery = 0.5;

    private readonly TopShape[][] _seen;
    private readonly double[] _times = new double[Capacity];
    private readonly float[] _error = new float[(Capacity / 2) + 2];
    private int _start;
    private int _count;
    private double _nextLook = double.NegativeInfinity;
    private double _nextSearch;
    private double _lastSeen;

    public WatchedMotion(int parts)
    {
        _seen = new TopShape[Capacity][];
        for (var i = 0; i < Capacity; i++)
        {
            _seen[i] = new TopShape[parts];
        }
    }

    /// <summary>Whether the picture has changed at all while watched: until then it is taken to stand still.</summary>
    public bool HasMoved { get; private set; }

    /// <summary>The time the picture takes to repeat, in seconds; 0 while none was seen.</summary>
    public double Period { get; private set; }

    private double Now => _count == 0 ? 0 : _times[(_start + _count - 1) % Capacity];

    /// <summary>Takes a look at the parts as they are drawn now (one shape per part, in a fixed order; a hidden part lies overhead).</summary>
    public void See(double now, ReadOnlySpan<TopShape> parts)
    {
        _lastSeen = now;
        if (now < _nextLook)
        {
            return;
        }

        if (_count > 0 && now - Now > 3 * Step)
        {
            // Looked away (a pause, the menu): the rhythm is only found over looks evenly spaced.
            _count = 0;
            Period = 0;
        }

        var slot = (_start + _count) % Capacity;
        if (_count == Capacity)
        {
            _start = (_start + 1) % Capacity;
        }
        else
        {
            _count++;
        }

        parts[..Math.Min(parts.Length, _seen[slot].Length)].CopyTo(_seen[slot]);
        _times[slot] = now;
        if (!HasMoved && _count > 1 && Mismatch(_seen[slot], _seen[(_start + _count - 2) % Capacity]) > 1e-3f)
        {
            HasMoved = true;
        }

        _nextLook = now + Step - 1e-4;
        if (now >= _nextSearch)
        {
            _nextSearch = now + SearchEvery;
            Search();
        }
    }

    /// <summary>The parts <paramref name="seconds"/> from now, as last seen at that point of the rhythm; none when not known.</summary>
    public ReadOnlySpan<TopShape> ShapesAt(float seconds)
    {
        if (Period <= 0 || _count == 0)
        {
            return default;
        }

        var oldest = _times[_start];
        var newest = Now;
        var at = _lastSeen + seconds;
        if (at > newest)
        {
            at -= Math.Ceiling((at - newest) / Period) * Period;
        }

        if (at < oldest - (0.5 * Step))
        {
            return default;
        }

        var index = Math.Clamp((int)Math.Round((at - oldest) / Step), 0, _count - 1);
        return _seen[(_start + index) % Capacity];
    }

    // The lag at which the picture best matches itself: the first clear dip of the mismatch.
    private void Search()
    {
        var maxLag = _count / 2;
        if (maxLag <= MinLag + 1)
        {
            return;
        }

        var worst = 0f;
        for (var lag = MinLag - 1; lag <= maxLag + 1 && lag < _count; lag++)
        {
            var sum = 0f;
            for (var i = lag; i < _count; i++)
            {
                sum += Mismatch(_seen[(_start + i) % Capacity], _seen[(_start + i - lag) % Capacity]);
            }

            _error[lag - MinLag + 1] = sum / (_count - lag);
            worst = MathF.Max(worst, _error[lag - MinLag + 1]);
        }

        if (worst < 1e-3f)
        {
            // It has not moved at all while watched.
            Period = MinLag * Step;
            return;
        }

        for (var lag = MinLag; lag <= maxLag && lag + 1 < _count; lag++)
        {
            float before = _error[lag - MinLag], here = _error[lag - MinLag + 1], after = _error[lag - MinLag + 2];
            if (here > 0.15f * worst || here > before || here > after)
            {
                continue;
            }

            var curve = before - (2 * here) + after;
            var shift = curve > 1e-6f ? Math.Clamp(0.5f * (before - after) / curve, -0.5f, 0.5f) : 0f;
            Period = (lag + shift) * Step;
            return;
        }

        Period = 0;
    }

    private static float Mismatch(TopShape[] a, TopShape[] b)
    {
        var sum = 0f;
        for (var i = 0; i < a.Length; i++)
        {
            bool seenA = a[i].Lift < ItemExtent.Overhead, seenB = b[i].Lift < ItemExtent.Overhead;
            if (seenA != seenB)
            {
                sum += 1f;
            }
            else if (seenA)
            {
                sum += System.Numerics.Vector2.Distance(a[i].Centre, b[i].Centre)
                    + MathF.Min(System.Numerics.Vector2.Distance(a[i].AxisU, b[i].AxisU), System.Numerics.Vector2.Distance(a[i].AxisU, -b[i].AxisU))
                    + MathF.Min(System.Numerics.Vector2.Distance(a[i].AxisV, b[i].AxisV), System.Numerics.Vector2.Distance(a[i].AxisV, -b[i].AxisV))
                    + MathF.Abs(a[i].Lift - b[i].Lift);
            }
        }

        return sum;
    }
}
