namespace Wobble.SoundGen;

public enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
}

/// <summary>A mono sample buffer that sounds are mixed into. A looped buffer wraps what runs past its end to its start.</summary>
public sealed class Track(int sampleRate, double seconds, bool looped = false)
{
    public int SampleRate { get; } = sampleRate;

    public bool Looped { get; } = looped;

    public double[] Samples { get; } = new double[(int)Math.Round(seconds * sampleRate)];

    /// <summary>Mixes <paramref name="sample"/>(t), t in seconds from 0, over <paramref name="duration"/> seconds from <paramref name="start"/>.</summary>
    public void Render(double start, double duration, Func<double, double> sample)
    {
        var first = (int)Math.Round(start * SampleRate);
        var count = (int)Math.Round(duration * SampleRate);
        var n = Samples.Length;
        for (var i = 0; i < count; i++)
        {
            var index = first + i;
            if (Looped)
            {
                index = ((index % n) + n) % n;
            }
            else if (index >= n)
            {
                break;
            }

            // Every note eases in over 1 ms and out over 5 ms, so no note starts or ends with a click.
            var edge = Math.Min(Math.Min(1.0, (i + 1) / (0.001 * SampleRate)), (count - i) / (0.005 * SampleRate));
            Samples[index] += sample((double)i / SampleRate) * Math.Min(1.0, edge);
        }
    }
}

/// <summary>An oscillator that keeps its phase, so its frequency may glide smoothly.</summary>
public sealed class Osc(int sampleRate, double phase = 0)
{
    private double _phase = phase;

    public double Next(Wave wave, double frequency)
    {
        var p = _phase;
        _phase += frequency / sampleRate;
        _phase -= Math.Floor(_phase);
        return wave switch
        {
            Wave.Sine => DMath.SinCycles(p),
            Wave.Triangle => p < 0.5 ? (4 * p) - 1 : 3 - (4 * p),
            Wave.Square => p < 0.5 ? 1 : -1,
            _ => (2 * p) - 1,
        };
    }
}

/// <summary>A state-variable filter (low, band and high pass at once, trapezoidal form, stable up to near Nyquist); cut-off may change every sample.</summary>
public sealed class Svf(int sampleRate, double q = 0.7)
{
    private double _ic1;
    private double _ic2;

    public double Low { get; private set; }

    public double Band { get; private set; }

    public double High { get; private set; }

    public Svf Process(double input, double cutoff)
    {
        var w = Math.PI * Math.Clamp(cutoff, 10, sampleRate * 0.45) / sampleRate;
        var g = DMath.Sin(w) / DMath.Cos(w);
        var k = 1 / q;
        var a1 = 1 / (1 + (g * (g + k)));
        var a2 = g * a1;
        var a3 = g * a2;
        var v3 = input - _ic2;
        var v1 = (a1 * _ic1) + (a2 * v3);
        var v2 = _ic2 + (a2 * _ic1) + (a3 * v3);
        _ic1 = (2 * v1) - _ic1;
        _ic2 = (2 * v2) - _ic2;
        Low = v2;
        Band = v1;
        High = input - (k * v1) - v2;
        return this;
    }
}

/// <summary>Envelopes and pitch helpers.</summary>
public static class Env
{
    /// <summary>A linear rise over <paramref name="attack"/>, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static double Perc(double t, double attack, double decay) =>
        t < attack ? t / attack : DMath.Exp(-(t - attack) / decay);

    /// <summary>Rise, hold at 1, and a linear release ending at <paramref name="length"/>.</summary>
    public static double Gate(double t, double attack, double release, double length)
    {
        if (t < attack)
        {
            return t / attack;
        }

        return t > length - release ? Math.Max(0, (length - t) / release) : 1;
    }

    /// <summary>An exponential glide from <paramref name="from"/> to <paramref name="to"/> over <paramref name="time"/> seconds.</summary>
    public static double Glide(double t, double from, double to, double time)
    {
        var k = Math.Clamp(t / time, 0, 1);
        return from * DMath.Pow2(k * Log2(to / from));
    }

    /// <summary>The frequency of a note name ("A4", "C#5", "Bb3").</summary>
    public static double Note(string name)
    {
        var letter = char.ToUpperInvariant(name[0]);
        var semis = letter switch
        {
            'C' => -9,
            'D' => -7,
            'E' => -5,
            'F' => -4,
            'G' => -2,
            'A' => 0,
            'B' => 2,
            _ => throw new FormatException($"bad note '{name}'"),
        };
        var i = 1;
        if (name[i] == '#')
        {
            semis++;
            i++;
        }
        else if (name[i] == 'b')
        {
            semis--;
            i++;
        }

        var octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        return 440 * DMath.Pow2(((octave - 4) * 12 + semis) / 12.0);
    }

    /// <summary>log2 by bisection-free series on the mantissa, exact enough for pitch and deterministic.</summary>
    public static double Log2(double x)
    {
        var e = Math.ILogB(x);
        var m = Math.ScaleB(x, -e);

        // ln(m) = 2 atanh((m-1)/(m+1)), m in [1, 2).
        var y = (m - 1) / (m + 1);
        var y2 = y * y;
        var term = y;
        var sum = 0.0;
        for (var n = 1; n < 40; n += 2)
        {
            sum += term / n;
            term *= y2;
        }

        return e + (2 * sum / 0.69314718055994530942);
    }
}
