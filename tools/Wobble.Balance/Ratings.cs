using System.Globalization;
using Wobble.Courses;

namespace Wobble.Balance;

/// <summary>
/// Rates every stretch of the written courses by playing probe courses made of them: each way
/// in leads a probe (met thin, as in a composed level), each set piece follows the gentlest way in,
/// and the ways out close the probes in turn. A run's first death is laid to the stretch it fell
/// in; a stretch's rating is, per skill, the runs that entered it and those that passed it. The
/// runs that reached the doors alive say how often the doors are won. The composer reads the file.
/// </summary>
internal static class Ratings
{
    /// <summary>The skills the composer aims at, and the full skill on a few seeds (a stretch it dies in is left out).</summary>
    private static readonly float[] Weaker = [0.6f, 0.3f];

    private const int FullSkillSeeds = 2;

    // A death comes a little before the trap's own distance: the jelly touches it first.
    private const float Touch = 2f;

    /// <summary>The composed levels played whole, to rate stretches met after others and fit how the passes add up: four waves.</summary>
    private static readonly int[] Bonded = [.. Enumerable.Range(CourseComposer.FirstComposedLevel, 20)];

    public static int Write(int runs, string output, bool wholeOnly)
    {
        if (wholeOnly)
        {
            var kept = StretchRatings.Parse(File.ReadAllText(output));
            Bond(kept, runs);
            return Save(kept, runs, output);
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();

        var ins = Stretch.All.Where(s => s.Kind == "in").OrderBy(s => s.Level).ToList();
        var pieces = Stretch.All.Where(s => s.Kind == "piece").OrderBy(s => s.Level).ToList();
        var outs = Stretch.All.Where(s => s.Kind == "out").OrderBy(s => s.Level).ToList();
        var probes = new List<List<Stretch>>();
        for (var i = 0; i < ins.Count; i++)
        {
            probes.Add([ins[i], pieces[i % pieces.Count], outs[i % outs.Count]]);
        }

        // Written level 2's way in is the gentlest: the set piece after it is met as thin as a composed level meets its first.
        for (var i = 0; i < pieces.Count; i++)
        {
            probes.Add([ins[0], pieces[i], outs[(i + 7) % outs.Count]]);
        }

        // Three rows in turn: the best door stands in another place on each.
        var courses = probes.Select((p, k) => CourseComposer.Probe(CourseComposer.FirstComposedLevel + (k % 3), p)).ToList();
        var jobs = new List<(int Level, float Skill, int Seed, string[] Extra)>();
        var owners = new List<int>();
        for (var k = 0; k < courses.Count; k++)
        {
            var args = (string[])["--level", courses[k].Level.ToString(CultureInfo.InvariantCulture), "--stretches", string.Join(',', probes[k].Select(s => s.Id))];
            foreach (var skill in (float[])[1f, .. Weaker])
            {
                foreach (var seed in Enumerable.Range(1, skill == 1f ? FullSkillSeeds : runs))
                {
                    jobs.Add((courses[k].Level, skill, seed, args));
                    owners.Add(k);
                }
            }
        }

        Console.WriteLine($"balance: rating {Stretch.All.Count} stretches with {probes.Count} probes, {jobs.Count} sessions");
        var results = Sessions.Play(jobs, quiet: true);
        var ratings = new StretchRatings();
        foreach (var skill in (float[])[1f, .. Weaker])
        {
            var counts = new Dictionary<string, (int Passed, int Entered)>();
            var (won, reached) = (0, 0);
            for (var j = 0; j < results.Count; j++)
            {
                var r = results[j];
                if (r.Skill != skill)
                {
                    continue;
                }

                Lay(r, courses[owners[j]].Parts, counts);
                if (r.DiedAt is null && r.ReachedDoor)
                {
                    reached++;
                    won += r.CleanWin ? 1 : 0;
                }
            }

            foreach (var (id, (passed, entered)) in counts)
            {
                ratings.Set(id, Stretch.Find(id)!.Fingerprint, skill, passed, entered);
            }

            ratings.SetDoors(skill, won, reached);
        }

        Console.WriteLine($"balance: probes played in {clock.Elapsed.TotalMinutes:0.0} min");

        // The bond last fitted starts the whole levels' draw: they are strung as the new ratings will string them.
        foreach (var skill in Weaker)
        {
            ratings.SetBond(skill, StretchRatings.Shipped.Bond(skill));
        }

        Bond(ratings, runs);
        Console.WriteLine($"balance: rated in {clock.Elapsed.TotalMinutes:0.0} min");
        return Save(ratings, runs, output);
    }

    /// <summary>Lays a run to the stretches it entered: passed each one it got through, and not the one its first death fell in.</summary>
    private static void Lay(Result r, IReadOnlyList<ComposedPart> parts, Dictionary<string, (int Passed, int Entered)> counts)
    {
        for (var p = 0; p < parts.Count; p++)
        {
            var id = parts[p].Stretch.Id;
            var (passed, entered) = counts.GetValueOrDefault(id);
            var passes = r.DiedAt is not { } d || d >= (p + 1 < parts.Count ? parts[p + 1].From - Touch : float.MaxValue);
            counts[id] = (passed + (passes ? 1 : 0), entered + 1);
            if (!passes)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Plays the composed levels whole at every skill, strung as these ratings string them (the
    /// game is told the stretches, since the ratings it was built with are the old ones), adds their
    /// runs to the stretches' counts (a stretch met in a whole level, after other stretches, as a
    /// player meets it), and fits each skill's bond: the power of the product of passes that makes
    /// the ratings expect as many clean wins as came.
    /// </summary>
    private static void Bond(StretchRatings ratings, int runs)
    {
        var drawn = Bonded.ToDictionary(l => l, l => CourseComposer.FirstDraw(l, ratings));
        var composed = Bonded.ToDictionary(l => l, l => CourseComposer.Probe(l, drawn[l]).Parts);
        var jobs = new List<(int Level, float Skill, int Seed, string[] Extra)>();
        foreach (var level in Bonded)
        {
            var args = (string[])["--level", level.ToString(CultureInfo.InvariantCulture), "--stretches", string.Join(',', drawn[level].Select(s => s.Id))];
            // The full skill plays every seed here: a piece it passes after a gentle probe may still
            // kill it after another way in, and a composed level it cannot win is never fair.
            foreach (var skill in (float[])[1f, .. Weaker])
            {
                foreach (var seed in Enumerable.Range(1, runs))
                {
                    jobs.Add((level, skill, seed, args));
                }
            }
        }

        Console.WriteLine($"balance: playing levels {Bonded[0]}-{Bonded[^1]} whole, {jobs.Count} sessions");
        var results = Sessions.Play(jobs, quiet: true);
        foreach (var skill in (float[])[1f, .. Weaker])
        {
            var counts = new Dictionary<string, (int Passed, int Entered)>();
            foreach (var r in results.Where(r => r.Skill == skill))
            {
                Lay(r, composed[r.Level], counts);
            }

            foreach (var (id, (passed, entered)) in counts)
            {
                var (p, e) = ratings.Counts(id, skill);
                ratings.Set(id, Stretch.Find(id)!.Fingerprint, skill, p + passed, e + entered);
            }
        }

        foreach (var skill in Weaker)
        {
            var levels = Bonded.Select(l => (Passes: composed[l].Aggregate(1.0, (p, part) => p * ratings.Pass(part.Stretch.Id, skill)), Won: results.Count(r => r.Level == l && r.Skill == skill && r.CleanWin) / (double)runs)).ToList();
            var won = levels.Average(l => l.Won);
            var (low, high) = (0.05, 2.0);
            for (var i = 0; i < 40; i++)
            {
                var bond = 0.5 * (low + high);
                var expected = levels.Average(l => ratings.Doors(skill) * Math.Pow(l.Passes, bond));
                (low, high) = expected > won ? (bond, high) : (low, bond);
            }

            ratings.SetBond(skill, Math.Round(0.5 * (low + high), 3));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"balance: skill {skill:0.#} won {won:P0} of levels {Bonded[0]}-{Bonded[^1]} clean: bond {ratings.Bond(skill):0.###}"));
        }
    }

    private static int Save(StretchRatings ratings, int runs, string output)
    {
        var head = $"""
            How often the bot passes each stretch of the written courses, per skill: runs that passed it / runs that entered it.
            Measured on probe courses (each way in first, each set piece after level 2's way in), {runs} seeds at skills {string.Join(" and ", Weaker.Select(s => s.ToString("0.#", CultureInfo.InvariantCulture)))}, {FullSkillSeeds} at skill 1,
            and on the composed levels {Bonded[0]}-{Bonded[^1]} played whole as these ratings string them, {runs} seeds at skills 1, 0.6 and 0.3 (a stretch the full skill died in is never drawn).
            doors: of the runs that reached the doors alive, those that won clean. The second word of a stretch's line is its fingerprint.
            bond: the power of the product of passes that made the ratings expect as many clean wins as came on levels {Bonded[0]}-{Bonded[^1]} played whole ({runs} seeds).
            Written by `{StretchRatings.Command} --runs {runs}`; measure again when a written course changes.
            """;
        File.WriteAllText(output, ratings.Text(head.Replace("\r", "", StringComparison.Ordinal)));
        Console.WriteLine($"balance: wrote {output}");
        foreach (var stretch in Stretch.All)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rating {stretch.Id}: {string.Join(", ", Weaker.Select(s => $"{s:0.#} passes {ratings.Pass(stretch.Id, s):P0}"))}{(ratings.FullSkillDied(stretch.Id) ? ", skill 1 died in it" : "")}"));
        }

        // What the levels will draw once the game is built with these ratings.
        foreach (var level in Bonded)
        {
            var drawn = CourseComposer.FirstDraw(level, ratings);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"draw {level}: {string.Join(", ", drawn.Select(s => s.Id))}: expects {string.Join(", ", Weaker.Select(s => $"{s:0.#} {ratings.Expected(drawn.Select(d => d.Id), s):P0}"))}"));
        }

        return 0;
    }
}
