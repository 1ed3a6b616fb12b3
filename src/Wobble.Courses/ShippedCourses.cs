using System.Reflection;

namespace Wobble.Courses;

/// <summary>The twenty written course descriptions, kept inside this library.</summary>
public static class ShippedCourses
{
    public const int Count = 20;

    /// <summary>The description of level <paramref name="n"/> (1 to <see cref="Count"/>), parsed.</summary>
    public static Course Load(int n)
    {
        if (n is < 1 or > Count)
        {
            throw new ArgumentOutOfRangeException(nameof(n), n, $"the written courses are levels 1 to {Count}");
        }

        var assembly = typeof(ShippedCourses).Assembly;
        using var stream = assembly.GetManifestResourceStream($"Courses.map_{n}.txt") ?? throw new InvalidOperationException($"no description of map_{n}");
        using var reader = new StreamReader(stream);
        return Course.Parse($"map_{n}", reader.ReadToEnd().Replace("\r", "", StringComparison.Ordinal));
    }
}
