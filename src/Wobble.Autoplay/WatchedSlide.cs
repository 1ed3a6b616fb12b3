namespace Wobble.Game.Autoplay;

/// <summary>
/// A door that slides from side to side, as a player learns it: how far across it stood over the
/// last few seconds, and the swing that best matches what was seen. The clock behind its motion is
/// never read. Until it was seen to turn at both ends, the rhythm is not known (a stretch near one
/// end fits quick short swings as well as slow wide ones) and it can only say where the door was
/// last seen.
/// </summary>
internal sealed class WatchedSlide
{
    /// <summary>Seconds between two looks.</summary>
    public const double Step = 0.05;

    private const int Capacity = 160;
    private const double FitEvery = 0.25;

    /// <summary>How far it must come back from the farthest point of a slide to count as a turn, so a wobble is no turn.</summary>
    private const float TurnMargin = 0.02f;

    /// <summary>A gap between looks longer than this (a pause, a relive) may hide a turn: what was seen is dropped.</summary>
    private const double Gap = 3 * Step;

    // The swings tried, from a quick shuffle to a slow sweep.
    private const double ShortestPeriod = 0.8;
    private const double LongestPeriod = 12;
    private const double CoarseRatio = 1.04;
    private const double FineRatio = 1.004;

    private readonly double[] _times = new double[Capacity];
    private readonly float[] _across = new float[Capacity];
    private int _start;
    private int _count;
    private double _nextLook = double.NegativeInfinity;
    private double _nextFit;
    private int _direction;
    private float _extreme;
    private int _turns;

    // The swing found: middle, the two parts of its sway about the newest look's time, and its pace.
    private double _omega;
    private double _middle;
    private double _cos;
    private double _sin;
    private double _fitAt;

    /// <summary>Whether it was seen to move at all.</summary>
    public bool HasMoved { get; private set; }

    /// <summary>The time of the newest frame, seen or not: what it foretells is from then on.</summary>
    public double Clock { get; set; }

    /// <summary>Seconds of one swing there and back; 0 while the rhythm is not known.</summary>
    public double Period => _omega > 0 ? Math.Tau / _omega : 0;

