using static Wobble.SoundGen.Instruments;

namespace Wobble.SoundGen;

/// <summary>The game's short sounds, one method each.</summary>
public static class Effects
{
    public const int Rate = 22050;

    /// <summary>A short, dry click.</summary>
    public static Track Button()
    {
        var t = new Track(Rate, 0.07);
        Sweep(t, 0, 0.05, 2200, 1400, 0.8, Wave.Sine, x => Env.Perc(x, 0.001, 0.012));
        Hiss(t, 0, 0.01, 0.6, 11, Pass.High, _ => 4000, x => Env.Perc(x, 0.0005, 0.002));
        return t;
    }

    /// <summary>Eating a fruit: a bright pop that rises, with a sparkle on top.</summary>
    public static Track EatFood()
    {
        var t = new Track(Rate, 0.25);
        Sweep(t, 0, 0.16, 420, 1500, 0.8, Wave.Sine, x => Env.Perc(x, 0.003, 0.06));
        Sweep(t, 0, 0.12, 840, 3000, 0.2, Wave.Sine, x => Env.Perc(x, 0.003, 0.04));
        Bell(t, 0.06, 2093, 0.25, 0.05);
        Hiss(t, 0, 0.02, 0.3, 21, Pass.Band, _ => 2500, x => Env.Perc(x, 0.001, 0.004));
        return t;
    }

    /// <summary>Eating a shrinking fruit: the bite's pop turned over, falling and duller.</summary>
    public static Track EatShrink()
    {
        var t = new Track(Rate, 0.25);
        Sweep(t, 0, 0.18, 900, 260, 0.8, Wave.Sine, x => Env.Perc(x, 0.003, 0.07));
        Sweep(t, 0, 0.1, 1800, 700, 0.15, Wave.Triangle, x => Env.Perc(x, 0.002, 0.04));
        Hiss(t, 0, 0.02, 0.25, 23, Pass.Band, _ => 1200, x => Env.Perc(x, 0.001, 0.004));
        return t;
    }

    /// <summary>A level chosen on the menu strip: two quick rising notes.</summary>
    public static Track RankSelect()
    {
        var t = new Track(Rate, 0.22);
        Bell(t, 0, 1319, 0.45, 0.06);
        Bell(t, 0.06, 1976, 0.4, 0.08);
        return t;
    }

    /// <summary>A locked level tapped: a low, buzzing double knock.</summary>
    public static Track RankLocked()
    {
        var t = new Track(Rate, 0.3);
        Sweep(t, 0, 0.08, 220, 180, 0.6, Wave.Square, x => Env.Perc(x, 0.002, 0.03), 1200);
        Sweep(t, 0.12, 0.1, 200, 150, 0.6, Wave.Square, x => Env.Perc(x, 0.002, 0.04), 1200);
        return t;
    }

    /// <summary>A look bought in the wardrobe: a coin drop, then a bright rising arpeggio.</summary>
    public static Track SkinBuy()
    {
        var t = new Track(Rate, 0.7);
        Bell(t, 0, 2637, 0.35, 0.05);
        Bell(t, 0.05, 3136, 0.3, 0.05);
        Bell(t, 0.16, 1047, 0.45, 0.12);
        Bell(t, 0.24, 1319, 0.45, 0.12);
        Bell(t, 0.32, 1568, 0.45, 0.14);
        Bell(t, 0.40, 2093, 0.5, 0.22);
        return t;
    }

    /// <summary>A look put on: a soft jelly wobble, up and back.</summary>
    public static Track SkinWear()
    {
        var t = new Track(Rate, 0.3);
        Sweep(t, 0, 0.12, 520, 880, 0.7, Wave.Sine, x => Env.Perc(x, 0.004, 0.05));
        Sweep(t, 0.1, 0.14, 880, 660, 0.5, Wave.Sine, x => Env.Perc(x, 0.004, 0.06));
        Bell(t, 0.12, 1760, 0.2, 0.06);
        return t;
    }

    /// <summary>A look too dear: a short falling two-note grumble.</summary>
    public static Track SkinRefuse()
    {
        var t = new Track(Rate, 0.35);
        Sweep(t, 0, 0.12, 330, 300, 0.55, Wave.Triangle, x => Env.Perc(x, 0.003, 0.05), 1500);
        Sweep(t, 0.14, 0.16, 262, 196, 0.55, Wave.Triangle, x => Env.Perc(x, 0.003, 0.07), 1500);
        return t;
    }

