using static Wobble.SoundGen.Instruments;

namespace Wobble.SoundGen;

/// <summary>
/// The two music loops. Both are rendered into looped tracks, so the tails of the last notes ring
/// on into the first bar and the loop has no seam; phrases fill whole bars exactly.
/// </summary>
public static class Music
{
    public const int Rate = 22050;

    /// <summary>The menu: calm, 90 beats a minute, 8 bars of C - Am - F - G - C - Am - Dm - G.</summary>
    public static Track Menu()
    {
        const double step = 1 / 3.0; // an eighth note
        const int bars = 8;
        var t = new Track(Rate, bars * 8 * step, looped: true);

        var melody = Notes(
            8 * bars,
            "E5 - G5 - C6 - B5 A5",
            "A5 - - - E5 - G5 -",
            "F5 - A5 - C6 - A5 G5",
            "G5 - - - D5 - . .",
            "E5 - G5 - C6 - D6 E6",
            "D6 - C6 - A5 - - -",
            "F5 - A5 - D6 - C6 A5",
            "B5 - - - G5 - D5 -");
        foreach (var (at, length, note) in melody)
        {
            Bell(t, at * step, Env.Note(note), 0.32, 0.28 + (0.12 * length));
        }

        string[][] chords =
        [
            ["C4", "E4", "G4"], ["A3", "C4", "E4"], ["F3", "A3", "C4"], ["G3", "B3", "D4"],
            ["C4", "E4", "G4"], ["A3", "C4", "E4"], ["D4", "F4", "A4"], ["G3", "B3", "D4"],
        ];
        string[] roots = ["C3", "A2", "F2", "G2", "C3", "A2", "D3", "G2"];
        for (var bar = 0; bar < bars; bar++)
        {
            var at = bar * 8 * step;
            var chord = Array.ConvertAll(chords[bar], Env.Note);
            Pad(t, at, (8 * step) + 0.4, chord, 0.07);
            Bass(t, at, 4 * step, Env.Note(roots[bar]), 0.28);
            Bass(t, at + (4 * step), 4 * step, Env.Note(roots[bar]), 0.22);

            // A quiet broken chord in eighths under the tune.
            for (var i = 0; i < 8; i++)
            {
                var f = chord[(i * 2) % 3] * (i % 4 == 3 ? 2 : 1);
                Pluck(t, at + (i * step), step, f, i % 2 == 0 ? 0.09 : 0.06, 0.3);
            }
        }

        Echo(t, 3 * step, 0.28);
        return t;
    }