    /// <summary>Takes a look at how far across the door stands now.</summary>
    public void See(double now, float across)
    {
        Clock = Math.Max(Clock, now);
        if (now < _nextLook)
        {
            return;
        }

        if (_count > 0 && now - _times[(_start + _count - 1) % Capacity] > Gap)
        {
            // Looked away: a turn may have passed unseen.
            _count = 0;
            _direction = 0;
            _turns = 0;
            _omega = 0;
        }

        if (_count > 0)
        {
            var first = _across[_start];
            HasMoved |= MathF.Abs(across - first) > 1e-3f;
            if (_direction == 0)
            {
                if (MathF.Abs(across - first) > TurnMargin)
                {
                    _direction = Math.Sign(across - first);
                    _extreme = across;
                }
            }
            else if ((across - _extreme) * _direction >= 0f)
            {
                _extreme = across;
            }
            else if ((_extreme - across) * _direction > TurnMargin)
            {
                _turns++;
                _direction = -_direction;
                _extreme = across;
            }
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

        _times[slot] = now;
        _across[slot] = across;
        _nextLook = now + Step - 1e-4;
        if (_turns >= 2 && now >= _nextFit)
        {
            _nextFit = now + FitEvery;
            Fit();
        }
    }

    /// <summary>How far across the door will stand <paramref name="seconds"/> after <see cref="Clock"/>; null while its rhythm is not known.</summary>
    public float? Across(float seconds)
    {
        if (_omega <= 0)
        {
            return null;
        }

        var phase = _omega * (Clock + seconds - _fitAt);
        return (float)(_middle + (_cos * Math.Cos(phase)) + (_sin * Math.Sin(phase)));
    }

    // The steady swing (a middle and a sway at one pace) nearest to the looks, by least squares
    // over a range of paces; kept only when it explains what was seen and the looks cover the
    // swing it found.
    private void Fit()
    {
        var newest = _times[(_start + _count - 1) % Capacity];
        float low = float.MaxValue, high = float.MinValue;
        double sumX = 0, sumXX = 0;
        for (var i = 0; i < _count; i++)
        {
            var x = _across[(_start + i) % Capacity];
            low = MathF.Min(low, x);
            high = MathF.Max(high, x);
            sumX += x;
            sumXX += (double)x * x;
        }

        // A coarse pass over the paces, then a finer one round the best.
        var best = (Error: double.MaxValue, Omega: 0.0, Middle: 0.0, Cos: 0.0, Sin: 0.0);
        for (var period = ShortestPeriod; period <= LongestPeriod; period *= CoarseRatio)
        {
            best = Better(best, period, newest, sumX, sumXX);
        }

        if (best.Omega > 0)
        {
            var around = Math.Tau / best.Omega;
            for (var period = around / CoarseRatio; period <= around * CoarseRatio; period *= FineRatio)
            {
                best = Better(best, period, newest, sumX, sumXX);
            }
        }

        var (bestError, bestOmega, bestMiddle, bestCos, bestSin) = best;
        var sway = Math.Sqrt((bestCos * bestCos) + (bestSin * bestSin));
        var rms = Math.Sqrt(Math.Max(0, bestError) / _count);
        var covered = high - bestMiddle >= 0.2 * sway && bestMiddle - low >= 0.2 * sway && high - low >= 1.2 * sway;
        if (bestOmega > 0 && sway > TurnMargin && rms <= (0.08 * sway) + 0.005 && covered)
        {
            (_omega, _middle, _cos, _sin, _fitAt) = (bestOmega, bestMiddle, bestCos, bestSin, newest);
        }
    }

    /// <summary>The fit at one pace, if it leaves less unexplained than <paramref name="best"/>.</summary>
    private (double Error, double Omega, double Middle, double Cos, double Sin) Better((double Error, double Omega, double Middle, double Cos, double Sin) best, double period, double newest, double sumX, double sumXX)
    {
        var omega = Math.Tau / period;
        double c = 0, s = 0, cc = 0, ss = 0, cs = 0, xc = 0, xs = 0;
        for (var i = 0; i < _count; i++)
        {
            var k = (_start + i) % Capacity;
            var (sin, cos) = Math.SinCos(omega * (_times[k] - newest));
            double x = _across[k];
            c += cos;
            s += sin;
            cc += cos * cos;
            ss += sin * sin;
            cs += cos * sin;
            xc += x * cos;
            xs += x * sin;
        }

        if (!Solve(_count, c, s, cc, cs, ss, sumX, xc, xs, out var m, out var a, out var b))
        {
            return best;
        }

        // What the swing leaves unexplained: the sum of squares less what the fit takes.
        var error = sumXX - ((m * sumX) + (a * xc) + (b * xs));
        return error < best.Error ? (error, omega, m, a, b) : best;
    }

    /// <summary>The least-squares middle and sway for one pace, from the sums over the looks.</summary>
    private static bool Solve(int n, double c, double s, double cc, double cs, double ss, double x, double xc, double xs, out double m, out double a, out double b)
    {
        // [n c s; c cc cs; s cs ss] [m a b] = [x xc xs], by Cramer's rule.
        var det = (n * ((cc * ss) - (cs * cs))) - (c * ((c * ss) - (cs * s))) + (s * ((c * cs) - (cc * s)));
        if (Math.Abs(det) < 1e-9 * n * n * n)
        {
            m = a = b = 0;
            return false;
        }

        m = ((x * ((cc * ss) - (cs * cs))) - (c * ((xc * ss) - (cs * xs))) + (s * ((xc * cs) - (cc * xs)))) / det;
        a = ((n * ((xc * ss) - (xs * cs))) - (x * ((c * ss) - (cs * s))) + (s * ((c * xs) - (xc * s)))) / det;
        b = ((n * ((cc * xs) - (cs * xc))) - (c * ((c * xs) - (xc * s))) + (x * ((c * cs) - (cc * s)))) / det;
        return true;
    }
}
