namespace Wobble.SoundGen;

public enum Pass
{
    Low,
    Band,
    High,
}

/// <summary>The voices the sounds and the music are made of. Each mixes one note into a track.</summary>
public static class Instruments
{
    /// <summary>A mallet tone: a sine with two faster-fading bright partials.</summary>
    public static void Bell(Track track, double start, double frequency, double amp, double decay = 0.45)
    {
        var sr = track.SampleRate;
        Osc a = new(sr), b = new(sr), c = new(sr);

        // Partials above half the sample rate would fold back as noise: leave them out.
        var second = frequency * 2.76 < sr / 2.2 ? 0.3 : 0;
        var third = frequency * 5.4 < sr / 2.2 ? 0.12 : 0;
        track.Render(start, decay * 7, t =>
            amp * ((a.Next(Wave.Sine, frequency) * Env.Perc(t, 0.002, decay))
                + (second * b.Next(Wave.Sine, frequency * 2.76) * Env.Perc(t, 0.001, decay / 4))
                + (third * c.Next(Wave.Sine, frequency * 5.4) * Env.Perc(t, 0.001, decay / 10))));
    }

    /// <summary>A plucked string: a saw whose brightness fades faster than its level.</summary>
    public static void Pluck(Track track, double start, double length, double frequency, double amp, double decay = 0.25)
    {
        var sr = track.SampleRate;
        var osc = new Osc(sr);
        var filter = new Svf(sr, 0.9);
        track.Render(start, length + 0.05, t =>
        {
            var cutoff = (frequency * 1.5) + (frequency * 10 * DMath.Exp(-t / (decay * 0.4)));
            var x = filter.Process(osc.Next(Wave.Saw, frequency), cutoff).Low;
            return amp * x * Env.Perc(t, 0.003, decay) * Env.Gate(t, 0.001, 0.05, length + 0.05);
        });
    }

    /// <summary>A soft chord: detuned triangles through a gentle low pass, slow in and out.</summary>
    public static void Pad(Track track, double start, double length, double[] frequencies, double amp)
    {
        var sr = track.SampleRate;
        foreach (var f in frequencies)
        {
            Osc a = new(sr), b = new(sr, 0.37);
            var filter = new Svf(sr, 0.6);
            track.Render(start, length, t =>
            {
                var x = (a.Next(Wave.Triangle, f * 0.997) + b.Next(Wave.Triangle, f * 1.003)) * 0.5;
                return amp * filter.Process(x, 1400).Low * Env.Gate(t, 0.35, 0.45, length);
            });
        }
    }

    /// <summary>A round bass note.</summary>
    public static void Bass(Track track, double start, double length, double frequency, double amp)
    {
        var sr = track.SampleRate;
        Osc a = new(sr), b = new(sr);
        track.Render(start, length, t =>
            amp * ((a.Next(Wave.Sine, frequency) * 0.8) + (b.Next(Wave.Triangle, frequency * 2) * 0.2))
                * Env.Perc(t, 0.004, 0.5) * Env.Gate(t, 0.004, 0.03, length));
    }

    /// <summary>A brass-like note: a saw that opens up as it starts, with a late vibrato.</summary>
    public static void Brass(Track track, double start, double length, double frequency, double amp)
    {
        var sr = track.SampleRate;
        var osc = new Osc(sr);
        var lfo = new Osc(sr);
        var filter = new Svf(sr, 0.8);
        track.Render(start, length, t =>
        {
            var vibrato = 1 + (0.006 * Math.Clamp((t - 0.15) * 4, 0, 1) * lfo.Next(Wave.Sine, 5.5));
            var cutoff = (frequency * 1.2) + (frequency * 5 * Math.Min(t / 0.06, 1));
            var x = filter.Process(osc.Next(Wave.Saw, frequency * vibrato), cutoff).Low;
            return amp * x * Env.Gate(t, 0.03, Math.Min(0.12, length / 3), length);
        });
    }

