using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Wobble.Engine;

namespace Wobble.Courses;

/// <summary>
/// Composes the course of any level from the written courses' stretches, the same on every
/// machine: a way in, set pieces, a way out, laid one after another along a path shaped like a
/// written one, with the sky and props of the written course the level's place in the cycle of
/// twenty names. What it makes is checked (the seams between stretches leave the thick jelly its
/// gap, every camera keeps clear of the islands, the target can be reached) and drawn again from
/// the next seed when a check fails.
/// </summary>
public static class CourseComposer
{
    /// <summary>The first level the game composes; the ones before are written.</summary>
    public const int FirstComposedLevel = ShippedCourses.Count + 1;

    /// <summary>Draws tried, one seed after another, before a level is given up as impossible.</summary>
    public const int MaxDraws = 8;

    /// <summary>Room between two stretches, more than any trap reaches along the path with the thick jelly beside it.</summary>
    public const float SeamRoom = 6f;

    private const float StartAt = 40f;
    private const float ThickRadius = 1f;
    private const float GapMargin = 0.3f;
    private const float Reach = 2.5f;

    /// <summary>
    /// The fruit a level's target counts on beside the award blocks, in points before the
    /// coefficient and the door: the full-skill line takes 100 to 130 on the way (measured with
    /// the bot), which leaves it more than one fruit over the target; level 20's target counts on
    /// about 60.
    /// </summary>
    public const int TargetFruit = 50;

    /// <summary>The first seed drawn for a level: spaced so the redraws of one level never reach the next one's.</summary>
    public static int SeedOf(int level) => level * 1000;

    /// <summary>The course of <paramref name="level"/> (from 1), from the level number alone.</summary>
    public static ComposedCourse Compose(int level) => Compose(level, SeedOf(level));

    /// <summary>
    /// The course of <paramref name="level"/> (from 1; its difficulty follows the level) drawn
    /// from <paramref name="seed"/>, then from the seeds after it while a check fails. Throws
    /// <see cref="CourseCompositionException"/> when no draw passes.
    /// </summary>
    public static ComposedCourse Compose(int level, int seed) => Compose(level, seed, null);

    /// <summary>As <see cref="Compose(int, int)"/>, with one more check (none when it passes) for the tests.</summary>
    internal static ComposedCourse Compose(int level, int seed, Func<ComposedCourse, string?>? alsoCheck)
    {
        if (level < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(level), level, "levels count from 1");
        }

        var problems = new List<string>();
        for (var draw = 0; draw < MaxDraws; draw++)
        {
            var s = unchecked(seed + draw);
            var course = Draw(level, s);
            var problem = Check(course) ?? alsoCheck?.Invoke(course);
            if (problem is null)
            {
                return course;
            }

            problems.Add($"seed {s}: {problem}");
        }