    /// <summary>
    /// The run: lively, 150 beats a minute, 16 bars in A minor (Am - F - C - G twice, then a
    /// bridge ending on E that leads back to the start), drums, bass, off-beat chords and a lead.
    /// </summary>
    public static Track Run()
    {
        const double step = 0.1; // a sixteenth note
        const int bars = 16;
        var t = new Track(Rate, bars * 16 * step, looped: true);

        var lead = Notes(
            16 * bars,
            "A4 - C5 - E5 - A5 - G5 - E5 - C5 - D5 -",
            "C5 - - - A4 - C5 - F5 - - - E5 - D5 -",
            "E5 - G5 - C6 - G5 - E5 - G5 - A5 - G5 -",
            "D5 - - - B4 - D5 - G5 - - - . . . .",
            "A4 - C5 - E5 - A5 - G5 - E5 - C5 - D5 -",
            "C5 - - - A4 - C5 - F5 - A5 - G5 - F5 -",
            "E5 - G5 - E5 - C5 - D5 - E5 - G5 - E5 -",
            "D5 - - - - - - - B4 - C5 - D5 - . .",
            "A5 - - - G5 - F5 - E5 - F5 - - - C5 -",
            "B4 - D5 - G5 - - - F5 - E5 - D5 - . .",
            "C5 - E5 - A5 - - - B5 - C6 - B5 - A5 -",
            "E5 - - - - - - - . . . . A4 B4 C5 D5",
            "F5 - - - E5 - F5 - A5 - - - G5 - F5 -",
            "G5 - - - F5 - G5 - B5 - - - A5 - G5 -",
            "G#5 - - - E5 - - - B4 - E5 - G#5 - B5 -",
            "B5 - - - A5 - G#5 - E5 - D5 - B4 - - -");
        foreach (var (at, length, note) in lead)
        {
            Lead(t, at * step, (length * step) - 0.01, Env.Note(note), 0.16);
        }

        string[][] chords =
        [
            ["A3", "C4", "E4"], ["F3", "A3", "C4"], ["C4", "E4", "G4"], ["G3", "B3", "D4"],
            ["A3", "C4", "E4"], ["F3", "A3", "C4"], ["C4", "E4", "G4"], ["G3", "B3", "D4"],
            ["F3", "A3", "C4"], ["G3", "B3", "D4"], ["A3", "C4", "E4"], ["A3", "C4", "E4"],
            ["F3", "A3", "C4"], ["G3", "B3", "D4"], ["E3", "G#3", "B3"], ["E3", "G#3", "B3"],
        ];
        string[] roots = ["A2", "F2", "C3", "G2", "A2", "F2", "C3", "G2", "F2", "G2", "A2", "A2", "F2", "G2", "E2", "E2"];
        ulong seed = 1000;
        for (var bar = 0; bar < bars; bar++)
        {
            var at = bar * 16 * step;
            var root = Env.Note(roots[bar]);
            for (var i = 0; i < 16; i += 2)
            {
                // Root in eighths, jumping up an octave on the off-beat of beats 2 and 4.
                Bass(t, at + (i * step), (2 * step) - 0.02, i is 6 or 14 ? root * 2 : root, 0.3);
            }

            foreach (var beat in new[] { 2, 6, 10, 14 })
            {
                foreach (var n in chords[bar])
                {
                    Pluck(t, at + (beat * step), 1.5 * step, Env.Note(n) * 2, 0.07, 0.12);
                }
            }

            for (var i = 0; i < 16; i++)
            {
                if (i % 4 == 0)
                {
                    Kick(t, at + (i * step), 0.55);
                }

                if (i is 4 or 12)
                {
                    Snare(t, at + (i * step), 0.35, seed++);
                }

                if (i % 2 == 0)
                {
                    Hat(t, at + (i * step), i % 4 == 2 ? 0.16 : 0.09, seed++, open: i == 14 && bar % 4 == 3);
                }
            }

            // A fill into the next phrase every four bars.
            if (bar % 4 == 3)
            {
                Snare(t, at + (13 * step), 0.2, seed++);
                Snare(t, at + (15 * step), 0.25, seed++);
            }
        }

        Echo(t, 3 * step, 0.18);
        return t;
    }

    /// <summary>
    /// Parses bars of notes, one token per step: a note name starts a note, "-" holds it, "." is a
    /// rest. Returns (step, length in steps, note); the bars must fill <paramref name="steps"/> exactly.
    /// </summary>
    public static List<(int Step, int Length, string Note)> Notes(int steps, params string[] bars)
    {
        var notes = new List<(int Step, int Length, string Note)>();
        var stepsPerBar = steps / bars.Length;
        var position = 0;
        foreach (var bar in bars)
        {
            var tokens = bar.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (tokens.Length != stepsPerBar)
            {
                throw new FormatException($"bar \"{bar}\" has {tokens.Length} steps, not {stepsPerBar}");
            }

            foreach (var token in tokens)
            {
                if (token == "-")
                {
                    if (notes.Count > 0 && notes[^1].Step + notes[^1].Length == position)
                    {
                        notes[^1] = notes[^1] with { Length = notes[^1].Length + 1 };
                    }
                }
                else if (token != ".")
                {
                    notes.Add((position, 1, token));
                }

                position++;
            }
        }

        return notes;
    }

    /// <summary>A feedback echo run round the loop twice, so the echoes of the end land at the start.</summary>
    private static void Echo(Track track, double delay, double feedback)
    {
        var s = track.Samples;
        var n = s.Length;
        var d = (int)Math.Round(delay * track.SampleRate);
        var wet = new double[n];
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var j = ((i - d) % n + n) % n;
                wet[i] = (s[j] + wet[j]) * feedback;
            }
        }

        for (var i = 0; i < n; i++)
        {
            s[i] += wet[i];
        }
    }
}
