using Wobble.Courses;
using Wobble.Engine;
using Wobble.Game.Config;
using Wobble.Game.Progress;

namespace Wobble.Game.Level;

/// <summary>
/// The row and the course of a level. The level table holds the written levels; every level past
/// the table, from the first composed one on, has its row and its course composed when first
/// asked for, from the level number alone, and kept for the game's next questions.
/// </summary>
public static class Levels
{
    /// <summary>The last level index (from 0) a profile can hold once levels are composed: in practice none.</summary>
    public const int LastComposedIndex = int.MaxValue / 2;

    private const int Kept = 4;

    private static Cache State => World.Current.Slot<Cache>();

    /// <summary>The levels of the table.</summary>
    public static int TableCount => CfgManager.GetCfgList<LevelCfg>().Count;

    /// <summary>
    /// The last level index (from 0) there is: past a full table of written levels, none in
    /// practice; a shorter table (a test's) ends where it ends.
    /// </summary>
    public static int LastIndex => Composes ? LastComposedIndex : Math.Max(0, TableCount - 1);

    /// <summary>Whether level <paramref name="id"/> (from 1) is composed rather than read from the table.</summary>
    public static bool IsComposed(int id) => id >= CourseComposer.FirstComposedLevel && id - 1 <= LastComposedIndex && Composes && !CfgManager.IsCfgExist<LevelCfg>(id);

    // Levels are composed past a table that holds the written ones. Asked without making a list: a run asks at every fruit.
    private static bool Composes => CfgManager.IsCfgExist<LevelCfg>(CourseComposer.FirstComposedLevel - 1);

    /// <summary>The row of level <paramref name="id"/> (from 1): the table's, or the composed one; none (reported when <paramref name="err"/>) when there is none.</summary>
    public static LevelCfg? Row(int id, bool err = true)
    {
        // While the daily course is on, the current level's row is the day's.
        if (DailyCourse.Row is { } daily && id == PlayerPrefsManager.userData.CurRankLevel + 1)
        {
            return daily;
        }

        if (CfgManager.GetCfg<LevelCfg>(id, err: false) is { } row)
        {
            return row;
        }

        return IsComposed(id) ? Composed(id)?.Row : CfgManager.GetCfg<LevelCfg>(id, err);
    }

    /// <summary>The course template of a composed level, read when first asked for; none when it cannot be made (reported once).</summary>
    public static Template? Template(int id)
    {
        if (Composed(id) is not { Course: { } course } entry)
        {
            return null;
        }

        entry.Template ??= Engine.Template.FromText($"RankPrefab/{course.Course.Name}", course.TemplateJson());
        return entry.Template;
    }

    /// <summary>The composed course of level <paramref name="id"/> itself, for the tools and the tests.</summary>
    public static ComposedCourse? Course(int id) => Composed(id)?.Course;

    private static Entry? Composed(int id)
    {
        var cache = State;
        foreach (var kept in cache.Entries)
        {
            if (kept.Id == id)
            {
                return kept.Course is null ? null : kept;
            }
        }

        Entry entry;
        try
        {
            var course = (cache.Composer ?? ComposeOrProbe)(id);
            entry = new Entry(id, course, new LevelCfg(course.Row.TableLine()));
        }
        catch (CourseCompositionException ex)
        {
            Log.Error($"The course of level {id} cannot be composed: {ex.Message}.");
            entry = new Entry(id, null, null);
        }

        cache.Entries.Insert(0, entry);
        if (cache.Entries.Count > Kept)
        {
            cache.Entries.RemoveAt(cache.Entries.Count - 1);
        }

        return entry.Course is null ? null : entry;
    }

    private sealed class Entry(int id, ComposedCourse? course, LevelCfg? row)
    {
        public int Id { get; } = id;

        public ComposedCourse? Course { get; } = course;

        public LevelCfg? Row { get; } = row;

        // Read from the course's text only when the course is loaded: a row alone needs none.
        public Template? Template { get; set; }
    }

    /// <summary>The command line's stretches (comma-separated ids) that lay the started level's course instead of the composer's draw.</summary>
    public const string ProbeArgument = "stretches";

    // The balance tool rates stretches by playing probes: the level it starts on is laid from the stretches it names.
    private static ComposedCourse ComposeOrProbe(int id) =>
        SceneArguments.Get(ProbeArgument) is { } ids && SceneArguments.GetInt(LevelProgress.StartArgument) == id
            ? CourseComposer.Probe(id, [.. ids.Split(',').Select(s => Stretch.Find(s) ?? throw new CourseCompositionException($"there is no stretch '{s}'"))])
            : CourseComposer.Compose(id);

    /// <summary>Composes this game's levels with <paramref name="composer"/> instead (a test's), from the next question on.</summary>
    internal static void ComposeWith(Func<int, ComposedCourse> composer)
    {
        State.Composer = composer;
        State.Entries.Clear();
    }

    private sealed class Cache
    {
        public List<Entry> Entries { get; } = [];

        public Func<int, ComposedCourse>? Composer { get; set; }
    }
}