    /// <summary>Gold counting into the bar: a shower of small coin chimes.</summary>
    public static Track GoldCount()
    {
        var t = new Track(Rate, 0.9);
        for (var i = 0; i < 8; i++)
        {
            Bell(t, i * 0.08, i % 2 == 0 ? 2637 : 3136, 0.3 - (i * 0.02), 0.07);
        }

        return t;
    }

    /// <summary>The character dies: a squashy wobble falling in pitch.</summary>
    public static Track Death()
    {
        var t = new Track(Rate, 0.8);
        var lfo = new Osc(Rate);
        var osc = new Osc(Rate);
        var filter = new Svf(Rate, 1.2);
        t.Render(0, 0.75, x =>
        {
            var f = Env.Glide(x, 520, 70, 0.7) * (1 + (0.08 * lfo.Next(Wave.Sine, 14)));
            return 0.7 * filter.Process(osc.Next(Wave.Square, f), 1800 - (1600 * x)).Low * Env.Gate(x, 0.005, 0.25, 0.75);
        });
        Hiss(t, 0, 0.15, 0.5, 31, Pass.Low, x => 1200 - (5000 * x), x => Env.Perc(x, 0.002, 0.04));
        return t;
    }

    /// <summary>Death on a trap: a low thud with a burst of noise, and the trap's spring wobbling after it.</summary>
    public static Track Spring()
    {
        var t = new Track(Rate, 0.9);
        Sweep(t, 0, 0.35, 110, 38, 1.0, Wave.Sine, x => Env.Perc(x, 0.002, 0.1));
        Hiss(t, 0, 0.2, 0.7, 41, Pass.Low, _ => 700, x => Env.Perc(x, 0.001, 0.05));
        var lfo = new Osc(Rate);
        var osc = new Osc(Rate);
        t.Render(0.06, 0.8, x =>
        {
            var wobble = 1 + (0.3 * lfo.Next(Wave.Sine, 16) * DMath.Exp(-x * 4));
            return 0.35 * osc.Next(Wave.Triangle, Env.Glide(x, 330, 200, 0.8) * wobble) * Env.Perc(x, 0.01, 0.22);
        });
        return t;
    }

    /// <summary>An award block is crushed: a crunchy hit, a low thump and crackle.</summary>
    public static Track Boom()
    {
        var t = new Track(Rate, 0.7);
        Sweep(t, 0, 0.4, 90, 32, 1.0, Wave.Sine, x => Env.Perc(x, 0.002, 0.13));
        Hiss(t, 0, 0.5, 0.9, 51, Pass.Low, x => 3500 * DMath.Exp(-x * 6) + 300, x => Env.Perc(x, 0.001, 0.12));

        // Crackle: noise held in short random steps sounds like breaking pieces.
        var noise = new Noise(52);
        var held = 0.0;
        var left = 0;
        t.Render(0.01, 0.45, x =>
        {
            if (left-- <= 0)
            {
                held = noise.Next();
                left = (int)noise.Range(6, 40);
            }

            return 0.35 * held * Env.Perc(x, 0.001, 0.09);
        });
        return t;
    }

    /// <summary>A block landing: a short low thump and a little dull knock of wood.</summary>
    public static Track AwardLand()
    {
        var t = new Track(Rate, 0.3);
        Sweep(t, 0, 0.2, 150, 60, 1.0, Wave.Sine, x => Env.Perc(x, 0.002, 0.05));
        Sweep(t, 0, 0.06, 420, 300, 0.25, Wave.Triangle, x => Env.Perc(x, 0.001, 0.015));
        Hiss(t, 0, 0.12, 0.35, 61, Pass.Low, x => 1200 * DMath.Exp(-x * 20) + 200, x => Env.Perc(x, 0.001, 0.03));
        return t;
    }