        throw new CourseCompositionException($"level {level}: no fair course in {MaxDraws} draws from seed {seed} ({string.Join("; ", problems)})");
    }

    /// <summary>Where level <paramref name="level"/> stands in its wave of five: 0 to 3 climb, 4 is the breather.</summary>
    public static int WaveStep(int level) => (((level - FirstComposedLevel) % 5) + 5) % 5;

    /// <summary>How many set pieces a level strings together: two, and one more every 25 levels, up to five (the ratings keep the whole near the intent).</summary>
    public static int PieceCount(int level) => Math.Clamp(2 + ((level - FirstComposedLevel) / 25), 2, 5);

    /// <summary>
    /// The share of runs the practised (0.6) and the beginner (0.3) skill are meant to win clean on
    /// a level: the written levels' intended curve up to level 20, then its plateau in waves of
    /// five, four climbing a little, the fifth a breather.
    /// </summary>
    public static (double Practised, double Beginner) IntendedRates(int level)
    {
        if (level < FirstComposedLevel)
        {
            var i = Math.Max(0, level - 1);
            return (Written06[i] / 100.0, Written03[i] / 100.0);
        }

        var step = WaveStep(level);
        return (Wave06[step] / 100.0, Wave03[step] / 100.0);
    }

    private static readonly int[] Written06 = [95, 90, 85, 80, 88, 76, 71, 66, 61, 70, 58, 53, 49, 45, 54, 44, 40, 37, 34, 32];
    private static readonly int[] Written03 = [85, 75, 65, 55, 65, 48, 42, 36, 30, 38, 26, 22, 18, 15, 20, 12, 10, 8, 6, 5];
    private static readonly int[] Wave06 = [36, 34, 32, 30, 42];
    private static readonly int[] Wave03 = [8, 7, 6, 5, 12];

    /// <summary>
    /// The rated skills the composer aims at: the weight of a miss (in the log of the expected
    /// rate) beyond a band left free. The practised skill's plateau comes first, held within its
    /// band; inside it the beginner's rate decides.
    /// </summary>
    private static readonly (float Skill, double Weight, double Band)[] Aimed = [(0.6f, 4.0, 0.08), (0.3f, 0.2, 0.25)];

    /// <summary>
    /// Strings of stretches drawn for one course, at most, each from a drawn half of every kind
    /// (so two levels with the same aim string different stretches), then mended stretch by
    /// stretch towards the intent.
    /// </summary>
    public const int Candidates = 6;

    /// <summary>The least share of practised runs a stretch must let pass to be drawn.</summary>
    public const double WallPass = 0.5;

    /// <summary>The least share of beginner runs a stretch must let pass to be drawn: below it the beginner meets a wall the practised skill may not.</summary>
    public const double BeginnerWallPass = 0.3;

    /// <summary>
    /// What an uncertain string costs beside its miss, per spread of its expected practised rate (in
    /// its log): between two strings that meet the intent alike, the better measured is drawn, so the
    /// draw does not favour stretches that a few lucky runs rated too kindly.
    /// </summary>
    private const double DoubtWeight = 1.5;

    /// <summary>
    /// How far (in the log) the pessimistic reading of a string's practised rate, its expected rate
    /// less one spread of its doubt, may fall under the level's intent before it costs, and what
    /// each step beyond costs: a string the ratings may have read too kindly is a wall in waiting.
    /// </summary>
    private const double FarUnder = 0.45;

    private const double FarWeight = 4.0;

    /// <summary>
    /// The most of a string's practised danger (in the log of its passes) one stretch may carry
    /// before it costs, and what each step beyond costs: a level whose danger sits in one stretch is
    /// a wall there whenever that stretch plays harder than rated.
    /// </summary>
    private const double MostOfDanger = 0.6;

    private const double OneStretchWeight = 2.0;

    /// <summary>
    /// Stretches drawn by turns, by the level number alone (composing a level never needs the ones
    /// before it): a way in is in the draw of one level in three, so none opens two neighbouring
    /// levels however well it meets their aim; a set piece of three levels in five.
    /// </summary>
    public static bool InTurn(Stretch stretch, int level) =>
        level < FirstComposedLevel || stretch.Kind switch
        {
            "in" => (level + stretch.Level) % 3 == 0,
            "piece" => (level + (2 * stretch.Level)) % 5 < 3,
            _ => true,
        };

    /// <summary>How near the intent (in the log of the expected rates, summed over the weighted skills, its doubt included) a string must come to be laid at once.</summary>
    private const double NearEnough = 0.3;

    /// <summary>
    /// The share of runs at <paramref name="skill"/> the ratings expect to win a course of these
    /// stretches clean: each stretch passed, then the doors.
    /// </summary>
    public static double Expected(IEnumerable<Stretch> stretches, float skill, StretchRatings ratings) =>
        ratings.Expected(stretches.Select(s => s.Id), skill);

    /// <summary>
    /// The row of a composed level, by rule: the coefficient climbs 0.05 a level as it does up to
    /// level 20; the ten award blocks are of the three best types (four, three, three; five, three,
    /// two on a breather); the doors are ×10 and two lesser ones, the ×10 moving from door to
    /// door; the gold climbs 20 a level. The target asks for every award block, the ×10 door and
    /// <see cref="TargetFruit"/> of fruit on the way, rounded down to tens.
    /// </summary>
    public static ComposedRow RowOf(int level)
    {
        var coefficient = MathF.Round(1f + (0.05f * (level - 1)), 2);
        int[] counts = WaveStep(level) == 4 ? [5, 3, 2] : [4, 3, 3];
        var a = 4 + (level % 4);
        var b = 3 + ((level / 4) % 5);
        int[] doors = (level % 3) switch
        {
            0 => [a, 10, b],
            1 => [10, a, b],
            _ => [a, b, 10],
        };
        int[] types = [14, 15, 16];
        var awards = types.Zip(counts).Sum(p => ScoreTable.Awards[p.First] * p.Second);
        var target = (int)(MathF.Floor(coefficient * (awards + TargetFruit) * doors.Max() / 10f) * 10f);
        return new ComposedRow(level, coefficient, target, ((level - 1) % ShippedCourses.Count) + 1, types, counts, doors, 50 + (20 * (level - 1)), 200 + (10 * (level - 1)));
    }

    /// <summary>
    /// The most a course and row can pay, reckoned low: every award block crushed and the best
    /// door taken, with half the growing fruit within reach on the way (a line takes about half).
    /// </summary>
    public static float FullScore(Course course, ComposedRow row)
    {
        var awards = 0;
        for (var i = 0; i < row.AwardTypes.Length && i < row.AwardCounts.Length; i++)
        {
            awards += ScoreTable.Awards.GetValueOrDefault(row.AwardTypes[i]) * row.AwardCounts[i];
        }

        var fruit = course.Fruits.Where(f => MathF.Abs(f.X) <= Reach && ScoreTable.Fruits.TryGetValue(f.Name, out var v) && v.Growth > 0).Sum(f => ScoreTable.Fruits[f.Name].Score);
        return row.Coefficient * (awards + (0.5f * fruit)) * row.DoorMultiples.Max();
    }

    /// <summary>The stretches the first draw of <paramref name="level"/> strings by <paramref name="ratings"/>: what the level will be once the game reads them.</summary>
    public static List<Stretch> FirstDraw(int level, StretchRatings ratings) => Choose(level, Scrambled(SeedOf(level)), ratings);

    private static ComposedCourse Draw(int level, int seed)
    {
        var random = Scrambled(seed);
        return Lay(level, seed, Choose(level, random, StretchRatings.Shipped), random);
    }

    // Seeds one apart (two days) start the same in a plain Random: mixed first, their draws part at once.
    private static Random Scrambled(int seed)
    {
        var x = unchecked((uint)seed * 0x9E3779B9u);
        x = (x ^ (x >> 16)) * 0x85EBCA6Bu;
        x = (x ^ (x >> 13)) * 0xC2B2AE35u;
        return new Random((int)((x ^ (x >> 16)) & int.MaxValue));
    }

    /// <summary>
    /// A way in, the level's set pieces and a way out, drawn and mended until their rated danger
    /// comes near the level's intended rates (the nearest of a few draws when none does). The way in is met thin and
    /// decides most runs, so the ratings, not the written level a stretch comes from, say how hard
    /// it is. A stretch the full skill ever died in is left out while others remain, and so is one
    /// that is a wall for either weaker skill. A breather draws from the gentler two thirds of each kind
    /// only, so it stands out from its wave whatever the ratings' errors.
    /// </summary>
    internal static List<Stretch> Choose(int level, Random random, StretchRatings ratings)
    {
        // One stretch that kills most practised runs is a wall whatever comes with it: the danger is
        // spread over several instead, while enough stretches of the kind remain.
        List<Stretch> Sure(string kind)
        {
            var all = Stretch.All.Where(s => s.Kind == kind).ToList();
            var sure = all.Where(s => !ratings.FullSkillDied(s.Id)).ToList();
            var fair = sure.Where(s => ratings.Pass(s.Id, 0.6f) >= WallPass && ratings.Pass(s.Id, 0.3f) >= BeginnerWallPass).ToList();
            var pool = fair.Count >= Math.Max(3, PieceCount(level) + 1) ? fair : sure.Count > 0 ? sure : all;
            var inTurn = pool.Where(s => InTurn(s, level)).ToList();
            pool = inTurn.Count >= Math.Max(3, PieceCount(level) + 1) ? inTurn : pool;
            if (level >= FirstComposedLevel && WaveStep(level) == 4)
            {
                var gentle = pool.OrderByDescending(s => ratings.Pass(s.Id, 0.6f)).ThenBy(s => s.Id, StringComparer.Ordinal).ToList();
                pool = gentle.GetRange(0, Math.Max(Math.Min(gentle.Count, Math.Max(3, PieceCount(level) + 1)), ((2 * gentle.Count) + 2) / 3));
            }

            return pool;
        }

        List<Stretch>[] kinds = [Sure("in"), Sure("piece"), Sure("out")];
        var count = Math.Min(PieceCount(level), kinds[1].Count);
        var (practised, beginner) = IntendedRates(level);

        // No string does better than its doors: an aim beyond them would draw the same gentlest string every time.
        var aims = Aimed.Select(a => (a.Skill, a.Weight, a.Band, Aim: Math.Min(a.Skill == 0.6f ? practised : beginner, 0.92 * ratings.Doors(a.Skill)))).ToArray();
        var passes = Stretch.All.ToDictionary(s => s, s => aims.Select(a => Math.Log(ratings.Pass(s.Id, a.Skill)) * ratings.Bond(a.Skill)).ToArray());
        var doors = aims.Select(a => Math.Log(ratings.Doors(a.Skill))).ToArray();
        var doubts = Stretch.All.ToDictionary(s => s, s => Math.Pow(ratings.Doubt(s.Id, 0.6f) * ratings.Bond(0.6f), 2));
        double Miss(List<Stretch> chosen)
        {
            var doubt = 0.0;
            foreach (var s in chosen)
            {
                doubt += doubts[s];
            }

            var miss = DoubtWeight * Math.Sqrt(doubt);
            for (var a = 0; a < aims.Length; a++)
            {
                var p = doors[a];
                foreach (var s in chosen)
                {
                    p += passes[s][a];
                }

                miss += aims[a].Weight * Math.Max(0, Math.Abs(p - Math.Log(aims[a].Aim)) - aims[a].Band);
                if (a == 0)
                {
                    miss += FarWeight * Math.Max(0, Math.Log(aims[a].Aim) - (p - Math.Sqrt(doubt)) - FarUnder);
                }
            }

            var danger = 0.0;
            var worst = 0.0;
            foreach (var s in chosen)
            {
                danger -= passes[s][0];
                worst = Math.Max(worst, -passes[s][0]);
            }

            return miss + (OneStretchWeight * Math.Max(0, worst - (MostOfDanger * danger)));
        }

        List<Stretch>? best = null;
        var bestMiss = double.MaxValue;
        for (var k = 0; k < Candidates && bestMiss > NearEnough; k++)
        {
            List<Stretch>[] half = [Half(kinds[0], 1, random), Half(kinds[1], count, random), Half(kinds[2], 1, random)];
            var chosen = new List<Stretch>(count + 2) { half[0][0] };
            chosen.AddRange(half[1].Take(count));
            chosen.Add(half[2][0]);

            // Mend it: swap one stretch at a time for another of its kind while that comes nearer,
            // each slot and each stretch tried from a drawn place, and stop once near enough.
            var miss = Miss(chosen);
            for (var pass = 0; pass < 3 && miss > NearEnough; pass++)
            {
                var mended = false;
                var first = random.Next(chosen.Count);
                for (var i = 0; i < chosen.Count && miss > NearEnough; i++)
                {
                    var slot = (first + i) % chosen.Count;
                    var pool = half[slot == 0 ? 0 : slot == chosen.Count - 1 ? 2 : 1];
                    var start = random.Next(pool.Count);
                    for (var j = 0; j < pool.Count && miss > NearEnough; j++)
                    {
                        var other = pool[(start + j) % pool.Count];
                        if (chosen.Contains(other))
                        {
                            continue;
                        }

                        var was = chosen[slot];
                        chosen[slot] = other;
                        var tried = Miss(chosen);
                        if (tried < miss)
                        {
                            (miss, mended) = (tried, true);
                        }
                        else
                        {
                            chosen[slot] = was;
                        }
                    }
                }

                if (!mended)
                {
                    break;
                }
            }

            if (miss < bestMiss)
            {
                (best, bestMiss) = (chosen, miss);
            }
        }

        return best!;
    }

    /// <summary>
    /// The course of <paramref name="level"/> laid from the given stretches (a probe the balance
    /// tool rates them with), drawn again from the next seed while the seams or the cameras fail.
    /// The target is not checked: a probe may be short of growing fruit.
    /// </summary>
    public static ComposedCourse Probe(int level, IReadOnlyList<Stretch> stretches)
    {
        var problems = new List<string>();
        for (var draw = 0; draw < MaxDraws; draw++)
        {
            var seed = SeedOf(level) + draw;
            var course = Lay(level, seed, stretches, Scrambled(seed));
            using var path = new PathSampler(course.Course.Points);
            if ((CheckSeams(course) ?? CheckSight(course, path)) is not { } problem)
            {
                return course;
            }

            problems.Add($"seed {seed}: {problem}");
        }

        throw new CourseCompositionException($"level {level}: no fair probe of {string.Join(", ", stretches.Select(s => s.Id))} in {MaxDraws} draws ({string.Join("; ", problems)})");
    }

    private static ComposedCourse Lay(int level, int seed, IReadOnlyList<Stretch> chosen, Random random)
    {
        var body = new StringBuilder();
        var parts = new List<ComposedPart>(chosen.Count);
        var at = StartAt;
        var end = at;
        foreach (var stretch in chosen)
        {
            var what = stretch.Kind switch
            {
                "in" => "the way in",
                "out" => "the way out",
                _ => "the set piece: " + Stretch.Header(stretch.Level)["piece"][1],
            };
            body.Append(CultureInfo.InvariantCulture, $"# {what} (from map_{stretch.Level})\n");
            foreach (var w in stretch.Lines)
            {
                body.Append(string.Join(' ', Stretch.Shift(w, at))).Append('\n');
            }

            end = at + stretch.Length;
            parts.Add(new ComposedPart(stretch, at, end));
            at = end + SeamRoom + 4f + random.Next(0, 5);
        }

        var sky = ((level - 1) % ShippedCourses.Count) + 1;
        var header = Stretch.Header(sky);
        var shape = Stretch.Header(random.Next(2, ShippedCourses.Count + 1))["path"][1];
        var pieces = string.Join(", then ", chosen.Where(s => s.Kind == "piece").Select(s => Stretch.Header(s.Level)["piece"][1]));
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"# level {level}: composed from seed {seed}\n");
        text.Append("piece ").Append(pieces).Append('\n');
        foreach (var key in (string[])["theme", "width", "fog", "exposure", "ground", "stripes"])
        {
            text.Append(string.Join(' ', header[key])).Append('\n');
        }

        text.Append("path ").Append(Path(shape, end + 5f)).Append('\n');
        text.Append(body);
        var description = text.ToString();
        var course = Course.Parse($"level_{level}", description);
        return new ComposedCourse(level, seed, description, course, RowOf(level), course.Build(), parts);
    }

    private static T Pick<T>(List<T> from, Random random) => from[random.Next(from.Count)];

    // A drawn half of the list (at least `least`), in a drawn order.
    private static List<T> Half<T>(List<T> from, int least, Random random)
    {
        var copy = new List<T>(from);
        for (var i = copy.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (copy[i], copy[j]) = (copy[j], copy[i]);
        }

        return copy.GetRange(0, Math.Min(copy.Count, Math.Max(least, (copy.Count + 1) / 2)));
    }

    /// <summary>
    /// A written path's shape stretched along so its winding part ends at <paramref name="windingEnd"/>
    /// (never squeezed: a shorter course shrinks the sideways swings with it), then the two straight
    /// legs every course ends with, 35 and 50 long.
    /// </summary>
    private static string Path(string shape, float windingEnd)
    {
        var points = shape.Split('|').Select(p => p.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Select(xz => new Vector2(F(xz[0]), F(xz[1]))).ToList();
        var winding = points.Take(points.Count - 2).ToList();
        var along = windingEnd / winding[^1].Y;
        var aside = MathF.Min(1f, along);
        var scaled = winding.Select(p => new Vector2(p.X * aside, p.Y * along)).ToList();
        var last = scaled[^1];
        scaled.Add(last + new Vector2(0, 35f));
        scaled.Add(last + new Vector2(0, 85f));
        return string.Join(" | ", scaled.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.X:0.0} {p.Y:0.0}")));
    }

    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>The first problem of a composed course, or none.</summary>
    internal static string? Check(ComposedCourse composed)
    {
        using var path = new PathSampler(composed.Course.Points);
        return CheckSeams(composed) ?? CheckSight(composed, path) ?? CheckTarget(composed, path);
    }

    /// <summary>
    /// Each stretch has passed the gap test in its own written course; laid together they must
    /// stay apart by more than a trap reaches, and every gate must leave the thick jelly its way.
    /// </summary>
    private static string? CheckSeams(ComposedCourse composed)
    {
        var traps = new List<(float D, int Stretch)>();
        var stretch = -1;
        foreach (var raw in composed.Description.Split('\n'))
        {
            var w = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0)
            {
                continue;
            }

            if (w[0] == "#" && w.Length > 1 && w[1] == "the")
            {
                stretch++;
            }
            else if (w[0] is "trap" or "gate")
            {
                traps.Add((Stretch.D(w), stretch));
                if (w[0] == "gate" && F(w[3]) < (2f * ThickRadius) + GapMargin)
                {
                    return $"the gate at {w[1]} leaves {w[3]}, the thick jelly needs {(2f * ThickRadius) + GapMargin}";
                }

                if (w[0] == "gate" && MathF.Abs(F(w[2])) > Reach + ThickRadius)
                {
                    return $"the gate at {w[1]} opens out of reach, at {w[2]}";
                }
            }
        }

        traps.Sort((a, b) => a.D.CompareTo(b.D));
        for (var i = 1; i < traps.Count; i++)
        {
            if (traps[i].Stretch != traps[i - 1].Stretch && traps[i].D - traps[i - 1].D < SeamRoom)
            {
                return $"traps of two stretches stand {traps[i].D - traps[i - 1].D:0.0} apart at {traps[i].D:0.0}, closer than {SeamRoom}";
            }
        }

        return null;
    }

    /// <summary>
    /// The run cameras, behind the character wherever it steers, keep clear of every island beside
    /// the road, and no island comes within reach of the road on a bend.
    /// </summary>
    private static string? CheckSight(ComposedCourse composed, PathSampler path)
    {
        var course = composed.Course;
        var islands = new List<Vector3>();
        foreach (var island in (composed.Template["children"] as JsonArray)!.OfType<JsonObject>().First(n => (string?)n["name"] == "Scenery")["children"] as JsonArray ?? [])
        {
            if (island?["position"] is JsonArray p)
            {
                islands.Add(new Vector3((float)p[0]!, 0, (float)p[2]!));
            }
        }

        var length = path.Length;
        var roadSamples = new List<Vector3>();
        for (var d = 0f; d <= length; d += 2f)
        {
            roadSamples.Add(path.Position(d));
        }

        // An island is at most six across, its props a little more.
        const float islandReach = 4.5f;
        foreach (var island in islands)
        {
            var nearest = roadSamples.Min(r => Vector2.Distance(new(r.X, r.Z), new(island.X, island.Z)));
            if (nearest < (course.Width * 0.5f) + islandReach + 1f)
            {
                return $"an island at ({island.X:0.0}, {island.Z:0.0}) stands {nearest:0.0} from the road";
            }
        }

        Vector3[] offsets = [new(0, 5.6f, -8.8f), new(0, 7, -11), new(0, 15, -20)];
        for (var d = 0f; d < length - Course.DoorsBeforeEnd; d += 1.5f)
        {
            var at = path.Position(d);
            var t = path.Tangent(d);
            var forward = Vector3.Normalize(t with { Y = 0 });
            var right = new Vector3(forward.Z, 0, -forward.X);
            foreach (var x in (float[])[-Reach, 0f, Reach])
            {
                foreach (var o in offsets)
                {
                    var cam = at + (right * x) + (forward * o.Z);
                    foreach (var island in islands)
                    {
                        if (Vector2.Distance(new(cam.X, cam.Z), new(island.X, island.Z)) < islandReach + 1.5f)
                        {
                            return $"a camera {-o.Z} behind the character at {d:0.0} (x {x}) stands in the island at ({island.X:0.0}, {island.Z:0.0})";
                        }
                    }
                }
            }
        }

        return null;
    }

    /// <summary>The growing fruit within reach makes the jelly thick before the finish, and the full score reaches the target.</summary>
    private static string? CheckTarget(ComposedCourse composed, PathSampler path)
    {
        var course = composed.Course;
        var finish = path.Length - Course.FinishBeforeEnd;
        var growth = course.Fruits.Where(f => f.D < finish && MathF.Abs(f.X) <= Reach && ScoreTable.Fruits.TryGetValue(f.Name, out var v) && v.Growth > 0).Sum(f => ScoreTable.Fruits[f.Name].Growth);
        if (growth < 1f)
        {
            return $"only {growth:0.00} of growing fruit within reach before the finish, the jelly needs 1";
        }

        var last = course.Fruits.Concat(course.Traps.Select(t => (t.D, t.X, t.Name))).Max(o => o.D);
        if (last > finish - 10f)
        {
            return $"an object at {last:0.0} stands within 10 of the finish at {finish:0.0}";
        }

        var full = FullScore(course, composed.Row);
        return composed.Row.Target <= 0 || composed.Row.Target > full
            ? $"the target {composed.Row.Target} is not within the full score {full:0}"
            : null;
    }
}