    /// <summary>A square lead with a touch of vibrato.</summary>
    public static void Lead(Track track, double start, double length, double frequency, double amp)
    {
        var sr = track.SampleRate;
        var osc = new Osc(sr);
        var lfo = new Osc(sr);
        var filter = new Svf(sr, 0.7);
        track.Render(start, length, t =>
        {
            var vibrato = 1 + (0.004 * Math.Clamp((t - 0.12) * 5, 0, 1) * lfo.Next(Wave.Sine, 6));
            var x = filter.Process(osc.Next(Wave.Square, frequency * vibrato), 2600).Low;
            return amp * x * Env.Gate(t, 0.005, 0.04, length) * (0.7 + (0.3 * DMath.Exp(-t / 0.08)));
        });
    }

    /// <summary>A tone gliding from one frequency to another, with its own envelope.</summary>
    public static void Sweep(Track track, double start, double length, double from, double to, double amp, Wave wave, Func<double, double> envelope, double cutoff = 0)
    {
        var sr = track.SampleRate;
        var osc = new Osc(sr);
        var filter = new Svf(sr, 0.7);
        track.Render(start, length, t =>
        {
            var x = osc.Next(wave, Env.Glide(t, from, to, length));
            if (cutoff > 0)
            {
                x = filter.Process(x, cutoff).Low;
            }

            return amp * x * envelope(t);
        });
    }

    /// <summary>Filtered noise with a cut-off and an envelope that may follow time.</summary>
    public static void Hiss(Track track, double start, double length, double amp, ulong seed, Pass pass, Func<double, double> cutoff, Func<double, double> envelope, double q = 0.7)
    {
        var noise = new Noise(seed);
        var filter = new Svf(track.SampleRate, q);
        track.Render(start, length, t =>
        {
            var f = filter.Process(noise.Next(), cutoff(t));
            var x = pass switch
            {
                Pass.Low => f.Low,
                Pass.Band => f.Band,
                _ => f.High,
            };
            return amp * x * envelope(t);
        });
    }

    /// <summary>
    /// A voice-like sound: a buzzing source (saw and a little breath) through two formant filters,
    /// so pitch and vowel can move independently.
    /// </summary>
    public static void Vowel(Track track, double start, double length, Func<double, double> pitch, Func<double, (double F1, double F2)> formants, double amp, Func<double, double> envelope, ulong seed, double breath = 0.15)
    {
        var sr = track.SampleRate;
        var osc = new Osc(sr);
        var noise = new Noise(seed);
        Svf one = new(sr, 6), two = new(sr, 8);
        track.Render(start, length, t =>
        {
            var source = osc.Next(Wave.Saw, pitch(t)) + (breath * noise.Next());
            var (f1, f2) = formants(t);
            var x = one.Process(source, f1).Band + (0.6 * two.Process(source, f2).Band);
            return amp * x * envelope(t);
        });
    }

    public static void Kick(Track track, double start, double amp)
    {
        var osc = new Osc(track.SampleRate);
        track.Render(start, 0.35, t =>
            amp * ((osc.Next(Wave.Sine, Env.Glide(t, 150, 45, 0.12)) * Env.Perc(t, 0.002, 0.12))
                + (t < 0.004 ? 0.3 * (1 - (t / 0.004)) : 0)));
    }

    public static void Snare(Track track, double start, double amp, ulong seed)
    {
        var osc = new Osc(track.SampleRate);
        track.Render(start, 0.2, t => amp * 0.5 * osc.Next(Wave.Triangle, Env.Glide(t, 240, 170, 0.05)) * Env.Perc(t, 0.001, 0.04));
        Hiss(track, start, 0.25, amp, seed, Pass.Band, _ => 3500, t => Env.Perc(t, 0.001, 0.06), 0.8);
    }

    public static void Hat(Track track, double start, double amp, ulong seed, bool open = false) =>
        Hiss(track, start, open ? 0.25 : 0.08, amp, seed, Pass.High, _ => 7000, t => Env.Perc(t, 0.001, open ? 0.07 : 0.018));
}
