using System.Reflection;

namespace Wobble.Courses;

/// <summary>The twenty written course descriptions, kept inside this library.</summary>
public static class ShippedCourses
{
    public const int Count = 20;

    /// <summary>The description of level <paramref name="n"/> (1 to <see cref="Count"/>), parsed.</summary>
    public static Course Load(int n) => Course.Parse($"map_{n}", Text(n));

    /// <summary>The text of the description of level <paramref name="n"/>, with plain line ends.</summary>
    public static string Text(int n)
    {
        if (n is < 1 or > Count)
        {
            throw new ArgumentOutOfRangeException(nameof(n), n, $"the written courses are levels 1 to {Count}");
        }

        var assembly = typeof(ShippedCourses).Assembly;
        using var stream = assembly.GetManifestResourceStream($"Courses.map_{n}.txt") ?? throw new InvalidOperationException($"no description of map_{n}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Replace("\r", "", StringComparison.Ordinal);
    }
}
