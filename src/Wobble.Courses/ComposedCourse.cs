using System.Globalization;
using System.Text.Json.Nodes;

namespace Wobble.Courses;

/// <summary>A course the composer made and checked: its description, its level row and the level template the game loads.</summary>
public sealed class ComposedCourse
{
    internal ComposedCourse(int level, int seed, string description, Course course, ComposedRow row, JsonObject template, IReadOnlyList<ComposedPart> parts)
    {
        Parts = parts;
        Level = level;
        Seed = seed;
        Description = description;
        Course = course;
        Row = row;
        Template = template;
    }

    public int Level { get; }

    /// <summary>The seed of the draw that passed the checks.</summary>
    public int Seed { get; }

    /// <summary>The course in the words of the written descriptions (the tool reads the same).</summary>
    public string Description { get; }

    public Course Course { get; }

    public ComposedRow Row { get; }

    /// <summary>The stretches it strings, in order, with where each lies along the path.</summary>
    public IReadOnlyList<ComposedPart> Parts { get; }

    /// <summary>The level template, as the course tool writes one for a written course.</summary>
    public JsonObject Template { get; }

    /// <summary>The level template as its file would hold it.</summary>
    public string TemplateText() => Json.Write(Template);

    /// <summary>The level template as compact JSON, quicker to write and read than the file's layout.</summary>
    public string TemplateJson() => Template.ToJsonString();
}

/// <summary>
/// The level row of a composed course, with the columns of the level table: the score coefficient,
/// the target, the written course whose sky it shares (its map name), the award block types and
/// counts, the three door multiples, the gold paid for a win and the distance.
/// </summary>
public sealed record ComposedRow(int Level, float Coefficient, int Target, int SkyMap, int[] AwardTypes, int[] AwardCounts, int[] DoorMultiples, int Gold, int Distance)
{
    public string Map => "map_" + SkyMap.ToString(CultureInfo.InvariantCulture);

    /// <summary>The row as a line of the level table.</summary>
    public string TableLine() => string.Join('^',
        Level.ToString(CultureInfo.InvariantCulture),
        Coefficient.ToString("0.##", CultureInfo.InvariantCulture),
        Target.ToString(CultureInfo.InvariantCulture),
        Map,
        string.Join('|', AwardTypes),
        string.Join('|', AwardCounts),
        string.Join('|', DoorMultiples),
        Gold.ToString(CultureInfo.InvariantCulture),
        Distance.ToString(CultureInfo.InvariantCulture));
}

/// <summary>A stretch of a composed course and the span along the path its objects take.</summary>
public sealed record ComposedPart(Stretch Stretch, float From, float To);

/// <summary>No draw of a level made a course that passed the checks.</summary>
public sealed class CourseCompositionException(string message) : Exception(message);