    /// <summary>Ready, steady, go: two beeps and a higher, longer one.</summary>
    public static Track ReadyGo()
    {
        var t = new Track(Rate, 1.8);
        foreach (var at in new[] { 0.0, 0.6 })
        {
            Sweep(t, at, 0.16, 587.33, 587.33, 0.5, Wave.Square, x => Env.Gate(x, 0.004, 0.05, 0.16), 2500);
        }

        Sweep(t, 1.2, 0.55, 1174.66, 1174.66, 0.45, Wave.Square, x => Env.Gate(x, 0.004, 0.3, 0.55), 3000);
        Sweep(t, 1.2, 0.55, 1760, 1760, 0.25, Wave.Sine, x => Env.Gate(x, 0.004, 0.3, 0.55));
        return t;
    }

    /// <summary>The character is as fat as it gets: a power-up run up the scale with shimmer.</summary>
    public static Track MaxFat()
    {
        var t = new Track(Rate, 1.0);
        string[] run = ["C5", "E5", "G5", "C6", "E6", "G6", "C7"];
        for (var i = 0; i < run.Length; i++)
        {
            Sweep(t, i * 0.06, 0.12, Env.Note(run[i]), Env.Note(run[i]) * 1.02, 0.35, Wave.Square, x => Env.Perc(x, 0.003, 0.05), 4000);
        }

        Bell(t, 0.42, Env.Note("C7"), 0.4, 0.2);
        Bell(t, 0.42, Env.Note("G6"), 0.3, 0.2);
        Hiss(t, 0, 0.9, 0.15, 61, Pass.Band, x => 1500 + (6000 * x), x => Env.Gate(x, 0.4, 0.4, 0.9), 2);
        return t;
    }

    /// <summary>The door is reached short of the target: a disappointed "aww", falling.</summary>
    public static Track DoorFailed()
    {
        var t = new Track(Rate, 1.1);
        var lfo = new Osc(Rate);
        Vowel(
            t, 0, 1.05,
            x => Env.Glide(x, 330, 190, 1.0) * (1 + (0.02 * lfo.Next(Wave.Sine, 5))),
            x => (750 - (150 * x), 1150 - (250 * x)),
            0.8,
            x => Env.Gate(x, 0.06, 0.35, 1.05),
            71);
        return t;
    }

    /// <summary>The door is reached at or above the target: a rising chime.</summary>
    public static Track DoorWin()
    {
        var t = new Track(Rate, 1.3);
        string[] chime = ["G5", "C6", "E6", "G6"];
        for (var i = 0; i < chime.Length; i++)
        {
            Bell(t, i * 0.08, Env.Note(chime[i]), 0.5, 0.35);
        }

        Vowel(
            t, 0.1, 0.5,
            x => Env.Glide(x, 300, 480, 0.35),
            x => (600 + (200 * x), 1700 + (600 * x)),
            0.35,
            x => Env.Gate(x, 0.03, 0.2, 0.5),
            81);
        return t;
    }

    /// <summary>A victory fanfare in brass.</summary>
    public static Track Fanfare()
    {
        var t = new Track(Rate, 2.4);
        (string Note, double At, double Length)[] tune =
        [
            ("G4", 0.0, 0.12), ("G4", 0.13, 0.12), ("G4", 0.26, 0.12), ("C5", 0.4, 0.5),
            ("G4", 0.95, 0.2), ("C5", 1.2, 1.1),
        ];
        foreach (var (note, at, length) in tune)
        {
            Brass(t, at, length, Env.Note(note), 0.4);
            Brass(t, at, length, Env.Note(note) * 1.5, 0.18);
        }

        Brass(t, 1.2, 1.1, Env.Note("E5"), 0.3);
        Brass(t, 1.2, 1.1, Env.Note("G5"), 0.25);
        Snare(t, 1.2, 0.3, 91);
        Bell(t, 1.2, Env.Note("C7"), 0.15, 0.3);
        return t;
    }

    /// <summary>Run won: a quick happy arpeggio ending on a chord.</summary>
    public static Track GameOverSuccess()
    {
        var t = new Track(Rate, 1.5);
        string[] up = ["C5", "E5", "G5", "C6"];
        for (var i = 0; i < up.Length; i++)
        {
            Bell(t, i * 0.1, Env.Note(up[i]), 0.5, 0.25);
        }

        foreach (var n in new[] { "C5", "E5", "G5", "C6" })
        {
            Pluck(t, 0.45, 0.9, Env.Note(n), 0.25, 0.4);
        }

        return t;
    }

