namespace Wobble.SoundGen;

/// <summary>Levels a finished track and makes its edges clean.</summary>
public static class Mastering
{
    /// <summary>
    /// A one-shot: peak at <paramref name="peak"/>, or lower where that would make it louder (by its
    /// mean level) than <paramref name="loudest"/>, so buzzy sounds do not drown the rest; 2 ms fade
    /// in, 15 ms fade out to silence.
    /// </summary>
    public static double[] Effect(Track track, double peak, double loudest = 0.22)
    {
        var s = Normalised(track.Samples, peak);
        var sum = 0.0;
        foreach (var x in s)
        {
            sum += x * x;
        }

        var rms = s.Length > 0 ? Math.Sqrt(sum / s.Length) : 0;
        if (rms > loudest)
        {
            var gain = loudest / rms;
            for (var i = 0; i < s.Length; i++)
            {
                s[i] *= gain;
            }
        }
        var fadeIn = track.SampleRate / 500;
        var fadeOut = track.SampleRate * 15 / 1000;
        for (var i = 0; i < fadeIn && i < s.Length; i++)
        {
            s[i] *= (double)i / fadeIn;
        }

        for (var i = 0; i < fadeOut && i < s.Length; i++)
        {
            s[s.Length - 1 - i] *= (double)i / fadeOut;
        }

        return s;
    }

    /// <summary>
    /// A loop: peak at <paramref name="peak"/>, turned round so it starts at the rising zero crossing
    /// nearest its start. The track wraps, so its last sample leads straight into its first.
    /// </summary>
    public static double[] Loop(Track track, double peak)
    {
        var s = Normalised(track.Samples, peak);
        var n = s.Length;
        var start = 0;
        for (var k = 0; k < n / 2; k++)
        {
            if (RisesAt(s, k))
            {
                start = k;
                break;
            }

            if (RisesAt(s, n - k))
            {
                start = n - k;
                break;
            }
        }

        var turned = new double[n];
        for (var i = 0; i < n; i++)
        {
            turned[i] = s[(start + i) % n];
        }

        return turned;
    }

    private static bool RisesAt(double[] s, int k)
    {
        var n = s.Length;
        return s[(k - 1 + n) % n] < 0 && s[k % n] >= 0;
    }

    private static double[] Normalised(double[] samples, double peak)
    {
        var max = 0.0;
        foreach (var x in samples)
        {
            max = Math.Max(max, Math.Abs(x));
        }

        var gain = max > 0 ? peak / max : 1;
        var s = new double[samples.Length];
        for (var i = 0; i < s.Length; i++)
        {
            s[i] = samples[i] * gain;
        }

        return s;
    }
}