    /// <summary>Run lost: descending tones, the last one drooping.</summary>
    public static Track GameOverFail()
    {
        var t = new Track(Rate, 2.0);
        string[] down = ["G4", "F#4", "F4"];
        for (var i = 0; i < down.Length; i++)
        {
            Sweep(t, i * 0.35, 0.3, Env.Note(down[i]), Env.Note(down[i]) * 0.98, 0.5, Wave.Triangle, x => Env.Gate(x, 0.01, 0.08, 0.3), 2000);
        }

        var lfo = new Osc(Rate);
        var osc = new Osc(Rate);
        t.Render(1.05, 0.9, x =>
            0.5 * osc.Next(Wave.Triangle, Env.Glide(x, Env.Note("E4"), Env.Note("D4"), 0.9) * (1 + (0.012 * lfo.Next(Wave.Sine, 6))))
                * Env.Gate(x, 0.01, 0.4, 0.9));
        return t;
    }

    /// <summary>A sleepy yawn: a voice opening up and sighing down.</summary>
    public static Track Yawn()
    {
        var t = new Track(Rate, 1.7);
        Vowel(
            t, 0, 1.6,
            x => x < 0.6 ? Env.Glide(x, 200, 320, 0.6) : Env.Glide(x - 0.6, 320, 150, 1.0),
            x => x < 0.7 ? (500 + (400 * x), 900 + (400 * x)) : (780 - (250 * (x - 0.7)), 1180 - (350 * (x - 0.7))),
            0.7,
            x => Env.Gate(x, 0.25, 0.6, 1.6),
            101,
            0.4);
        return t;
    }

    /// <summary>Fast asleep: two snores, each a low rattle in and a whistle out.</summary>
    public static Track Snore()
    {
        var t = new Track(Rate, 3.4);
        for (var i = 0; i < 2; i++)
        {
            var at = i * 1.7;
            Vowel(t, at, 0.9, _ => 62, x => (420 + (80 * x), 900), 0.9, x => Env.Gate(x, 0.5, 0.25, 0.9), 111 + (ulong)i, 0.8);
            Sweep(t, at + 1.0, 0.5, 900, 1500, 0.12, Wave.Sine, x => Env.Gate(x, 0.15, 0.25, 0.5));
            Hiss(t, at + 1.0, 0.5, 0.1, 121 + (ulong)i, Pass.Band, _ => 1800, x => Env.Gate(x, 0.1, 0.3, 0.5), 2);
        }

        return t;
    }

    /// <summary>A cheeky giggle: five quick "he"s, stepping down.</summary>
    public static Track Giggle()
    {
        var t = new Track(Rate, 1.0);
        for (var i = 0; i < 5; i++)
        {
            var pitch = 440 - (22 * i);
            Vowel(t, i * 0.15, 0.1, x => pitch * (1 - (0.6 * x)), _ => (480, 1900), 0.8, x => Env.Gate(x, 0.01, 0.05, 0.1), 131 + (ulong)i, 0.3);
        }

        return t;
    }

    /// <summary>Something appears: a pop and a rising sparkle.</summary>
    public static Track Appear()
    {
        var t = new Track(Rate, 1.0);
        Sweep(t, 0, 0.12, 300, 900, 0.6, Wave.Sine, x => Env.Perc(x, 0.002, 0.04));
        Hiss(t, 0, 0.7, 0.3, 141, Pass.Band, x => 800 + (5000 * x), x => Env.Gate(x, 0.2, 0.3, 0.7), 3);
        var noise = new Noise(142);
        for (var i = 0; i < 10; i++)
        {
            var f = 1200 + (180 * i) + noise.Range(0, 250);
            Bell(t, 0.05 + (i * 0.06), f, 0.25, 0.06);
        }

        return t;
    }

    /// <summary>A bright "yeah": two chimes a fifth apart.</summary>
    public static Track Yeah()
    {
        var t = new Track(Rate, 0.7);
        Bell(t, 0, Env.Note("C6"), 0.5, 0.12);
        Bell(t, 0.1, Env.Note("G6"), 0.5, 0.18);
        Bell(t, 0.1, Env.Note("C7"), 0.2, 0.12);
        return t;
    }
}
